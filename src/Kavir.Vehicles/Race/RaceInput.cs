namespace Kavir.Vehicles;

/// <summary>What the player does in a race: the gear lever and the nitro button.</summary>
public enum RaceAction : byte { ShiftUp = 0, ShiftDown = 1, NitroOn = 2, NitroOff = 3 }

/// <summary>One thing the player did, at the physics step (counted from the release, from 0) before which it took effect.</summary>
public readonly record struct RaceInput(int Step, RaceAction Action)
{
    /// <summary>The letters of the actions in a run's text: u(p), d(own), n(itro on), o(ff).</summary>
    private const string Letters = "udno";

    public override string ToString() => Step.ToString(System.Globalization.CultureInfo.InvariantCulture) + Letters[(int)Action];

    /// <summary>
    /// A run's inputs as text: "12u,40n,95u" (step, then the action's letter), comma-separated; an empty text is no input.
    /// </summary>
    public static string Format(IEnumerable<RaceInput> inputs) => string.Join(",", inputs);

    /// <summary>Reads <see cref="Format"/>'s text; false with the position of the first bad item when it does not read.</summary>
    public static bool TryParse(string? text, int maxItems, out List<RaceInput> inputs, out string error)
    {
        inputs = new List<RaceInput>();
        error = "";
        if (string.IsNullOrEmpty(text)) return true;
        int start = 0, count = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf(',', start);
            if (end < 0) end = text.Length;
            if (++count > maxItems) { error = "too-many"; return false; }
            var item = text.AsSpan(start, end - start);
            if (item.Length < 2 || item.Length > 8) { error = "item"; return false; }
            int action = Letters.IndexOf(item[^1]);
            if (action < 0) { error = "item"; return false; }
            var digits = item[..^1];
            foreach (char c in digits) if (c < '0' || c > '9') { error = digits.Length > 0 && digits[0] == '-' ? "negative" : "item"; return false; }
            inputs.Add(new RaceInput(int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture), (RaceAction)action));
            start = end + 1;
            if (end == text.Length) break;
        }
        return true;
    }
}
