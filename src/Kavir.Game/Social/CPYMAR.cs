using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>A copy button: puts a label's text on the system clipboard and confirms it with a popup.</summary>
public sealed class CPYMAR : Component
{
    /// <summary>The popup's text once the text is copied.</summary>
    public const string Copied = "توکن کپی شد!";

    /// <summary>The label whose text is copied.</summary>
    public Label? TXT;
    /// <summary>The copy button.</summary>
    public Button? CPYBT;

    protected override void Start() => CPYBT?.AddListener(CPYF);

    public void CPYF()
    {
        Services.Shell.SetClipboard(TXT?.Text ?? "");
        TATPMAR.ITE(this).ST(Copied, 1, 4);
    }
}
