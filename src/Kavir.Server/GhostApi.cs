/*
 * Serves the HTTP routes for racing a stored run and for reading the best-time boards. The four
 * POST handlers check their form fields before they touch the store, and a bad field throws
 * BadInputException, which the server's middleware turns into a plain-text reply. A race goes in
 * two steps: find or challenge returns an opponent with its run's id, then the ticket route takes
 * that id back, checks it again and opens the ticket the ghost is attached to. After a verified
 * run, TellChallengedAsync uses the ticket id to leave the challenged player a message. No state
 * is kept here between requests; it is all in the store.
 */
using System.Globalization;
using System.Security.Cryptography;
using Kavir.Contract;
using Kavir.Server.Store;
using Kavir.Vehicles;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>
/// Racing other players without both being online: a ghost found near the player's own time, another player's best
/// by ID, the ticket of a race against one, and the best-time boards with their seasons.
/// </summary>
internal static class GhostApi
{
    /// <summary>The search's windows around the player's time, tried in turn: 2 %, then 4 %, then 8 %.</summary>
    public static readonly IReadOnlyList<double> Widths = [0.02, 0.04, 0.08];
    /// <summary>The board's first places, and the places shown either side of the player's own.</summary>
    public const int BoardTop = 50, BoardAround = 2;
    /// <summary>Times a player may say they expect: no car runs the strip quicker than a second or slower than ten minutes.</summary>
    private const int MinTimeMs = 1_000, MaxTimeMs = 600_000;

    public static void Map(IEndpointRouteBuilder app, IGameStore gameStore)
    {
        // One store object has to offer both interfaces, since a ticket opened through races is
        // then extended through ghosts under the same id. Otherwise no route here is mapped at
        // all.
        if (gameStore is not IGhostStore ghosts || gameStore is not IRaceStore races) return;
        var inv = CultureInfo.InvariantCulture;

        app.MapPost(GhostRoutes.Find, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            int car = CarOf(Input.Optional(form, RaceFields.Car));
            // NumberStyles.None takes digits only, so a sign, a space or a decimal point is
            // refused, as is a missing field. Both bounds are allowed: "1000" passes and "999"
            // does not.
            if (!int.TryParse(Input.Optional(form, GhostFields.Time), NumberStyles.None, inv, out int time) || time < MinTimeMs || time > MaxTimeMs)
                throw new BadInputException(GhostTexts.BadTime);
            var ghost = await ghosts.FindGhostAsync(userId, RaceClasses.Of(car), time, Widths, Pick());
            // Finding nobody is a normal result, answered as an empty body and not as an error
            // status.
            return Text(ghost is null ? "" : Opponent(ghost).Format(WantsLook(form)));
        });

