using System.Net;
using System.Text.Json;
using Kavir.Server.Store;
using Microsoft.Data.Sqlite;

namespace Kavir.Server.Tests;

/// <summary>"admin check": the database's own full check and every ledger against its balance, kept for /health.</summary>
public class CheckTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    private async Task<JsonElement> LastCheck()
    {
        var (status, body, _) = await f.Get("health");
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonDocument.Parse(body).RootElement.GetProperty("last_check");
    }

    [Fact]
    public async Task ALedgerThatNoLongerSumsToTheBalanceIsFoundAndShownOnHealth()
    {
        var sound = ServerFixture.NewId();
        await f.BookMoney(sound, "-100", "Buy Car");
        var (code, output) = await f.Admin("check");
        Assert.Equal((0, true), (code, output.Contains("\nok")));
        var last = await LastCheck();
        Assert.True(last.GetProperty("ok").GetBoolean());
        Assert.Equal("full", last.GetProperty("kind").GetString());
        Assert.True(DateTime.UtcNow - DateTime.Parse(last.GetProperty("at").GetString()!).ToUniversalTime() < TimeSpan.FromMinutes(1));

        // Quiet damage: one player's money changed without its ledger row.
        var damaged = ServerFixture.NewId();
        await f.Record(damaged);
        await ((SqlGameStore)f.Server.Store).RunWriteAsync((c, t) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = $"UPDATE players SET money = money + 7, fuel = fuel + 1 WHERE user_id = '{damaged}'";
            return cmd.ExecuteNonQuery();
        });
        (code, output) = await f.Admin("check");
        Assert.Equal(AdminCommands.CheckFoundDamage, code);
        Assert.Contains($"  {damaged}: money 25007, ledger 25000; fuel 6, ledger 5", output);
        Assert.DoesNotContain($"  {sound}:", output);
        last = await LastCheck();
        Assert.False(last.GetProperty("ok").GetBoolean());
        Assert.Contains(damaged, last.GetProperty("found").GetString());
        await ((SqlGameStore)f.Server.Store).RunWriteAsync((c, t) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = $"UPDATE players SET money = money - 7, fuel = fuel - 1 WHERE user_id = '{damaged}'";
            return cmd.ExecuteNonQuery();
        });
    }
}

/// <summary>Index rows lost to a few flipped bytes pass the quick check and are found by the full one.</summary>
public class DamagedIndexTests
{
    /// <summary>A database of players whose name index has one entry's name changed in place (the page stays well formed).</summary>
    private static async Task<string> DatabaseWithADamagedIndex()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-check-" + Guid.NewGuid().ToString("N"));
        await using (var store = new SqliteGameStore(dir, new GameRules(), background: false))
            for (int i = 0; i < 300; i++) await store.RegisterAsync($"player-{i}", $"Name{i:D4}", 0);
        SqliteConnection.ClearAllPools();
        string file = Path.Combine(dir, SqliteGameStore.FileName);
        long page;
        int pageSize;
        using (var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'ix_players_name'";
            page = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size";
            pageSize = (int)(long)cmd.ExecuteScalar()!;
        }
        // Somewhere in the index's pages: turn one stored name into another that sorts the same.
        var bytes = await File.ReadAllBytesAsync(file);
        var needle = "Name0123"u8.ToArray();
        int at = -1;
        for (long p = page - 1; at < 0 && p * pageSize < bytes.Length; p++)
        {
            var span = bytes.AsSpan((int)(p * pageSize), pageSize);
            int i = span.IndexOf(needle);
            // Only in a leaf page of an index (0x0A): not the table's own copy of the row, nor a divider key.
            if (i >= 0 && span[p == 0 ? 100 : 0] == 0x0A) at = (int)(p * pageSize) + i;
        }
        Assert.True(at >= 0, "the name was not found in the index pages");
        bytes[at + 7] = (byte)'4'; // Name0123 → Name0124: still in order, no longer the row's name
        await File.WriteAllBytesAsync(file, bytes);
        return dir;
    }

    [Fact]
    public async Task TheFullCheckAtStartFindsWhatTheQuickOnePasses()
    {
        string dir = await DatabaseWithADamagedIndex();
        try
        {
            // Small enough for the full check at start: the start refuses the file, naming the damage.
            var e = Assert.ThrowsAny<InvalidOperationException>(() => new SqliteGameStore(dir, new GameRules(), background: false));
            Assert.Contains("damaged", e.Message);
            Assert.Contains("ix_players_name", e.Message);

            // With the full check at start turned off, the quick one passes it, and "admin check" finds it.
            var output = new StringWriter();
            int code = await AdminCommands.RunAsync(["--data-dir", dir, "--Kavir:StartCheckMaxMegabytes=0", "check"], output, output);
            Assert.Equal(AdminCommands.CheckFoundDamage, code);
            Assert.Contains("ix_players_name", output.ToString());
            output = new StringWriter();
            Assert.Equal(0, await AdminCommands.RunAsync(["--data-dir", dir, "--Kavir:StartCheckMaxMegabytes=0", "check", "--quick"], output, output));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
