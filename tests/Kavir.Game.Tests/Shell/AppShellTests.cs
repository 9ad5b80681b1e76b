/*
 * Tests the small components shared by the game's screens: the back key panel, font choice, name
 * badge, background music and button actions, and also the generated music tracks. Most tests call
 * Scene, which builds a one-object scene through a callback, loads it and runs a first frame; they
 * then change a label or press a key and step the runtime again. Time is simulated, so a change
 * shows only after enough frames have run. Services such as the random source and text measurer
 * are passed in where a result must be predictable.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Shell;

namespace Kavir.Game.Tests.Shell;

public class AppShellTests
{
    /// <summary>
    /// Gives the same width for any text and font size, so that the badge's expected position can
    /// be worked out by hand.
    /// </summary>
    sealed class FixedWidth(float width) : ITextMeasurer
    {
        public (float Width, float Height) Measure(string text, float fontSize) => (width, fontSize);
    }

    /// <summary>
    /// The callback adds the components while the scene is being built, so they are in place before
    /// the first frame runs. The root is assigned there too and is valid only once the scene has
    /// loaded.
    /// </summary>
    static (GameRuntime Runtime, GameObject Root) Scene(Action<GameObject> build, IRandom? random = null, ITextMeasurer? measurer = null)
    {
        var services = Headless.Services(random: random);
        // Replaced before the runtime is created from the services; without a measurer the default
        // of the headless services stays.
        if (measurer != null) services.TextMeasurer = measurer;
        var runtime = Headless.Runtime(services);
        GameObject root = null!;
        runtime.RegisterScene("S", scene =>
        {
            root = scene.Create("Root");
            build(root);
        });
        runtime.LoadScene("S");
        runtime.Step(1.0 / 60);
        return (runtime, root);
    }

    [Fact]
    public void ThreeBackPressesShowHideAndShowThePanel()
    {
        GameObject panel = null!;
        var (runtime, root) = Scene(r =>
        {
            panel = r.Scene.Create("Panel");
            panel.SetActive(true);                                // the first press shows it whatever the scene gave it
            r.AddComponent(new BKMAR { PNL = panel });
        });
        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            // One tap and one frame per press, so that each press is handled separately and its
            // effect can be read straight after.
            runtime.Input.Tap(Key.Escape);
            runtime.Step(1.0 / 60);
            seen.Add(panel.ActiveSelf);
        }
        Assert.Equal([true, false, true], seen);
        var back = root.GetComponent<BKMAR>()!;
        // The third press left the panel showing. Without focus the next press must be ignored, so
        // the panel stays active instead of toggling to hidden.
        back.HasFocus = () => false;
        runtime.Input.Tap(Key.Escape);
        runtime.Step(1.0 / 60);
        Assert.True(panel.ActiveSelf);
        new BKMAR().TP();                                         // no panel: nothing
    }

    /// <summary>
    /// The cases mark the edges of what counts as a Latin word: "Race, 123" has one, while
    /// "Race123", where digits are joined to the letters, and "Café", with an accented letter, do
    /// not. One Latin word is enough even among Persian text, and an empty text keeps the Persian
    /// font.
    /// </summary>
    [Theory]
    [InlineData("Hello", true)]
    [InlineData("سلام", false)]
    [InlineData("سلام Race", true)]
    [InlineData("سلام!", false)]
    [InlineData("Race123", false)]
    [InlineData("Race, 123", true)]
    [InlineData("", false)]
    [InlineData("Café", false)]
    public void TheFontFollowsWhetherTheTextHoldsALatinWord(string text, bool latin)
    {
        var (runtime, root) = Scene(r =>
        {
            r.AddComponent<RectTransform>();
            var label = r.AddComponent(new Label { Text = "سلام" });
            r.AddComponent(new FAENMAR { TXT = label });
        });
        var label = root.GetComponent<Label>()!;
        // Starting from Persian text means the Latin cases must show a real switch of font, not
        // just a default.
        Assert.Equal(Label.PersianFont, label.Font);
        label.Text = text;                                        // a text that arrives late is caught within 3 s
        runtime.Run(1.1);
        Assert.Equal(latin ? Label.LatinFont : Label.PersianFont, label.Font);
    }

    /// <summary>
    /// With a text at x 10, a width of 120 and a gap of 5, left alignment gives 10 + 120 + 5 = 135
    /// and right alignment gives 10 - 120 - 5 = -115. The badge keeps its own y of 7 and does not
    /// take the text's 40.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 135)]
    [InlineData(TextAlign.Right, -115)]   // read right to left: the text ends on its left
    public void TheBadgeSitsTheGapAfterTheEndOfTheText(TextAlign align, float expected)
    {
        var (_, root) = Scene(r =>
        {
            var text = r.Scene.Create("Name", r.Transform);
            text.AddComponent<RectTransform>().AnchoredPosition = new Vector2(10, 40);
            var label = text.AddComponent(new Label { Text = "Racer", Align = align });
            var badge = r.Scene.Create("Badge", r.Transform);
            badge.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, 7);
            var image = badge.AddComponent<Image>();
            r.AddComponent(new VIPMAR { TXT = label, IMG = image, SP = 5 });
        }, measurer: new FixedWidth(120));
        var badge = root.Transform.Find("Badge")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(expected, 7), badge.AnchoredPosition);
        Assert.True(badge.GameObject.GetComponent<Image>()!.PreserveAspect);
    }

    [Fact]
    public void TheBadgeFollowsANameThatChangesLongAfterTheStart()
    {
        var (runtime, root) = Scene(r =>
        {
            var text = r.Scene.Create("Name", r.Transform);
            text.AddComponent<RectTransform>().AnchoredPosition = new Vector2(-10, 40);
            var label = text.AddComponent(new Label { Text = "راننده1", Align = TextAlign.Right, FontSize = 20 });
            var badge = r.Scene.Create("Badge", r.Transform);
            badge.AddComponent<RectTransform>();
            r.AddComponent(new VIPMAR { TXT = label, IMG = badge.AddComponent<Image>(), SP = 5 });
        });
        var badge = root.Transform.Find("Badge")!.GameObject.GetComponent<RectTransform>()!;
        runtime.Run(4);
        // Seven letters at font size 20 count 10 each, so the badge sits at -10 - 70 - 5 = -85.
        Assert.Equal(-10 - 7 * 10 - 5, badge.AnchoredPosition.X);     // the estimate: half the font size a letter
        root.Transform.Find("Name")!.GameObject.GetComponent<Label>()!.Text = "رانندهتستطولانی";   // registered at 10 s
        // Brings the total to about 10 seconds, which shows that the badge still watches the text
        // long after the scene started.
        runtime.Run(6);
        runtime.Step(1.0 / 60);
        // The new name has 15 letters, so the badge moves out to -10 - 150 - 5 = -165.
        Assert.Equal(-10 - 15 * 10 - 5, badge.AnchoredPosition.X);
    }

    [Fact]
    public void EachSceneStartPlaysOneOfTheTracksWithTheSameChance()
    {
        var a = new AudioClip("a", new float[10]);
        var b = new AudioClip("b", new float[10]);
        // One random source is shared by all 400 scenes. A new one with the same seed per scene
        // would make the same pick each time, and the counts would say nothing about chance.
        var random = new SeededRandom(3);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        for (var i = 0; i < 400; i++)
        {
            var (runtime, root) = Scene(r =>
            {
                var source = r.AddComponent(new AudioSource());
                r.AddComponent(new MBGMAR { BG = source, CLPS = [a, b] });
            }, random);
            var player = root.GetComponent<AudioSource>()!;
            Assert.True(player.IsPlaying && player.Loop);
            counts[player.Clip!.Name]++;
        }
        // With equal chances about 200 of the 400 starts pick each track, with a standard
        // deviation of 10, so the range allows four deviations either way. Checking one count is
        // enough, since the two add up to 400.
        Assert.InRange(counts["a"], 160, 240);
        // With no tracks set, the component must leave the source silent rather than fail.
        var (_, silent) = Scene(r => r.AddComponent(new MBGMAR { BG = r.AddComponent(new AudioSource()) }));
        Assert.False(silent.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void ButtonActionsOpenLinksQuitShowHideAndToast()
    {
        GameObject target = null!;
        var (runtime, root) = Scene(r =>
        {
            target = r.Scene.Create("Target");
            r.AddComponent<FNBTMAR>();
            r.AddComponent<BTNMAR>();
        });
        var f = root.GetComponent<FNBTMAR>()!;
        var b = root.GetComponent<BTNMAR>()!;
        var shell = (MemoryShell)runtime.Services.Shell;
        f.LNK("https://example.org/a");
        b.LNKF("https://example.org/b");
        f.DAT(target);
        Assert.False(target.ActiveSelf);
        f.AAT(target);
        Assert.True(target.ActiveSelf);
        f.TST("سلام");
        // An unknown scene name must neither throw nor quit; the checks below would show a quit
        // request.
        f.SCN("NoSuchScene");
        Assert.Equal(["https://example.org/a", "https://example.org/b"], shell.OpenedUrls);
        Assert.Equal([("سلام", false)], shell.Toasts);
        Assert.False(shell.QuitRequested);
        f.EXT("ignored");
        b.EXTF();
        // Both components' quit actions reach the same shell, so one call each makes two.
        Assert.Equal(2, shell.QuitCount);
    }

    [Fact]
    public void TheMusicTracksAreDistinctLoopsWithoutASeam()
    {
        var tracks = Music.Tracks();
        Assert.Equal(3, tracks.Select(t => t.Name).Distinct().Count());
        foreach (var t in tracks)
        {
            Assert.InRange(t.Length, 10f, 40f);
            var s = t.Samples;
            // Samples stay short of full scale, which is 1 in either direction.
            Assert.All(s, v => Assert.InRange(v, -0.99f, 0.99f));
            // The step from the last sample to the first is no bigger than the steps inside the loop.
            var steps = new float[s.Length - 1];
            for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
            Array.Sort(steps);
            // The tracks loop, so a large jump from the last sample to the first would be heard as
            // a click. The limit is the step at the 99.9% position of the sorted steps: with
            // 10,000 steps it is index 9990, so the nine largest cannot loosen it.
            Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)], t.Name);
        }
    }
}
