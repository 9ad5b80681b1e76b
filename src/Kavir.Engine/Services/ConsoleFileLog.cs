using System.Globalization;
using System.Text;

namespace Kavir.Engine.Services;

/// <summary>
/// The engine log: each line, with a UTC time stamp and its level, goes to the console and, when a file is given
/// (normally <c>kavir.log</c> in the data folder), is appended to that file. Safe to call from several threads;
/// a file that cannot be opened or written leaves the console only, never an exception.
/// </summary>
public sealed class ConsoleFileLog : ILog, IDisposable
{
    public const string FileName = "kavir.log";

    private readonly object gate = new();
    private readonly TextWriter console;
    private StreamWriter? file;

    public ConsoleFileLog(string? filePath, TextWriter? console = null)
    {
        this.console = console ?? Console.Out;
        FilePath = filePath;
        if (string.IsNullOrEmpty(filePath)) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Safe(() => this.console.WriteLine(Format(LogLevel.Warning, $"Log: cannot write {filePath} ({e.Message}); console only")));
        }
    }

    public string? FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        var line = Format(level, message);
        lock (gate)
        {
            Safe(() => console.WriteLine(line));
            if (file is not null && !Safe(() => file.WriteLine(line)))
            {
                Safe(() => file.Dispose());
                file = null;
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    internal static string Format(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        return $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z {tag} {message}";
    }

    private static bool Safe(Action write)
    {
        try { write(); return true; }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Safe(() => file?.Dispose());
            file = null;
        }
    }
}
