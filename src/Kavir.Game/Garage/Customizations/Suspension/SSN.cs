using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// A garage car's ride height data: the slider's range and default, the body that moves and the keys. Heights are
/// slider units; the body stands <see cref="Content.Customizations.MetresPerHeightUnit"/> higher per unit, at its
/// standard ride at the default height.
/// </summary>
public sealed class SSN : Component
{
    /// <summary>The slider's least height.</summary>
    public float MNV = 0;
    /// <summary>The slider's greatest height.</summary>
    public float MXV = 10;
    /// <summary>The default height, at which the body stands at its standard ride.</summary>
    public float DV = 5;
    /// <summary>The car body that is moved.</summary>
    public GameObject? BDY;
    /// <summary>The car's key prefix.</summary>
    public string CKY = "";
    /// <summary>The height's key suffix.</summary>
    public string PKY = "";
    /// <summary>The body's local height at the default height.</summary>
    public float BaseY;
    /// <summary>Metres the body rises per height unit.</summary>
    public float UNIT = Content.Customizations.MetresPerHeightUnit;

    /// <summary>The height the body stands at now.</summary>
    public float Height => BDY == null ? DV : DV + (BDY.Transform.LocalPosition.Y - BaseY) / UNIT;

    /// <summary>Stands the body at a height.</summary>
    public void Place(float height)
    {
        if (BDY == null) return;
        var p = BDY.Transform.LocalPosition;
        BDY.Transform.LocalPosition = p with { Y = BaseY + (height - DV) * UNIT };
    }
}
