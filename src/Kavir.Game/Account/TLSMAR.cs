namespace Kavir.Game.Account;

/// <summary>Small text helpers of the account screens.</summary>
public static class TLSMAR
{
    /// <summary>Whether the text contains one of the words, ignoring letter case. Blank words are skipped; a blank
    /// text or an empty word list contains none.</summary>
    public static bool FNWD403(string? ITTT, IReadOnlyList<string?>? BNN)
    {
        if (BNN is null || BNN.Count == 0 || string.IsNullOrWhiteSpace(ITTT)) return false;
        var text = ITTT.ToLowerInvariant();
        foreach (var word in BNN)
        {
            if (string.IsNullOrWhiteSpace(word)) continue;
            if (text.Contains(word.ToLowerInvariant(), StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
