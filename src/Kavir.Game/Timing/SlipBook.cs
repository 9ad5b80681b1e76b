using System.Globalization;
using System.Text.Json;
using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir.Game.Timing;

/// <summary>
/// The slips kept on the device, in plain preferences: the last <see cref="Keep"/> slips (newest last) and the
/// best finish time of each car on each strip length. A stored list that does not read is logged and started
/// again; it never stops a race.
/// </summary>
public sealed class SlipBook(IPreferences preferences, ILog? log = null)
{
    /// <summary>How many slips are kept.</summary>
    public const int Keep = 20;
    /// <summary>Preferences key of the kept slips.</summary>
    public const string SlipsKey = "TimeSlips";
    /// <summary>Preferences key prefix of a car's best time (then the car key and the strip length).</summary>
    public const string BestKeyPrefix = "BestTime.";

    /// <summary>How slips are written.</summary>
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>The kept slips, oldest first.</summary>
    public List<TimeSlip> Slips()
    {
        var text = preferences.GetString(SlipsKey, "");
        if (text.Length == 0) return new List<TimeSlip>();
        try
        {
            return JsonSerializer.Deserialize<List<TimeSlip>>(text, Json)?.Where(s => s != null).ToList() ?? new List<TimeSlip>();
        }
        catch (JsonException e)
        {
            log?.Warn("SlipBook: the kept time slips do not read and start again: " + e.Message);
            return new List<TimeSlip>();
        }
    }

    /// <summary>The best finish time of a car on a strip of this length; null before its first finished run.</summary>
    public double? Best(string carKey, float stripLength)
    {
        var key = BestKey(carKey, stripLength);
        if (!preferences.HasKey(key)) return null;
        var t = preferences.GetFloat(key, float.NaN);
        return float.IsFinite(t) && t > 0 ? t : null;
    }

    /// <summary>
    /// Keeps a slip (the oldest beyond <see cref="Keep"/> go) and the car's best time when the slip beats it, then
    /// writes the preferences. Returns the slip as kept: marked best, with the best it beat.
    /// </summary>
    public TimeSlip Add(TimeSlip slip)
    {
        var previous = Best(slip.CarKey, slip.StripLength);
        bool best = slip.Player.Finish is { } et && (previous is not { } old || et < old);
        var kept = slip with { Best = best, PreviousBest = previous };
        if (best) preferences.SetFloat(BestKey(slip.CarKey, slip.StripLength), (float)kept.Player.Finish!.Value);
        Store(list => list.Add(kept));
        return kept;
    }

    /// <summary>Gives a car back the best time it had before a slip that turned out not to count.</summary>
    public void RestoreBest(string carKey, float stripLength, double? previous)
    {
        preferences.SetFloat(BestKey(carKey, stripLength), previous is { } t ? (float)t : float.NaN);
        preferences.Save();
    }

    /// <summary>Replaces the newest kept slip (the opponent finished after the player's slip was kept).</summary>
    public void ReplaceLast(TimeSlip slip) => Store(list =>
    {
        if (list.Count > 0) list[^1] = slip;
        else list.Add(slip);
    });

    private void Store(Action<List<TimeSlip>> change)
    {
        var list = Slips();
        change(list);
        if (list.Count > Keep) list.RemoveRange(0, list.Count - Keep);
        preferences.SetString(SlipsKey, JsonSerializer.Serialize(list, Json));
        preferences.Save();
    }

    private static string BestKey(string carKey, float stripLength) =>
        BestKeyPrefix + carKey + "." + MathF.Round(stripLength).ToString(CultureInfo.InvariantCulture);
}
