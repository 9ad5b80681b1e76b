using System.Globalization;

namespace Kavir.Server;

/// <summary>
/// How many files (sockets included) this process may hold open, and the connection limit that leaves room
/// below it for the database's files, logs and the runtime's own: a flood of idle connections is then
/// refused at the door instead of leaving the store unable to open its file.
/// </summary>
internal static class FileLimit
{
    /// <summary>The soft limit on open files, or null where it cannot be read (not Linux).</summary>
    public static long? OpenFiles()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft)) return soft;
                return null; // "unlimited"
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>Files kept free of connections: an eighth of the limit, at least 512.</summary>
    public static long Reserve(long files) => Math.Max(512, files / 8);

    /// <summary>The connection limit for a file limit: what the reserve leaves, at least 64.</summary>
    public static long ConnectionsFor(long files) => Math.Max(64, files - Reserve(files));

    /// <summary>The default connection limit here (null: no file limit is known, so none is set).</summary>
    public static long? DefaultConnections() => OpenFiles() is { } files ? ConnectionsFor(files) : null;
}
