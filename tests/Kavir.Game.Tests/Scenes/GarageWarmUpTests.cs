/*
 * Checks that a garage built once the warm-up has finished uses the avatar pictures, opponents and
 * music tracks that the warm-up and the game's content lists hold.
 */
using Kavir.Game.Content;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Scenes;

public class GarageWarmUpTests
{
    [Fact]
    public void GarageBuiltAfterTheWarmUpShowsAndPlaysWhatTheWarmUpMade()
    {
        GarageWarmUp.Start().Wait();
        // Painted side by side, the avatars keep their numbers.
        Assert.Equal(Enumerable.Range(0, Avatars.Count).Select(i => $"avatar-{i}"), Avatars.All.Select(p => p.Name));

        var g = new GarageHarness().Open();
        // Compares by reference, so an identical picture painted a second time would fail.
        Assert.Contains(Avatars.All, p => ReferenceEquals(p, g.Parts.Header.Avatar.Picture));
        Assert.Equal(Opponents.All, g.Parts.Launch.Search.IMGS);
        var shell = g.Parts.All.OfType<GarageShell>().Single();
        Assert.Equal(Music.Tracks(), shell.Music.CLPS);
    }
}
