using Kavir.Vehicles;

namespace Kavir.Server;

/// <summary>What the replay of a run found: verified, refused for inputs no person makes, or a slip that differs.</summary>
internal enum RunVerdict { Verified, Implausible, Mismatch, TooSoon }

/// <summary>A replayed run: the verdict, why (for a refusal), the server's own slip and the shift figures kept for the operator.</summary>
internal sealed record ReplayResult(RunVerdict Verdict, string Reason, RaceSlip Slip, int Shifts, int PerfectShifts);

/// <summary>
/// The server's side of a race: the run replayed with the same simulation the game runs, the checks that a person
/// drove it, and what a race's prize may be. Everything here is a pure function of the ticket and the run.
/// </summary>
internal static class RaceReplay
{
    public static readonly RaceRules Rules = RaceRules.Standard;

    /// <summary>Most inputs one run may carry: a race has at most a dozen shifts and a few nitro presses.</summary>
    public const int MaxInputs = 400;
    /// <summary>Longest input text accepted (400 items of up to 8 characters and a comma).</summary>
    public const int MaxInputText = MaxInputs * 9;

    /// <summary>An up-shift this close (rpm) to the gear's best point counts as perfect for the suspects list.</summary>
    public const float PerfectRpm = 25f;

    /// <summary>The most a shift input may follow the one before, in steps: the gearbox's own shift time.</summary>
    public static int ShiftSteps => (int)(new Vehicle().ShiftTime / Rules.Step + 0.5f);

    private static readonly Lazy<double[]> Quickest = new(() => RaceCatalogue.All.Select(c => IdealDriver.QuickestRun(Rules, c)).ToArray());

    /// <summary>Seconds of the quickest run the car can make (the quickest of any car when it is not known).</summary>
    public static double QuickestRun(int? car) =>
        car is { } i && i >= 0 && i < Quickest.Value.Length ? Quickest.Value[i] : Quickest.Value.Min();

    /// <summary>Milliseconds after its "Start Game" before which no prize is paid for a race: the countdown and the quickest run.</summary>
    public static long PrizeFloorMs(int? car) => (long)Math.Ceiling((Rules.Countdown + QuickestRun(car)) * 1000);

    /// <summary>Why a run's inputs are not a person's, or null when they could be.</summary>
    public static string? InputProblem(IReadOnlyList<RaceInput> inputs)
    {
        int lastShift = int.MinValue / 2, last = 0;
        int shiftSteps = ShiftSteps;
        int sameStep = 0;
        foreach (var input in inputs)
        {
            if (input.Step < 0) return RaceTexts.InputBeforeRelease;
            if (input.Step < last) return RaceTexts.InputOutOfOrder;
            // A person presses one thing at a time: a shift and the nitro may meet in one step, nothing more.
            sameStep = input.Step == last ? sameStep + 1 : 1;
            if (sameStep > 2) return RaceTexts.TooManyInputs;
            if (input.Step >= RaceSimulation.MaxSteps) return RaceTexts.InputAfterEnd;
            if (input.Action is RaceAction.ShiftUp or RaceAction.ShiftDown)
            {
                if (input.Step - lastShift < shiftSteps) return RaceTexts.ShiftsTooClose;
                lastShift = input.Step;
            }
            last = input.Step;
        }
        return null;
    }

    /// <summary>
    /// Replays a ticket's race with the run's inputs and compares the slips. <paramref name="sinceStartMs"/> is how
    /// long ago the race's "Start Game" was booked: a run cannot end before its countdown and its own time have passed.
    /// A race against a ghost is won against the ghost's verified slip (<paramref name="ghost"/>) instead of the computer.
    /// </summary>
    public static ReplayResult Replay(int car, UpgradeLevels levels, ulong seed, IReadOnlyList<RaceInput> inputs, RaceSlip clientSlip, long sinceStartMs,
        double timeScale = 1, RaceSlip? ghost = null)
    {
        var race = RaceSimulation.Run(Rules, RaceCatalogue.All[car], levels, seed, inputs);
        var slip = ghost is null ? race.Slip() : GhostRace.Against(race.Slip(), ghost);
        var best = BestShiftPoints.For(Rules.BuildPlayerCar(RaceCatalogue.All[car], levels));
        int ups = 0, perfect = 0;
        foreach (var s in race.Shifts)
        {
            if (s.ToGear != s.FromGear + 1 || s.FromGear < 1 || s.FromGear > best.Length) continue;
            ups++;
            if (MathF.Abs(s.Rpm - best[s.FromGear - 1]) <= PerfectRpm) perfect++;
        }
        // Inputs past the car's finish did nothing; more than the race had steps is no person's run.
        int steps = race.PlayerFinished ? race.PlayerFinishStep : race.StepCount;
        if (inputs.Count > steps) return new ReplayResult(RunVerdict.Implausible, RaceTexts.TooManyInputs, slip, ups, perfect);
        if (race.PlayerFinished && sinceStartMs < (Rules.Countdown + slip.Finish) * 1000 * timeScale)
            return new ReplayResult(RunVerdict.TooSoon, RaceTexts.RunTooSoon, slip, ups, perfect);
        if (slip.Format() != clientSlip.Format()) return new ReplayResult(RunVerdict.Mismatch, RaceTexts.SlipMismatch, slip, ups, perfect);
        return new ReplayResult(RunVerdict.Verified, "", slip, ups, perfect);
    }
}

