using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Keeps a swatch image in the picker's current colour.</summary>
public sealed class SwatchFollower : Component
{
    /// <summary>The picker whose colour is followed.</summary>
    public ColorPicker? Picker;
    /// <summary>The image that shows that colour.</summary>
    public Image? Swatch;

    protected override void LateUpdate()
    {
        if (Picker != null && Swatch != null) Swatch.Color = Picker.CurrentColor;
    }
}
