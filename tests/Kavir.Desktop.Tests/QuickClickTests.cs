using Kavir.Desktop.Input;

namespace Kavir.Desktop.Tests;

/// <summary>
/// Which clicks the feeder recovers from the raw button events: a press and release within one frame that the
/// window's polling missed, once, and nothing the polling saw in part.
/// </summary>
public class QuickClickTests
{
    static PolledButton Polled(string s) => new(s.Contains('d'), s.Contains('p'), s.Contains('r'));

    static ButtonEvent[] Events(string s) =>
        s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => new ButtonEvent(e[1] - '0', e[0] == 'P')).ToArray();

    // Events: P0 = left pressed, R0 = left released (1 right, 2 middle). Polled: d down, p pressed, r released.
    [Theory]
    [InlineData("P0 R0", "", true)]          // a tap between two frames: lost by polling, recovered
    [InlineData("P0 R0 P0 R0", "", true)]    // two taps in one frame still make one click of the frame
    [InlineData("P0", "", false)]            // only a press so far: the polling will see it held
    [InlineData("R0", "", false)]            // a release of a press seen before
    [InlineData("R0 P0", "d", false)]        // let go and pressed again: held, the polling has it
    [InlineData("P0 R0", "p", false)]        // the polling saw the press: not counted twice
    [InlineData("P0 R0", "r", false)]        // the polling saw the release
    [InlineData("P0 R0", "d", false)]        // the polling has it held
    [InlineData("P1 R1", "", false)]         // another button's tap says nothing of the left one
    public void LeftButton(string events, string polled, bool recovered)
    {
        Span<bool> lost = stackalloc bool[QuickClicks.Buttons];
        lost.Fill(true); // stale values from an earlier frame are overwritten
        QuickClicks.Lost(Events(events), b => b == 0 ? Polled(polled) : default, lost);
        Assert.Equal(recovered, lost[0]);
    }

    [Fact]
    public void EachButtonOnItsOwn()
    {
        Span<bool> lost = stackalloc bool[QuickClicks.Buttons];
        QuickClicks.Lost(Events("P2 P1 R2 R1"), b => b == 1 ? Polled("p") : default, lost);
        Assert.Equal([false, false, true], lost.ToArray());
    }
}
