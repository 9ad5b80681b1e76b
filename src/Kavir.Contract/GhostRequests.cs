using System.Globalization;

namespace Kavir.Contract;

/// <summary>The routes of racing other players' verified runs and of the best-time boards.</summary>
public static class GhostRoutes
{
    /// <summary>Finds a ghost near the player's predicted time in the class of the car about to race.</summary>
    public const string Find = "/ghost/find";
    /// <summary>Another player's best run, to race it ("race their best").</summary>
    public const string Challenge = "/ghost/challenge";
    /// <summary>Opens a race ticket against a ghost (before "Start Game"), as the race ticket does against the computer.</summary>
    public const string Ticket = "/ghost/ticket";
    /// <summary>A best-time board of a season.</summary>
    public const string Times = "/times";
    /// <summary>The current season and the closed seasons kept.</summary>
    public const string Seasons = "/times/seasons";
}

/// <summary>The ghost and board requests' form fields (the player is <see cref="FieldNames.UserId"/>; car and levels as in the race ticket).</summary>
public static class GhostFields
{
    /// <summary>The player's predicted time in the car, in milliseconds.</summary>
    public const string Time = "time";
    /// <summary>The ghost run's id, as the find or challenge reply gave it.</summary>
    public const string Ghost = "ghost";
    /// <summary>"1" when the race is a challenge the other player is told the outcome of.</summary>
    public const string IsChallenge = "challenge";
    /// <summary>The challenged player's ID (as the transfer panel takes it).</summary>
    public const string Target = "target";
    /// <summary>A race class's number (0 for D up to 3 for A).</summary>
    public const string Class = "class";
    /// <summary>"car" or "class": which board.</summary>
    public const string Board = "board";
    /// <summary>The car's or the class's number of the board.</summary>
    public const string Key = "key";
    /// <summary>The season's number; the current season when absent.</summary>
    public const string Season = "season";
    /// <summary>The raced car's look (<see cref="CarLook"/>), sent with a ticket; optional.</summary>
    public const string Look = "look";
    /// <summary>"1" when the game reads a ghost reply's look line (older games read a reply without it).</summary>
    public const string WithLook = "looks";
}

/// <summary>The ghost requests as the game sends them.</summary>
public static class GhostRequests
{
    /// <summary>A ghost for the car about to race, near the player's predicted time (ms).</summary>
    public static GameRequest Find(string endpoint, string userId, int car, long timeMs) =>
        Form(endpoint, (FieldNames.UserId, userId), (RaceFields.Car, car.ToString(CultureInfo.InvariantCulture)),
            (GhostFields.Time, timeMs.ToString(CultureInfo.InvariantCulture)), (GhostFields.WithLook, "1"));

    /// <summary>A race ticket against a ghost, as <see cref="RaceRequests.Ticket"/> opens one against the computer.</summary>
    public static GameRequest Ticket(string endpoint, string userId, int car, string levels, long ghost, bool challenge, CarLook? look = null) =>
        Form(endpoint, RaceRequests.WithLook(look, (FieldNames.UserId, userId), (RaceFields.Car, car.ToString(CultureInfo.InvariantCulture)),
            (RaceFields.Levels, levels), (GhostFields.Ghost, ghost.ToString(CultureInfo.InvariantCulture)), (GhostFields.IsChallenge, challenge ? "1" : "0")));

    /// <summary>Another player's best run in a class, to race it; <paramref name="target"/> is their ID.</summary>
    public static GameRequest Challenge(string endpoint, string userId, string target, int raceClass) =>
        Form(endpoint, (FieldNames.UserId, userId), (GhostFields.Target, target), (GhostFields.Class, raceClass.ToString(CultureInfo.InvariantCulture)),
            (GhostFields.WithLook, "1"));

