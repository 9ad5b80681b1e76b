using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Shell;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The settings panel's texts.</summary>
public static class SettingsTexts
{
    /// <summary>The settings panel's title.</summary>
    public const string Title = "تنظیمات";
    /// <summary>The button that opens the settings panel.</summary>
    public const string Open = "⚙ تنظیمات";
    /// <summary>The quality row's caption.</summary>
    public const string Quality = "کیفیت گرافیک";
    /// <summary>The render-scale row's caption.</summary>
    public const string RenderScale = "مقیاس تصویر";
    /// <summary>The anti-aliasing toggle's caption.</summary>
    public const string AntiAlias = "ضدپله (MSAA)";
    /// <summary>The HDR toggle's caption.</summary>
    public const string Hdr = "HDR";
    /// <summary>The shadows toggle's caption.</summary>
    public const string Shadows = "سایه‌ها";
    /// <summary>The music-volume row's caption.</summary>
    public const string MusicVolume = "صدای موسیقی";
    /// <summary>The sound-volume row's caption.</summary>
    public const string SoundVolume = "صدای کلی";
    /// <summary>Said under the volume sliders on a machine with no sound device.</summary>
    public const string NoAudioDevice = "دستگاه صدا پیدا نشد؛ میزان صداها نگه داشته می‌شود.";
    /// <summary>The settings panel's close button.</summary>
    public const string Close = "بستن";
}

/// <summary>
/// The settings panel (hidden until opened) and its <see cref="OPTMAR"/>, which applies the stored settings as
/// soon as the scene starts, whether or not the panel is ever opened.
/// </summary>
public sealed record SettingsPanel(GameObject Panel, OPTMAR Options)
{
    /// <summary>The render-scale slider's least value.</summary>
    public const float RenderScaleMin = 0.5f;
    /// <summary>The render-scale slider's greatest value.</summary>
    public const float RenderScaleMax = 1.5f;

    /// <param name="canvas">Where the panel goes (a canvas above the scene's screens).</param>
    /// <param name="runner">An object that is never hidden: the settings component lives there.</param>
    /// <param name="music">The scene's music player.</param>
    public static SettingsPanel Build(Transform canvas, Transform runner, AudioSource? music)
    {
        var (root, box) = Ui.Modal(canvas, "SettingsPanel", new Vector2(1240, 900));
        var b = box.Transform;
        Ui.Label(b, "Title", SettingsTexts.Title, Ui.Top, new Vector2(0, 26), new Vector2(1100, 70),
            fontSize: Theme.Title, align: TextAlign.Center).Bold = true;

        // Quality: read from the right, low to ultra.
        Ui.Label(b, "QualityCaption", SettingsTexts.Quality, Ui.TopRight, new Vector2(-50, 120), new Vector2(300, 84));
        var quality = new Button[4];
        for (var i = 0; i < 4; i++)
            quality[i] = Ui.Button(b, "Quality" + i, QualityPresets.All[i].Name, Ui.TopRight, new Vector2(-370 - i * 205, 120),
                new Vector2(190, 84), fontSize: 34);

        var scale = SliderRow(b, "RenderScale", SettingsTexts.RenderScale, 230, RenderScaleMin, RenderScaleMax);
        var msaa = ToggleRow(b, "Msaa", SettingsTexts.AntiAlias, new Vector2(-50, 340));
        var hdr = ToggleRow(b, "Hdr", SettingsTexts.Hdr, new Vector2(-450, 340));
        var shadows = ToggleRow(b, "Shadows", SettingsTexts.Shadows, new Vector2(-850, 340));
        var musicVolume = SliderRow(b, "MusicVolume", SettingsTexts.MusicVolume, 460, 0, 1);
        var soundVolume = SliderRow(b, "SoundVolume", SettingsTexts.SoundVolume, 570, 0, 1);
        var noAudio = Ui.Label(b, "NoAudioNote", SettingsTexts.NoAudioDevice, Ui.TopRight, new Vector2(-370, 640), new Vector2(800, 44),
            fontSize: Theme.Small, align: TextAlign.Right, color: Theme.Muted);
        var note = Ui.Label(b, "CapNote", "", Ui.Top, new Vector2(0, 700), new Vector2(1140, 60),
            fontSize: Theme.Small, align: TextAlign.Center, color: Theme.Accent);
        Ui.Button(b, "CloseButton", SettingsTexts.Close, Ui.Bottom, new Vector2(0, -30), new Vector2(280, 84),
            () => root.SetActive(false), pivot: Ui.Bottom);
        root.SetActive(false);

        var options = Ui.Fill(runner, "Settings").AddComponent(new OPTMAR
        {
            RSS = scale, MVS = musicVolume, SVS = soundVolume, MT = msaa, HT = hdr, ST = shadows,
            LB = quality[0], MB = quality[1], HB = quality[2], UB = quality[3],
            STDC = Theme.Accent, USTDC = Theme.Button, MSC = music, CapNote = note, NoAudio = noAudio,
        });
        return new SettingsPanel(root, options);
    }

