using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>A value picked along a bar: a click puts it where the pointer is, a drag follows the pointer, and once
/// pressed the Left and Right arrow keys move it by <see cref="KeyStep"/>.</summary>
public sealed class Slider : Component
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Color TrackColor { get; set; } = new(0.2f, 0.2f, 0.25f);
    public Color FillColor { get; set; } = new(0.95f, 0.6f, 0.1f);
    public Color HandleColor { get; set; } = Color.White;
    /// <summary>How far one arrow key press moves the value; 0 means a twentieth of the range (at least 1 for whole
    /// numbers).</summary>
    public float KeyStep { get; set; }

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : MinValue, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Mathf.Clamp01(value) * (MaxValue - MinValue);
    }

    /// <summary>Moves the value one key step up (+1) or down (-1).</summary>
    public void Nudge(int direction)
    {
        if (!Interactable) return;
        var step = KeyStep > 0 ? KeyStep : (MaxValue - MinValue) / 20f;
        if (WholeNumbers) step = MathF.Max(1, MathF.Round(step));
        Value = value + Math.Sign(direction) * step;
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, MinValue, MaxValue);

    public event Action<float>? ValueChanged;

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();
}
