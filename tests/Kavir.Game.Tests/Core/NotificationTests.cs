/*
 * Drives the popup and the toast through a garage opened on a test harness, in simulated time. A
 * popup test calls ST with a text, a style from 1 to 3 that picks the panel, and a hold in
 * seconds, then moves the clock with Run and reads whether the panel is active and how opaque it
 * is. A shown message lasts fade-in, hold and fade-out, with AD as the length of each fade. The
 * toast test instead reads what the harness's shell recorded.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Core;

public class PopupTests
{
    private static GarageHarness Garage() => new GarageHarness(GarageHarness.Answering(() => "Racer;1234;0;7;0.5;2;30;1")).Open(0);

    private static float Alpha(GameObject panel) => panel.GetComponent<PanelOpacity>()!.Alpha;

    [Fact]
    public void A_second_message_in_the_same_style_goes_when_the_first_sequence_ends()
    {
        var g = Garage();
        var popup = ITEMAR<TATPMAR>.In(g.Runtime);
        var panel = popup.TP1!;
        var sound = popup.PU!;
        Assert.False(panel.ActiveSelf);

        // With half-second fades this call lasts 0.5 + 4 + 0.5 = 5 s. The second, made at 3 s,
        // runs until 8 s on the same panel, but the first still hides that panel at 5 s and the
        // second does not show it again.
        popup.ST("خودرو خریدارى شد!", 1, 4);
        Assert.Equal(1, sound.PlayCount);
        Assert.True(panel.ActiveSelf);
        g.Run(0.25);
        Assert.InRange(Alpha(panel), 0.4f, 0.6f);              // half way through the fade-in
        g.Run(0.5);
        Assert.Equal(1f, Alpha(panel));                        // holding

        g.Run(2.25);                                           // 3 s after the first call
        popup.ST("خودرو اجاره شد!", 1, 4);
        Assert.Equal(2, sound.PlayCount);
        Assert.Equal("خودرو اجاره شد!", popup.TT1!.Text);
        g.Run(1.75);                                           // 4.75 s: the first sequence is fading out
        Assert.True(panel.ActiveSelf);
        g.Run(0.35);                                           // 5.1 s: it has ended and hidden the panel
        Assert.False(panel.ActiveSelf);
        g.Run(2.5);                                            // 7.6 s: the second sequence is still running
        Assert.False(panel.ActiveSelf);
        g.Run(0.6);                                            // 8.2 s: and it has ended too
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, Alpha(panel));
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]     // no hold: still a fade in and a fade out
    [InlineData(0f, 1f, false)]      // no fade: full opacity at once, hidden at once after the hold
    public void Fades_and_hold_follow_their_own_times(float fade, float hold, bool fading)
    {
        var g = Garage();
        var popup = ITEMAR<TATPMAR>.In(g.Runtime);
        popup.AD = fade;
        popup.ST("خطا در ارتباط با سرور!", 3, hold);
        // One frame tells the cases apart: a 0.5 s fade has barely begun, while a zero fade must
        // already be at full opacity.
        g.Runtime.Step(1.0 / 60);
        Assert.Equal(fading, Alpha(popup.TP3!) < 1f);
        // Stops about 0.1 s before the fade-out would start, then runs past the end. For fade 0.5
        // and hold 0 the panel is active near 0.42 s and hidden by 1.12 s, after its 1 s sequence.
        g.Run(fade + hold - 0.1);
        Assert.True(popup.TP3!.ActiveSelf);
        g.Run(0.2 + fade);
        Assert.False(popup.TP3!.ActiveSelf);
    }

    [Fact]
    public void TheFadeOutLowersTheOpacityToNothing()
    {
        var g = Garage();
        var popup = ITEMAR<TATPMAR>.In(g.Runtime);
        popup.AD = 0.5f;
        popup.ST("پیام", 2, 1);
        // The fade-out starts at 1.5 s, so the opacity should be near 1 - 0.1/0.5 = 0.8 here and
        // 0.4 after another 0.2 s. The ranges leave 0.15 on either side for frame steps.
        g.Run(0.5 + 1 + 0.1);                                   // 0.1 s into the fade-out
        var early = Alpha(popup.TP2!);
        g.Run(0.2);
        var late = Alpha(popup.TP2!);
        Assert.InRange(early, 0.65f, 0.95f);
        Assert.InRange(late, 0.25f, 0.55f);
        g.Run(0.3);
        Assert.False(popup.TP2!.ActiveSelf);
        Assert.Equal(0f, Alpha(popup.TP2));
    }

    [Fact]
    public void An_unknown_style_plays_the_sound_logs_and_shows_nothing()
    {
        var g = Garage();
        var popup = ITEMAR<TATPMAR>.In(g.Runtime);
        popup.ST("old", 2, 4);
        g.Run(0.1);
        // The earlier message would have stayed up for almost 5 s more, so finding all three
        // panels inactive shows that an unknown style also hides what was open.
        popup.ST("x", 4, 4);
        g.Run(0.1);
        Assert.Equal(2, popup.PU!.PlayCount);
        Assert.True(g.Log.Contains("Invalid style value"));
        Assert.All(new[] { popup.TP1, popup.TP2, popup.TP3 }, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void A_long_message_stays_inside_its_panel_and_a_short_one_after_it_gets_the_panel_back_its_size()
    {
        var g = Garage();
        var popup = ITEMAR<TATPMAR>.In(g.Runtime);
        var panel = popup.TP2!.GetComponent<RectTransform>()!;
        var label = popup.TT2!.GameObject.GetComponent<RectTransform>()!;
        // Read before any message is shown, as the baseline for the margin and for the final
        // restore.
        var built = (Panel: panel.Height, Label: label.Height);
        var measure = g.Runtime.Services.TextMeasurer;

        foreach (var text in new[] { new GarageSceneData().EconomyIntroText, string.Concat(Enumerable.Repeat("بنزین و جایزه ", 40)) })
        {
            popup.ST(text, 2, 4);
            var (width, line) = measure.Measure(text, popup.TT2.FontSize);
            // The least number of lines the text can take: a width of 900 in a label 400 wide
            // gives 3. No frame runs in this test, so ST itself must have set the heights by the
            // time it returns.
            var lines = MathF.Ceiling(width / label.Width);
            Assert.True(lines > 1, "the message wraps");
            Assert.True(label.Height >= lines * line, $"{lines} lines of {line} in a label {label.Height} high");
            Assert.True(panel.Height >= label.Height, "the label inside the panel");
            Assert.Equal(built.Panel - built.Label, panel.Height - label.Height, 3);   // the same margin as built
        }

        // Uses the popup that the long texts have just stretched, so the built heights must be put
        // back, and they are compared without a tolerance.
        popup.ST("خودرو خریداری شد!", 2, 4);
        Assert.Equal(built, (panel.Height, label.Height));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_toast_is_short_only_for_length_0(int length, bool longToast)
    {
        var g = Garage();
        TSTMAR.In(g.Runtime).MT("توکن کپی شد!", length);
        // The expected list holds a single pair of text and long flag, so a toast raised twice
        // fails as well.
        Assert.Equal([("توکن کپی شد!", longToast)], g.Shell.Toasts);
    }
}
