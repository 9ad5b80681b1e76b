namespace Kavir.EndToEnd.Tests;

/// <summary>A race the server refuses before it starts, in the real window against the embedded server: levels the
/// ledger never sold end the search with the server's reason, and the database holds no ticket and no "Start Game".</summary>
[Collection("window")]
public sealed class RefusedLaunchWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [WindowFact]
    public async Task LevelsTheLedgerNeverSoldAreRefusedBeforeAnyFuelIsSpent()
    {
        var admin = new StringWriter();
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(["--data-dir", dir.Path, "--create", "config", "--chance", "1"], admin, admin));
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.RefusedLaunch)], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir.Path, "kavir.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        long Count(string sql) { using var c = db.CreateCommand(); c.CommandText = sql; return (long)c.ExecuteScalar()!; }
        Assert.Equal(0, Count("SELECT COUNT(*) FROM race_tickets"));
        Assert.Equal(0, Count("SELECT COUNT(*) FROM ledger WHERE operation = 'Start Game'"));
    }
}
