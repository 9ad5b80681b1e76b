using System.Globalization;
using Kavir.Contract;
using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The race as the server will check it. At the start it takes the race's ticket the garage opened before booking the
/// race (the car and levels raced, answered with an id and a seed), or asks for one when it was handed none; at the release it makes the race simulation from that seed and hands it
/// both cars, so the cars move, shift and finish as the simulation has them; each physics step it steps the race; at
/// the player's finish it sends the run (the inputs and the slip) before the race controller asks for the prize,
/// and keeps the server's answer: the verified slip, or the server's own slip with a note. When the ticket was opened
/// against another player's verified run (<see cref="RaceTickets"/>), the opponent car is that run replayed (<see cref="GhostRace"/>), the race is won against its verified slip, and its tag names its driver.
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
        int car = Players?.SINDX ?? 0;
        Levels?.LDT();
        string levels = Levels is { } l ? RaceTickets.Levels(l.TL, l.EL, l.NL, l.WL) : "0,0,0,0";
        // The garage opened this race's ticket before it booked the race's fuel: the race takes it.
        if (RaceTickets.Of(Runtime).Take(car, levels) is { } handed)
        {
            Accept(handed);
            return;
        }
        if (TicketAddress.Length == 0) return;
        // Handed none (the garage's request failed, or the race was opened some other way): ask now, after the
        // "Start Game"; the server gives a ticket opened just after an unpaid race to that race.
        var challenged = GhostTicketAddress.Length > 0 ? GhostChallenge.Of(Runtime).Take() : null;
        var at = new TicketAddresses(TicketAddress, GhostFindAddress, GhostTicketAddress);
        WhenDone(RaceTickets.OpenAsync(OnlineClient.Of(this), at, Rules, car, levels, challenged, CarLooks.Stored(Services.Preferences, car)), answer =>
        {
            if (answer.Ticket != null) Accept(answer.Ticket);
            else
            {
                // The server's reason (a car or level the ledger has not paid for) is what the slip says beside it.
                TicketRefusal = answer.Refusal;
                Log.Warn("بلیت مسابقه گرفته نشد: " + (answer.Refusal.Length > 0 ? answer.Refusal : "پاسخی نیامد"));
            }
        });
    }

    /// <summary>Takes the race's ticket (against another player's run when it was opened against one), unless the race has already begun without one.</summary>
    private void Accept(RaceTicket ticket)
    {
        if (Simulation != null) return;
        HasTicket = true;
        TicketId = ticket.Id;
        Seed = ticket.Seed;
        if (ticket.Ghost is { } ghost && RaceInput.TryParse(ghost.Inputs, 400, out var inputs, out _)
            && RaceTickets.ReadLevels(ghost.Levels) is { } ghostLevels && ghost.Car >= 0 && ghost.Car < RaceCatalogue.All.Count)
        {
            Ghost = ghost;
            GhostCar = new GhostRace(Rules, ghost.Car, ghostLevels, ghost.Seed, inputs);
            if (NameTag != null) NameTag.Driver = ghost.Name;
            // The opponent on the strip is the car that player raced, as they had it.
            if (Opponents?.Car is { } opponentCar) WornLook.Wear(opponentCar, ghost.Car, ghost.Look);
        }
    }

    /// <summary>Runs <paramref name="done"/> in the frame the request is seen to have ended, as the race's own coroutine.</summary>
    private void WhenDone<T>(Task<T> request, Action<T> done) => StartCoroutine(Await(request, done));

    private static System.Collections.IEnumerator Await<T>(Task<T> request, Action<T> done)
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
        WhenDone(online.SendAsync(RaceRequests.Run(RunAddress, online.DeviceId, TicketId, RaceInput.Format(race.Inputs), Slip.Format())), outcome =>
        {
            var (message, serverSlip) = RaceReplies.SplitRun(outcome.Text);
            if (outcome.IsSuccess && message == "OK") Verified = true;
            else Note = message.Length > 0 && message.Any(c => c > 0x7F) ? message : UnverifiedNote;
            if (RaceSlip.TryParse(serverSlip, out var server)) Slip = server;
            RunAnswered = true;
            Answered?.Invoke(this);
        });
    }
}
