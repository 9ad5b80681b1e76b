using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.UI;

namespace Kavir.Vehicles;

/// <summary>
/// An on-screen control of a car's vehicle controller: a pedal, the nitro button or a dashboard
/// button. <see cref="Pressed"/> is its held state; the game may read it and set it (hold a pedal
/// down itself). The pointer on the object's button, or the optional <see cref="Key"/>, presses it
/// when they go down and releases it when they come up, so a state the game set stays until the
/// player lets go. The control acts on its car only while it is enabled on an active object.
/// </summary>
public abstract class OnScreenControl : Component, IVehicleControl
{
    /// <summary>The held state behind <see cref="Pressed"/>.</summary>
    private bool pressed;
    /// <summary>The pointer was down on the button at the last frame.</summary>
    private bool pointerWasDown;
    /// <summary>The controller whose car this control is attached to now.</summary>
    private VehicleController? attachedTo;

    /// <summary>The car's controller this control works (set with the scene).</summary>
    public VehicleController? Controller { get; set; }

    /// <summary>A keyboard key that works the control like the pointer does; none by default.</summary>
    public Key Key { get; set; } = Key.None;

    /// <summary>What the control does to the car.</summary>
    public abstract VehicleControlRole Role { get; }

    /// <summary>True while the control is enabled on an active object.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Held pressed, by the pointer, the key or the game; a press on a live dashboard control acts on the car at once.</summary>
    public bool Pressed
    {
        get => pressed;
        set
        {
            bool rising = value && !pressed;
            pressed = value;
            if (rising && IsLive) attachedTo?.Press(Role);
        }
    }

    protected override void OnEnable() => AttachTo(Controller);

    protected override void OnDisable() => AttachTo(null);

    protected override void Update()
    {
        if (Controller != attachedTo) AttachTo(Controller);

        var button = GetComponent<Button>();
        bool pointerDown = button is { IsActiveAndEnabled: true, Interactable: true } && button.IsPressed;
        if (pointerDown && !pointerWasDown) Pressed = true;
        else if (!pointerDown && pointerWasDown) Pressed = false;
        pointerWasDown = pointerDown;

        if (Key != Key.None)
        {
            if (Input.GetKeyDown(Key)) Pressed = true;
            if (Input.GetKeyUp(Key)) Pressed = false;
        }
    }

    private void AttachTo(VehicleController? controller)
    {
        if (attachedTo == controller) return;
        attachedTo?.Vehicle.Detach(this);
        attachedTo = controller;
        attachedTo?.Vehicle.Attach(this);
    }

    protected override void OnCloned()
    {
        attachedTo = null;
        pointerWasDown = false;
    }
}

/// <summary>Which pedal an on-screen pedal is.</summary>
public enum Pedal { Accelerator, Brake }

/// <summary>An on-screen pedal: full throttle or full brake while held.</summary>
public sealed class PedalControl : OnScreenControl
{
    /// <summary>Which pedal this is: accelerator or brake.</summary>
    public Pedal Pedal { get; set; } = Pedal.Accelerator;

    public override VehicleControlRole Role => Pedal == Pedal.Brake ? VehicleControlRole.Brake : VehicleControlRole.Accelerator;
}

/// <summary>The on-screen nitro button: burns nitro while held.</summary>
public sealed class NitroControl : OnScreenControl
{
    public override VehicleControlRole Role => VehicleControlRole.Nitro;
}

/// <summary>What a dashboard button does on each press.</summary>
public enum DashboardFunction { ShiftUp, ShiftDown, Neutral, Gearbox }

/// <summary>The dashboard-button behaviour: one action per press (shift, neutral, gearbox switch).</summary>
public sealed class DashboardButton : OnScreenControl
{
    /// <summary>What each press does.</summary>
    public DashboardFunction Function { get; set; } = DashboardFunction.ShiftUp;

    public override VehicleControlRole Role => Function switch
    {
        DashboardFunction.ShiftDown => VehicleControlRole.ShiftDown,
        DashboardFunction.Neutral => VehicleControlRole.Neutral,
        DashboardFunction.Gearbox => VehicleControlRole.Gearbox,
        _ => VehicleControlRole.ShiftUp,
    };
}
