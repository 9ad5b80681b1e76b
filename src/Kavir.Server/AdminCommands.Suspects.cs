/*
 * Lists players whose verified races have too large a share of perfect shifts, or who have refused
 * runs, for an operator to look into. The three options set the thresholds and the length of the
 * list; SuspectsAsync does the choosing, and the action only prints the counts it returns. Nothing
 * is changed for the players listed.
 */
using System.CommandLine;
using System.Globalization;
using Kavir.Server.Store;

namespace Kavir.Server;

// suspects
public static partial class AdminCommands
{
    private static Command SuspectsCommand(Session s)
    {
        // The default value factory means GetValue gives 10 when the option is left out, so the
        // type need not be nullable as in NumberOption.
        var runs = new Option<int>("--runs")
        {
            Description = "the fewest verified runs before a player's shifts count as too perfect (default 10)",
            DefaultValueFactory = _ => 10,
        };
        // A fraction, not a percentage: 0.9 stands for 90 in a hundred up-shifts.
        var share = new Option<double>("--share")
        {
            Description = "the share of up-shifts within " + RaceReplay.PerfectRpm.ToString("0", CultureInfo.InvariantCulture) +
                " rpm of the gear's best point that is too perfect (default 0.9)",
            DefaultValueFactory = _ => 0.9,
        };
        var count = new Option<int>("--count") { Description = "the most players listed (default 50)", DefaultValueFactory = _ => 50 };
        runs.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be at least 1"); });
        // Both ends are allowed, so 0 and 1 are valid shares.
        share.Validators.Add(r => { if (r.GetValueOrDefault<double>() is < 0 or > 1) r.AddError("--share must be from 0 to 1"); });
        count.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--count must be at least 1"); });
        var command = new Command("suspects",
            "players whose verified races look too perfect to be a person's (nearly every shift on the best point), and players " +
            "with runs the server refused (a slip that did not match its replay, a run sooner than the race could end); they " +
            "are flagged here, not refused") { runs, share, count };
        command.SetAction(r => s.Run(r, () =>
        {
            int minRuns = r.GetValue(runs), most = r.GetValue(count);
            double perfect = r.GetValue(share);
            return async (store, _, o) =>
            {
                // Races are an optional ability of a store; one without them ends the command with
                // exit code 1.
                if (store is not IRaceStore races) { o.WriteLine("this store keeps no races"); return 1; }
                var list = await races.SuspectsAsync(minRuns, perfect, most);
                o.WriteLine($"{list.Count} suspect{(list.Count == 1 ? "" : "s")} (at least {minRuns} verified runs with {perfect:P0} of shifts perfect, or a refused run)");
                foreach (var x in list)
                {
                    // A listed player may have no shifts at all, and the test avoids dividing by
                    // zero and shows "-" instead. The cast matters too: 47 of 50 gives 0.94, where
                    // whole-number division would give 0.
                    string shifts = x.Shifts > 0 ? ((double)x.PerfectShifts / x.Shifts).ToString("P0", CultureInfo.InvariantCulture) : "-";
                    o.WriteLine($"  {x.UserId}: {x.Runs} runs, {x.Verified} verified, {x.Refused} refused; perfect shifts {x.PerfectShifts}/{x.Shifts} ({shifts})");
                }
                return 0;
            };
        }));
        return command;
    }
}
