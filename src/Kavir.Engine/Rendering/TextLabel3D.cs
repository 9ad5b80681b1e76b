namespace Kavir.Engine.Rendering;

/// <summary>Text floating in the world, turned to face the camera (name tags).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public Color Background { get; set; } = Color.Clear;
}
