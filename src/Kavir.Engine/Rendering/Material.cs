namespace Kavir.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional picture, shine and glow.</summary>
public sealed class Material
{
    public Material(Color color, string name = "") { Color = color; Name = name; }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Picture? Picture { get; set; }
    /// <summary>Light the surface gives off by itself (lamps, screens).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>0 matte .. 1 mirror-like highlights.</summary>
    public float Smoothness { get; set; } = 0.3f;
    public float Metallic { get; set; }
    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lights (sky, painted lines).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
