/*
 * Checks that the server brings an old database up to date without losing data, refuses one with
 * an unknown migration, and numbers its migrations alike for SQLite and PostgreSQL. The database
 * tests run once per store: they take a fresh TestDatabase, start GameServer on its data
 * directory, and use Open for a direct connection that seeds or inspects the tables behind the
 * server's back. Those connections and servers are closed before the next start, so every start
 * works from what was really written.
 */
using System.Data.Common;
using System.Net;
using Kavir.Server.Store;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kavir.Server.Tests;

/// <summary>The schema's numbered migrations, against databases made by earlier servers.</summary>
public class MigrationTests
{
    /// <summary>
    /// The caller owns the open connection and must dispose it. With SQLite, pooling is off so that
    /// disposing really releases the file; a pooled handle would keep it open while the server
    /// starts or the directory is removed.
    /// </summary>
    internal static DbConnection Open(TestDatabase db)
    {
        DbConnection c = db.IsPostgres
            ? new NpgsqlConnection(db.Postgres)
            : new SqliteConnection($"Data Source={Path.Combine(db.DataDir, SqliteGameStore.FileName)};Pooling=False");
        c.Open();
        return c;
    }

    private static void Exec(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives null when no row matches and DBNull for a NULL value. The integer type can differ
    /// between drivers, so callers convert before comparing.
    /// </summary>
    private static object? Scalar(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>A database as the server wrote it before migrations, with one player who has history.</summary>
    private static void MakeOldDatabase(TestDatabase db)
    {
        using var c = Open(db);
        // The old tables are created from a script per dialect, while the inserts below are
        // written so that both stores accept them.
        Exec(c, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures",
            $"schema-before-migrations.{(db.IsPostgres ? "postgres" : "sqlite")}.sql")));
        // The gift is marked redeemed, but the ledger has no payment for it, so 777 is still owed.
        // The money matches the balance after the one booked entry, 123456.
        Exec(c, """
            INSERT INTO players(user_id, name, money, fuel, experience, avatar, login_state, created_at)
              VALUES ('veteran', 'Rostam', 123456, 7, 2500, 3, 1, 1700000000000);
            INSERT INTO ledger(user_id, kind, operation, amount, balance_after, created_at)
              VALUES ('veteran', 'money', 'Winner', 456, 123456, 1700000000000);
            INSERT INTO gift_codes(code, amount, max_uses, uses, created_at) VALUES ('NOWRUZ', 777, NULL, 1, 1700000000000);
            INSERT INTO gift_redemptions(code, user_id, redeemed_at) VALUES ('NOWRUZ', 'veteran', 1700000000000);
            INSERT INTO settings(key, value) VALUES ('status', 'old status');
            """);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Stores), MemberType = typeof(TestDatabase))]
    public async Task ADatabaseMadeBeforeMigrationsOpensWithItsDataIntact(bool postgres)
    {
        await using var db = await TestDatabase.CreateAsync(postgres);
        MakeOldDatabase(db);

        for (int run = 0; run < 2; run++) // the second start finds nothing to apply
        {
            // Disposed at the end of each pass, so the second pass reads what the first one left
            // in the database and not in memory.
            await using var server = await GameServer.StartAsync(db.DataDir);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress + "/") };
            var record = await (await http.PostAsync("game", new FormUrlEncodedContent(
                [new("user_id", "veteran"), new("action", "get_user_info")]))).Content.ReadAsStringAsync();
            // The game's eight fields as they were; then the seconds to the next unit of fuel: none while the 7 units
            // fill the tank, else a clock that the first read started.
            var fields = record.Split(';');
            // The second pass expects 123456 + 777 = 124233, the gift paid at the end of the
            // first. The ninth field is left out because it can depend on the time.
            Assert.Equal(run == 0 ? "Rostam;123456;0;2;0.75;3;7;1" : "Rostam;124233;0;2;0.75;3;7;1", string.Join(';', fields[..8]));
            var rules = new GameRules();
            if (7 >= rules.TankCapacity) Assert.Equal("0", fields[8]);
            else Assert.InRange(long.Parse(fields[8]), 1, rules.FuelRefillSeconds);
            Assert.Equal("old status", await http.GetStringAsync("status"));
            if (run == 0)
            {
                // The gift redeemed under the old schema is still owed, and paid once.
                var pay = await http.PostAsync("game", new FormUrlEncodedContent(
                    [new("user_id", "veteran"), new("money_change", "777"), new("operation", "GiftCode"), new("action", "update_money")]));
                Assert.Equal(HttpStatusCode.OK, pay.StatusCode);
            }
            // The seeded entry is expected at the end of the list in both passes, also once the
            // gift has been paid.
            var ledger = await server.Store.LedgerAsync("veteran", 10);
            Assert.Equal(456, ledger[^1].Amount);
        }

        using var check = Open(db);
        // Sorted lists are compared, not sets, so a migration recorded twice by the second start
        // would fail as surely as one left out.
        Assert.Equal(Migrations.For(postgres ? Dialect.Postgres : Dialect.Sqlite).Select(m => m.Number).Order(),
            Migrations.Recorded(check, null).Order());
        // The row made before the fuel-paid column came has nothing paid for and not yet added: 0, not null.
        Assert.Equal(0L, Convert.ToInt64(Scalar(check, "SELECT fuel_paid FROM players WHERE user_id = 'veteran'")));
        Assert.Equal(0L, Convert.ToInt64(Scalar(check, "SELECT COUNT(*) FROM players WHERE fuel_paid IS NULL")));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Stores), MemberType = typeof(TestDatabase))]
    public async Task ADatabaseFromANewerServerIsRefusedWithItsName(bool postgres)
    {
        await using var db = await TestDatabase.CreateAsync(postgres);
        // A first start and stop creates the current tables, schema_version among them, so the row
        // added next is the only thing out of place.
        await (await GameServer.StartAsync(db.DataDir)).DisposeAsync();
        using (var c = Open(db)) Exec(c, "INSERT INTO schema_version(number, name, applied_at) VALUES (999, 'from_the_future', 0)");

        var e = await Assert.ThrowsAnyAsync<InvalidOperationException>(() => GameServer.StartAsync(db.DataDir));
        Assert.Contains("999", e.Message);
        // The message must tell an operator which database was refused: the database name on
        // PostgreSQL, the file name on SQLite.
        Assert.Contains(postgres ? "PostgreSQL database kavir_test_" : SqliteGameStore.FileName, e.Message);
    }

    [Fact]
    public void BothStoresHaveTheSameMigrationNumbers()
    {
        // Number and name are compared in list order, while the SQL is free to differ. A migration
        // added for one dialect needs a partner at the same position in the other, or a recorded
        // number would mean different things on each store.
        var sqlite = Migrations.For(Dialect.Sqlite).Select(m => (m.Number, m.Name)).ToList();
        var postgres = Migrations.For(Dialect.Postgres).Select(m => (m.Number, m.Name)).ToList();
        Assert.Equal(sqlite, postgres);
        Assert.Equal(1, sqlite[0].Number);
    }
}
