namespace Kavir.Server;

/// <summary>
/// Says a repeated failure once per interval: the first one at once with its cause, then, at most once an
/// interval, how many more came and the latest cause. A full disk fails every write for as long as it
/// lasts; one line a minute says so without filling what space is left with the same stack trace.
/// </summary>
internal sealed class FailureLog(Action<string> write, TimeProvider? time = null, TimeSpan? interval = null)
{
    private readonly TimeProvider time = time ?? TimeProvider.System;
    private readonly TimeSpan interval = interval ?? TimeSpan.FromMinutes(1);
    private readonly object gate = new();
    private DateTimeOffset lastWritten = DateTimeOffset.MinValue;
    private long unsaid;

    /// <summary>Failures counted since the last line (for tests and /health).</summary>
    public long Unsaid { get { lock (gate) return unsaid; } }

    public void Note(string what, Exception cause)
    {
        string? line = null;
        lock (gate)
        {
            var now = time.GetUtcNow();
            if (now - lastWritten >= interval)
            {
                line = unsaid == 0
                    ? $"{what}: {cause.Message}"
                    : $"{what}: {cause.Message} ({unsaid} more since {lastWritten:u})";
                lastWritten = now;
                unsaid = 0;
            }
            else unsaid++;
        }
        if (line != null) write(line);
    }
}
