using System.Numerics;
using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// While a customisation panel is open the garage camera frames the part being changed (the rear for exhausts,
/// spoilers and the plate, the front for the hood, a wheel for rims, the side for the ride height) and the orbit
/// camera rests; closing glides the camera back to where the orbit left it and hands it back.
/// </summary>
public sealed class PartFraming : Component
{
    /// <summary>The orbit camera that rests while a part is framed.</summary>
    public CAMMAR? Orbit;
    /// <summary>The car shop, for the car on show.</summary>
    public CRSMAR? Shop;
    /// <summary>Glide speed (share of the way a second, roughly).</summary>
    public float Speed = 4;
    /// <summary>The panels on either side of the picture while a part is framed (the customisation panel on the
    /// left, the car's card on the right): the part is shown in the middle of the picture between them, and a whole
    /// car is framed from far enough to fit there. None: the middle of the whole picture.</summary>
    public Engine.UI.RectTransform? LeftPanel, RightPanel;
    /// <summary>How much of the picture between the panels a whole car may fill.</summary>
    public float Fill = 0.8f;

    /// <summary>The customisation code framed, or none.</summary>
    public string? Code { get; private set; }
    /// <summary>Whether the camera is gliding back to where the orbit left it.</summary>
    private bool returning;
    /// <summary>The camera's position when framing began.</summary>
    private Vector3 homePosition;
    /// <summary>The camera's rotation when framing began.</summary>
    private Quaternion homeRotation;

    /// <summary>The camera that is moved.</summary>
    private Transform? Cam => Orbit?.CAM?.Transform;

    /// <summary>Starts framing the part of a customisation code.</summary>
    public void Frame(string code)
    {
        if (Cam is not { } cam) return;
        if (Code == null && !returning) { homePosition = cam.Position; homeRotation = cam.Rotation; }
        Code = code;
        returning = false;
    }

    /// <summary>Glides back and hands the camera to the orbit again.</summary>
    public void Release()
    {
        if (Code == null) return;
        Code = null;
        returning = true;
    }

    /// <summary>The pose that frames a code's part on a car: where the camera stands and the point it looks at.</summary>
    public static (Vector3 Eye, Vector3 Focus) Pose(string code, CarParts parts, CarShape shape)
    {
        var chassis = parts.Chassis.Transform;
        var root = parts.GameObject.Transform;
        float half = shape.Length / 2, top = shape.Top[0.1f];
        (Vector3 local, Vector3 dir, float dist) = code switch
        {
            "SES" => (new Vector3(0, 0.35f, -half), new Vector3(0.5f, 0.3f, -1), 3.2f),
            "SSR" => (new Vector3(0, top + 0.2f, -half + 0.3f), new Vector3(0.55f, 0.55f, -1), 4.2f),
            "SPE" => (parts.RearPlate, new Vector3(0.2f, 0.15f, -1), 2.3f),
            "SHD" => (new Vector3(0, shape.Top[0.8f], half * 0.55f), new Vector3(0.4f, 0.9f, 1), 3.8f),
            "SRF" => (new Vector3(0, shape.CabinTop[(shape.RoofFrom + shape.RoofTo) / 2], 0), new Vector3(0.7f, 1.1f, 0.5f), 4.2f),
            "SRG" or "SRR" => (new Vector3(shape.Width / 2, shape.WheelRadius, shape.FrontAxleZ), new Vector3(1, 0.2f, 0.45f), 2.6f),
            "SSN" => (new Vector3(0, 0.55f, 0), new Vector3(1, 0.12f, 0.15f), 6.5f),
            _ => (new Vector3(0, 0.7f, 0), new Vector3(-0.75f, 0.45f, 0.9f), 7f),
        };
        // The wheel and the ride height are framed on the car as it stands; the rest on the body.
        var focus = code is "SRG" or "SRR" or "SSN" ? root.TransformPoint(local) : chassis.TransformPoint(local);
        var eye = focus + Vector3.Normalize(root.TransformDirection(dir)) * dist;
        return (eye, focus);
    }

