/*
 * Drives the failure log with a hand-moved clock and a list in place of its output, so the
 * once-a-minute rule is checked without waiting.
 */
namespace Kavir.Server.Tests;

public class FailureLogTests
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 5, 1, 8, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void AFailureEveryRequestIsSaidOnceAMinuteWithHowManyCameBetween()
    {
        var clock = new ManualClock();
        var lines = new List<string>();
        var log = new FailureLog(lines.Add, clock);
        var full = new IOException("database or disk is full");

        // The clock moves after each note, so the failures fall between 0 and 9.99 s, inside one
        // minute.
        for (int i = 0; i < 1000; i++) { log.Note("store", full); clock.Now += TimeSpan.FromMilliseconds(10); }
        // 1000 failures over 10 s: the first is said at once, the rest are counted.
        Assert.Equal(["store: database or disk is full"], lines);
        Assert.Equal(999, log.Unsaid);

        clock.Now += TimeSpan.FromMinutes(1);
        // At 70 s the next failure is written with the count, which then restarts from zero.
        log.Note("store", full);
        Assert.Equal(2, lines.Count);
        Assert.Contains("999 more since", lines[1]);
        Assert.Equal(0, log.Unsaid);
    }
}
