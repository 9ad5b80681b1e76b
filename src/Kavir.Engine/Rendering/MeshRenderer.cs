namespace Kavir.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? own;

    public Mesh? Mesh { get; set; }
    /// <summary>The material as shared with other renderers.</summary>
    public Material SharedMaterial { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;

    /// <summary>This renderer's own material: the first read makes a private copy, as changing a colour here must
    /// not repaint every car built from the same template.</summary>
    public Material Material
    {
        get
        {
            if (own == null || own != SharedMaterial) { own = SharedMaterial.Clone(); SharedMaterial = own; }
            return own;
        }
        set { SharedMaterial = value; own = value; }
    }

    protected internal override void OnCloned() => own = null;
}
