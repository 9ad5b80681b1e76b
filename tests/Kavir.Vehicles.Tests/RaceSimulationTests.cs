using Kavir.Vehicles;

namespace Kavir.Vehicles.Tests;

/// <summary>The pure race: the same seed, car, levels and inputs give the same race bit for bit, and the inputs decide it.</summary>
public class RaceSimulationTests
{
    private static readonly RaceRules Rules = RaceRules.Standard;

    /// <summary>A driver who shifts near the best point (a few steps late or early in turn) and holds nitro from second gear.</summary>
    internal static List<RaceInput> HumanInputs(RaceCar car, UpgradeLevels levels, int jitter)
    {
        var race = new RaceSimulation(Rules, car, levels, 0);
        var best = BestShiftPoints.For(race.Player);
        var inputs = new List<RaceInput>();
        int lastShift = -100, shiftsDone = 0;
        float lastRpm = race.Player.EngineRpm;
        while (!race.PlayerFinished && race.StepCount < RaceSimulation.MaxSteps)
        {
            var v = race.Player;
            int g = v.GearIndex;
            // Up to 300 rpm early, never past the point (where the engine stops pulling), changing from shift to shift.
            float early = (shiftsDone * 7 + jitter) % 11 * 30f;
            bool due = v.EngineRpm + 0.5f * MathF.Max(0, v.EngineRpm - lastRpm) >= best[Math.Min(g, best.Length - 1)] - early;
            if (g < best.Length && !v.IsShifting && race.StepCount - lastShift >= 12 && due)
            {
                inputs.Add(new RaceInput(race.StepCount, RaceAction.ShiftUp));
                race.Apply(RaceAction.ShiftUp);
                lastShift = race.StepCount;
                shiftsDone++;
            }
            if (v.GearNumber >= 2 && !v.NitroInput)
            {
                inputs.Add(new RaceInput(race.StepCount, RaceAction.NitroOn));
                race.Apply(RaceAction.NitroOn);
            }
            lastRpm = v.EngineRpm;
            race.Step();
        }
        return inputs;
    }

    [Fact]
    public void GoldenRaceKeepsItsStepByStepHash()
    {
        // Pinned: any change to the physics, the opponent's driver, the draws or the step order moves this hash. Run
        // under every JIT mode and build in CI; a change that is meant must update it on purpose.
        var car = RaceCatalogue.All[3];
        var levels = new UpgradeLevels(1, 2, 0, 3);
        Assert.True(RaceInput.TryParse("73u,73n,108u,159u,228u,300o,315u,330n", 100, out var inputs, out _));
        var race = RaceSimulation.Run(Rules, car, levels, 0x5EED_2026UL, inputs);
        Assert.Equal("32DD6B6C4905F13C 1;1.9734248312232288;4.899632705633324;7.063948638811591;50.821358;8.966190992306208;"
            + "10.598763654504033;61.60064;11.047425820332284;58.64457", race.StateHash.ToString("X16") + " " + race.Slip().Format());
    }

    [Fact]
    public void TheSameRaceTwiceIsTheSameBitForBitAndTheSeedMovesTheOpponent()
    {
        var car = RaceCatalogue.All[1];
        var inputs = HumanInputs(car, default, 0);
        var a = RaceSimulation.Run(Rules, car, default, 77, inputs);
        var b = RaceSimulation.Run(Rules, car, default, 77, inputs);
        Assert.Equal(a.StateHash, b.StateHash);
        Assert.Equal(a.Slip().Format(), b.Slip().Format());

        // The player's own run does not depend on the seed; the opponent's does, over the whole offset range.
        var offsets = new HashSet<int>();
        var finishes = new HashSet<double>();
        for (ulong seed = 1; seed <= 200; seed++)
        {
            var r = RaceSimulation.Run(Rules, car, default, seed, inputs);
            Assert.Equal(a.Slip().Finish, r.Slip().Finish);
            Assert.InRange(r.OpponentOffset, RaceRules.OpponentOffsetMin, RaceRules.OpponentOffsetMax);
            offsets.Add(r.OpponentOffset);
            finishes.Add(r.Slip().OpponentFinish);
        }
        Assert.True(offsets.Count > 150, $"{offsets.Count} distinct offsets in 200 seeds");
        Assert.True(finishes.Count > 150);
        Assert.Contains(offsets, o => o < 0);
        Assert.Contains(offsets, o => o > 250);
    }

    [Fact]
    public void InputsTakeEffectAtTheirStepHoweverTheRaceIsDriven()
    {
        // Stepping the race by hand (as a scene does, a frame at a time) and running it whole give the same race.
        var car = RaceCatalogue.All[5];
        var inputs = HumanInputs(car, new UpgradeLevels(2, 2, 2, 2), 5);
        var whole = RaceSimulation.Run(Rules, car, new UpgradeLevels(2, 2, 2, 2), 9, inputs);
        var byHand = new RaceSimulation(Rules, car, new UpgradeLevels(2, 2, 2, 2), 9);
        int next = 0;
        while (!byHand.Over)
        {
            for (int frame = 0; frame < 3 && !byHand.Over; frame++)
            {
                while (next < inputs.Count && inputs[next].Step == byHand.StepCount) byHand.Apply(inputs[next++].Action);
                byHand.Step();
            }
        }
        Assert.Equal(whole.StateHash, byHand.StateHash);

        // One shift a step later is a different race, and a later second-gear shift a slower sixty-foot or finish.
        int i = inputs.FindIndex(x => x.Action == RaceAction.ShiftUp);
        var moved = inputs.ToList();
        moved[i] = moved[i] with { Step = moved[i].Step + 1 };
        var other = RaceSimulation.Run(Rules, car, new UpgradeLevels(2, 2, 2, 2), 9, moved);
        Assert.NotEqual(whole.StateHash, other.StateHash);
        Assert.NotEqual(whole.Slip().Finish, other.Slip().Finish);
    }

