using System.Globalization;
using System.Text;

namespace Kavir.Server;

/// <summary>
/// What the board keeps of a sender state and a message. A state is compared with the reserved ones after it
/// is brought to one spelling, so that a look-alike of "مدیر" (Arabic yeh or kaf, presentation forms, an
/// invisible character, blanks around it, letters reversed under a direction override) is either the reserved
/// state itself or plainly another text. Messages keep their letters and lose only the direction controls,
/// which could make a line read as someone else's.
/// </summary>
internal static class BoardText
{
    /// <summary>The zero-width non-joiner, which Persian words need (می‌روم), is the one format character kept.</summary>
    public const char Zwnj = '\u200C';

    /// <summary>NFKC (presentation forms to letters), Arabic yeh, alef maksura and kaf to the Persian letters,
    /// format and direction controls other than the ZWNJ removed, blanks trimmed.</summary>
    public static string State(string text)
    {
        var s = text.Normalize(NormalizationForm.FormKC);
        var b = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c != Zwnj && char.GetUnicodeCategory(c) == UnicodeCategory.Format) continue;
            b.Append(c switch
            {
                '\u064A' or '\u0649' => '\u06CC', // Arabic yeh, alef maksura → Persian yeh
                '\u0643' => '\u06A9',             // Arabic kaf → Persian kaf
                _ => c,
            });
        }
        return b.ToString().Trim();
    }

    /// <summary>The message without direction controls (embeddings, overrides, isolates, marks).</summary>
    public static string Message(string text) =>
        text.Any(IsDirectionControl) ? new string(text.Where(c => !IsDirectionControl(c)).ToArray()) : text;

    /// <summary>Embeddings and overrides (U+202A–E), isolates (U+2066–9), the left-to-right, right-to-left and Arabic letter marks.</summary>
    public static bool IsDirectionControl(char c) => Input.IsBidiControl(c) || c == '\u061C';

    /// <summary>The reserved states in the spelling <see cref="State"/> gives, compared without letter case.</summary>
    public static IReadOnlySet<string> Reserved(IEnumerable<string> states) =>
        new HashSet<string>(states.Select(State).Where(s => s.Length > 0), StringComparer.OrdinalIgnoreCase);
}
