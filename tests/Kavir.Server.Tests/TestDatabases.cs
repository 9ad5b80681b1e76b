using Npgsql;

namespace Kavir.Server.Tests;

/// <summary>
/// Where a test's server keeps its data: SQLite in the data folder, or, with KAVIR_TEST_POSTGRES set to a
/// PostgreSQL connection string (for a user that may create databases), a new PostgreSQL database that
/// is dropped afterwards. The data folder's settings file points the server and the admin commands at it.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "KAVIR_TEST_POSTGRES";

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public string DataDir { get; }
    /// <summary>The connection string of the PostgreSQL database, or null on SQLite.</summary>
    public string? Postgres { get; }
    private readonly string? database;

    private TestDatabase(string dataDir, string? database, string? postgres)
    {
        DataDir = dataDir;
        this.database = database;
        Postgres = postgres;
    }

    public bool IsPostgres => Postgres != null;

    /// <summary>A new empty database of the store the run uses (PostgreSQL when the variable is set).</summary>
    public static Task<TestDatabase> CreateAsync() => CreateAsync(PostgresServer != null);

    public static async Task<TestDatabase> CreateAsync(bool postgres)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kavir-server-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (!postgres) return new TestDatabase(dir, null, null);
        string server = PostgresServer ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        string database = "kavir_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", admin);
            await create.ExecuteNonQueryAsync();
        }
        var cs = new NpgsqlConnectionStringBuilder(server) { Database = database }.ConnectionString;
        await File.WriteAllTextAsync(Path.Combine(dir, GameServer.SettingsFileName),
            System.Text.Json.JsonSerializer.Serialize(new { Kavir = new { Store = "postgres", PostgresConnection = cs } }));
        return new TestDatabase(dir, database, cs);
    }

    /// <summary>The stores to run a test on: SQLite, and PostgreSQL when the variable is set.</summary>
    public static TheoryData<bool> Stores()
    {
        var data = new TheoryData<bool> { false };
        if (PostgresServer != null) data.Add(true);
        return data;
    }

    public async ValueTask DisposeAsync()
    {
        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(PostgresServer);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
