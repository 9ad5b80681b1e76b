using System.Globalization;
using Kavir.Contract;
using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The race as the server will check it. At the start it asks the server for the race's ticket (the car and levels
/// raced, answered with an id and a seed); at the release it makes the race simulation from that seed and hands it
/// both cars, so the cars move, shift and finish as the simulation has them; each physics step it steps the race; at
/// the player's finish it sends the run (the inputs and the slip) before the race controller asks for the prize,
/// and keeps the server's answer: the verified slip, or the server's own slip with a note. Before the ticket it asks
/// for another player's verified run near the player's own time: when one comes, the opponent car is that run
/// replayed (<see cref="GhostRace"/>), the race is won against its verified slip, and its tag names its driver.
/// </summary>
public sealed class RaceRun : Component
{
    /// <summary>The race controller whose countdown releases the cars (scene).</summary>
    public STRCMAR? Controller { get; set; }
    /// <summary>The two car lists; their selected cars race (scene).</summary>
    public StoredCarLoader? Players { get; set; }
    public StoredCarLoader? Opponents { get; set; }
    /// <summary>The player's upgrade levels, read at its start (scene).</summary>
    public LUPMAR? Levels { get; set; }
    /// <summary>The race's rules (scene).</summary>
    public RaceRules Rules { get; set; } = RaceRules.Standard;
    /// <summary>Addresses of the ticket and the run requests (scene).</summary>
    public string TicketAddress { get; set; } = "";
    public string RunAddress { get; set; } = "";
    /// <summary>Addresses of the ghost search and of a ticket against a ghost; no search when empty (scene).</summary>
    public string GhostFindAddress { get; set; } = "";
    public string GhostTicketAddress { get; set; } = "";
    /// <summary>The opponent's name tag, which names a ghost's driver (scene).</summary>
    public AINEMAR? NameTag { get; set; }

    /// <summary>The other player's run this race is against, when the search found one and its ticket was opened.</summary>
    public GhostOpponent? Ghost { get; private set; }
    /// <summary>That run replayed beside the race from the release on; its player car is the opponent on the strip.</summary>
    public GhostRace? GhostCar { get; private set; }
    /// <summary>The opponent has reached the line: the ghost's car, or the computer's.</summary>
    public bool OpponentFinished => GhostCar?.Ghost.PlayerFinished ?? Simulation?.OpponentFinished ?? false;

    /// <summary>The server gave this race a ticket: its id and the seed every draw of the race comes from.</summary>
    public bool HasTicket { get; private set; }
    public long TicketId { get; private set; }
    public ulong Seed { get; private set; }
    /// <summary>Why the server gave no ticket, in its words; empty when it gave one or said nothing readable.</summary>
    public string TicketRefusal { get; private set; } = "";
    /// <summary>The race, from the release on.</summary>
    public RaceSimulation? Simulation { get; private set; }
    /// <summary>The run has been sent; the server has answered it.</summary>
    public bool RunSent { get; private set; }
    public bool RunAnswered { get; private set; }
    /// <summary>The server verified the run: its slip is the game's to the last digit.</summary>
    public bool Verified { get; private set; }
    /// <summary>The slip the player is shown: the server's (verified, or its own when they differ), else the game's.</summary>
    public RaceSlip? Slip { get; private set; }
    /// <summary>The server's word on the run when it was not verified (shown beside the slip).</summary>
    public string Note { get; private set; } = "";
    /// <summary>Called once the server has answered the run.</summary>
    public event Action<RaceRun>? Answered;

    /// <summary>The note beside a slip the server did not verify (its own figures are shown), and beside one it never saw.</summary>
    public const string UnverifiedNote = "کارنامه‌ی سرور نشان داده شد.";
    public const string UncheckedNote = "این مسابقه با سرور بررسی نشد.";

    protected override void Start()
    {
        var online = OnlineClient.Of(this);
        int car = Players?.SINDX ?? 0;
        Levels?.LDT();
        string levels = Levels is { } l ? string.Create(CultureInfo.InvariantCulture, $"{l.TL},{l.EL},{l.NL},{l.WL}") : "0,0,0,0";
        if (TicketAddress.Length == 0) return;
        if (GhostTicketAddress.Length > 0 && GhostChallenge.Of(Runtime).Take() is { } challenged)
        {
            // The player chose this run to race: a challenge, whose outcome its driver is told.
            Then(online.SendAsync(GhostRequests.Ticket(GhostTicketAddress, online.DeviceId, car, levels, challenged.Run, challenge: true)),
                ticket => { if (!Ticketed(ticket, challenged)) OpenTicket(car, levels); });
            return;
        }
        if (GhostFindAddress.Length > 0 && GhostTicketAddress.Length > 0)
        {
            Then(online.SendAsync(GhostRequests.Find(GhostFindAddress, online.DeviceId, car, PredictedMs(car))), found =>
            {
                if (found.IsSuccess && GhostOpponent.TryParse(found.Text, out var ghost) && Simulation == null)
                    Then(online.SendAsync(GhostRequests.Ticket(GhostTicketAddress, online.DeviceId, car, levels, ghost.Run, challenge: false)),
                        ticket => { if (!Ticketed(ticket, ghost)) OpenTicket(car, levels); });
                else OpenTicket(car, levels);
            });
            return;
        }
        OpenTicket(car, levels);
    }

