using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Game.Garage;

namespace Kavir.Game.Race;

/// <summary>Locks a car to the strip: by default it may move only forward and up and down, and may not turn.</summary>
public sealed class RBCRMAR : Component
{
    /// <summary>The body locked, found 1 s after start.</summary>
    public Rigidbody? rb { get; private set; }
    /// <summary>Lock the opponent's car instead of the player's.</summary>
    public bool ISAI { get; set; }
    /// <summary>The opponent's car list (scene).</summary>
    public ACLMAR? ACLMAR { get; set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CRLMAR { get; set; }
    /// <summary>Freeze the position along X (across the strip).</summary>
    public bool FPX { get; set; } = true;
    /// <summary>Freeze the position along Y (up and down).</summary>
    public bool FPY { get; set; }
    /// <summary>Freeze the position along Z (along the strip).</summary>
    public bool FPZ { get; set; }
    /// <summary>Freeze the rotation about X.</summary>
    public bool FRX { get; set; } = true;
    /// <summary>Freeze the rotation about Y.</summary>
    public bool FRY { get; set; } = true;
    /// <summary>Freeze the rotation about Z.</summary>
    public bool FRZ { get; set; } = true;

    protected override void Start() => After(1f, () => { LD(); UP(); });

    public void LD() => rb = (ISAI ? ACLMAR?.Car : CRLMAR?.Car)?.GetComponent<Rigidbody>();

    public void UP()
    {
        if (rb == null) return;
        var c = RigidbodyConstraints.None;
        if (FPX) c |= RigidbodyConstraints.FreezePositionX;
        if (FPY) c |= RigidbodyConstraints.FreezePositionY;
        if (FPZ) c |= RigidbodyConstraints.FreezePositionZ;
        if (FRX) c |= RigidbodyConstraints.FreezeRotationX;
        if (FRY) c |= RigidbodyConstraints.FreezeRotationY;
        if (FRZ) c |= RigidbodyConstraints.FreezeRotationZ;
        rb.Constraints = c;
    }
}
