namespace Kavir.Engine.Rendering;

/// <summary>A sun-like light shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public bool CastShadows { get; set; } = true;
}

/// <summary>A small light with a reach (lamps in the garage, headlights).</summary>
public sealed class PointLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}

/// <summary>Screen effects applied after the 3D scene is drawn.</summary>
public sealed class PostProcessVolume : Component
{
    public bool MotionBlur { get; set; }
    /// <summary>0..1.</summary>
    public float MotionBlurIntensity { get; set; } = 0.6f;
    public float Vignette { get; set; } = 0.2f;
}

/// <summary>
/// Quality settings the window applies when drawing. The defaults are what a player's graphics card draws easily at
/// well over 60 frames a second (anti-aliasing, HDR, 2048 shadows over 60 m). On a software rasteriser the window
/// keeps within its means on its own (no supersampling or HDR target, a 1024 shadow map over 36 m with a lighter
/// filter), so these need not be lowered for it.
/// </summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
    /// <summary>0 low, 1 medium, 2 high, 3 ultra: the shadow map's size and filter.</summary>
    public int Quality { get; set; } = 2;
    /// <summary>Fraction of the window's pixels the 3D scene is drawn at.</summary>
    public float RenderScale { get; set; } = 1f;
    public int Msaa { get; set; } = 4;
    public bool Hdr { get; set; } = true;
    public float ShadowDistance { get; set; } = 60f;
    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.72f);
    /// <summary>0 for no fog.</summary>
    public float FogDensity { get; set; }
    /// <summary>Set by the window each frame: whether it draws within a software rasteriser's means, which caps
    /// anti-aliasing, HDR and shadows beneath these settings.</summary>
    public bool SoftwareLimits { get; set; }
    /// <summary>Set by the window: whether it was opened multisampled (anti-aliasing then needs no supersampling).</summary>
    public bool WindowMultisampled { get; set; }
}
