/*
 * Runs the store's own check and prints its report in a form an operator can read and a script can
 * act on. CheckAsync does the examining; the action here formats the result and turns its verdict
 * into the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Kavir.Server.Store;

namespace Kavir.Server;

// check
public static partial class AdminCommands
{
    /// <summary>The exit code of a check that found damage (the store itself opened and was read).</summary>
    public const int CheckFoundDamage = 3;

    private static Command CheckCommand(Session s)
    {
        var quick = new Option<bool>("--quick") { Description = "the database's quick check instead of its full one (the ledgers are checked either way)" };
        var command = new Command("check",
            "check the database (its own check of every page and index, on SQLite) and, for every player, that the ledger " +
            "sums to the money and fuel kept; the report is kept for /health. Exit code 0 when all is well, " +
            CheckFoundDamage.ToString(CultureInfo.InvariantCulture) + " when something was found") { quick };
        command.SetAction(r => s.Run(r, () =>
        {
            // --quick changes the structure check alone; the ledger lines below are printed from
            // the report either way.
            bool full = !r.GetValue(quick);
            return async (store, _, o) =>
            {
                var report = await store.CheckAsync(full);
                o.WriteLine($"{report.Kind} check at {report.At.ToString("u", CultureInfo.InvariantCulture)}, {report.Seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
                // An empty list is read as "no structure check was made", not as "nothing was
                // found", so a store that does check must put at least one line in it.
                o.WriteLine(report.Structure.Count == 0
                    ? "structure: not checked here (PostgreSQL checks its pages as it reads them, with data checksums on)"
                    : "structure: " + string.Join("; ", report.Structure));
                o.WriteLine($"ledgers: {report.Players} players, {report.Mismatches.Count} whose ledger does not sum to the balance");
                foreach (var m in report.Mismatches)
                    o.WriteLine($"  {m.UserId}: money {m.Money}, ledger {m.MoneyLedger}; fuel {m.Fuel}, ledger {m.FuelLedger}");
                o.WriteLine(report.Ok ? "ok" : "damaged: " + report.Summary);
                // A code of its own lets a script tell damage from a store that could not be
                // opened (1) and from bad arguments (2).
                return report.Ok ? 0 : CheckFoundDamage;
            };
        }));
        return command;
    }
}
