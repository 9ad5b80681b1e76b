/*
 * Checks that the settings panel, the live render and audio settings and the stored preferences
 * agree with one another. A test builds a Rig, which seeds an in-memory preference store, creates
 * a headless runtime from it, loads a one-canvas scene holding the panel, and runs one frame. The
 * test then sets widget values directly, or feeds mouse and key input and steps frames by hand,
 * and reads the result back from the runtime, the widgets and the store. Seeding has to come
 * before the scene loads, because loading is when the panel takes up the stored values.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Scenes;
using Kavir.Game.Shell;
using Kavir.Game.UiKit;

namespace Kavir.Game.Tests.Shell;

public class SettingsTests
{
    /// <summary>
    /// Panel and Music are assigned inside the scene callback, not by the constructor itself, so
    /// they hold null until the scene has been built. Both are set by the time the constructor
    /// returns.
    /// </summary>
    sealed class Rig
    {
        public readonly MemoryPreferences Preferences = new();
        public readonly GameRuntime Runtime;
        public SettingsPanel Panel = null!;
        public AudioSource Music = null!;

        public Rig(Action<MemoryPreferences>? stored = null, IAudioOutput? audio = null)
        {
            // The store is filled before the services, runtime and scene exist, so the panel meets
            // these values on its first load, as it would after a restart.
            stored?.Invoke(Preferences);
            var services = Headless.Services(preferences: Preferences);
            // The output is swapped before the runtime is made from these services. With null the
            // headless default stays, and the panel treats that as having no sound device.
            if (audio != null) services.AudioOutput = audio;
            Runtime = Headless.Runtime(services);
            Runtime.RegisterScene("Garage", scene =>
            {
                Music = scene.Create("Music").AddComponent(new AudioSource { Loop = true });
                var canvas = Ui.Canvas(scene, "Canvas");
                Panel = SettingsPanel.Build(canvas.Transform, canvas.Transform, Music);
            });
            Runtime.LoadScene("Garage");
            Runtime.Step(1.0 / 60);
        }

        public OPTMAR Options => Panel.Options;
        public Engine.Rendering.RenderSettings Render => Runtime.Render;
        /// <summary>
        /// The chosen quality button has Theme.Accent and the others Theme.Button, so the tint
        /// tells which preset the panel regards as selected.
        /// </summary>
        public Color Tint(Button? b) => b!.TargetGraphic!.Color;
    }

    [Fact]
    public void AFirstRunAppliesTheDefaultsAndStoresOnlyTheQuality()
    {
        var rig = new Rig();
        // Anti-aliasing off reads as 1 sample and on as 4; shadows on read as a distance of 50 and
        // off as 0. The defaults are therefore anti-aliasing off and shadows on.
        Assert.Equal((2, 1f, 1, false, 50f), (rig.Render.Quality, rig.Render.RenderScale, rig.Render.Msaa, rig.Render.Hdr, rig.Render.ShadowDistance));
        Assert.Equal((0.5f, 0.5f), (rig.Music.Volume, rig.Runtime.Audio.MasterVolume));
        Assert.Equal(2, rig.Preferences.GetInt(OPTMAR.QualityKey));
        // These settings take effect without being stored, so a missing key means the default is
        // in use. Only the quality gets a key on a first run.
        Assert.All(new[] { OPTMAR.RenderScaleKey, OPTMAR.MsaaKey, OPTMAR.HdrKey, OPTMAR.ShadowsKey, OPTMAR.MusicKey, OPTMAR.SoundKey },
            k => Assert.False(rig.Preferences.HasKey(k)));
        Assert.Equal(Theme.Accent, rig.Tint(rig.Options.HB));
        Assert.Equal(Theme.Button, rig.Tint(rig.Options.LB));
        Assert.True(rig.Options.ST!.IsOn);
    }

    [Fact]
    public void StoredValuesAreAppliedAndShownAndOnlyAOneCountsAsOn()
    {
        var rig = new Rig(p =>
        {
            // Two values are deliberately odd: quality 7 matches none of the preset buttons, and
            // an anti-alias value of 2 is neither 0 nor 1. The checks below expect the 7 to reach
            // the renderer and the 2 to read as off, which gives 1 sample.
            p.SetInt(OPTMAR.QualityKey, 7); p.SetFloat(OPTMAR.RenderScaleKey, 0.75f); p.SetInt(OPTMAR.MsaaKey, 2);
            p.SetInt(OPTMAR.HdrKey, 1); p.SetInt(OPTMAR.ShadowsKey, 0); p.SetFloat(OPTMAR.MusicKey, 0.2f); p.SetFloat(OPTMAR.SoundKey, 0.9f);
        });
        Assert.Equal(7, rig.Render.Quality);                                   // passed on as stored
        // No button stands for 7, so none may carry the accent colour.
        Assert.All(new[] { rig.Options.LB, rig.Options.MB, rig.Options.HB, rig.Options.UB }, b => Assert.Equal(Theme.Button, rig.Tint(b)));
        Assert.Equal((0.75f, 1, true, 0f), (rig.Render.RenderScale, rig.Render.Msaa, rig.Render.Hdr, rig.Render.ShadowDistance));
        Assert.False(rig.Options.MT!.IsOn);
        Assert.Equal((0.75f, 0.2f, 0.9f), (rig.Options.RSS!.Value, rig.Options.MVS!.Value, rig.Options.SVS!.Value));
        Assert.Equal(2, rig.Preferences.GetInt(OPTMAR.MsaaKey));               // loading wrote nothing back
    }

    [Fact]
    public void EveryWidgetAppliesAndStoresAtOnce()
    {
        var rig = new Rig();
        rig.Panel.Panel.SetActive(true);
        Assert.True(rig.Options.LB!.Click());
        rig.Options.MT!.IsOn = true;
        rig.Options.HT!.IsOn = true;
        rig.Options.ST!.IsOn = false;
        rig.Options.RSS!.Value = 1.25f;
        rig.Options.MVS!.Value = 0.8f;
        rig.Options.SVS!.Value = 0f;
        // No frame is stepped between the widget changes and these checks, so each change has to
        // be applied and stored within the setter or click itself.
        Assert.Equal((0, 4, true, 0f, 1.25f), (rig.Render.Quality, rig.Render.Msaa, rig.Render.Hdr, rig.Render.ShadowDistance, rig.Render.RenderScale));
        Assert.Equal(Theme.Accent, rig.Tint(rig.Options.LB));
        Assert.Equal(Theme.Button, rig.Tint(rig.Options.HB));
        // No sound at all, whatever the music's own volume.
        Assert.Equal((0.8f, 0f), (rig.Music.Volume, rig.Runtime.Audio.MasterVolume));
        var p = rig.Preferences;
        // The store keeps the toggle, not what it leads to: anti-aliasing is stored as 1 although
        // the renderer now uses 4 samples.
        Assert.Equal((0, 1, 1, 0), (p.GetInt(OPTMAR.QualityKey), p.GetInt(OPTMAR.MsaaKey), p.GetInt(OPTMAR.HdrKey), p.GetInt(OPTMAR.ShadowsKey)));
        Assert.Equal((1.25f, 0.8f, 0f), (p.GetFloat(OPTMAR.RenderScaleKey), p.GetFloat(OPTMAR.MusicKey), p.GetFloat(OPTMAR.SoundKey)));
    }

    [Fact]
    public void TheVolumeSlidersTakeAClickADragAndTheArrowKeysAndTheFileIsWrittenWhenLetGo()
    {
        var rig = new Rig();
        rig.Panel.Panel.SetActive(true);
        rig.Runtime.Step(1.0 / 60);
        var input = rig.Runtime.Input;
        // The canvas is at its reference size here: a canvas unit is a window pixel.
        Vector2 Along(Slider s, float t)
        {
            var r = s.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            return new Vector2(r.X + t * r.Width, r.Y + r.Height / 2);
        }
        void Frame() => rig.Runtime.Step(1.0 / 60);

        input.SetMousePosition(Along(rig.Options.MVS!, 0.25f));
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);                  // a quick click: press and release in one frame
        Frame();
        Assert.Equal(0.25f, rig.Music.Volume, 3);
        Assert.Equal(0.25f, rig.Preferences.GetFloat(OPTMAR.MusicKey), 3);

        input.SetMousePosition(Along(rig.Options.SVS!, 0.1f));
        // The button stays down over the next frames, which makes the move to 0.9 a drag and not a
        // second click.
        input.SetMouseButton(0, true);
        Frame();
        // Counted after the frame of the press, so a save made by the press itself does not
        // matter; only the movement that follows must add none.
        var saves = rig.Preferences.SaveCount;
        input.SetMousePosition(Along(rig.Options.SVS!, 0.9f));
        Frame();
        Assert.Equal(0.9f, rig.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(saves, rig.Preferences.SaveCount);  // not written on every step of the drag
        input.SetMouseButton(0, false);
        Frame();
        Frame();
        // Two frames have passed since the release, so the save may come in either of them.
        Assert.True(rig.Preferences.SaveCount > saves);

        // The arrow key goes to the slider used last, the sound one: one step of 0.05 takes it
        // from 0.9 to 0.85, while the music stays at 0.25.
        input.Tap(Engine.Input.Key.Left);
        Frame();
        Assert.Equal(0.85f, rig.Preferences.GetFloat(OPTMAR.SoundKey), 3);
        Assert.Equal(0.25f, rig.Preferences.GetFloat(OPTMAR.MusicKey), 3);
    }

    [Fact]
    public void WithNoSoundDeviceThePanelSaysSoAndTheVolumesAreKept()
    {
        // No audio output is passed, so this rig runs without a device. The stored music volume
        // must still be shown, and a slider moved now must still be stored, ready for a run that
        // has sound.
        var silent = new Rig(p => p.SetFloat(OPTMAR.MusicKey, 0.3f));
        Assert.True(silent.Options.NoAudio!.GameObject.ActiveSelf);
        Assert.Equal(SettingsTexts.NoAudioDevice, silent.Options.NoAudio.Text);
        silent.Options.SVS!.Value = 0.7f;
        Assert.Equal((0.3f, 0.7f), (silent.Preferences.GetFloat(OPTMAR.MusicKey), silent.Preferences.GetFloat(OPTMAR.SoundKey)));
        Assert.Equal(0.3f, silent.Options.MVS!.Value);

        var sounding = new Rig(audio: new SoundLog());
        Assert.False(sounding.Options.NoAudio!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePanelSaysWhatASoftwareRasteriserHoldsBack()
    {
        var rig = new Rig();
        rig.Runtime.Step(1.0 / 60);
        Assert.Equal("", rig.Options.CapNote!.Text);                           // a graphics card: nothing held back
        // The limits are switched on after the first frame, and the note is read only after
        // another step. The three features that the note can name are all on by then:
        // anti-aliasing, HDR and shadows, the last by default.
        rig.Render.SoftwareLimits = true;
        rig.Panel.Panel.SetActive(true);
        rig.Options.MT!.IsOn = true;
        rig.Options.HT!.IsOn = true;
        Assert.True(rig.Options.UB!.Click());
        rig.Runtime.Step(1.0 / 60);
        Assert.Equal(3, rig.Render.Quality);
        var note = rig.Options.CapNote.Text;
        Assert.StartsWith(QualityPresets.CappedTitle, note);
        Assert.Contains(QualityPresets.CappedAntiAlias, note);
        Assert.Contains(QualityPresets.CappedHdr, note);
        Assert.Contains(QualityPresets.CappedShadows, note);
        // Each of the three reasons is removed in its own way: a multisampled window settles the
        // anti-aliasing although its toggle stays on, while HDR and shadows are turned off. With
        // nothing left to report the note is empty again, title included.
        rig.Render.WindowMultisampled = true;
        rig.Options.HT.IsOn = false;
        rig.Options.ST!.IsOn = false;
        rig.Runtime.Step(1.0 / 60);
        Assert.Equal("", rig.Options.CapNote.Text);
    }
}
