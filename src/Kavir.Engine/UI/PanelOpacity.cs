using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>Dims or hides a whole panel, and can stop it catching the pointer.</summary>
public sealed class PanelOpacity : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
