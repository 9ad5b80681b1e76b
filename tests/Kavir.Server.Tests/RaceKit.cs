using System.Net;
using Kavir.Server.Store;
using Kavir.Vehicles;

namespace Kavir.Server.Tests;

/// <summary>What a race test does as the game would: open a ticket, start the race, drive it, send its run.</summary>
internal static class RaceKit
{
    /// <summary>Makes the player's started races an hour older, as if their countdowns and runs were long over.</summary>
    public static Task RaceOver(this ServerFixture f, string userId) => f.Age(userId, "UPDATE races SET started_at = started_at - 3600000 WHERE user_id = @u");

    /// <summary>Makes the player's tickets older by <paramref name="ms"/>.</summary>
    public static Task AgeTickets(this ServerFixture f, string userId, long ms) =>
        f.Age(userId, "UPDATE race_tickets SET created_at = created_at - " + ms + " WHERE user_id = @u");

    /// <summary>Runs an update on the player's rows (the player is @u).</summary>
    public static Task Age(this ServerFixture f, string userId, string sql) =>
        ((SqlGameStore)f.Server.Store).RunWriteAsync((c, t) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = sql;
            var p = cmd.CreateParameter();
            p.ParameterName = "@u";
            p.Value = userId;
            cmd.Parameters.Add(p);
            return cmd.ExecuteNonQuery();
        });

    public static async Task<(HttpStatusCode Status, string Body)> Ticket(this ServerFixture f, string userId, int car = 0, string levels = "0,0,0,0") =>
        await f.Post("race/ticket", ("user_id", userId), ("car", car.ToString()), ("levels", levels));

    /// <summary>A ticket and "Start Game", as the game opens a race: the ticket's id and seed.</summary>
    public static async Task<(long Id, ulong Seed)> StartRace(this ServerFixture f, string userId, int car = 0, string levels = "0,0,0,0")
    {
        var (status, body) = await f.Ticket(userId, car, levels);
        Assert.True(status == HttpStatusCode.OK, body);
        Assert.True(Kavir.Contract.RaceReplies.TryParseTicket(body, out var id, out var seed), body);
        var (fs, fb) = await f.BookFuel(userId, "-1", "Start Game");
        Assert.Equal(HttpStatusCode.OK, fs);
        Assert.Contains("Fuel is Decreased", fb);
        return (id, seed);
    }

    public static Task<(HttpStatusCode Status, string Body)> SendRun(this ServerFixture f, string userId, long ticket, string inputs, string slip) =>
        f.Post("race/run", ("user_id", userId), ("ticket", ticket.ToString()), ("inputs", inputs), ("slip", slip));

    /// <summary>
    /// A person's inputs: each up-shift somewhere from 300 rpm early to a few steps late on the limiter, nitro from
    /// second or third gear (sometimes let go and pressed again, sometimes never), now and then a shift down and up again.
    /// </summary>
    public static List<RaceInput> HumanInputs(RaceCar car, UpgradeLevels levels, int seed)
    {
        var rng = new Random(seed);
        var race = new RaceSimulation(RaceRules.Standard, car, levels, 0);
        var best = BestShiftPoints.For(race.Player);
        var inputs = new List<RaceInput>();
        int nitroGear = rng.Next(4) == 0 ? 99 : 2 + rng.Next(2);
        int lastShift = -100, lateSteps = 0;
        float early = rng.Next(0, 300);
        bool downDone = rng.Next(5) != 0;
        float lastRpm = race.Player.EngineRpm;
        void Do(RaceAction a)
        {
            if (race.Apply(a)) inputs.Add(new RaceInput(race.StepCount, a));
        }
        while (!race.PlayerFinished && race.StepCount < RaceSimulation.MaxSteps)
        {
            var v = race.Player;
            int g = v.GearIndex;
            bool canShift = race.StepCount - lastShift >= 12 + rng.Next(6);
            if (g < best.Length && canShift && !v.IsShifting)
            {
                bool due = v.EngineRpm + 0.5f * MathF.Max(0, v.EngineRpm - lastRpm) >= best[g] - early;
                if (due && lateSteps-- <= 0)
                {
                    Do(RaceAction.ShiftUp);
                    lastShift = race.StepCount;
                    early = rng.Next(0, 300);
                    lateSteps = rng.Next(3) == 0 ? rng.Next(1, 8) : 0;
                }
            }
            if (!downDone && v.GearNumber == 4 && race.StepCount - lastShift == 30)
            {
                Do(RaceAction.ShiftDown);
                downDone = true;
                lastShift = race.StepCount;
            }
            if (v.GearNumber >= nitroGear && !v.NitroInput && rng.Next(4) != 0) Do(RaceAction.NitroOn);
            if (v.NitroInput && rng.Next(400) == 0) Do(RaceAction.NitroOff);
            lastRpm = v.EngineRpm;
            race.Step();
        }
        return inputs;
    }

    /// <summary>The slip the game computes for a run.</summary>
    public static RaceSlip ClientSlip(int car, UpgradeLevels levels, ulong seed, IReadOnlyList<RaceInput> inputs) =>
        RaceSimulation.Run(RaceRules.Standard, RaceCatalogue.All[car], levels, seed, inputs).Slip();
}
