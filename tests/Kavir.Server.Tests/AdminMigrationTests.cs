/*
 * Runs the migrations admin command against a store whose version table was edited by hand, and
 * against a folder without a database. Both tests go through the Migrations helper and compare the
 * printed lines with the steps known for that dialect. They also look at the store afterwards,
 * since listing must not change it.
 */
using Kavir.Server.Store;

namespace Kavir.Server.Tests;

/// <summary>admin migrations: what a store has applied, what a start would apply, and steps of a newer server.</summary>
public class AdminMigrationTests
{
    /// <summary>
    /// Keeps the two writers apart: the step list goes to output, while the "store: " line goes to
    /// error and would upset the line count.
    /// </summary>
    private static async Task<(int Code, string Output, string Error)> Migrations(string dataDir)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await AdminCommands.RunAsync(["--data-dir", dataDir, "migrations"], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Stores), MemberType = typeof(TestDatabase))]
    public async Task Applied_pending_and_unknown_steps_are_listed_and_nothing_is_applied(bool postgres)
    {
        await using var db = await TestDatabase.CreateAsync(postgres);
        var known = Store.Migrations.For(postgres ? Dialect.Postgres : Dialect.Sqlite);
        var last = known[^1];
        // One start and stop of the server applies the known steps, so schema_version is full
        // before it is edited.
        await (await GameServer.StartAsync(db.DataDir)).DisposeAsync();
        using (var c = MigrationTests.Open(db))
        using (var cmd = c.CreateCommand())
        {
            // As if the last step came with a newer program, and a step from a newer still was recorded.
            cmd.CommandText = $"DELETE FROM schema_version WHERE number = {last.Number}; " +
                              "INSERT INTO schema_version(number, name, applied_at) VALUES (999, 'from_the_future', 0)";
            cmd.ExecuteNonQuery();
        }

        var (code, output, error) = await Migrations(db.DataDir);
        Assert.Equal(0, code);
        Assert.Contains("store: ", error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One line per known step, plus the unknown step and the summary: 5 known steps give 7
        // lines.
        Assert.Equal(known.Count + 2, lines.Length);
        foreach (var m in known.SkipLast(1))
            Assert.Matches($@"^applied +{m.Number:000}_{m.Name}  \d{{4}}-\d\d-\d\d \d\d:\d\d:\d\dZ$", lines.Single(l => l.Contains($"{m.Number:000}_")));
        Assert.Equal($"pending  {last.Number:000}_{last.Name}", lines.Single(l => l.Contains($"{last.Number:000}_")));
        // An applied_at of 0 prints as the Unix epoch, and the unknown step comes just before the
        // summary.
        Assert.StartsWith("unknown  999_from_the_future  1970-01-01 00:00:00Z", lines[^2]);
        Assert.StartsWith($"{known.Count - 1} applied, 1 pending, 1 unknown", lines[^1]);

        using (var c = MigrationTests.Open(db))
            Assert.DoesNotContain(last.Number, Store.Migrations.Recorded(c, null));
    }

    [Fact]
    public async Task A_folder_without_a_database_has_every_step_pending_and_stays_empty()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-admin-" + Guid.NewGuid().ToString("N"));
        var (code, output, _) = await Migrations(dir);
        Assert.Equal(0, code);
        // The summary ends at "pending", so the unknown count is left out when there is none.
        Assert.EndsWith($"0 applied, {Store.Migrations.For(Dialect.Sqlite).Count} pending", output.TrimEnd());
        Assert.False(File.Exists(Path.Combine(dir, SqliteGameStore.FileName)));
    }
}
