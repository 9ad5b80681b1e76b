namespace Kavir.Contract;

/// <summary>Keeps a text from breaking the list and record formats.</summary>
public static class ListText
{
    /// <summary>
    /// Removes every "&lt;br&gt;" (in any letter case, also one formed by removing another) and turns "*"
    /// into a look-alike star, so a field can sit inside a "*"/"&lt;br&gt;" record. Control characters become blanks.
    /// </summary>
    public static string Clean(string text)
    {
        var s = text.Replace('*', '٭');
        while (true)
        {
            int i = s.IndexOf(ListCodec.RecordSeparator, StringComparison.OrdinalIgnoreCase);
            if (i < 0) break;
            s = s.Remove(i, ListCodec.RecordSeparator.Length);
        }
        if (s.Any(char.IsControl))
            s = new string(s.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return s;
    }

    /// <summary>Cuts a text to at most <paramref name="max"/> UTF-16 units without splitting a surrogate pair.</summary>
    public static string Cap(string text, int max)
    {
        if (text.Length <= max) return text;
        int n = max;
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }
}
