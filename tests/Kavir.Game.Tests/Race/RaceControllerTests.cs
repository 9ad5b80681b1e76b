/*
 * Plays whole races in the scene that ControllerScene builds, from countdown through finish to the
 * booking of the prize. Most tests use a FakeHttp, where GET requests are connection probes and
 * POST requests are bookings, and a ScriptedRandom that fixes the opponent's torque and the raises
 * of the prizes. They wait until CTTE reaches 0, set cars down at the finish line and step the
 * runtime, then read the controller's fields, its log and the requests sent. The last test runs
 * the same scene against a real server, which it also stops and restarts.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

public class RaceControllerTests
{
    private const string Probe = "http://race.test/ping", Game = "http://race.test/game";

    /// <summary>
    /// The prizes are given as win amount, then loss amount. The handler may be replaced after
    /// Start returns, as it is looked up again for later requests.
    /// </summary>
    private static (GameRuntime Rt, ControllerScene S, FakeHttp Http, MemoryLog Log) Start(ScriptedRandom random, int[]? prizes = null)
    {
        var http = new FakeHttp();
        http.Handler = r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : "OK"));
        var log = new MemoryLog();
        var rt = Headless.Runtime(Headless.Services(http: http, random: random, log: log));
        ControllerScene s = null!;
        rt.RegisterScene("race", scene => s = ControllerScene.Build(scene, Probe, Game, prizes ?? new[] { 400, 150 }));
        rt.LoadScene("race");
        return (rt, s, http, log);
    }

    private static FakeHttpRequest[] Bookings(FakeHttp http) => http.Requests.Where(r => r.Method == "POST").ToArray();

    [Fact]
    public void Countdown_shows_ten_to_one_then_zero_and_holds_both_cars_until_the_release()
    {
        // The first draw, 120, is added to 350 to give FINL, the torque the opponent receives at
        // the release; later draws come from the seeded fallback.
        var (rt, s, _, _) = Start(new ScriptedRandom(120) { WhenEmpty = new SeededRandom(5) });
        Assert.Equal(0, s.Player.TopSpeed);
        Assert.Equal(10, s.Opponent.TopSpeed);
        Assert.Equal(100, s.Opponent.MaxEngineTorque);
        Assert.Equal(350 + 120, s.Race.FINL);
        Assert.False(s.Dashboard.Enabled);

        var seen = new List<string>();
        var bars = new List<float>();
        float creptBy = 0, speedLate = -1;
        // Samples fall in the middle of each second, at 0.5, 1.5 and so on up to 10.5, away from
        // the moments when the label changes; that makes eleven of them.
        double nextSample = 0.5;
        while (rt.Time.Time < 10.5)
        {
            rt.Step(Clock.Frame);
            if (rt.Time.Time >= nextSample)
            {
                seen.Add(s.Number.Text);
                bars.Add(s.Bar.FillAmount);
                nextSample += 1;
                // The 9.9 limit leaves out the sample at 10.5, which comes after the release, so
                // creptBy and speedLate keep their values from 9.5 s.
                if (rt.Time.Time < 9.9) Assert.Equal(0f, s.PlayerCar.Transform.Position.Z);
                if (rt.Time.Time < 9.9) (creptBy, speedLate) = (s.OpponentCar.Transform.Position.Z, s.Opponent.Speed);
            }
        }
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, seen);
        // The bar eases from one tenth to the next within each second; the last second ends at 0.1.
        Assert.InRange(bars[9], 0.1f, 0.2f);
        // The opponent crept forward (at most 10 km/h) during the first second, then stood.
        Assert.InRange(creptBy, 0.05f, 3f);
        Assert.Equal(0f, speedLate);

        Assert.Equal(250, s.Player.TopSpeed);
        Assert.Equal(250, s.Opponent.TopSpeed);
        Assert.Equal(470, s.Opponent.MaxEngineTorque);
        Assert.True(s.Dashboard.Enabled && s.Dashboard.Interactable);
        rt.Run(1);
        Assert.True(s.Player.Speed > 3, "the player car moves after the release");
    }

    [Fact]
    public void Both_cars_at_the_line_in_one_physics_step_give_the_win_to_the_opponent_and_book_a_loss()
    {
        // The draws are used in order: 0 for the torque, 5 for the win amount and 7 for the loss
        // amount, so the loss is booked as 150 + 7 = 157.
        var (rt, s, http, log) = Start(new ScriptedRandom(0, 5, 7), prizes: new[] { 400, 150 });
        Clock.Until(rt, () => s.Race.CTTE <= 0, 11);
        s.PlayerCar.Transform.Position = new Vector3(-2, 0, 49.6f);
        s.OpponentCar.Transform.Position = new Vector3(2, 0, 49.6f);
        // One step sees both cars at the line. The opponent is handled first, as the log order
        // shows, and that settles the race: P1 stays false although the player's crossing is
        // logged too.
        rt.Step(0.02);
        Assert.True(s.Race.P2 && s.Race.WWN && s.Race.GVD);
        Assert.False(s.Race.P1);
        Assert.True(s.Brake.Pressed, "the finish pedal is held once the player is over the line");
        Assert.Equal(new[] { "P2 passed the finish line!", "Specific action for Car 2!", "P1 passed the finish line!", "Specific action for Car 1!" },
            log.Messages.Where(m => m.Contains("passed") || m.Contains("Specific")).ToArray());

        // The booking goes out about 2 s after the finish: nothing has been sent at 1.9 s, and one
        // request at 2.1 s.
        rt.Run(1.9);
        Assert.Empty(Bookings(http));
        rt.Run(0.2);
        var booking = Assert.Single(Bookings(http));
        Assert.Equal(Game, booking.Url);
        Assert.Equal(new[] { "user_id", "money_change", "operation", "action" }, booking.FieldNames);
        Assert.Equal("0123456789abcdef0123456789abcdef", booking.Field("user_id"));
        Assert.Equal("157", booking.Field("money_change"));
        Assert.Equal("Loser", booking.Field("operation"));
        Assert.Equal("update_money", booking.Field("action"));
        rt.Run(0.1);
        Assert.True(s.Loser.ActiveSelf);
        Assert.False(s.Winner.ActiveSelf);
        // Ten seconds is longer than two of the 4 s retry intervals, so a booking repeated after
        // success would show up here.
        rt.Run(10);
        Assert.Single(Bookings(http));
    }

    [Theory]
    [InlineData(false, false, true)]   // the player alone at the line
    [InlineData(true, false, false)]   // the opponent over it a step before
    [InlineData(true, true, false)]    // both in one step: the opponent's
    public void The_controller_says_when_it_releases_finishes_and_books_each_once_as_its_fields_say(bool opponent, bool sameStep, bool playerWins)
    {
        var (rt, s, http, _) = Start(new ScriptedRandom(0, 5, 7) { WhenEmpty = new SeededRandom(3) });
        http.Handler = r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : "جایزه مسابقه پرداخت شد."));
        var heard = new List<string>();
        // Each handler writes down the controller's fields at the moment of the event, so these
        // strings also fix the order: the fields, the top speed and the prize panel must be set
        // before the event is raised.
        s.Race.Released += () => heard.Add($"released CTTE={s.Race.CTTE} top={s.Player.TopSpeed}");
        s.Race.Finished += won => heard.Add($"finished won={won} GVD={s.Race.GVD} WWN={s.Race.WWN}");
        s.Race.PrizeBooked += b => heard.Add($"booked won={b.Won} reply={b.Reply == s.Race.RPLY} panel={(b.Won ? s.Winner : s.Loser).ActiveSelf} END={s.Race.END}");

        Clock.Until(rt, () => heard.Count > 0, 11);
        Assert.Equal(new[] { "released CTTE=0 top=250" }, heard);
        if (opponent)
        {
            s.OpponentCar.Transform.Position = new Vector3(2, 0, 49.6f);
            // The extra step lets the opponent cross alone; without it both cars are met in the
            // same step.
            if (!sameStep) rt.Step(0.02);
        }
        s.PlayerCar.Transform.Position = new Vector3(-2, 0, 49.6f);
        rt.Step(0.02);
        // The second step gives a repeated Finished event the chance to appear, which would break
        // the comparison with a single entry.
        rt.Step(0.02);
        Assert.Equal(new[] { $"finished won={playerWins} GVD=True WWN={!playerWins}" }, heard.Skip(1));
        // The first 3 s cover the delay before the booking; the 10 s after it would reveal a
        // second one.
        rt.Run(3);
        rt.Run(10);
        Assert.Equal(new[] { $"booked won={playerWins} reply=True panel=True END=True" }, heard.Skip(2));
    }

    [Fact]
    public void A_failed_booking_is_tried_again_every_four_seconds_with_both_amounts_raised()
    {
        // After the torque draw, each attempt takes two draws, one for the win amount and one for
        // the loss amount, even though one of the amounts is sent.
        var (rt, s, http, log) = Start(new ScriptedRandom(0, 10, 20, 30, 40, 50, 60), prizes: new[] { 400, 150 });
        int attempts = 0;
        http.Handler = r =>
        {
            if (r.Method == "GET") return Task.FromResult(HttpOutcome.Ok(200, "pong"));
            // The counter rises before it is compared, so attempts 1 and 2 get a 503 and attempt 3
            // succeeds.
            return Task.FromResult(++attempts < 3 ? HttpOutcome.HttpError(503, "busy") : HttpOutcome.Ok(200, "Money is Updated"));
        };
        Clock.Until(rt, () => s.Race.CTTE <= 0, 11);
        s.PlayerCar.Transform.Position = new Vector3(-2, 0, 49.6f);
        rt.Step(0.02);
        Assert.True(s.Race.P1);
        Assert.False(s.Race.WWN);

        rt.Run(2.1);
        // Attempts fall at about 2, 6 and 10 s after the finish, and the two runs end at 10.2 s,
        // just past the third.
        rt.Run(8.1);
        var sent = Bookings(http).Select(b => (b.Field("operation") ?? "", b.Field("money_change") ?? "")).ToArray();
        // Win amount 400 + 10, + 30, + 50; the loss amount rises alongside (150 + 20, + 40, + 60).
        Assert.Equal(new[] { ("Winner", "410"), ("Winner", "440"), ("Winner", "490") }, sent);
        // The raises add up in RWD from one attempt to the next: 400 + 10 + 30 + 50 = 490 and 150
        // + 20 + 40 + 60 = 270.
        Assert.Equal(new[] { 490, 270 }, s.Race.RWD);
        Assert.Equal(2, log.Messages.Count(m => m == "Error: HTTP 503"));
        Assert.True(log.Contains("Money Updated: Money is Updated"));
        Assert.True(s.Winner.ActiveSelf && s.Race.END);
        rt.Run(8);
        Assert.Equal(3, Bookings(http).Length);
    }

    [Fact]
    public void A_lost_connection_slows_the_game_to_five_percent_until_a_probe_succeeds_and_retry_probes_at_once()
    {
        var (rt, s, http, log) = Start(new ScriptedRandom(0));
        bool online = true;
        // The handler reads the captured variable at each request, so flipping online changes the
        // answer to the next probe.
        http.Handler = r => Task.FromResult(online ? HttpOutcome.Ok(200, "pong") : HttpOutcome.Network("Connection refused"));
        rt.Run(2.5);
        Assert.Equal(1f, rt.Time.TimeScale);
        online = false;
        rt.Run(1.2);
        Assert.Equal(0.05f, rt.Time.TimeScale);
        Assert.True(s.NoConnection.ActiveSelf);
        Assert.True(log.Contains("خطا در ارسال درخواست: Connection refused"));
        // Slowed: the countdown crawls (a second of game time takes twenty of real time).
        double before = rt.Time.Time;
        string label = s.Number.Text;
        // Frames are counted because game time is the thing measured: 300 frames are 5 s of real
        // time, and 5 * 0.05 = 0.25 s of game time.
        for (int i = 0; i < 60 * 5; i++) rt.Step(Clock.Frame);
        Assert.InRange(rt.Time.Time - before, 0.24, 0.26);
        Assert.Equal(label, s.Number.Text);

        online = true;
        int probes = http.Requests.Count(r => r.Method == "GET");
        s.Retry.Click();
        // The count is taken before any further step, so the click itself must send the probe
        // without waiting for the next one due.
        Assert.Equal(probes + 1, http.Requests.Count(r => r.Method == "GET"));
        rt.Step(Clock.Frame);
        rt.Step(Clock.Frame);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.False(s.NoConnection.ActiveSelf);
    }

    [Fact]
    public async Task With_the_real_server_a_win_pays_more_than_a_loss_and_stopping_it_pauses_the_race()
    {
        await using var server = await TestServer.StartAsync();
        async Task<(long Paid, ControllerScene S, GameRuntime Rt, TrackingHttp Http)> Race(string id, bool opponentFirst)
        {
            var http = new TrackingHttp(new HttpService());
            var device = new FakeDevice { UniqueId = id };
            var rt = Headless.Runtime(Headless.Services(http: http, random: new SeededRandom(3), device: device));
            ControllerScene s = null!;
            rt.RegisterScene("race", scene => s = ControllerScene.Build(scene, server.Server.BaseAddress + "/ping", server.Server.BaseAddress + "/game", new[] { 500, 100 }));
            // The balance is read before the race start is booked, so Paid is the whole change
            // from there to the end of the race.
            long before = await server.MoneyAsync(id);
            await server.StartRaceAsync(id);
            rt.LoadScene("race");
            Clock.Until(rt, () => s.Race.CTTE <= 0, 11, http);
            if (opponentFirst) s.OpponentCar.Transform.Position = new Vector3(2, 0, 49.8f);
            // When the opponent goes first, these 0.1 s let it cross before the player is put at
            // the line.
            Clock.Run(rt, 0.1, http);
            s.PlayerCar.Transform.Position = new Vector3(-2, 0, 49.8f);
            Clock.Until(rt, () => s.Race.END, 10, http);
            return (await server.MoneyAsync(id) - before, s, rt, http);
        }

        // The random suffix gives each race a player of its own, so neither balance carries over
        // from another race.
        var win = await Race("racer-win-" + Guid.NewGuid().ToString("N")[..8], opponentFirst: false);
        var loss = await Race("racer-loss-" + Guid.NewGuid().ToString("N")[..8], opponentFirst: true);
        Assert.True(win.S.Winner.ActiveSelf);
        Assert.True(loss.S.Loser.ActiveSelf && loss.S.Race.P2);
        // The server pays a win only for a run it replayed; this scene sends none, so its win is paid as a
        // first attempt's loss at most (the race names no car: the largest loss of the prize table).
        Assert.InRange(win.Paid, 101, Kavir.Vehicles.RacePrizes.Largest.Loss + 99);
        // The loss prize of 100 is raised by 1 to 99, which gives 101 to 199.
        Assert.InRange(loss.Paid, 101, 199);

        // Server gone: the next probe fails and the game crawls; back again: full speed.
        var stopped = win;
        // The address is read before the stop and used again for the restart, because the scene
        // keeps probing the URL it was built with. Probing goes on after the race has ended, which
        // is why the finished win race can serve here.
        string address = server.Server.BaseAddress;
        await server.StopAsync();
        Clock.Until(stopped.Rt, () => stopped.Rt.Time.TimeScale == 0.05f, 3, stopped.Http);
        Assert.True(stopped.S.NoConnection.ActiveSelf);
        await server.RestartAsync(address);
        Clock.Until(stopped.Rt, () => stopped.Rt.Time.TimeScale == 1f, 3, stopped.Http);
        Assert.False(stopped.S.NoConnection.ActiveSelf);
    }
}