        app.MapPost(GhostRoutes.Challenge, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            string target = TargetOf(Input.Optional(form, GhostFields.Target));
            // An absent class stays null and is passed on as such; only a class that was sent goes
            // through ClassOf, which would refuse null.
            int? raceClass = Input.Optional(form, GhostFields.Class) is { } k ? ClassOf(k) : null;
            // Both IDs have been through Input.UserId, so they are compared in the same form, and
            // the store is not asked for the player's own run.
            if (target == userId) return Text(GhostTexts.NotYourself, StatusCodes.Status409Conflict);
            var best = await ghosts.BestRunAsync(target, raceClass);
            return best is null ? Text(GhostTexts.NoBestRun, StatusCodes.Status404NotFound) : Text(Opponent(best).Format(WantsLook(form)));
        });

        app.MapPost(GhostRoutes.Ticket, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string userId = Input.UserId(Input.Optional(form, FieldNames.UserId));
            int car = CarOf(Input.Optional(form, RaceFields.Car));
            // CarOf must come first, as it guarantees that car is a valid index into the
            // catalogue. The highest of the levels is held against that car's own maximum, which
            // covers the others too.
            if (!SqlGameStore.TryParseLevels(Input.Optional(form, RaceFields.Levels), out var levels) || levels.Highest > RaceCatalogue.All[car].MaxUpgrade)
                throw new BadInputException(RaceTexts.BadLevels);
            string ghostText = Input.Optional(form, GhostFields.Ghost) ?? throw new BadInputException(GhostTexts.BadGhost);
            // Eighteen digits always fit a long, whose maximum has nineteen. With signs already
            // refused by the parse, the last test only catches zero.
            if (ghostText.Length > 18 || !long.TryParse(ghostText, NumberStyles.None, inv, out long ghostId) || ghostId <= 0)
                throw new BadInputException(GhostTexts.BadGhost);
            // Read before the ticket is opened, so a look that does not parse refuses the request
            // without leaving a ticket behind.
            string? look = LookOf(form);
            bool challenge = Input.Optional(form, GhostFields.IsChallenge) switch
            {
                null or "0" => false,
                "1" => true,
                _ => throw new BadInputException(Texts.BadRequest),
            };
            // The id comes from the client, so the run is loaded again and its owner and class are
            // checked here, whatever an earlier find or challenge reply said.
            var ghost = await ghosts.GhostRunAsync(ghostId);
            if (ghost is null) return Text(GhostTexts.GhostGone, StatusCodes.Status404NotFound);
            if (ghost.UserId == userId) return Text(GhostTexts.NotYourself, StatusCodes.Status409Conflict);
            if (RaceClasses.Of(ghost.Car) != RaceClasses.Of(car)) return Text(GhostTexts.OtherClass, StatusCodes.Status409Conflict);
            // The shift clears the top bit, so the seed is at most 2^63 - 1 and also fits a signed
            // 64-bit integer.
            ulong seed = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) >> 1;
            var r = await races.OpenTicketAsync(userId, car, levels, seed);
            if (r.Outcome != Outcome.Booked) return Text(r.Message, StatusOf(r.Outcome));
            // The ghost and the look are stored under the new ticket's id, so both calls have to
            // follow a booked ticket.
            await ghosts.AttachGhostAsync(r.Id, userId, ghost, challenge);
            if (look != null) await ghosts.SetTicketLookAsync(r.Id, userId, look);
            // The reply is the ticket id and the seed in decimal, for example "42;9001".
            return Text(r.Id.ToString(inv) + ";" + seed.ToString(inv));
        });

        app.MapPost(GhostRoutes.Times, async (HttpRequest req) =>
        {
            var form = await Input.ReadFormAsync(req);
            string? userId = Input.Optional(form, FieldNames.UserId) is { } u ? Input.UserId(u) : null;
            bool byClass = Input.Optional(form, GhostFields.Board) switch
            {
                "car" => false,
                "class" => true,
                _ => throw new BadInputException(GhostTexts.BadBoard),
            };
            string? keyText = Input.Optional(form, GhostFields.Key);
            // The board decides how the key is read: the same "2" is a class on one board and a
            // car on the other.
            int key = byClass ? ClassOf(keyText) : CarOf(keyText);
            long current = Seasons.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            long season = current;
            // Without the field, season keeps the current value set above. When it is sent, the
            // parse overwrites it; up to nine digits are read, and a season later than the current
            // one is refused.
            if (Input.Optional(form, GhostFields.Season) is { } s
                && (s.Length > 9 || !long.TryParse(s, NumberStyles.None, inv, out season) || season > current))
                throw new BadInputException(GhostTexts.BadSeason);
            var rows = await ghosts.BestTimesAsync(season, byClass, key, userId, BoardTop, BoardAround);
            var lines = new List<string> { SeasonLine(season) };
            // The last value marks the asking player's own row.
            lines.AddRange(rows.Select(r => new BestTimeLine(r.Place, ListText.Clean(r.Name), r.Avatar, r.FinishMs, r.Car, r.Reward, r.UserId == userId).Format()));
            return Text(string.Join('\n', lines));
        });

        app.MapGet(GhostRoutes.Seasons, async () =>
        {
            long current = Seasons.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            // The current season leads the list with "-" in place of the player and reward counts
            // that the store's seasons carry.
            var lines = new List<string> { SeasonLine(current) + ";-;-" };
            lines.AddRange((await ghosts.SeasonsAsync()).Select(s => SeasonLine(s.Id) + ";" + s.Players.ToString(inv) + ";" + s.Rewards.ToString(inv)));
            return Text(string.Join('\n', lines));
        });
    }

    /// <summary>The raced car's look a ticket request brought: none when absent (an older game), refused when it does not read.</summary>
    public static string? LookOf(IFormCollection form) =>
        Input.Optional(form, GhostFields.Look) is not { } text ? null
        : CarLook.TryParse(text, out var look) ? look.Format() : throw new BadInputException(GhostTexts.BadLook);

    /// <summary>The game reads the ghost reply's look line; older games are answered without it.</summary>
    private static bool WantsLook(IFormCollection form) => Input.Optional(form, GhostFields.WithLook) == "1";

    /// <summary>After a verified run against a ghost raced as a challenge: the challenged player is told how it went.</summary>
    public static async Task TellChallengedAsync(IGameStore store, long ticketId, string userId, RaceSlip slip)
    {
        // With a store that keeps no ghosts there is nobody to tell, so this quietly does nothing.
        if (store is not IGhostStore ghosts) return;
        var name = (await store.GetOrCreatePlayerAsync(userId)).Name;
        // The slip is the challenger's: Won picks the wording from their side, while
        // OpponentFinish is the time of the player who gets the message.
        string text = string.Format(CultureInfo.InvariantCulture, slip.Won ? GhostTexts.ChallengeWon : GhostTexts.ChallengeLost,
            ListText.Clean(name), slip.Finish, slip.OpponentFinish);
        await ghosts.NoteChallengeAsync(ticketId, text, GhostTexts.ChallengeSender);
    }

    /// <summary>
    /// Turns a stored run into the reply's opponent. The levels go out in a fixed order, turbo,
    /// engine, nitro, weight, such as "3,2,0,1". A stored look that does not parse becomes null,
    /// unlike in LookOf, so the opponent can still be raced.
    /// </summary>
    private static GhostOpponent Opponent(GhostRun g) => new(g.Id, ListText.Clean(g.Name), g.Avatar, g.Car,
        string.Create(CultureInfo.InvariantCulture, $"{g.Levels.Turbo},{g.Levels.Engine},{g.Levels.Nitro},{g.Levels.Weight}"),
        g.Seed, g.Inputs, g.Slip, g.FinishMs)
    { Look = CarLook.TryParse(g.Look, out var look) ? look : null };

    /// <summary>
    /// Season id, start and end, with the millisecond bounds cut to whole seconds by integer
    /// division. The board and the season list both build on this line.
    /// </summary>
    private static string SeasonLine(long season) => string.Create(CultureInfo.InvariantCulture,
        $"{season};{Seasons.StartMs(season) / 1000};{Seasons.EndMs(season) / 1000}");

    private static ulong Pick() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Accepts 0 up to the catalogue's count less one, so callers may index with the result. At
    /// most three digits cannot overflow, and a minus sign does not parse; leading zeros do, so
    /// "007" is car 7.
    /// </summary>
    private static int CarOf(string? text) =>
        text is { Length: > 0 and <= 3 } && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int car) && car < RaceCatalogue.All.Count
            ? car : throw new BadInputException(RaceTexts.BadCar);

    /// <summary>
    /// Works as CarOf does, but against the number of race classes and with its own message. A
    /// missing value is refused, so callers for whom the class is optional test for null first.
    /// </summary>
    private static int ClassOf(string? text) =>
        text is { Length: > 0 and <= 3 } && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < RaceClasses.Count
            ? k : throw new BadInputException(GhostTexts.BadClass);

    private static string TargetOf(string? text)
    {
        // Input.UserId's own refusal is replaced, so the player can tell that the target's ID is
        // wrong and not their own.
        try { return Input.UserId(text); }
        catch (BadInputException) { throw new BadInputException(GhostTexts.BadTarget); }
    }
}

