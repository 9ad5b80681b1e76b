using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The race scene's data: everything the race's components treat as set with the scene.
/// </summary>
public sealed record RaceSceneData
{
    /// <summary>What a race pays for a win and for a loss in the car at a catalogue index, before the random rise
    /// of each attempt.</summary>
    public Func<int, RacePrize> Prize { get; init; } = RacePrizes.For;
    public string FinishTag { get; init; } = "Finish";
    /// <summary>The race's physics values; the server races by the same.</summary>
    public RaceRules Rules { get; init; } = RaceRules.Standard;
    /// <summary>Start line to finish line in metres: a quarter mile.</summary>
    public float FinishDistance => Rules.StripLength;
    public float Countdown => Rules.Countdown;
    /// <summary>The common top speed of both cars one second after the release (km/h).</summary>
    public float CommonTopSpeed => Rules.CommonTopSpeed;
    public bool NitroAvailable => Rules.NitroAvailable;
    /// <summary>Manual gearbox: the player shifts with E and Q (and the on-screen buttons).</summary>
    public bool AutomaticGearbox => Rules.AutomaticGearbox;
    public float NitroBoost => Rules.NitroBoost;
    public float NitroDuration => Rules.NitroDuration;
    /// <summary>The server's answer to a prize booking that paid it; any other answer paid nothing.</summary>
    public string PrizePaidReply { get; init; } = "جایزه مسابقه پرداخت شد.";
    /// <summary>The result panels' message when the prize was paid.</summary>
    public string WinPaid { get; init; } = "جایزه‌ی برنده به حساب تو واریز شد.";
    public string LossPaid { get; init; } = "جایزه‌ی شرکت در مسابقه به حساب تو واریز شد.";
    /// <summary>The message when the server paid nothing and said nothing the player can read.</summary>
    public string NothingPaid { get; init; } = "این بار جایزه‌ای به حساب تو واریز نشد.";

    /// <summary>
    /// The result panel's message for the server's reply to the prize booking: the paid text when it paid, else the
    /// server's own message when it gave one in words (it says why nothing was paid), else a plain "nothing paid".
    /// </summary>
    public string ResultMessage(bool won, string reply)
    {
        string text = (reply ?? "").Trim();
        if (text == PrizePaidReply) return won ? WinPaid : LossPaid;
        return text.Any(char.IsLetter) && text.Any(c => c > 0x7F) ? text : NothingPaid;
    }

    /// <summary>The key of the selected car; the opponent drives a copy of the same car.</summary>
    public string SelectedCarKey { get; init; } = Cars.SelectedCarKey;
    public string OpponentCarKey { get; init; } = Cars.SelectedCarKey;

    public RaceTexts Texts { get; init; } = new();
}
