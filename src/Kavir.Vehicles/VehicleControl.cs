namespace Kavir.Vehicles;

/// <summary>What an on-screen control does to the car it is attached to.</summary>
public enum VehicleControlRole
{
    /// <summary>Accelerator pedal: full throttle while held.</summary>
    Accelerator,
    /// <summary>Brake pedal: full brake while held.</summary>
    Brake,
    /// <summary>Nitro button: burns nitro while held.</summary>
    Nitro,
    /// <summary>Dashboard button: one gear up on each press.</summary>
    ShiftUp,
    /// <summary>Dashboard button: one gear down on each press.</summary>
    ShiftDown,
    /// <summary>Dashboard button: switches the neutral gear on or off on each press.</summary>
    Neutral,
    /// <summary>Dashboard button: switches the package-wide automatic gearbox on or off on each press.</summary>
    Gearbox,
}

/// <summary>
/// An on-screen pedal, nitro or dashboard button as the car sees it: a role, whether it is live,
/// and whether it is held pressed. The game both reads and sets the held state (it may hold a
/// pedal down itself). Pedals and nitro act while held; dashboard roles act once per press.
/// </summary>
public interface IVehicleControl
{
    /// <summary>What the control does to the car.</summary>
    VehicleControlRole Role { get; }

    /// <summary>Held pressed, by a pointer or by the game.</summary>
    bool Pressed { get; set; }

    /// <summary>False while the control is switched off; a switched-off control does nothing.</summary>
    bool IsLive { get; }
}

/// <summary>
/// A plain on-screen control without a widget behind it (used headless and by the widget
/// components of the package). Setting <see cref="Pressed"/> from false to true on a live
/// dashboard control performs its action on the attached car at once.
/// </summary>
public sealed class VehicleControl : IVehicleControl
{
    /// <summary>The held state behind <see cref="Pressed"/>.</summary>
    private bool pressed;

    public VehicleControl(VehicleControlRole role) => Role = role;

    /// <summary>What the control does to the car.</summary>
    public VehicleControlRole Role { get; }

    /// <summary>The car acted on; set by <see cref="Vehicle.Attach"/>.</summary>
    public Vehicle? Target { get; internal set; }

    /// <summary>False switches the control off.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Same as <see cref="Enabled"/>.</summary>
    public bool IsLive => Enabled;

    /// <summary>Held pressed, by code; a press on a live dashboard control acts on the car at once.</summary>
    public bool Pressed
    {
        get => pressed;
        set
        {
            bool rising = value && !pressed;
            pressed = value;
            if (rising && Enabled) Target?.Press(Role);
        }
    }
}