/// <summary>The ghost and board requests' Persian messages.</summary>
internal static class GhostTexts
{
    public const string BadTime = "زمان پیش‌بینی‌شده‌ی مسابقه درست نیست.";
    public const string BadGhost = "شماره‌ی رقیب درست نیست.";
    public const string GhostGone = "این رقیب دیگر در دسترس نیست؛ رقیب دیگری پیدا کن.";
    public const string NotYourself = "با رکورد خودت نمی‌توانی مسابقه بدهی.";
    public const string OtherClass = "خودروی تو هم‌کلاس خودروی این رقیب نیست.";
    public const string BadTarget = "شناسه‌ی بازیکن درست نیست.";
    public const string NoBestRun = "این بازیکن هنوز رکورد تأییدشده‌ای ندارد.";
    public const string BadClass = "کلاس خودرو شناخته نشد.";
    public const string BadBoard = "جدول رکوردها شناخته نشد.";
    public const string BadSeason = "این فصل شناخته نشد.";
    public const string BadLook = "ظاهر خودرو درست فرستاده نشد.";
    public const string ChallengeSender = "مسابقه";
    /// <summary>{0} the challenger's name, {1} their time, {2} the challenged player's time (seconds).</summary>
    public const string ChallengeWon = "{0} با بهترین رکورد تو مسابقه داد و برد: {1:0.000} ثانیه در برابر {2:0.000} ثانیه‌ی تو.";
    /// <summary>
    /// Filled by the same Format call as ChallengeWon, so the placeholders must keep the same
    /// meaning and order in both.
    /// </summary>
    public const string ChallengeLost = "{0} با بهترین رکورد تو مسابقه داد و باخت: {1:0.000} ثانیه در برابر {2:0.000} ثانیه‌ی تو.";
}
