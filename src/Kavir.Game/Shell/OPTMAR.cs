using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.UiKit;

namespace Kavir.Game.Shell;

/// <summary>
/// The graphics and audio settings: quality preset, render scale, anti-aliasing, HDR, shadows, music and sound
/// volume. Each change is applied at once and kept in the plain preferences; the stored values are applied and
/// shown when the component starts.
/// </summary>
public sealed class OPTMAR : Component
{
    /// <summary>Preferences key of the quality level (0 low to 3 ultra).</summary>
    public const string QualityKey = "GraphicsQuality";
    /// <summary>Preferences key of the render scale.</summary>
    public const string RenderScaleKey = "RenderScale";
    /// <summary>Preferences key of anti-aliasing on or off.</summary>
    public const string MsaaKey = "MSAA";
    /// <summary>Preferences key of HDR on or off.</summary>
    public const string HdrKey = "HDR";
    /// <summary>Preferences key of shadows on or off.</summary>
    public const string ShadowsKey = "Shadows";
    /// <summary>Preferences key of the music volume.</summary>
    public const string MusicKey = "MusicVolume";
    /// <summary>Preferences key of the sound volume.</summary>
    public const string SoundKey = "SoundVolume";
    /// <summary>The quality level before the player picks one (high).</summary>
    public const int DefaultQuality = 2;
    /// <summary>How far shadows reach while they are on.</summary>
    public const float ShadowDistanceOn = 50f;

    /// <summary>The render-scale slider.</summary>
    public Slider? RSS;
    /// <summary>The music-volume slider.</summary>
    public Slider? MVS;
    /// <summary>The sound-volume slider.</summary>
    public Slider? SVS;
    /// <summary>The anti-aliasing toggle.</summary>
    public Toggle? MT;
    /// <summary>The HDR toggle.</summary>
    public Toggle? HT;
    /// <summary>The shadows toggle.</summary>
    public Toggle? ST;
    /// <summary>The low-quality button.</summary>
    public Button? LB;
    /// <summary>The medium-quality button.</summary>
    public Button? MB;
    /// <summary>The high-quality button.</summary>
    public Button? HB;
    /// <summary>The ultra-quality button.</summary>
    public Button? UB;
    /// <summary>Tint of the selected quality button.</summary>
    public Color STDC = Theme.Accent;
    /// <summary>Tint of the others.</summary>
    public Color USTDC = Theme.Button;
    /// <summary>The renderer's settings; the runtime's when the scene sets none.</summary>
    public RenderSettings? URPA;
    /// <summary>The background music player.</summary>
    public AudioSource? MSC;

    /// <summary>Says what the software rasteriser's limits hold back of the choices; empty otherwise.</summary>
    public Label? CapNote;
    /// <summary>Says that there is no sound device (the volumes are kept all the same); hidden when there is one.</summary>
    public Label? NoAudio;
    /// <summary>A change not yet written to the preferences file: written once the pointer is let go, not on
    /// every step of a drag.</summary>
    bool unsaved;
    /// <summary>The renderer's settings the changes go to.</summary>
    RenderSettings Render => URPA ??= Runtime.Render;

    protected override void Start()
    {
        LoadSettings();
        NoAudio?.GameObject.SetActive(!Services.AudioOutput.HasDevice);
        LB?.AddListener(() => SetGraphicsQuality(0));
        MB?.AddListener(() => SetGraphicsQuality(1));
        HB?.AddListener(() => SetGraphicsQuality(2));
        UB?.AddListener(() => SetGraphicsQuality(3));
        if (RSS != null) RSS.ValueChanged += SetRenderScale;
        if (MVS != null) MVS.ValueChanged += SetMusicVolume;
        if (SVS != null) SVS.ValueChanged += SetSoundVolume;
        if (MT != null) MT.ValueChanged += SetMSAA;
        if (HT != null) HT.ValueChanged += SetHDR;
        if (ST != null) ST.ValueChanged += SetShadows;
    }

    protected override void Update()
    {
        if (CapNote != null) CapNote.Text = QualityPresets.CappedNote(Render, Render.SoftwareLimits, Render.WindowMultisampled);
        if (unsaved && !Input.GetMouseButton(0))
        {
            unsaved = false;
            Services.Preferences.Save();
        }
    }

    public void SetGraphicsQuality(int level)
    {
        Render.Quality = level;
        Services.Preferences.SetInt(QualityKey, level);
        unsaved = true;
        UpdateQualityButtons(level);
    }

    public void SetRenderScale(float value)
    {
        Render.RenderScale = value;
        Services.Preferences.SetFloat(RenderScaleKey, value);
        unsaved = true;
    }

    public void SetMSAA(bool isOn)
    {
        Render.Msaa = isOn ? 4 : 1;
        Services.Preferences.SetInt(MsaaKey, isOn ? 1 : 0);
        unsaved = true;
    }

    public void SetHDR(bool isOn)
    {
        Render.Hdr = isOn;
        Services.Preferences.SetInt(HdrKey, isOn ? 1 : 0);
        unsaved = true;
    }

    public void SetShadows(bool isOn)
    {
        Render.ShadowDistance = isOn ? ShadowDistanceOn : 0;
        Services.Preferences.SetInt(ShadowsKey, isOn ? 1 : 0);
        unsaved = true;
    }

    public void SetMusicVolume(float volume)
    {
        if (MSC != null) MSC.Volume = volume;
        Services.Preferences.SetFloat(MusicKey, volume);
        unsaved = true;
    }

    public void SetSoundVolume(float volume)
    {
        Runtime.Audio.MasterVolume = volume;
        Services.Preferences.SetFloat(SoundKey, volume);
        unsaved = true;
    }

    /// <summary>Reads the stored settings and applies them; the widgets are set without writing anything back.</summary>
    public void LoadSettings()
    {
        var p = Services.Preferences;
        SetGraphicsQuality(p.GetInt(QualityKey, DefaultQuality));

        var scale = p.GetFloat(RenderScaleKey, 1f);
        RSS?.SetValueWithoutNotify(scale);
        Render.RenderScale = scale;

        var msaa = p.GetInt(MsaaKey, 0) == 1;
        MT?.SetIsOnWithoutNotify(msaa);
        Render.Msaa = msaa ? 4 : 1;

        var hdr = p.GetInt(HdrKey, 0) == 1;
        HT?.SetIsOnWithoutNotify(hdr);
        Render.Hdr = hdr;

        var shadows = p.GetInt(ShadowsKey, 1) == 1;
        ST?.SetIsOnWithoutNotify(shadows);
        Render.ShadowDistance = shadows ? ShadowDistanceOn : 0;

        var music = p.GetFloat(MusicKey, 0.5f);
        MVS?.SetValueWithoutNotify(music);
        if (MSC != null) MSC.Volume = music;

        var sound = p.GetFloat(SoundKey, 0.5f);
        SVS?.SetValueWithoutNotify(sound);
        Runtime.Audio.MasterVolume = sound;
    }

    public void UpdateQualityButtons(int selectedLevel)
    {
        Button?[] buttons = [LB, MB, HB, UB];
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i]?.TargetGraphic is { } g) g.Color = i == selectedLevel ? STDC : USTDC;
    }
}
