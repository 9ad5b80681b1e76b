using System.Globalization;
using System.Runtime.CompilerServices;
using Kavir.Contract;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>A race's ticket: its id and seed, the car and levels it was opened for, and the other player's run it
/// is against when it was opened against one.</summary>
public sealed record RaceTicket(long Id, ulong Seed, int Car, string Levels, GhostOpponent? Ghost);

/// <summary>What asking for a ticket came to: a ticket, the server's reason for refusing the race, or neither (the
/// request failed or its answer did not read).</summary>
public sealed record TicketAnswer(RaceTicket? Ticket, string Refusal)
{
    public bool Refused => Ticket == null && Refusal.Length > 0;
    public static readonly TicketAnswer Failed = new(null, "");
}

/// <summary>The addresses a ticket is asked for at; no ghost search when the ghost ones are empty.</summary>
public sealed record TicketAddresses(string Ticket, string GhostFind = "", string GhostTicket = "");

/// <summary>
/// How a race gets its ticket, and the ticket handed from the garage to the race it opened. The garage asks before
/// it books the race's "Start Game", so a car or levels the player's ledger has not paid for are refused before any
/// fuel is spent; the race scene then takes the handed ticket instead of asking again (and asks itself only when it
/// was handed none, or one for another car). Before the plain ticket the game looks for another player's verified
/// run near the player's own time, or takes the run the player chose to race, and opens a ticket against it.
/// </summary>
public sealed class RaceTickets
{
    private static readonly ConditionalWeakTable<GameRuntime, RaceTickets> Handed = new();

    /// <summary>The tickets of a game.</summary>
    public static RaceTickets Of(GameRuntime runtime) => Handed.GetValue(runtime, _ => new RaceTickets());

    /// <summary>The ticket the garage opened for the race it is starting, until that race takes it.</summary>
    public RaceTicket? Pending { get; set; }

    /// <summary>The pending ticket when it was opened for this car and these levels; the pending one is dropped either way.</summary>
    public RaceTicket? Take(int car, string levels)
    {
        var ticket = Pending;
        Pending = null;
        return ticket != null && ticket.Car == car && ticket.Levels == levels ? ticket : null;
    }

    /// <summary>The car the player races and its levels as the garage stored them: the selected car (the first when
    /// the stored index is outside the catalogue) and its four levels "turbo,engine,nitro,weight".</summary>
    public static (int Car, string Levels) Stored(IPreferences preferences)
    {
        var store = new ENMS(preferences);
        int car = store.GetInt(Cars.SelectedCarKey, 0);
        if (car < 0 || car >= Cars.All.Count) car = 0;
        var prefix = Cars.All[car].KeyPrefix;
        return (car, Levels(store.GetInt(prefix + Cars.TurboSuffix), store.GetInt(prefix + Cars.EngineSuffix),
            store.GetInt(prefix + Cars.NitroSuffix), store.GetInt(prefix + Cars.WeightSuffix)));
    }

    /// <summary>Four levels as a ticket declares them.</summary>
    public static string Levels(int turbo, int engine, int nitro, int weight) =>
        string.Create(CultureInfo.InvariantCulture, $"{turbo},{engine},{nitro},{weight}");

    /// <summary>
    /// Asks for a ticket (bringing the raced car's <paramref name="look"/>, which its ghost will wear): against <paramref name="challenged"/> when given, else against a run the ghost search finds,
    /// else (or when either of those is not opened) the plain one against the computer. Only the plain ticket's
    /// refusal refuses the race: a ghost ticket may fail for the ghost's own reasons.
    /// </summary>
    public static async Task<TicketAnswer> OpenAsync(OnlineClient online, TicketAddresses at, RaceRules rules, int car, string levels,
        GhostOpponent? challenged, CarLook? look = null)
    {
        string id = online.DeviceId;
        if (at.GhostTicket.Length > 0)
        {
            var ghost = challenged;
            if (ghost == null && at.GhostFind.Length > 0)
            {
                var found = await online.SendAsync(GhostRequests.Find(at.GhostFind, id, car, PredictedMs(rules, car, levels)));
                if (found.IsSuccess && GhostOpponent.TryParse(found.Text, out var near)) ghost = near;
            }
            if (ghost != null)
            {
                var against = Read(await online.SendAsync(GhostRequests.Ticket(at.GhostTicket, id, car, levels, ghost.Run, challenge: ghost == challenged, look)),
                    car, levels, ghost);
                if (against.Ticket != null) return against;
            }
        }
        return Read(await online.SendAsync(RaceRequests.Ticket(at.Ticket, id, car, levels, look)), car, levels, null);
    }

    /// <summary>A ticket reply read: a ticket, a refusal when the server answered no with a reason in its own words
    /// (Persian), else a failure.</summary>
    public static TicketAnswer Read(HttpOutcome outcome, int car, string levels, GhostOpponent? ghost)
    {
        if (outcome.IsSuccess && RaceReplies.TryParseTicket(outcome.Text, out var ticket, out var seed))
            return new TicketAnswer(new RaceTicket(ticket, seed, car, levels, ghost), "");
        string text = (outcome.Text ?? "").Trim();
        bool refused = outcome.Kind == HttpOutcomeKind.HttpError && outcome.Status is >= 400 and < 500 && text.Any(c => c > 0x7F);
        return refused ? new TicketAnswer(null, text) : TicketAnswer.Failed;
    }

    /// <summary>The player's time in this car as a good driver makes it: the ideal driver's, a few per cent slower.</summary>
    private static long PredictedMs(RaceRules rules, int car, string levels)
    {
        var race = new RaceSimulation(rules, RaceCatalogue.All[Math.Clamp(car, 0, RaceCatalogue.All.Count - 1)], ReadLevels(levels) ?? default, 0);
        IdealDriver.Drive(race);
        return race.PlayerFinished ? (long)(race.Slip().Finish * 1000 * 1.04) : 20_000;
    }

    /// <summary>"turbo,engine,nitro,weight" as levels, or null when it does not read.</summary>
    public static UpgradeLevels? ReadLevels(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var v = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i]) || v[i] > 99) return null;
        return new UpgradeLevels(v[0], v[1], v[2], v[3]);
    }
}