    [Fact]
    public void WhatAScenePutsOnThePlayersCarIsRecordedAsInputsAndReplaysTheSame()
    {
        // A scene shifts the car itself and holds the nitro through the car's own input, whatever else it writes
        // into the cars (throttle, brake, the opponent's pedals): the race records it and a replay is the same race.
        var car = RaceCatalogue.All[2];
        var best = BestShiftPoints.For(Rules.BuildPlayerCar(car, default));
        var scene = new RaceSimulation(Rules, car, default, 21);
        while (!scene.Over)
        {
            var v = scene.Player;
            if (!v.IsShifting && v.GearIndex < best.Length && v.EngineRpm >= best[v.GearIndex] - 100) v.ShiftUp();
            v.NitroInput = v.GearNumber >= 3 && scene.StepCount % 200 < 150;
            v.ThrottleInput = 0.2f;
            scene.Opponent.BrakeInput = 1f;
            scene.FollowNitro();
            scene.Step();
        }
        Assert.Contains(scene.Inputs, i => i.Action == RaceAction.ShiftUp);
        Assert.Contains(scene.Inputs, i => i.Action == RaceAction.NitroOff);
        var replay = RaceSimulation.Run(Rules, car, default, 21, scene.Inputs.ToList());
        Assert.Equal(scene.StateHash, replay.StateHash);
        Assert.Equal(scene.Slip().Format(), replay.Slip().Format());
    }

    [Fact]
    public void ASecondTapOfTheLeverDuringAChangeDoesNothingAndIsNotRecorded()
    {
        var race = new RaceSimulation(Rules, RaceCatalogue.All[0], default, 1);
        for (int i = 0; i < 60; i++) race.Step();
        Assert.True(race.Apply(RaceAction.ShiftUp));
        race.Step();
        Assert.False(race.Apply(RaceAction.ShiftUp));
        Assert.Equal(2, race.Player.GearNumber);
        Assert.Equal([new RaceInput(60, RaceAction.ShiftUp)], race.Inputs);
    }

    [Fact]
    public void TheWinnerIsWhoeverCrossedFirstAndANeverShiftingDriverLoses()
    {
        var car = RaceCatalogue.All[0];
        var never = RaceSimulation.Run(Rules, car, default, 3, Array.Empty<RaceInput>());
        Assert.True(never.Over);
        Assert.False(never.PlayerWon);
        Assert.False(never.Slip().Won);

        int wins = 0;
        var inputs = HumanInputs(car, default, 0);
        for (ulong seed = 1; seed <= 60; seed++)
        {
            var r = RaceSimulation.Run(Rules, car, default, seed, inputs);
            var slip = r.Slip();
            Assert.Equal(r.PlayerWon, slip.Won);
            Assert.Equal(r.PlayerWon, r.PlayerFinishStep < r.OpponentFinishStep);
            if (r.PlayerWon) wins++;
        }
        Assert.InRange(wins, 5, 59); // the draw and the driver decide, not the draw alone
    }

    public static TheoryData<string?, bool, string> InputTexts => new()
    {
        { null, true, "" },
        { "", true, "" },
        { "12u,40n,95u,100d,300o", true, "12u,40n,95u,100d,300o" },
        { "0u", true, "0u" },
        { "12x", false, "item" },
        { "u", false, "item" },
        { "-3u", false, "negative" },
        { "12u,,40n", false, "item" },
        { "12u,", false, "item" },
        { "123456789u", false, "item" },
        { "1.5u", false, "item" },
        { string.Join(",", Enumerable.Range(0, 11).Select(i => i + "n")), false, "too-many" },
    };

    [Theory]
    [MemberData(nameof(InputTexts))]
    public void InputTextReadsBackOrSaysWhatIsWrong(string? text, bool ok, string expected)
    {
        Assert.Equal(ok, RaceInput.TryParse(text, 10, out var inputs, out var error));
        Assert.Equal(expected, ok ? RaceInput.Format(inputs) : error);
    }

    [Fact]
    public void SlipTextReadsBackToTheLastDigit()
    {
        var car = RaceCatalogue.All[6];
        var slip = RaceSimulation.Run(Rules, car, default, 11, HumanInputs(car, default, 1)).Slip();
        Assert.True(RaceSlip.TryParse(slip.Format(), out var back));
        Assert.Equal(slip, back);
        Assert.Equal(slip.Format(), back.Format());
        Assert.False(double.IsNaN(slip.Finish));

        var partial = new RaceSlip { Won = false, SixtyFoot = 1.9 };
        Assert.True(RaceSlip.TryParse(partial.Format(), out var p));
        Assert.Equal(partial, p);
        foreach (var bad in new[] { "", "1;2", "2;-;-;-;-;-;-;-;-;-", "1;x;-;-;-;-;-;-;-;-", "1;NaN;-;-;-;-;-;-;-;-", "1;Infinity;-;-;-;-;-;-;-;-" })
            Assert.False(RaceSlip.TryParse(bad, out _), bad);
    }
}
