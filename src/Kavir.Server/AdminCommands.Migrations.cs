/*
 * Lists the database's schema steps by comparing those this server knows with those recorded in
 * the version table. Unlike the commands that use Session.Run, it opens a plain connection itself,
 * so the listing only reads and no game store is created. The command picks the database from the
 * settings, finds out whether the version table exists, and passes either the open connection or
 * null to MigrationStatesAsync, which merges the two lists. What was opened and what went wrong go
 * to the error stream, the list to the output.
 */
using System.CommandLine;
using System.Data.Common;
using System.Globalization;
using Kavir.Server.Store;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kavir.Server;

// migrations
public static partial class AdminCommands
{
    /// <summary>One schema step as a database holds it: applied (with when), pending (known to this server, not yet in
    /// the database), or unknown (recorded by a newer server).</summary>
    internal sealed record MigrationState(int Number, string Name, string State, DateTimeOffset? AppliedAt);

    private static Command MigrationsCommand(Session s)
    {
        var command = new Command("migrations",
            "list the schema steps the store has applied and those this server would apply when it next starts (the store is only read)");
        command.SetAction(async r =>
        {
            var (config, dataDir) = s.Settings(r);
            // A missing or empty setting means sqlite. Blanks around the name and its letter case
            // do not matter: " Postgres " is read as postgres.
            string kind = config["Kavir:Store"] is { Length: > 0 } k ? k.Trim().ToLowerInvariant() : "sqlite";
            IReadOnlyList<MigrationState> steps;
            try
            {
                if (kind is "postgres" or "postgresql")
                {
                    // Thrown inside the try, so the catch below reports it as a plain error line
                    // with exit code 1.
                    var cs = config["Kavir:PostgresConnection"] is { Length: > 0 } c ? c
                        : throw new InvalidOperationException("Kavir:Store is postgres but Kavir:PostgresConnection is not set");
                    var b = new NpgsqlConnectionStringBuilder(cs);
                    // Names the database, host and port instead of printing the connection string,
                    // which can hold a password.
                    s.Error.WriteLine($"store: PostgreSQL database {b.Database} on {b.Host}:{b.Port}");
                    await using var pg = new NpgsqlConnection(cs);
                    await pg.OpenAsync();
                    // to_regclass gives NULL for an absent table where a plain SELECT from it
                    // would fail. NULL arrives as DBNull, which is not a string, so made is false.
                    bool made = await ScalarAsync(pg, $"SELECT to_regclass('{Migrations.VersionTable}')::text") is string;
                    steps = await MigrationStatesAsync(made ? pg : null, Dialect.Postgres);
                }
                else if (kind == "sqlite")
                {
                    string path = Path.Combine(Path.GetFullPath(dataDir), SqliteGameStore.FileName);
                    s.Error.WriteLine("store: SQLite database " + path);
                    // A missing file is a normal state before the server's first start. Opening it
                    // read-only would fail, so it is answered here with every step pending.
                    if (!File.Exists(path))
                    {
                        s.Error.WriteLine("(there is no database yet: every step is pending)");
                        steps = await MigrationStatesAsync(null, Dialect.Sqlite);
                    }
                    else
                    {
                        // ReadOnly keeps this command from creating or changing the file; without
                        // pooling, the file is released when the connection is disposed.
                        await using var lite = new SqliteConnection(new SqliteConnectionStringBuilder
                        { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                        await lite.OpenAsync();
                        // sqlite_master gives no row when the table is absent, so the scalar is
                        // null and made is false.
                        bool made = await ScalarAsync(lite, $"SELECT name FROM sqlite_master WHERE type = 'table' AND name = '{Migrations.VersionTable}'") is string;
                        steps = await MigrationStatesAsync(made ? lite : null, Dialect.Sqlite);
                    }
                }
                else throw new InvalidOperationException($"unknown store \"{kind}\" (Kavir:Store takes sqlite or postgres)");
            }
            catch (Exception e) when (e is InvalidOperationException or DbException or ArgumentException)
            {
                // Wrong settings, a malformed connection string and database errors end here.
                // Other exceptions pass on to the caller, as RunAsync turns the default handler
                // off.
                s.Error.WriteLine("error: " + e.Message);
                return 1;
            }
            foreach (var m in steps)
            {
                string when = m.AppliedAt is { } t ? "  " + t.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "Z" : "";
                // The state is padded to eight characters and the number to three digits, so step
                // 7 prints as 007_ and the names line up.
                s.Output.WriteLine($"{m.State,-8} {m.Number:000}_{m.Name}{when}");
            }
            s.Output.WriteLine($"{steps.Count(m => m.State == "applied")} applied, {steps.Count(m => m.State == "pending")} pending" +
                (steps.Any(m => m.State == "unknown") ? $", {steps.Count(m => m.State == "unknown")} unknown (made by a newer server, which this one refuses to open)" : ""));
            return 0;
        });
        return command;
    }

    /// <summary>Every step this server knows for the dialect and every step the database records, in number order.
    /// <paramref name="c"/> null: a database without the version table, where every step is pending.</summary>
    internal static async Task<IReadOnlyList<MigrationState>> MigrationStatesAsync(DbConnection? c, Dialect dialect)
    {
        // Keyed by step number, which is what the two lists are matched on. The time is in Unix
        // milliseconds.
        var recorded = new Dictionary<int, (string Name, long At)>();
        if (c is not null)
        {
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT number, name, applied_at FROM {Migrations.VersionTable}";
            await using var reader = await cmd.ExecuteReaderAsync();
            // Convert takes whichever integer type the provider returns; SQLite gives long, while
            // PostgreSQL gives the column's own type.
            while (await reader.ReadAsync())
                recorded[Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture)] =
                    (reader.GetString(1), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture));
        }
        var known = Migrations.For(dialect);
        // With steps 1, 2 and 3 known and 1, 2 and 5 recorded, 1 and 2 are applied, 3 is pending
        // and 5 is unknown. A step found in both takes the server's name for it. The unknown ones
        // are appended last, hence the sort by number.
        var list = known.Select(m => recorded.TryGetValue(m.Number, out var r)
                ? new MigrationState(m.Number, m.Name, "applied", DateTimeOffset.FromUnixTimeMilliseconds(r.At))
                : new MigrationState(m.Number, m.Name, "pending", null))
            .Concat(recorded.Where(r => known.All(m => m.Number != r.Key))
                .Select(r => new MigrationState(r.Key, r.Value.Name, "unknown", DateTimeOffset.FromUnixTimeMilliseconds(r.Value.At))))
            .OrderBy(m => m.Number)
            .ToList();
        return list;
    }

    /// <summary>
    /// Gives null for no row and DBNull for a NULL value; the callers test for a string, which
    /// rules out both. The SQL runs as it is given, without parameters.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync();
    }
}
