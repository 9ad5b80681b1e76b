using System.Numerics;
using Kavir.Engine.Input;

namespace Kavir.Engine.UI;

/// <summary>
/// A colour picker: a saturation–value square (saturation grows to the right, value upward) beside a hue strip
/// (red at the top, round the colour wheel to red at the bottom). Pressing in either area and dragging moves its
/// marker; while the picker has the keyboard (after a press on it, or <see cref="Focus"/>), Left and Right move the
/// square's marker across, Up and Down move it up and down, and with Shift held Up and Down move along the hue strip.
/// The current colour is read at any time; <see cref="SetColor"/> presets it.
/// </summary>
public sealed class ColorPicker : Graphic
{
    /// <summary>Part of the width the hue strip takes, and the gap between it and the square (fractions of the width).</summary>
    public const float StripShare = 0.14f, GapShare = 0.05f;
    /// <summary>How far one arrow press moves a marker, and how fast a held arrow moves it (per second).</summary>
    public const float KeyStep = 0.02f, KeySpeed = 0.5f;
    /// <summary>Seconds an arrow is held before it starts moving the marker by itself.</summary>
    public const float RepeatDelay = 0.3f;

    private float hue, saturation = 0, value = 1;
    private enum Area { None, Square, Strip }
    private Area dragging;
    private float held;

    /// <summary>0..1 round the colour wheel.</summary>
    public float Hue { get => hue; set => Set(value, saturation, this.value); }
    public float Saturation { get => saturation; set => Set(hue, value, this.value); }
    public float Value { get => value; set => Set(hue, saturation, value); }
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    /// <summary>Whether the arrows go to this picker.</summary>
    public bool HasKeyboard { get; private set; }
    /// <summary>Colour of the markers' rings.</summary>
    public Color MarkerColor { get; set; } = Color.White;

    /// <summary>The colour picked.</summary>
    public Color CurrentColor
    {
        get
        {
            var c = FromHsv(hue, saturation, value);
            return c with { A = Alpha };
        }
    }

    /// <summary>The pure colour of the hue (full saturation and value), the square's right edge at the top.</summary>
    public Color HueColor => FromHsv(hue, 1, 1);

    /// <summary>Heard whenever the colour changes by the pointer, the keyboard or <see cref="SetColor"/>.</summary>
    public event Action<Color>? ColorChanged;

    /// <summary>Presets the picker with a colour: both markers move to it. A grey keeps the hue it had.</summary>
    public void SetColor(Color color)
    {
        var (h, s, v) = ToHsv(color);
        if (s <= 0 || v <= 0) h = hue;
        if (v <= 0) s = saturation;
        Alpha = color.A;
        Set(h, s, v, force: true);
    }

    /// <summary>Gives the arrows to the picker.</summary>
    public void Focus() => HasKeyboard = true;

    /// <summary>Takes the arrows away.</summary>
    public void Blur() => HasKeyboard = false;