    /// <summary>The window's width over its height.</summary>
    private float Aspect => Runtime.ScreenWidth / (float)Math.Max(1, Runtime.ScreenHeight);

    /// <summary>The picture between the side panels: its middle, from -1 (the window's left edge) to 1 (its right),
    /// and its share of the window's width.</summary>
    public (float Middle, float Share) Clear()
    {
        float w = Math.Max(1, Runtime.ScreenWidth), left = 0, right = w;
        if (LeftPanel?.GameObject.GetComponentInParent<Engine.UI.Canvas>() is { } lc)
            left = Math.Clamp((LeftPanel.CanvasRect.X + LeftPanel.CanvasRect.Width) * lc.ScaleFactor, 0, w);
        if (RightPanel?.GameObject.GetComponentInParent<Engine.UI.Canvas>() is { } rc)
            right = Math.Clamp(RightPanel.CanvasRect.X * rc.ScaleFactor, left, w);
        if (right - left < 0.2f * w) (left, right) = (0, w);   // panels that leave next to nothing: the whole picture
        return ((left + right) / w - 1, (right - left) / w);
    }

    /// <summary>The direction to look in so that a point straight along <paramref name="toFocus"/> shows at
    /// <paramref name="screenX"/> (-1 the left edge, 1 the right) of a picture with this field of view and shape.</summary>
    public static Vector3 Aim(Vector3 toFocus, float verticalFieldOfView, float aspect, float screenX)
    {
        if (toFocus.LengthSquared() < 1e-12f || screenX == 0) return toFocus;
        var f = Vector3.Normalize(toFocus);
        var right = Vector3.Cross(Vector3.UnitY, f);
        if (right.LengthSquared() < 1e-12f) return toFocus;
        right = Vector3.Normalize(right);
        var angle = MathF.Atan(screenX * MathF.Tan(verticalFieldOfView * Mathf.Deg2Rad / 2) * aspect);
        // Turning the view the other way by that angle moves the point across the picture by it.
        return f * MathF.Cos(angle) - right * MathF.Sin(angle);
    }

    protected override void LateUpdate()
    {
        if (Cam is not { } cam || Orbit == null) return;
        var k = Math.Clamp(Time.UnscaledDeltaTime * Speed, 0f, 1f);
        if (Code != null)
        {
            Orbit.Enabled = false;
            if (Shop?.Shown is not { } car || car.GetComponentInChildren<CarParts>() is not { } parts) return;
            var index = Shop.SINDX;
            var shape = Cars.All[index].Shape;
            var (eye, focus) = Pose(Code, parts, shape);
            var fov = Orbit.CAM!.VerticalFieldOfView(Aspect);
            var (middle, share) = Clear();
            if (Code is "SSN" or "SCR")
            {
                // The whole car is framed: back far enough for its length to fit between the panels.
                var away = eye - focus;
                var fit = shape.Length / (2 * MathF.Tan(fov * Mathf.Deg2Rad / 2) * Aspect * Fill * share);
                eye = focus + Vector3.Normalize(away) * MathF.Max(away.Length(), fit);
            }
            cam.Position = Vector3.Lerp(cam.Position, eye, k);
            var look = Aim(focus - cam.Position, fov, Aspect, middle);
            cam.Rotation = Quaternion.Slerp(cam.Rotation, Mathf.LookRotation(look), k);
        }
        else if (returning)
        {
            Orbit.Enabled = false;
            cam.Position = Vector3.Lerp(cam.Position, homePosition, k);
            cam.Rotation = Quaternion.Slerp(cam.Rotation, homeRotation, k);
            if (Vector3.Distance(cam.Position, homePosition) < 0.02f)
            {
                cam.Position = homePosition;
                cam.Rotation = homeRotation;
                returning = false;
                Orbit.Enabled = true;
            }
        }
    }
}
