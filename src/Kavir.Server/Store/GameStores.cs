using Microsoft.Extensions.Configuration;

namespace Kavir.Server.Store;

/// <summary>
/// Chooses the store from the settings: "Kavir:Store" is "sqlite" (the default: kavir.db in the data
/// folder) or "postgres" (with the connection string in "Kavir:PostgresConnection").
/// </summary>
public static class GameStores
{
    /// <summary>
    /// Opens the configured store. <paramref name="create"/> false refuses to make a new one (the admin
    /// commands, unless told to); <paramref name="say"/> hears what the start waits for; <paramref name="time"/> is the
    /// store's clock (the system's unless a test moves its own).
    /// </summary>
    public static SqlGameStore Create(IConfiguration config, string dataDir, GameRules rules, bool background = true,
        bool create = true, Action<string>? say = null, TimeProvider? time = null)
    {
        string kind = config["Kavir:Store"] is { Length: > 0 } k ? k.Trim().ToLowerInvariant() : "sqlite";
        return kind switch
        {
            "sqlite" => new SqliteGameStore(dataDir, rules, time, background: background, say: say, create: create),
            "postgres" or "postgresql" => new PostgresGameStore(
                config["Kavir:PostgresConnection"] is { Length: > 0 } cs
                    ? cs
                    : throw new InvalidOperationException("Kavir:Store is postgres but Kavir:PostgresConnection is not set"),
                rules, time, background: background, create: create),
            _ => throw new InvalidOperationException($"unknown store \"{kind}\" (Kavir:Store takes sqlite or postgres)"),
        };
    }

    public static string Describe(SqlGameStore store) => store switch
    {
        SqliteGameStore s => "SQLite database " + s.DatabasePath,
        PostgresGameStore p => p.Description,
        _ => store.GetType().Name,
    };
}
