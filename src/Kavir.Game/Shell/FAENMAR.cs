using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Shell;

/// <summary>
/// Gives a label the Latin font when its text holds a Latin word, else the Persian one; looks again one, two and
/// three seconds after the start, for texts that arrive a little later (a name from the server).
/// </summary>
public sealed class FAENMAR : Component
{
    /// <summary>The characters a text is split at to find its words.</summary>
    public static readonly char[] Separators = [' ', '.', ',', '!', '?', ';', ':'];

    /// <summary>The label whose font follows its text.</summary>
    public Label? TXT;
    /// <summary>Font for Persian text.</summary>
    public string FAF = Label.PersianFont;
    /// <summary>Font for Latin text.</summary>
    public string ENF = Label.LatinFont;

    protected override void Start()
    {
        CHNG(TXT);
        After(1, LD);
        After(2, LD);
        After(3, LD);
    }

    public void LD() => CHNG(TXT);

    public void CHNG(Label? TXT)
    {
        if (TXT is null) return;
        TXT.Font = CEW(TXT.Text) ? ENF : FAF;
    }

    /// <summary>Whether any piece of the text between separators is a Latin word.</summary>
    public static bool CEW(string? txt) => (txt ?? "").Split(Separators).Any(IEW);

    /// <summary>A non-empty word of ASCII letters only.</summary>
    public static bool IEW(string? W) => !string.IsNullOrEmpty(W) && W.All(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z');
}
