/*
 * Puts the stores through damaged pages, a foreign write lock, a long run of writes and writes
 * that throw midway. The file tests build a database in a new temporary folder with
 * DatabaseWithPlayers, which closes its store before returning, and then damage or lock the file
 * from outside. They check what the store or the server reports in that state. The last test runs
 * on the databases TestDatabase offers and goes through RunWriteAsync directly.
 */
using System.Net;
using Kavir.Server.Store;
using Microsoft.Data.Sqlite;

namespace Kavir.Server.Tests;

/// <summary>The SQLite file under damage, locks and sustained writes.</summary>
public class StorageTests
{
    /// <summary>
    /// Only makes a unique path; the folder itself appears when a store is opened on it.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "kavir-storage-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each booking is for a different ID, so the count sets how many players the file holds and
    /// with that how many pages it fills. The store is disposed as the method returns, so the
    /// caller gets a path whose file is no longer open here.
    /// </summary>
    private static async Task<string> DatabaseWithPlayers(int players)
    {
        string dir = NewDir();
        await using var store = new SqliteGameStore(dir, new GameRules(), background: false);
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => store.BookMoneyAsync("player-" + i, -1, "Buy Car")));
        return dir;
    }

    /// <summary>
    /// Page numbers start at 1 and a page is taken as 4096 bytes: page 3 begins at offset 8192.
    /// Callers leave out page 1, which holds SQLite's file header, so the file still looks like a
    /// database. The fixed seed writes the same junk on every run.
    /// </summary>
    private static void Overwrite(string file, params long[] pages)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Write);
        var junk = new byte[4096];
        new Random(7).NextBytes(junk);
        foreach (var page in pages)
        {
            fs.Position = (page - 1) * 4096;
            fs.Write(junk);
        }
    }

    [Fact]
    public async Task ADamagedDatabaseStopsTheStartNamingTheFile()
    {
        string dir = await DatabaseWithPlayers(400);
        string file = Path.Combine(dir, SqliteGameStore.FileName);
        Overwrite(file, 3, 5);
        var e = await Assert.ThrowsAnyAsync<InvalidOperationException>(() => GameServer.StartAsync(dir));
        Assert.Contains(file, e.Message);
        Assert.Contains("damaged", e.Message);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task ALockedDatabaseSaysAtOnceWhatItWaitsFor()
    {
        string dir = await DatabaseWithPlayers(1);
        string file = Path.Combine(dir, SqliteGameStore.FileName);
        // The store calls say from inside its constructor. Asynchronous continuations keep the
        // rest of this test from running on that thread, and TrySetResult keeps the first message
        // and ignores later ones.
        var said = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (var other = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes SQLite's write lock at once, without
            // waiting for a first write.
            using var hold = other.BeginTransaction(deferred: false); // another program writing
            // The constructor blocks while the file is locked, so it runs on another thread;
            // called directly, it would never let the test reach the rollback.
            var opening = Task.Run(() => new SqliteGameStore(dir, new GameRules(), background: false, say: m => said.TrySetResult(m)));
            string message = await said.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains(file, message);
            Assert.Contains("locked", message);
            Assert.False(opening.IsCompleted);
            hold.Rollback();
            await using var store = await opening.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.NotNull(await store.GetOrCreatePlayerAsync("after-the-lock"));
        }
        // Pooled connections can keep the file open after the store is disposed, which would stop
        // the delete on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task PingAndHealthFailWhileTheDatabaseIsDamaged()
    {
        string dir = await DatabaseWithPlayers(400);
        string file = Path.Combine(dir, SqliteGameStore.FileName);
        await using var server = await GameServer.StartAsync(dir);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress + "/") };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("ping")).StatusCode);

        // Pages 2 to 41 are overwritten while the server is running, after a ping has shown it
        // healthy, so the failures below come from the damage and not from the start.
        Overwrite(file, Enumerable.Range(2, 40).Select(p => (long)p).ToArray());
        var record = await http.PostAsync("game", new FormUrlEncodedContent([new("user_id", "player-399"), new("action", "get_user_info")]));
        // A store that cannot serve answers 503 with the Persian message, never a bare 500.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, record.StatusCode);
        Assert.Equal("سرور بازی در دسترس نیست؛ کمی بعد دوباره امتحان کنید.", await record.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("ping")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("health")).StatusCode);
    }

    [Fact]
    public async Task TheWalIsCutBackUnderSustainedWrites()
    {
        string dir = NewDir();
        string wal = Path.Combine(dir, SqliteGameStore.FileName + "-wal");
        long largest = 0;
        await using (var store = new SqliteGameStore(dir, new GameRules(), background: false))
        {
            for (int wave = 0; wave < 40; wave++)
            {
                // Half of each wave books money and half adds reports: 40 waves of 250 make 10,000
                // writes. The log is measured between waves, when all writes of the wave have
                // finished.
                await Task.WhenAll(Enumerable.Range(0, 250).Select(i => i % 2 == 0
                    ? store.BookMoneyAsync($"p{wave}-{i}", -1, "Buy Car")
                    : store.AddReportAsync("someone", "someone else " + new string('x', 40))));
                largest = Math.Max(largest, File.Exists(wal) ? new FileInfo(wal).Length : 0);
            }
            Assert.True(store.Checkpoints > 0);
        }
        // The limit is 24 MiB, or 25,165,824 bytes.
        Assert.InRange(largest, 0, 24L << 20);
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0); // checkpointed on close
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Stores), MemberType = typeof(TestDatabase))]
    public async Task AWriteThatFailsHalfwayLeavesNothingAndTheWritesBesideItStand(bool postgres)
    {
        await using var db = await TestDatabase.CreateAsync(postgres);
        await using var server = await GameServer.StartAsync(db.DataDir);
        var store = (SqlGameStore)server.Store;
        static int Insert(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string text)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = $"INSERT INTO reports(reporting, reported, created_at) VALUES ('test', '{text}', 0)";
            return cmd.ExecuteNonQuery();
        }
        // Every sixth write, from 0 to 54, inserts its row and then throws: 10 fail and 50 stand.
        // ToList starts all of them before the first is awaited; without it they would run one by
        // one and never be beside each other.
        var writes = Enumerable.Range(0, 60).Select(i => i % 6 == 0
            ? store.RunWriteAsync<int>((c, t) => { Insert(c, t, "failed"); throw new InvalidOperationException("halfway"); })
            : store.RunWriteAsync((c, t) => Insert(c, t, "kept"))).ToList();
        foreach (var w in writes)
        {
            // Only the planned failure is swallowed; any other exception, also from a write that
            // should stand, fails the test.
            try { await w; } catch (InvalidOperationException e) when (e.Message == "halfway") { }
        }
        int kept = await store.RunWriteAsync((c, t) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = "SELECT COUNT(*) FROM reports WHERE reported = 'kept'";
            return Convert.ToInt32(cmd.ExecuteScalar());
        });
        Assert.Equal(50, kept);
        // The count above shows that no good write was lost; this total shows that no failed row
        // stayed.
        Assert.Equal(50, await store.CountReportsAsync());
    }
}