    /// <summary>A class's best-time board of a season (the current one when <paramref name="season"/> is null).</summary>
    public static GameRequest Times(string endpoint, string userId, int raceClass, long? season) =>
        season is { } s
            ? Form(endpoint, (FieldNames.UserId, userId), (GhostFields.Board, "class"), (GhostFields.Key, raceClass.ToString(CultureInfo.InvariantCulture)),
                (GhostFields.Season, s.ToString(CultureInfo.InvariantCulture)))
            : Form(endpoint, (FieldNames.UserId, userId), (GhostFields.Board, "class"), (GhostFields.Key, raceClass.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The current season and the closed seasons kept.</summary>
    public static GameRequest Seasons(string endpoint) => new(endpoint, RequestKind.GetText, Array.Empty<KeyValuePair<string, string>>());

    private static GameRequest Form(string address, params (string Name, string Value)[] fields) =>
        new(address, RequestKind.Form, fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value ?? "")).ToArray());
}

/// <summary>Another player's verified run as the game needs it to race it: who drove it and what replays it.</summary>
public sealed record GhostOpponent(long Run, string Name, int Avatar, int Car, string Levels, ulong Seed, string Inputs, string Slip, long FinishMs)
{
    /// <summary>How the car looked when it was raced; null for a run sent without its look (or a reply without the line).</summary>
    public CarLook? Look { get; init; }

    /// <summary>One field a line, in this order; with <paramref name="withLook"/> a tenth line, the look (empty when none).</summary>
    public string Format(bool withLook = false)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = string.Join('\n', Run.ToString(inv), Name, Avatar.ToString(inv), Car.ToString(inv), Levels, Seed.ToString(inv), Inputs, Slip,
            FinishMs.ToString(inv));
        return withLook ? text + "\n" + (Look?.Format() ?? "") : text;
    }

    /// <summary>Reads <see cref="Format"/>'s text; false for anything else (an empty reply is "no ghost").</summary>
    public static bool TryParse(string? text, out GhostOpponent ghost)
    {
        ghost = null!;
        var f = (text ?? "").Replace("\r", "").Split('\n');
        var inv = CultureInfo.InvariantCulture;
        if (f.Length is not (9 or 10)
            || !long.TryParse(f[0], NumberStyles.None, inv, out long run)
            || !int.TryParse(f[2], NumberStyles.None, inv, out int avatar)
            || !int.TryParse(f[3], NumberStyles.None, inv, out int car)
            || !ulong.TryParse(f[5], NumberStyles.None, inv, out ulong seed)
            || !long.TryParse(f[8], NumberStyles.None, inv, out long ms))
            return false;
        ghost = new GhostOpponent(run, f[1], avatar, car, f[4], seed, f[6], f[7], ms)
        {
            // A look line that does not read is no look: the ghost still races, as a plain car.
            Look = f.Length == 10 && CarLook.TryParse(f[9], out var look) ? look : null,
        };
        return true;
    }
}

/// <summary>One row of a best-time board reply: "place;name;avatar;ms;car;reward;mine" (car -1 when not kept).</summary>
public sealed record BestTimeLine(int Place, string Name, int Avatar, long FinishMs, int Car, long Reward, bool Mine)
{
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{Place};{Name};{Avatar};{FinishMs};{Car};{Reward};{(Mine ? 1 : 0)}");

    public static bool TryParse(string line, out BestTimeLine row)
    {
        row = null!;
        var f = line.Split(';');
        var inv = CultureInfo.InvariantCulture;
        if (f.Length != 7 || !int.TryParse(f[0], NumberStyles.None, inv, out int place) || !int.TryParse(f[2], NumberStyles.None, inv, out int avatar)
            || !long.TryParse(f[3], NumberStyles.None, inv, out long ms) || !int.TryParse(f[4], NumberStyles.AllowLeadingSign, inv, out int car)
            || !long.TryParse(f[5], NumberStyles.None, inv, out long reward) || f[6] is not ("0" or "1"))
            return false;
        row = new BestTimeLine(place, f[1], avatar, ms, car, reward, f[6] == "1");
        return true;
    }

    /// <summary>A board reply: its first line "season;start;end" (Unix seconds), then one row a line.</summary>
    public static bool TryParseBoard(string? text, out long season, out List<BestTimeLine> rows)
    {
        season = 0;
        rows = new List<BestTimeLine>();
        var lines = (text ?? "").Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || !long.TryParse(lines[0].Split(';')[0], NumberStyles.None, CultureInfo.InvariantCulture, out season)) return false;
        foreach (var line in lines.Skip(1))
        {
            if (!TryParse(line, out var row)) return false;
            rows.Add(row);
        }
        return true;
    }
}
