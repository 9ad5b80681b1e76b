using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Race;

/// <summary>Gives the opponent car a random body colour when it is made.</summary>
public sealed class P2MAR : Component
{
    /// <summary>The opponent car's body material.</summary>
    public Material? BD;

    protected override void Awake()
    {
        if (BD != null) BD.Color = GRC();
    }

    /// <summary>A colour with red, green and blue each drawn from [0, 1], in that order, fully opaque.</summary>
    public Color GRC()
    {
        var r = Services.Random.Value;
        var g = Services.Random.Value;
        var b = Services.Random.Value;
        return new Color(r, g, b, 1f);
    }
}
