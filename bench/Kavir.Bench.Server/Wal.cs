using Npgsql;

namespace Kavir.Bench.Server;

/// <summary>Watches the server's write-ahead log during one run: the SQLite -wal file, or PostgreSQL's WAL.</summary>
internal sealed class Wal : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private Task _sampler = Task.CompletedTask;
    private long _largest;
    private string? _postgres;
    private string? _startLsn;
    private string? _file;

    public static async Task<Wal> WatchAsync(Target target, string? postgres)
    {
        var w = new Wal { _postgres = postgres, _file = target.SqliteFile is { } f ? f + "-wal" : null };
        if (postgres != null) w._startLsn = (string)(await w.ScalarAsync("SELECT pg_current_wal_lsn()::text"))!;
        w._sampler = w.SampleAsync();
        return w;
    }

    private async Task<object?> ScalarAsync(string sql)
    {
        await using var c = new NpgsqlConnection(_postgres);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        return await cmd.ExecuteScalarAsync();
    }

    private async Task SampleAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            long size = 0;
            if (_file != null) { try { size = File.Exists(_file) ? new FileInfo(_file).Length : 0; } catch (IOException) { } }
            else if (_postgres != null) size = Convert.ToInt64(await ScalarAsync("SELECT COALESCE(SUM(size), 0) FROM pg_ls_waldir()"));
            _largest = Math.Max(_largest, size);
            try { await Task.Delay(_file != null ? 100 : 1000, _stop.Token); } catch (OperationCanceledException) { }
        }
    }

    private static string Mb(long bytes) => $"{bytes / 1048576.0:F1} MB";

    public async Task<string> StopAsync()
    {
        _stop.Cancel();
        await _sampler;
        if (_file != null) return $"WAL at most {Mb(_largest)}";
        if (_postgres != null)
        {
            long written = Convert.ToInt64(await ScalarAsync($"SELECT pg_wal_lsn_diff(pg_current_wal_lsn(), '{_startLsn}')"));
            return $"WAL written {Mb(written)}, pg_wal at most {Mb(_largest)}";
        }
        return "WAL not watched";
    }

    public ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _stop.Dispose();
        return ValueTask.CompletedTask;
    }
}