    /// <summary>The player's time in this car as a good driver makes it: the ideal driver's, a few per cent slower.</summary>
    private long PredictedMs(int car)
    {
        var levels = Levels is { } l ? new UpgradeLevels(l.TL, l.EL, l.NL, l.WL) : default;
        var race = new RaceSimulation(Rules, RaceCatalogue.All[Math.Clamp(car, 0, RaceCatalogue.All.Count - 1)], levels, 0);
        IdealDriver.Drive(race);
        return race.PlayerFinished ? (long)(race.Slip().Finish * 1000 * 1.04) : 20_000;
    }

    private void OpenTicket(int car, string levels)
    {
        var online = OnlineClient.Of(this);
        Then(online.SendAsync(RaceRequests.Ticket(TicketAddress, online.DeviceId, car, levels)), outcome => Ticketed(outcome, null));
    }

    /// <summary>Takes a ticket reply (against <paramref name="ghost"/> when given); false when no ticket came.</summary>
    private bool Ticketed(Kavir.Engine.Services.HttpOutcome outcome, GhostOpponent? ghost)
    {
        if (outcome.IsSuccess && RaceReplies.TryParseTicket(outcome.Text, out var id, out var seed) && Simulation == null)
        {
            HasTicket = true;
            TicketId = id;
            Seed = seed;
            if (ghost != null && RaceInput.TryParse(ghost.Inputs, 400, out var inputs, out _)
                && ReadLevels(ghost.Levels) is { } ghostLevels && ghost.Car >= 0 && ghost.Car < RaceCatalogue.All.Count)
            {
                Ghost = ghost;
                GhostCar = new GhostRace(Rules, ghost.Car, ghostLevels, ghost.Seed, inputs);
                if (NameTag != null) NameTag.Driver = ghost.Name;
            }
            return true;
        }
        // The server's reason (a car or level the ledger has not paid for) is what the slip says beside it.
        string text = (outcome.Text ?? "").Trim();
        if (text.Any(c => c > 0x7F)) TicketRefusal = text;
        Log.Warn("بلیت مسابقه گرفته نشد: " + (text.Length > 0 ? text : outcome.Error));
        return false;
    }

    private void Then(Task<Kavir.Engine.Services.HttpOutcome> request, Action<Kavir.Engine.Services.HttpOutcome> done) =>
        StartCoroutine(Await(request, done));

    private static System.Collections.IEnumerator Await(Task<Kavir.Engine.Services.HttpOutcome> request, Action<Kavir.Engine.Services.HttpOutcome> done)
    {
        yield return Wait.For(request);
        done(request.Result);
    }

    protected override void FixedUpdate()
    {
        if (Simulation == null)
        {
            if (Controller is not { CarsReleased: true } || !Begin()) return;
        }
        var race = Simulation!;
        race.FollowNitro();
        race.Step();
        GhostCar?.Step();
        if (race.PlayerFinished && !RunSent) SendRun(race);
    }

    /// <summary>The release: the race from the ticket's seed (a seed of the game's own when no ticket came) takes both cars.</summary>
    private bool Begin()
    {
        var player = Players?.Car?.GetComponent<VehicleController>();
        var opponent = Opponents?.Car?.GetComponent<VehicleController>();
        if (player == null || opponent == null) return false;
        int index = Math.Clamp(Players!.SINDX, 0, RaceCatalogue.All.Count - 1);
        var levels = Levels is { } l ? new UpgradeLevels(l.TL, l.EL, l.NL, l.WL) : default;
        ulong seed = HasTicket ? Seed : (ulong)Services.Random.Range(0, int.MaxValue);
        Simulation = new RaceSimulation(Rules, RaceCatalogue.All[index], levels, seed);
        player.Follow(Simulation, asPlayer: true);
        if (GhostCar != null) opponent.Follow(GhostCar.Ghost, asPlayer: true);
        else opponent.Follow(Simulation, asPlayer: false);
        return true;
    }

    private void SendRun(RaceSimulation race)
    {
        RunSent = true;
        // The whole race's slip, the opponent's finish included, at once: the same race run to its end from the same
        // seed and inputs (as the server will run it), while the scene's own race goes on showing the opponent.
        Slip = RaceSimulation.Run(race.Rules, race.Car, race.Levels, race.Seed, race.Inputs.ToList()).Slip();
        if (Ghost != null && RaceSlip.TryParse(Ghost.Slip, out var ghostSlip)) Slip = GhostRace.Against(Slip, ghostSlip);
        if (!HasTicket || RunAddress.Length == 0) { Note = TicketRefusal.Length > 0 ? TicketRefusal : UncheckedNote; RunAnswered = true; Answered?.Invoke(this); return; }
        var online = OnlineClient.Of(this);
        Then(online.SendAsync(RaceRequests.Run(RunAddress, online.DeviceId, TicketId, RaceInput.Format(race.Inputs), Slip.Format())), outcome =>
        {
            var (message, serverSlip) = RaceReplies.SplitRun(outcome.Text);
            if (outcome.IsSuccess && message == "OK") Verified = true;
            else Note = message.Length > 0 && message.Any(c => c > 0x7F) ? message : UnverifiedNote;
            if (RaceSlip.TryParse(serverSlip, out var server)) Slip = server;
            RunAnswered = true;
            Answered?.Invoke(this);
        });
    }

    /// <summary>"turbo,engine,nitro,weight" as levels, or null when it does not read.</summary>
    private static UpgradeLevels? ReadLevels(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > 99) return null;
        return new UpgradeLevels(v[0], v[1], v[2], v[3]);
    }
}
