namespace Kavir.Engine.Services;

/// <summary>A log that keeps its lines in memory, for tests; can also pass them on to another log.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly ILog? next;

    public MemoryLog(ILog? next = null) => this.next = next;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>The messages alone, oldest first.</summary>
    public IReadOnlyList<string> Messages => Lines.Select(l => l.Message).ToArray();

    public void Write(LogLevel level, string message)
    {
        lock (gate) lines.Add((level, message));
        next?.Write(level, message);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Whether any line contains this text.</summary>
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
