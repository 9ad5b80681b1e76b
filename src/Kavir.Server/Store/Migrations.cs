using System.Data.Common;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Kavir.Server.Store;

/// <summary>The SQL dialects the stores speak; a migration file may be written for one of them only.</summary>
public enum Dialect { Sqlite, Postgres }

/// <summary>One numbered step of the schema.</summary>
public sealed record Migration(int Number, string Name, string Sql);

/// <summary>
/// The schema's numbered migrations, kept as SQL files in Store/Migrations and built into the program:
/// "NNN_name.sql" serves both stores, "NNN_name.sqlite.sql" and "NNN_name.postgres.sql" one each (a number
/// has either one shared file or one file per store). Numbers need not follow each other; each applied
/// migration is recorded by number in the schema_version table, and the missing ones are applied in
/// number order when a store opens.
/// </summary>
public static partial class Migrations
{
    public const string VersionTable = "schema_version";

    private const string ResourcePrefix = "migrations/";

    [GeneratedRegex(@"^(?<n>\d{3})_(?<name>[a-z0-9_]+?)(\.(?<d>sqlite|postgres))?\.sql$")]
    private static partial Regex FileName();

    private static readonly Lazy<IReadOnlyList<(int Number, string Name, Dialect? Dialect, string Sql)>> Files = new(Load);

    /// <summary>The migrations for one store, in number order.</summary>
    public static IReadOnlyList<Migration> For(Dialect dialect) =>
        Files.Value.Where(f => f.Dialect is null || f.Dialect == dialect)
            .Select(f => new Migration(f.Number, f.Name, f.Sql))
            .OrderBy(m => m.Number).ToList();

    private static IReadOnlyList<(int, string, Dialect?, string)> Load()
    {
        var asm = typeof(Migrations).Assembly;
        var list = new List<(int Number, string Name, Dialect? Dialect, string Sql)>();
        foreach (var resource in asm.GetManifestResourceNames().Where(r => r.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            string file = resource[ResourcePrefix.Length..];
            var m = FileName().Match(file);
            if (!m.Success) throw new InvalidOperationException($"migration file {file} is not named NNN_name[.sqlite|.postgres].sql");
            Dialect? dialect = m.Groups["d"].Success ? (m.Groups["d"].Value == "sqlite" ? Dialect.Sqlite : Dialect.Postgres) : null;
            using var stream = asm.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            list.Add((int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture), m.Groups["name"].Value, dialect, reader.ReadToEnd()));
        }
        foreach (var group in list.GroupBy(f => f.Number))
        {
            var files = group.ToList();
            bool valid = group.Key > 0 && (files.Count == 1
                ? true
                : files.Count == 2 && files.All(f => f.Dialect != null) && files[0].Dialect != files[1].Dialect && files[0].Name == files[1].Name);
            if (!valid)
                throw new InvalidOperationException($"migration {group.Key:000} must be one shared file or one file per store, with one name");
        }
        return list;
    }

    /// <summary>
    /// Brings the database up to date. <paramref name="begin"/> opens a write transaction that keeps other
    /// writers (another instance starting at the same moment) out until it commits; each migration and its
    /// schema_version row commit together. <paramref name="where"/> names the database in messages.
    /// </summary>
    public static IReadOnlyList<int> Apply(DbConnection c, Dialect dialect, Func<DbTransaction> begin, string where)
    {
        var applied = new List<int>();
        using (var tx = begin())
        {
            Exec(c, tx, $"CREATE TABLE IF NOT EXISTS {VersionTable}(number INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");
            tx.Commit();
        }
        var known = For(dialect);
        using (var tx = begin())
        {
            var unknown = Recorded(c, tx).Where(n => known.All(m => m.Number != n)).ToList();
            if (unknown.Count > 0)
                throw new InvalidOperationException(
                    $"{where} has migration {string.Join(", ", unknown)}, which this server does not know: it was made by a newer server");
            tx.Commit();
        }
        foreach (var m in known)
        {
            using var tx = begin();
            if (Recorded(c, tx).Contains(m.Number)) { tx.Commit(); continue; }
            try
            {
                Exec(c, tx, m.Sql);
            }
            catch (DbException e)
            {
                throw new InvalidOperationException($"{where}: migration {m.Number:000}_{m.Name} failed: {e.Message}", e);
            }
            Exec(c, tx, $"INSERT INTO {VersionTable}(number, name, applied_at) VALUES ({m.Number}, '{m.Name}', {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()})");
            tx.Commit();
            applied.Add(m.Number);
        }
        return applied;
    }

    /// <summary>The migration numbers recorded in the database.</summary>
    public static HashSet<int> Recorded(DbConnection c, DbTransaction? tx)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT number FROM {VersionTable}";
        using var r = cmd.ExecuteReader();
        var set = new HashSet<int>();
        while (r.Read()) set.Add(Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture));
        return set;
    }

    private static void Exec(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