    static Slider SliderRow(Transform box, string name, string caption, float y, float min, float max)
    {
        Ui.Label(box, name + "Caption", caption, Ui.TopRight, new Vector2(-50, y), new Vector2(300, 84));
        var go = Ui.Node(box, name + "Slider", Ui.TopRight, new Vector2(-370, y + 17), new Vector2(800, 50));
        return go.AddComponent(new Slider { MinValue = min, MaxValue = max, FillColor = Theme.Accent });
    }

    static Toggle ToggleRow(Transform box, string name, string caption, Vector2 at)
    {
        var go = Ui.Node(box, name + "Toggle", Ui.TopRight, at, new Vector2(360, 84));
        go.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 16 });
        Ui.Label(go.Transform, "Caption", caption, Ui.Right, new Vector2(-20, 0), new Vector2(240, 80), pivot: Ui.Right);
        var frame = Ui.Panel(go.Transform, "Box", Ui.Left, new Vector2(24, 0), new Vector2(56, 56), Theme.Button, 12, pivot: Ui.Left);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var check = Ui.Image(frame.Transform, "Check", Ui.Center, Vector2.Zero, new Vector2(36, 36), Theme.Good);
        check.CornerRadius = 8;
        return go.AddComponent(new Toggle { Checkmark = check.GameObject });
    }
}

/// <summary>The back key's panel: carry on, the settings, or quit the game.</summary>
public static class PauseTexts
{
    /// <summary>The pause panel's title.</summary>
    public const string Title = "توقف";
    /// <summary>The button that closes the pause panel and carries on.</summary>
    public const string Resume = "ادامه";
    /// <summary>The button that opens the settings panel.</summary>
    public const string Settings = "تنظیمات";
    /// <summary>The button that quits the game.</summary>
    public const string Quit = "خروج از بازی";
}

/// <summary>The pause panel that Esc (the back key) shows and hides, with its <see cref="BKMAR"/>.</summary>
public sealed record PausePanel(GameObject Panel, BKMAR BackKey, Button Resume, Button Settings, Button Quit)
{
    public static PausePanel Build(Transform canvas, Transform runner, SettingsPanel settings)
    {
        var (root, box) = Ui.Modal(canvas, "PausePanel", new Vector2(640, 560));
        var b = box.Transform;
        Ui.Label(b, "Title", PauseTexts.Title, Ui.Top, new Vector2(0, 30), new Vector2(560, 70),
            fontSize: Theme.Title, align: TextAlign.Center).Bold = true;
        var actions = Ui.Fill(runner, "ShellActions");
        var buttons = actions.AddComponent<BTNMAR>();
        var functions = actions.AddComponent<FNBTMAR>();
        var back = actions.AddComponent(new BKMAR { PNL = root });
        var resume = Ui.Button(b, "ResumeButton", PauseTexts.Resume, Ui.Top, new Vector2(0, 140), new Vector2(420, 96), back.TP,
            color: Theme.Good);
        var open = Ui.Button(b, "SettingsButton", PauseTexts.Settings, Ui.Top, new Vector2(0, 262), new Vector2(420, 96), () =>
        {
            back.TP();
            functions.AAT(settings.Panel);
        });
        var quit = Ui.Button(b, "QuitButton", PauseTexts.Quit, Ui.Top, new Vector2(0, 384), new Vector2(420, 96), buttons.EXTF,
            color: Theme.Danger);
        root.SetActive(false);
        return new PausePanel(root, back, resume, open, quit);
    }
}
