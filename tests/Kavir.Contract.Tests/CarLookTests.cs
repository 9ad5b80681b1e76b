using Kavir.Contract;

namespace Kavir.Contract.Tests;

/// <summary>The raced car's look text: what reads back as it was written, and the ghost reply's optional look line.</summary>
public class CarLookTests
{
    [Theory]
    [InlineData("C62828FF;1A1A1AFF;2;1;3;0;1;7.5")]
    [InlineData(";;0;0;0;0;0;5")]
    [InlineData(";;15;15;15;15;15;10")]
    [InlineData("c62828ff;;0;0;0;0;0;0")]
    public void ALookReadsBackAsTheSameText(string text)
    {
        Assert.True(CarLook.TryParse(text, out var look), text);
        Assert.True(look.Format().Length <= CarLook.MaxLength);
        Assert.Equal(text.ToUpperInvariant(), look.Format().ToUpperInvariant());
        Assert.True(CarLook.TryParse(look.Format(), out var again));
        Assert.Equal(look, again);
    }

    [Fact]
    public void AGhostReplyReadsWithAndWithoutItsLookLine()
    {
        var ghost = new GhostOpponent(7, "نام", 2, 1, "0,0,0,0", 99, "10u", "slip", 12345) { Look = new CarLook("C62828FF", "", 2, 0, 1, 0, 0, 5) };
        Assert.True(GhostOpponent.TryParse(ghost.Format(withLook: true), out var read));
        Assert.Equal((ghost, ghost.Look), (read, read.Look));
        Assert.True(GhostOpponent.TryParse(ghost.Format(), out var old));
        Assert.Null(old.Look);
        // A look line that does not read leaves the ghost racing without one.
        Assert.True(GhostOpponent.TryParse(ghost.Format() + "\nnot a look", out var bad));
        Assert.Null(bad.Look);
    }
}
