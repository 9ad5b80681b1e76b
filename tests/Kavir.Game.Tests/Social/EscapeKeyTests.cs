using Kavir.Engine.Input;

namespace Kavir.Game.Tests.Social;

/// <summary>Esc in the garage, where the social panels and the pause panel both listen for it.</summary>
public class EscapeKeyTests
{
    private static (bool Board, bool Gift, bool Pause) Press(SocialRig rig)
    {
        rig.Runtime.Input.Tap(Key.Escape);
        rig.Run(1.0 / 60);
        return (rig.Find("MessageBoardPanel").ActiveSelf, rig.Find("GiftCodePanel").ActiveSelf, rig.Find("PausePanel").ActiveSelf);
    }

    [Fact]
    public void EachPressClosesOnlyTheTopmostOpenPanelAndThenTogglesThePausePanel()
    {
        var rig = new SocialRig();
        rig.Click("OpenBoard");
        rig.Click("OpenGift");
        rig.Run(0.1);
        Assert.True(rig.Find("MessageBoardPanel").ActiveSelf && rig.Find("GiftCodePanel").ActiveSelf);

        var seen = Enumerable.Range(0, 4).Select(_ => Press(rig)).ToArray();
        Assert.Equal(
        [
            (true, false, false),   // the gift panel, opened last, is on top
            (false, false, false),  // then the board; the pause panel stays shut
            (false, false, true),   // nothing open: the pause panel
            (false, false, false),
        ], seen);
    }
}