    private void Set(float h, float s, float v, bool force = false)
    {
        h = float.IsFinite(h) ? h - MathF.Floor(h) : 0;
        s = Math.Clamp(float.IsFinite(s) ? s : 0, 0, 1);
        v = Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1);
        if (!force && h == hue && s == saturation && v == value) return;
        hue = h; saturation = s; value = v;
        ColorChanged?.Invoke(CurrentColor);
    }

    /// <summary>The square's area in canvas units.</summary>
    public Rect SquareRect
    {
        get
        {
            var r = Rect.CanvasRect;
            return new Rect(r.X, r.Y, r.Width * (1 - StripShare - GapShare), r.Height);
        }
    }

    /// <summary>The hue strip's area in canvas units.</summary>
    public Rect StripRect
    {
        get
        {
            var r = Rect.CanvasRect;
            var w = r.Width * StripShare;
            return new Rect(r.X + r.Width - w, r.Y, w, r.Height);
        }
    }

    /// <summary>Where the square's marker is (canvas units).</summary>
    public Vector2 SquareMarker
    {
        get { var q = SquareRect; return new Vector2(q.X + saturation * q.Width, q.Y + (1 - value) * q.Height); }
    }

    /// <summary>Where the strip's marker is (the strip's centre line, canvas units).</summary>
    public Vector2 StripMarker
    {
        get { var q = StripRect; return new Vector2(q.X + q.Width / 2, q.Y + hue * q.Height); }
    }

    /// <summary>Moves a marker to a point in canvas units, as a press or drag there would.</summary>
    public void PointAt(Vector2 p, bool inStrip)
    {
        if (inStrip)
        {
            var q = StripRect;
            if (q.Height > 0) Set(Math.Clamp((p.Y - q.Y) / q.Height, 0, 0.9999f), saturation, value);
        }
        else
        {
            var q = SquareRect;
            if (q.Width > 0 && q.Height > 0) Set(hue, (p.X - q.X) / q.Width, 1 - (p.Y - q.Y) / q.Height);
        }
    }

    protected internal override void Update()
    {
        if (!Interactable) { dragging = Area.None; return; }
        var input = Input;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var p = Runtime.UI.ToCanvasUnits(input.MousePosition, canvas);
        if (input.GetMouseButtonDown(0))
        {
            var hit = Runtime.UI.HitTest(input.MousePosition);
            var onMe = hit != null && (hit == GameObject || hit.Transform.Parent?.GameObject == GameObject);
            dragging = Area.None;
            if (onMe)
            {
                HasKeyboard = true;
                if (StripRect.Contains(p)) dragging = Area.Strip;
                else if (SquareRect.Contains(p)) dragging = Area.Square;
            }
            else HasKeyboard = false;
        }
        if (dragging != Area.None && (input.GetMouseButton(0) || input.GetMouseButtonUp(0))) PointAt(p, dragging == Area.Strip);
        if (input.GetMouseButtonUp(0) || !input.GetMouseButton(0) && !input.GetMouseButtonDown(0)) dragging = Area.None;
        if (HasKeyboard && Runtime.UI.Focused == null) Keys(input);
    }

    private void Keys(InputState input)
    {
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var x = Axis(input, Key.Left, Key.Right);
        var y = Axis(input, Key.Down, Key.Up);
        var any = input.GetKey(Key.Left) || input.GetKey(Key.Right) || input.GetKey(Key.Up) || input.GetKey(Key.Down);
        held = any ? held + Time.UnscaledDeltaTime : 0;
        if (held > RepeatDelay)
        {
            var d = KeySpeed * Time.UnscaledDeltaTime;
            x += Held(input, Key.Left, Key.Right) * d;
            y += Held(input, Key.Down, Key.Up) * d;
        }
        if (x == 0 && y == 0) return;
        // Up the strip is toward red at its top, so Up takes the hue back.
        if (shift) Set(hue - y, saturation, value);
        else Set(hue, saturation + x, value + y);
    }

    private static float Axis(InputState input, Key minus, Key plus) =>
        (input.GetKeyDown(plus) ? KeyStep : 0) - (input.GetKeyDown(minus) ? KeyStep : 0);

    private static float Held(InputState input, Key minus, Key plus) => (input.GetKey(plus) ? 1 : 0) - (input.GetKey(minus) ? 1 : 0);

    protected internal override void OnDisable()
    {
        dragging = Area.None;
        HasKeyboard = false;
    }

    // ---- colour spaces ----------------------------------------------------------------------------------

    /// <summary>Hue (0..1, wrapping), saturation and value to red, green and blue.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6;
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Red, green and blue to hue (0..1), saturation and value; a grey has hue 0.</summary>
    public static (float H, float S, float V) ToHsv(Color c)
    {
        float r = Math.Clamp(c.R, 0, 1), g = Math.Clamp(c.G, 0, 1), b = Math.Clamp(c.B, 0, 1);
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == r) h = (g - b) / d % 6;
            else if (max == g) h = (b - r) / d + 2;
            else h = (r - g) / d + 4;
            h /= 6;
            if (h < 0) h += 1;
        }
        return (h, max > 0 ? d / max : 0, max);
    }
}
