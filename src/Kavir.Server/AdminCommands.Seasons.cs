/*
 * Builds the seasons command with its three parts: list, show and close. The boards are an
 * optional ability of a store, so each action first asks for IGhostStore and otherwise ends
 * through NoBoards with exit code 1. Season numbers and their first and last days are computed by
 * Seasons from Unix milliseconds, while closed seasons, places and rewards come from the store.
 * Board names are read by ParseBoard, both when checked and when used.
 */
using System.CommandLine;
using System.Globalization;
using Kavir.Server.Store;
using Kavir.Vehicles;

namespace Kavir.Server;

// seasons: the best-time boards' seasons (list, a board of one, closing the ended ones now)
public static partial class AdminCommands
{
    private static Command SeasonsCommand(Session s)
    {
        var list = new Command("list", "the current season and the closed seasons kept, the latest first");
        // There are no arguments to read, so the prepare step returns the store's work straight
        // away.
        list.SetAction(r => s.Run(r, () => async (store, _, o) =>
        {
            if (store is not IGhostStore ghosts) return NoBoards(s);
            // The current season comes from the clock, not from the store, so it is listed even
            // when no season has been closed yet.
            long current = Seasons.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            o.WriteLine($"season {current}: {Day(Seasons.StartMs(current))} to {Day(Seasons.EndMs(current))} (open)");
            foreach (var season in await ghosts.SeasonsAsync())
                o.WriteLine($"season {season.Id}: {Day(Seasons.StartMs(season.Id))} to {Day(Seasons.EndMs(season.Id))}, " +
                    $"closed {DateTimeOffset.FromUnixTimeMilliseconds(season.ClosedAt):yyyy-MM-dd HH:mm} UTC, {season.Players} players, {season.Rewards} rewards paid");
            return 0;
        }));

        var number = NumberOption("--season", "N", 0, 1_000_000, "the season (default: the current one)");
        // Left out, the option stays null and the action falls back to class:D; the check runs on
        // a value that was typed.
        var board = Checked(new Option<string>("--board")
        {
            Description = "class:D, class:C, class:B, class:A or car:0 to car:" + (RaceCatalogue.All.Count - 1) + " (default: class:D)",
            HelpName = "BOARD",
        }, b => ParseBoard(b) is null ? $"--board \"{b}\" is not class:D..class:A or car:0..car:{RaceCatalogue.All.Count - 1}" : null);
        var top = NumberOption("--top", "N", 1, Seasons.PlacesKept, "how many places to show (default 20)");
        var show = new Command("show", "a best-time board of a season: its places, times and rewards") { number, board, top };
        show.SetAction(r => s.Run(r, () =>
        {
            // Value relies on the validator having refused whatever ParseBoard cannot read, and on
            // the default class:D being readable.
            var (byClass, key) = ParseBoard(r.GetValue(board) ?? "class:D")!.Value;
            long? season = r.GetValue(number);
            int count = (int)(r.GetValue(top) ?? 20);
            return async (store, _, o) =>
            {
                if (store is not IGhostStore ghosts) return NoBoards(s);
                // Only a missing option selects the current season; --season 0 is a season of its
                // own.
                long which = season ?? Seasons.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                var rows = await ghosts.BestTimesAsync(which, byClass, key, null, count, 0);
                // key is an index into the class letters or into the car catalogue, depending on
                // byClass; mixing the two would name the wrong board.
                string name = byClass ? "class " + RaceClasses.Letters[key] : RaceCatalogue.All[key].Name;
                o.WriteLine($"season {which}, {name}: {rows.Count} places");
                // A FinishMs of 83456 prints as 83.456 s. A negative Car means there is no car to
                // name, and it must not reach the catalogue's index. A reward of 0 is left out.
                foreach (var row in rows)
                    o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{row.Place,4}  {row.FinishMs / 1000.0,8:0.000} s  {row.UserId}  {row.Name}{(row.Car >= 0 ? "  " + RaceCatalogue.All[row.Car].Name : "")}{(row.Reward > 0 ? "  reward " + row.Reward : "")}"));
                return 0;
            };
        }));

        var close = new Command("close", "close every season that has ended now (the server does it within a minute by itself): keep its boards, pay its rewards once");
        close.SetAction(r => s.Run(r, () => async (store, _, o) =>
        {
            if (store is not IGhostStore ghosts) return NoBoards(s);
            // Returns the seasons closed by this call. None is no error, so the command can be
            // repeated and still exits with 0.
            var closed = await ghosts.CloseSeasonsAsync();
            o.WriteLine(closed.Count == 0 ? "no ended season was open" : "closed: season " + string.Join(", ", closed));
            return 0;
        }));
        return new Command("seasons", "the best-time boards' weekly seasons") { list, show, close };
    }

    /// <summary>
    /// Writes to the error stream, so the output stays empty when there is no board to show.
    /// </summary>
    private static int NoBoards(Session s)
    {
        s.Error.WriteLine("error: this store keeps no best-time boards");
        return 1;
    }

    /// <summary>
    /// The day is in UTC, like the season bounds it prints.
    /// </summary>
    private static string Day(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"class:D" (or class:0) and "car:N" as a board; null for anything else.</summary>
    private static (bool ByClass, int Key)? ParseBoard(string text)
    {
        var parts = text.Split(':');
        // Exactly one colon is needed: "class" and "car:1:2" both give null.
        if (parts.Length != 2) return null;
        if (parts[0] == "class")
        {
            // The letter may be in either case, so class:d is class:D; the word before the colon
            // must be in lower case.
            int letter = RaceClasses.Letters.ToList().IndexOf(parts[1].ToUpperInvariant());
            if (letter >= 0) return (true, letter);
            // NumberStyles.None takes digits only, so a sign or blank fails to parse and k cannot
            // be negative. That is why only the upper bound is tested.
            return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < RaceClasses.Count ? (true, k) : null;
        }
        // The last car is Count - 1; car: followed by Count itself gives null.
        return parts[0] == "car" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int car) && car < RaceCatalogue.All.Count
            ? (false, car) : null;
    }
}
