using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Stands a car model outside the garage at its stored ride height.</summary>
public sealed class LSN : Component
{
    /// <summary>The car's key prefix.</summary>
    public string CR = "";
    /// <summary>The height's key suffix.</summary>
    public string PK = "";
    /// <summary>The least height.</summary>
    public float MNV = Content.Customizations.HeightMin;
    /// <summary>The greatest height.</summary>
    public float MXV = Content.Customizations.HeightMax;
    /// <summary>The default height.</summary>
    public float DV = Content.Customizations.HeightDefault;

    protected override void Awake() => CR = GetComponent<PRFSMAR>()?.KYS ?? "";

    protected override void Start()
    {
        if (GameObject.GetComponentInChildren<CarParts>() is not { } parts) return;
        var height = Math.Clamp(new ENMS(Services.Preferences).GetFloat(CR + PK, DV), MNV, MXV);
        var p = parts.Chassis.Transform.LocalPosition;
        parts.Chassis.Transform.LocalPosition = p with { Y = parts.StandardRide + Content.Customizations.Rise(height) };
    }
}
