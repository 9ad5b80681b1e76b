/*
 * Opens a race with a ticket and later judges the run sent for it. The ticket route checks car and
 * upgrade levels, draws a random seed, stores it with the ticket and returns both ID and seed. The
 * run route parses the inputs and the client's slip, checks the ticket's owner and state, and has
 * RaceReplay repeat the race from the stored car, levels and seed. An implausible run leaves the
 * ticket open; any other verdict is stored and closes it.
 */
using System.Globalization;
using System.Security.Cryptography;
using Kavir.Server.Store;
using Kavir.Vehicles;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>
/// The race's own routes: the ticket a race opens with (before its "Start Game"), and the run sent at its finish,
/// which the server replays before the prize booking decides what the race pays.
/// </summary>
internal static class RaceApi
{
    /// <summary>
    /// The clock can be passed in, which lets a caller control ticket expiry and the too-soon
    /// check; null means system time.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, IGameStore gameStore, GameRules rules, TimeProvider? time = null)
    {
        // With a store that keeps no races neither route is mapped.
        if (gameStore is not IRaceStore store) return;
        var clock = time ?? TimeProvider.System;

        app.MapPost(RaceRoutes.Ticket, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            string carText = Input.Optional(form, RaceFields.Car) ?? throw new BadInputException(RaceTexts.BadCar);
            // NumberStyles.None refuses signs and blanks, so the number cannot be negative and
            // only the upper bound needs a test. The index must be valid before the car's
            // MaxUpgrade is looked up below.
            if (!int.TryParse(carText, NumberStyles.None, CultureInfo.InvariantCulture, out int car) || car >= RaceCatalogue.All.Count)
                throw new BadInputException(RaceTexts.BadCar);
            if (!SqlGameStore.TryParseLevels(Input.Optional(form, RaceFields.Levels), out var levels)
                || levels.Highest > RaceCatalogue.All[car].MaxUpgrade)
                throw new BadInputException(RaceTexts.BadLevels);
            string? look = GhostApi.LookOf(form);
            // The shift clears the top bit, keeping the seed at or below 9223372036854775807, so
            // it also fits a signed 64-bit integer.
            ulong seed = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) >> 1;
            var r = await store.OpenTicketAsync(userId, car, levels, seed);
            // The look is attached by ticket ID, so it can only follow a successful opening.
            if (look != null && r.Outcome == Outcome.Booked && store is IGhostStore ghosts) await ghosts.SetTicketLookAsync(r.Id, userId, look);
            // Success is "id;seed", for example "42;1234567"; the client needs this exact seed, as
            // the replay uses the stored one.
            return r.Outcome == Outcome.Booked
                ? Text(r.Id.ToString(CultureInfo.InvariantCulture) + ";" + seed.ToString(CultureInfo.InvariantCulture))
                : Text(r.Message, StatusOf(r.Outcome));
        });

        app.MapPost(RaceRoutes.Run, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            string ticketText = Input.Optional(form, RaceFields.Ticket) ?? throw new BadInputException(RaceTexts.BadTicket);
            // Eighteen digits stay below the largest long. Leading zeros count towards the length,
            // and a ticket number of 0 is refused.
            if (ticketText.Length > 18 || !long.TryParse(ticketText, NumberStyles.None, CultureInfo.InvariantCulture, out long id) || id <= 0)
                throw new BadInputException(RaceTexts.BadTicket);
            string inputText = Input.Optional(form, RaceFields.Inputs) ?? throw new BadInputException(RaceTexts.BadInputs);
            // Checked before parsing, so text over 3600 characters (400 inputs of 9) is never
            // parsed.
            if (inputText.Length > RaceReplay.MaxInputText) throw new BadInputException(RaceTexts.TooManyInputs);
            if (!RaceInput.TryParse(inputText, RaceReplay.MaxInputs, out var inputs, out var error))
                throw new BadInputException(error switch
                {
                    "too-many" => RaceTexts.TooManyInputs,
                    "negative" => RaceTexts.InputBeforeRelease,
                    _ => RaceTexts.BadInputs,
                });
            if (!RaceSlip.TryParse(Input.Optional(form, RaceFields.Slip), out var clientSlip)) throw new BadInputException(RaceTexts.BadSlip);

            var ticket = await store.TicketAsync(id);
            // The order decides the answer: ownership comes before state, so another player's
            // ticket gives 403 whether it is used, expired or not started.
            if (ticket is null) return Text(RaceTexts.NoTicket, StatusCodes.Status404NotFound);
            if (ticket.UserId != userId) return Text(RaceTexts.NotYourTicket, StatusCodes.Status403Forbidden);
            if (ticket.RunState is not null || ticket.RacePaid) return Text(RaceTexts.TicketUsed, StatusCodes.Status409Conflict);
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // Age runs from the ticket's creation, not the race start; a run arriving exactly at
            // the lifetime is still accepted.
            if (now - ticket.CreatedAt > SqlGameStore.TicketLifetimeMs) return Text(RaceTexts.TicketExpired, StatusCodes.Status410Gone);
            // Must precede the replay, which measures elapsed time from RaceStartedAt.
            if (ticket.RaceId == 0) return Text(RaceTexts.NotStarted, StatusCodes.Status409Conflict);
            // Inputs no person makes are refused before anything is kept: a corrected run may still come.
            if (RaceReplay.InputProblem(inputs) is { } problem) return Text(problem, StatusCodes.Status422UnprocessableEntity);

            // A race against another player's run is decided against that run's verified slip.
            var ghost = gameStore is IGhostStore ghosts ? await ghosts.TicketGhostAsync(id) : null;
            // Without a ghost the slip is decided against the computer. The elapsed time lets the
            // replay refuse a run that arrives before its countdown and finish time have passed.
            var replay = RaceReplay.Replay(ticket.Car, ticket.Levels, ticket.Seed, inputs, clientSlip, now - ticket.RaceStartedAt, rules.RaceTimeScale,
                ghost?.Slip);
            // Returns before StoreRunAsync, so the same ticket can still take a corrected run.
            if (replay.Verdict == RunVerdict.Implausible) return Text(replay.Reason, StatusCodes.Status422UnprocessableEntity);
            // TooSoon is the one verdict left for RunRefused. It is stored like a mismatch, so
            // sending a run too early uses up the ticket.
            string state = replay.Verdict == RunVerdict.Verified ? SqlGameStore.RunVerified
                : replay.Verdict == RunVerdict.Mismatch ? SqlGameStore.RunMismatch : SqlGameStore.RunRefused;
            var slip = replay.Slip;
            // Both slips are kept, but the win and the time come from the server's. The finish is
            // stored in milliseconds, 12.3456 s as 12346, and a car that did not finish (NaN) as
            // 0.
            var run = new StoredRun(state, RaceInput.Format(inputs), clientSlip.Format(), slip.Format(), slip.Won,
                double.IsNaN(slip.Finish) ? 0 : (long)Math.Round(slip.Finish * 1000), replay.Shifts, replay.PerfectShifts, replay.Reason);
            // Two requests for one ticket can both pass the RunState check above; the one whose
            // run is not stored is answered as already used.
            if (!await store.StoreRunAsync(id, userId, run)) return Text(RaceTexts.TicketUsed, StatusCodes.Status409Conflict);
            // Comes after storing, so a run that lost that race tells nobody. Verified means the
            // slips agree, not that the player won.
            if (ghost is { Challenge: true } && replay.Verdict == RunVerdict.Verified) await GhostApi.TellChallengedAsync(gameStore, id, userId, slip);
            // The first line is "OK" or the reason and the second is the server's slip, so a
            // refused client still learns the result that was kept.
            return replay.Verdict == RunVerdict.Verified
                ? Text(RaceTexts.Verified + "\n" + slip.Format())
                : Text(replay.Reason + "\n" + slip.Format(), StatusCodes.Status409Conflict);
        });
    }
}
