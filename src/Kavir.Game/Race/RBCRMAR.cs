using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Game.Garage;

namespace Kavir.Game.Race;

/// <summary>Locks a car to the strip: by default it may move only forward and up and down, and may not turn.</summary>
public sealed class RBCRMAR : Component
{
    public Rigidbody? rb { get; private set; }
    public bool ISAI { get; set; }
    public ACLMAR? ACLMAR { get; set; }
    public CRLMAR? CRLMAR { get; set; }
    public bool FPX { get; set; } = true;
    public bool FPY { get; set; }
    public bool FPZ { get; set; }
    public bool FRX { get; set; } = true;
    public bool FRY { get; set; } = true;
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
