/*
 * Measures write-ahead log growth between WatchAsync and StopAsync. WatchAsync starts a background
 * loop that keeps the largest size seen, and StopAsync ends the loop and returns the result as
 * text. StopAsync has to come before DisposeAsync, because it cancels a token source that disposal
 * closes.
 */
using Npgsql;

namespace Kavir.Bench.Server;

/// <summary>Watches the server's write-ahead log during one run: the SQLite -wal file, or PostgreSQL's WAL.</summary>
internal sealed class Wal : IAsyncDisposable
{
    private readonly CancellationTokenSource stop = new();
    private Task sampler = Task.CompletedTask;
    private long largest;
    private string? postgres;
    private string? startLsn;
    private string? file;

    public static async Task<Wal> WatchAsync(Target target, string? postgres)
    {
        var w = new Wal { postgres = postgres, file = target.SqliteFile is { } f ? f + "-wal" : null };
        // Read before sampling starts, as the baseline from which StopAsync counts the bytes
        // written.
        if (postgres != null) w.startLsn = (string)(await w.ScalarAsync("SELECT pg_current_wal_lsn()::text"))!;
        w.sampler = w.SampleAsync();
        return w;
    }

    private async Task<object?> ScalarAsync(string sql)
    {
        await using var c = new NpgsqlConnection(postgres);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        return await cmd.ExecuteScalarAsync();
    }

    private async Task SampleAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            long size = 0;
            // A file that is missing or unreadable counts as 0 and leaves the maximum as it was.
            // COALESCE covers a sum over no rows, whose null could not be converted.
            if (file != null) { try { size = File.Exists(file) ? new FileInfo(file).Length : 0; } catch (IOException) { } }
            else if (postgres != null) size = Convert.ToInt64(await ScalarAsync("SELECT COALESCE(SUM(size), 0) FROM pg_ls_waldir()"));
            largest = Math.Max(largest, size);
            // Cancelling cuts the wait short; the exception is swallowed and the loop condition
            // then ends the loop.
            try { await Task.Delay(file != null ? 100 : 1000, stop.Token); } catch (OperationCanceledException) { }
        }
    }

    private static string Mb(long bytes) => $"{bytes / 1048576.0:F1} MB";

    public async Task<string> StopAsync()
    {
        stop.Cancel();
        // Once the loop has finished, largest no longer changes; a query that failed while
        // sampling is rethrown here.
        await sampler;
        if (file != null) return $"WAL at most {Mb(largest)}";
        if (postgres != null)
        {
            // The difference is in bytes: from 0/1000000 to 0/1500000 is 5242880, shown as 5.0 MB.
            long written = Convert.ToInt64(await ScalarAsync($"SELECT pg_wal_lsn_diff(pg_current_wal_lsn(), '{startLsn}')"));
            return $"WAL written {Mb(written)}, pg_wal at most {Mb(largest)}";
        }
        return "WAL not watched";
    }

    public ValueTask DisposeAsync()
    {
        stop.Cancel();
        stop.Dispose();
        return ValueTask.CompletedTask;
    }
}