/// <summary>
/// What a race's prize booking pays. The prize table's amounts are the first attempt's base; the game adds a random
/// 1 to 99 on each attempt, so the first attempt asks at most base + 99, and each retry of a short outage adds up
/// to 99 more.
/// </summary>
internal static class RacePrizeRules
{
    /// <summary>The prize attempts a short outage may cost (the game retries every 4 s of game time): the first and three retries.</summary>
    public const int AttemptsCovered = 4;
    /// <summary>The most one attempt adds to the amount.</summary>
    public const int RisePerAttempt = 99;

    /// <summary>The first attempt's base amount of a win and a loss in a car: the car's row of the prize table, the
    /// largest row when the race names no car.</summary>
    public static long WinBase(int? car) => car is { } c ? RacePrizes.For(c).Win : RacePrizes.Largest.Win;
    public static long LossBase(int? car) => car is { } c ? RacePrizes.For(c).Loss : RacePrizes.Largest.Loss;

    public static long WinCap(int? car) => WinBase(car) + AttemptsCovered * RisePerAttempt;
    public static long LossCap(int? car) => LossBase(car) + AttemptsCovered * RisePerAttempt;
    /// <summary>The most a loss asks at its first attempt.</summary>
    public static long FirstLossMax(int? car) => LossBase(car) + RisePerAttempt;

    /// <summary>
    /// The amount paid for a prize booking: a win only when the replay verified one; a "Winner" without a verified
    /// win is paid as the loss it was (its random rises kept, the win's base taken for the loss's, at most a first
    /// attempt's loss); each within its cap and the operator's <paramref name="operatorMax"/>.
    /// </summary>
    public static long Pay(bool claimsWin, bool verifiedWin, long amount, int? car, long operatorMax)
    {
        long pay;
        if (claimsWin && verifiedWin) pay = Math.Min(amount, WinCap(car));
        else if (claimsWin)
        {
            // Its rises are the client's word too: no more than a first attempt's loss.
            long asLoss = amount - (WinBase(car) - LossBase(car));
            if (asLoss <= 0) asLoss = Math.Min(amount, LossBase(car));
            pay = Math.Min(asLoss, FirstLossMax(car));
        }
        else pay = Math.Min(amount, LossCap(car));
        return Math.Max(0, Math.Min(pay, operatorMax));
    }
}

/// <summary>The race requests' Persian messages.</summary>
internal static class RaceTexts
{
    public const string BadCar = "خودروی این مسابقه شناخته نشد.";
    public const string BadLevels = "سطح ارتقاهای خودرو درست نیست.";
    public const string CarNotOwned = "این خودرو را نخریده‌ای؛ با خودرویی که داری مسابقه بده.";
    public const string LevelsNotPaid = "این سطح ارتقا برای خودرو پرداخت نشده است.";
    public const string BadTicket = "شماره‌ی مسابقه درست نیست.";
    public const string NoTicket = "این مسابقه پیدا نشد.";
    public const string NotYourTicket = "این مسابقه مال تو نیست.";
    public const string NotStarted = "این مسابقه هنوز شروع نشده است.";
    public const string TicketUsed = "نتیجه‌ی این مسابقه قبلاً فرستاده شده است.";
    public const string TicketExpired = "مهلت فرستادن نتیجه‌ی این مسابقه گذشته است.";
    public const string BadInputs = "ورودی‌های مسابقه خوانا نیستند.";
    public const string InputBeforeRelease = "ورودی پیش از شروع مسابقه پذیرفته نیست.";
    public const string InputOutOfOrder = "ورودی‌های مسابقه به ترتیب نیستند.";
    public const string InputAfterEnd = "ورودی پس از پایان مسابقه پذیرفته نیست.";
    public const string TooManyInputs = "ورودی‌های مسابقه بیش از گام‌های آن است.";
    public const string ShiftsTooClose = "دنده‌ها تندتر از توان گیربکس عوض شده‌اند.";
    public const string BadSlip = "کارنامه‌ی مسابقه خوانا نیست.";
    public const string SlipMismatch = "کارنامه‌ی فرستاده‌شده با بازپخش مسابقه یکی نیست؛ کارنامه‌ی سرور نگه داشته شد.";
    public const string RunTooSoon = "این نتیجه زودتر از زمان ممکن مسابقه رسیده است.";
    public const string PrizeTooSoon = "مسابقه هنوز تمام نشده است؛ جایزه پس از پایان آن پرداخت می‌شود.";
    public const string Verified = "OK";
}
