namespace Kavir.Server;

/// <summary>
/// Says a repeated failure once per interval: the first one at once with its cause, then, at most once an
/// interval, how many more came and the latest cause. A full disk fails every write for as long as it
/// lasts; one line a minute says so without filling what space is left with the same stack trace.
/// </summary>
internal sealed class FailureLog(Action<string> write, TimeProvider? time = null, TimeSpan? interval = null)
{
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly TimeSpan _interval = interval ?? TimeSpan.FromMinutes(1);
    private readonly object _gate = new();
    private DateTimeOffset _lastWritten = DateTimeOffset.MinValue;
    private long _unsaid;

    /// <summary>Failures counted since the last line (for tests and /health).</summary>
    public long Unsaid { get { lock (_gate) return _unsaid; } }

    public void Note(string what, Exception cause)
    {
        string? line = null;
        lock (_gate)
        {
            var now = _time.GetUtcNow();
            if (now - _lastWritten >= _interval)
            {
                line = _unsaid == 0
                    ? $"{what}: {cause.Message}"
                    : $"{what}: {cause.Message} ({_unsaid} more since {_lastWritten:u})";
                _lastWritten = now;
                _unsaid = 0;
            }
            else _unsaid++;
        }
        if (line != null) write(line);
    }
}
