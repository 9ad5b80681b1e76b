using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir.Game.Shell;

/// <summary>
/// The graphics and audio settings: quality preset, render scale, anti-aliasing, HDR, shadows, music and sound
/// volume. Each change is applied at once and kept in the plain preferences; the stored values are applied and
/// shown when the component starts.
/// </summary>
public sealed class OPTMAR : Component
{
    public const string QualityKey = "GraphicsQuality", RenderScaleKey = "RenderScale", MsaaKey = "MSAA", HdrKey = "HDR",
        ShadowsKey = "Shadows", MusicKey = "MusicVolume", SoundKey = "SoundVolume";
    public const int DefaultQuality = 2;
    public const float ShadowDistanceOn = 50f;

    public Slider? RSS;
    public Slider? MVS;
    public Slider? SVS;
    public Toggle? MT;
    public Toggle? HT;
    public Toggle? ST;
    public Button? LB, MB, HB, UB;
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
    RenderSettings Render => URPA ??= Runtime.Render;

    protected override void Start()
    {
        LoadSettings();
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
    }

    public void SetGraphicsQuality(int level)
    {
        Render.Quality = level;
        Services.Preferences.SetInt(QualityKey, level);
        UpdateQualityButtons(level);
    }

    public void SetRenderScale(float value)
    {
        Render.RenderScale = value;
        Services.Preferences.SetFloat(RenderScaleKey, value);
    }

    public void SetMSAA(bool isOn)
    {
        Render.Msaa = isOn ? 4 : 1;
        Services.Preferences.SetInt(MsaaKey, isOn ? 1 : 0);
    }

    public void SetHDR(bool isOn)
    {
        Render.Hdr = isOn;
        Services.Preferences.SetInt(HdrKey, isOn ? 1 : 0);
    }

    public void SetShadows(bool isOn)
    {
        Render.ShadowDistance = isOn ? ShadowDistanceOn : 0;
        Services.Preferences.SetInt(ShadowsKey, isOn ? 1 : 0);
    }

    public void SetMusicVolume(float volume)
    {
        if (MSC != null) MSC.Volume = volume;
        Services.Preferences.SetFloat(MusicKey, volume);
    }

    public void SetSoundVolume(float volume)
    {
        Runtime.Audio.MasterVolume = volume;
        Services.Preferences.SetFloat(SoundKey, volume);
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
