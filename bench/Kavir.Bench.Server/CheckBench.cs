/*
 * Times opening and checking SQLite stores of chosen sizes. For each size, RunAsync has Fill build
 * a store in a fresh temporary folder, opens it with a stopwatch running, runs the full and then
 * the quick check, and prints one line. Fill first lets SqliteGameStore create the tables, then
 * inserts players and ledger rows directly until the files reach the size. The ledger amounts must
 * add up to each player's money and fuel, since the checks cover those sums.
 */
using System.Diagnostics;
using Kavir.Server;
using Kavir.Server.Store;
using Microsoft.Data.Sqlite;

namespace Kavir.Bench.Server;

/// <summary>
/// How long the store's checks take for a SQLite file of a given size: the full check (every page and index entry),
/// the quick one, and the ledger sums, on a file of players with the ledger rows a season of play leaves (about 40
/// a player). What "StartCheckMaxMegabytes" should be follows from it.
///   dotnet run --project bench/Kavir.Bench.Server -c Release -- --check-megabytes 64,256
/// </summary>
internal static class CheckBench
{
    public static async Task<int> RunAsync(IEnumerable<int> sizes)
    {
        // Reads the load from /proc/loadavg, so the bench needs a system that has that file, such
        // as Linux.
        Console.WriteLine($"store check timings; {Environment.ProcessorCount} cores, machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        foreach (int mb in sizes)
        {
            string dir = Path.Combine(Path.GetTempPath(), "kavir-check-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                long players = Fill(dir, mb);
                string file = Path.Combine(dir, SqliteGameStore.FileName);
                // The real size is reported because the filled file only comes near the requested
                // one.
                double size = new FileInfo(file).Length / 1048576.0;
                var t = Stopwatch.StartNew();
                // With a limit of 0 megabytes the open is timed with the quick check at any file
                // size.
                var rules = new GameRules { StartCheckMaxMegabytes = 0 };
                // The store is disposed when the try block ends, before the finally block deletes
                // its folder.
                await using var store = new SqliteGameStore(dir, rules, background: false);
                double open = t.Elapsed.TotalSeconds;
                var full = await store.CheckAsync(full: true);
                var quick = await store.CheckAsync(full: false);
                Console.WriteLine($"{size,7:F0} MB, {players:N0} players: open with the quick check {open:F2} s; full check with ledgers {full.Seconds:F2} s " +
                                  $"({full.Summary}); quick check with ledgers {quick.Seconds:F2} s");
            }
            finally
            {
                // Pooled connections can keep the database file open, so they are closed before
                // the delete. A failed delete is ignored, so it does not end the remaining sizes.
                SqliteConnection.ClearAllPools();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        return 0;
    }

    /// <summary>A store of about <paramref name="mb"/> megabytes: players with starting rows and 38 bookings each.</summary>
    private static long Fill(string dir, int mb)
    {
        // Opening and closing a store once creates the tables that the inserts below need.
        new SqliteGameStore(dir, new GameRules(), background: false).DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        string file = Path.Combine(dir, SqliteGameStore.FileName);
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        // With synchronous off SQLite does not wait for the disk, which speeds up the fill; the
        // file is thrown away afterwards, so durability does not matter.
        using (var p = c.CreateCommand()) { p.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=OFF;"; p.ExecuteNonQuery(); }
        long id = 0;
        // New rows go to the write-ahead log first, so its size counts too. The size is checked
        // once per batch and can overshoot by up to one batch. The cast to long comes before the
        // shift, so sizes from 2048 MB do not overflow: 64 gives 67,108,864 bytes.
        while (new FileInfo(file).Length + (File.Exists(file + "-wal") ? new FileInfo(file + "-wal").Length : 0) < (long)mb << 20)
        {
            // One transaction per 2,000 players avoids a commit per row. The commands are created
            // after it begins, so they belong to it.
            using var tx = c.BeginTransaction();
            using var player = c.CreateCommand();
            player.CommandText = "INSERT INTO players(user_id, name, money, fuel, created_at, login_state) VALUES ($u, $n, $m, 5, 0, 1)";
            var pu = player.Parameters.Add("$u", SqliteType.Text);
            var pn = player.Parameters.Add("$n", SqliteType.Text);
            var pm = player.Parameters.Add("$m", SqliteType.Integer);
            using var ledger = c.CreateCommand();
            ledger.CommandText = "INSERT INTO ledger(user_id, kind, operation, amount, balance_after, created_at) VALUES ($u, $k, $o, $a, $b, 0)";
            var lu = ledger.Parameters.Add("$u", SqliteType.Text);
            var lk = ledger.Parameters.Add("$k", SqliteType.Text);
            var lo = ledger.Parameters.Add("$o", SqliteType.Text);
            var la = ledger.Parameters.Add("$a", SqliteType.Integer);
            var lb = ledger.Parameters.Add("$b", SqliteType.Integer);
            for (int i = 0; i < 2000; i++, id++)
            {
                // Twelve hex digits keep the ids equally long: player 255 becomes
                // device-0000000000ff.
                string u = "device-" + id.ToString("x12");
                long money = 25000, fuel = 5;
                // Row changes the running balance of its kind and writes the result as
                // balance_after, so the order of calls is the order of the bookings.
                void Row(string kind, string op, long amount)
                {
                    if (kind == "money") money += amount; else fuel += amount;
                    (lu.Value, lk.Value, lo.Value, la.Value, lb.Value) = (u, kind, op, amount, kind == "money" ? money : fuel);
                    ledger.ExecuteNonQuery();
                }
                Row("money", "Start", 25000); money -= 25000;
                Row("fuel", "Start", 5); fuel -= 5;
                // Nineteen pairs of -1 and +1 add 38 rows and leave fuel at 5, the constant in the
                // players insert. With the two start rows that makes 40 per player.
                for (int r = 0; r < 19; r++) { Row("fuel", "Start Game", -1); Row("fuel", "Increase Fuel", 1); }
                (pu.Value, pn.Value, pm.Value) = (u, "player" + id, money);
                player.ExecuteNonQuery();
            }
            tx.Commit();
        }
        // Moves the log into the main file and empties it, so the caller can read the whole size
        // from that one file.
        using (var p = c.CreateCommand()) { p.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);"; p.ExecuteNonQuery(); }
        return id;
    }
}
