using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Garage;

/// <summary>
/// The garage's orbit camera: dragging turns it round the car, the wheel or a pinch zooms, ten seconds without
/// input start a slow turn by itself; the pose is kept in the plain preferences so the garage reopens the same.
/// </summary>
public sealed class CAMMAR : Component
{
    public const string PositionX = "CameraPositionX", PositionY = "CameraPositionY", PositionZ = "CameraPositionZ";
    public const string RotationX = "CameraRotationX", RotationY = "CameraRotationY", RotationZ = "CameraRotationZ";

    /// <summary>The point the camera orbits and looks at.</summary>
    public Transform? TGT;
    /// <summary>Optional start pose used instead of the remembered one.</summary>
    public Transform? SPO;
    /// <summary>Current, smallest and largest distance from the target.</summary>
    public float D = 10, MD = 5, XD = 20;
    /// <summary>Turning sensitivity and zoom speed.</summary>
    public float RNS = 5, ZS = 2;
    /// <summary>Lowest and highest pitch, degrees.</summary>
    public float MY = 10, XY = 80;
    /// <summary>Smoothing time, seconds.</summary>
    public float ST = 0.2f;
    /// <summary>Automatic turning speed, degrees a second.</summary>
    public float ARS = 20;
    /// <summary>Idle seconds before the automatic turn starts.</summary>
    public float ITT = 10;
    /// <summary>The camera moved.</summary>
    public Camera? CAM;
    /// <summary>Target yaw and pitch, degrees.</summary>
    public float CX, CY = 45;
    /// <summary>Smoothing velocities of yaw and pitch.</summary>
    public float VX, VY;
    /// <summary>Seconds since the last input.</summary>
    public float IT;
    /// <summary>Automatic turning is on.</summary>
    public bool IAR;

    private Vector3 savedPosition = new(float.NaN), savedEuler = new(float.NaN);

    private Transform? Cam => CAM?.Transform;

    protected override void Start()
    {
        var cam = Cam;
        if (cam == null) { Log.Warn("CAMMAR: دوربین تنظیم نشده است."); return; }
        if (SPO != null)
        {
            cam.Position = SPO.Position;
            cam.Rotation = SPO.Rotation;
            var e = cam.EulerAngles;
            CX = e.Y;
            CY = e.X;
            return;
        }
        var prefs = Services.Preferences;
        if (prefs.HasKey(PositionX))
            cam.Position = new Vector3(prefs.GetFloat(PositionX), prefs.GetFloat(PositionY), prefs.GetFloat(PositionZ));
        if (!prefs.HasKey(RotationX)) return;
        var r = new Vector3(prefs.GetFloat(RotationX), prefs.GetFloat(RotationY), prefs.GetFloat(RotationZ));
        cam.EulerAngles = r;
        CX = r.Y;
        CY = r.X;
    }

    protected override void Update()
    {
        if (Cam == null) return;
        Save();
        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (Input.TouchCount > 0 || Input.GetMouseButton(0) || wheel != 0)
        {
            IT = 0;
            IAR = false;
            HandleInput();
        }
        else
        {
            IT += Time.DeltaTime;
            if (IT >= ITT) IAR = true;
        }
        if (IAR) AutoRotateCamera();
        MoveCamera();
    }

    /// <summary>Writes the camera's pose under the six keys; the preferences are flushed when it changed.</summary>
    public void Save()
    {
        var cam = Cam;
        if (cam == null) return;
        var p = cam.Position;
        var e = cam.EulerAngles;
        var prefs = Services.Preferences;
        prefs.SetFloat(PositionX, p.X); prefs.SetFloat(PositionY, p.Y); prefs.SetFloat(PositionZ, p.Z);
        prefs.SetFloat(RotationX, e.X); prefs.SetFloat(RotationY, e.Y); prefs.SetFloat(RotationZ, e.Z);
        if (p == savedPosition && e == savedEuler) return;
        prefs.Save();
        savedPosition = p;
        savedEuler = e;
    }

    /// <summary>Applies touch, mouse and wheel input to the targets.</summary>
    public void HandleInput()
    {
        var dt = Time.DeltaTime;
        var touches = Input.Touches;
        if (touches.Count > 0 && touches[0].Phase == Engine.Input.TouchPhase.Moved)
        {
            CX += touches[0].Delta.X * RNS * dt;
            CY = Mathf.Clamp(CY - touches[0].Delta.Y * RNS * dt, MY, XY);
        }
        if (touches.Count == 2)
        {
            var a = touches[0]; var b = touches[1];
            var previous = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
            var current = Vector2.Distance(a.Position, b.Position);
            D = Mathf.Clamp(D + (previous - current) * ZS * dt, MD, XD);
        }
        if (Input.GetMouseButton(0))
        {
            CX += Input.GetAxis("Mouse X") * RNS;
            CY = Mathf.Clamp(CY - Input.GetAxis("Mouse Y") * RNS, MY, XY);
        }
        var w = Input.GetAxis("Mouse ScrollWheel");
        if (w != 0) D = Mathf.Clamp(D + dt * w * ZS * -100, MD, XD);
    }

    /// <summary>Advances the yaw target by the automatic turning speed.</summary>
    public void AutoRotateCamera() => CX += ARS * Time.DeltaTime;

    /// <summary>Smooths the camera toward the targets, places it on the sphere round the target and looks at it.</summary>
    public void MoveCamera()
    {
        var cam = Cam;
        if (cam == null) return;
        var dt = Time.DeltaTime;
        var e = cam.EulerAngles;
        var yaw = Mathf.SmoothDampAngle(e.Y, CX, ref VX, ST, dt);
        var pitch = Mathf.SmoothDampAngle(e.X, CY, ref VY, ST, dt);
        var rotation = Mathf.Euler(pitch, yaw, 0);
        var target = TGT?.Position ?? Vector3.Zero;
        cam.Position = target + Vector3.Transform(new Vector3(0, 0, -D), rotation);
        cam.LookAt(target);
    }
}
