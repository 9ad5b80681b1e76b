using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>Something drawn on a canvas. With <see cref="RaycastTarget"/> it also catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public RectTransform Rect => GameObject.GetOrAddComponent<RectTransform>();

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum FillOrigin { Left, Right, Top, Bottom }

/// <summary>A picture or a plain coloured rectangle, optionally filled only in part (bars, gauges).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Picture? Picture { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0..1 of the image that shows.</summary>
    public float FillAmount { get => fill; set => fill = Mathf.Clamp01(float.IsFinite(value) ? value : 0f); }
    public FillOrigin FillOrigin { get; set; }
    /// <summary>For radial fill: clockwise from the top when true.</summary>
    public bool Clockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners, in canvas units.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
}

public enum TextAlign { Right, Center, Left }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A text on the canvas. Right-aligned by default: the game reads right to left.</summary>
public sealed class Label : Graphic
{
    public Label() { RaycastTarget = false; }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public TextAlign Align { get; set; } = TextAlign.Right;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>The width the text needs on one line, by the runtime's text measuring.</summary>
    public float PreferredWidth => Services.TextMeasurer.Measure(Text, FontSize).Width;
    public float PreferredHeight => Services.TextMeasurer.Measure(Text, FontSize).Height;
}

/// <summary>Dims or hides a whole panel, and can stop it catching the pointer.</summary>
public sealed class PanelOpacity : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clicking on a scene object or widget that has this.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(Vector2 screenPosition);
}

/// <summary>A pressable widget: tinted by its state, raising <see cref="Clicked"/> when pressed and released on it.</summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that takes the tint; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.93f, 0.93f, 0.93f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    protected internal override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    /// <summary>Presses the button as the player would; nothing happens while it is not interactable.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !UISystem.InteractableInHierarchy(GameObject)) return false;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Runtime.ReportException(this, e); }
        }
        return true;
    }

    protected internal override void OnCloned()
    {
        var copy = new List<Action>(listeners);
        listeners.Clear();
        listeners.AddRange(copy);
    }
}

/// <summary>A one-line text entry. Typing goes to it while it has the focus.</summary>
public sealed class InputField : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            ValueChanged?.Invoke(text);
        }
    }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Interactable { get; set; } = true;
    /// <summary>The label that shows the text (a child, usually).</summary>
    public Label? TextLabel { get; set; }
    public Color PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.65f);
    public bool IsFocused { get; internal set; }
    /// <summary>Shows a dot per character; the text never reaches a label (or a dump of the screen).</summary>
    public bool IsPassword { get; set; }

    /// <summary>What the field shows for its text.</summary>
    public string ShownText => IsPassword ? new string('•', text.Length) : text;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    public void Focus()
    {
        if (!Interactable) return;
        Runtime.UI.SetFocus(this);
    }

    /// <summary>Ends editing: raises <see cref="EndEdit"/> with the text.</summary>
    public void Submit()
    {
        if (Runtime.UI.Focused == this) Runtime.UI.SetFocus(null);
        else EndEdit?.Invoke(text);
    }

    internal void RaiseEndEdit() => EndEdit?.Invoke(text);

    internal void TypeText(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            Text = text + ch;
        }
    }

    internal void Backspace()
    {
        if (text.Length == 0) return;
        var cut = text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
        Text = text[..cut];
    }

    protected internal override void LateUpdate()
    {
        if (TextLabel is null) return;
        var empty = text.Length == 0;
        TextLabel.Text = empty && !IsFocused ? Placeholder : ShownText;
        TextLabel.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
    }

    public Color TextColor { get; set; } = Color.White;
}

/// <summary>A value picked along a bar by dragging.</summary>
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

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, MinValue, MaxValue);

    public event Action<float>? ValueChanged;

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();
}

/// <summary>An on/off switch; shows its check mark object while on.</summary>
public sealed class Toggle : Component
{
    private bool isOn;

    public bool Interactable { get; set; } = true;
    public GameObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Checkmark?.SetActive(value);
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) { isOn = v; Checkmark?.SetActive(v); }

    public event Action<bool>? ValueChanged;

    protected internal override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
        Checkmark?.SetActive(isOn);
    }
}

/// <summary>Stacks its active children from the top down with a spacing, and can grow to fit them.</summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Children take this rect's full width.</summary>
    public bool ControlChildWidth { get; set; } = true;
    /// <summary>This rect's height becomes its content's height.</summary>
    public bool FitHeight { get; set; }

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Places the children now, without waiting for the frame's end.</summary>
    public void LayoutNow()
    {
        var y = PaddingTop;
        var any = false;
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var h = rt.Height;
            if (any) y += Spacing;
            any = true;
            if (ControlChildWidth)
            {
                rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 0);
                rt.SizeDelta = new Vector2(0, h);
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 0); rt.AnchorMax = new Vector2(rt.AnchorMax.X, 0);
            }
            rt.Pivot = new Vector2(rt.Pivot.X, 0);
            rt.AnchoredPosition = new Vector2(ControlChildWidth ? 0 : rt.AnchoredPosition.X, y);
            y += h;
        }
        y += PaddingBottom;
        ContentHeight = y;
        if (FitHeight)
        {
            var me = GameObject.GetComponent<RectTransform>()!;
            me.SetSize(me.Width, y);
        }
    }

    public float ContentHeight { get; private set; }

    protected internal override void LateUpdate() => LayoutNow();
}

/// <summary>A clipped window onto a taller content rect that scrolls with the wheel or a drag.</summary>
public sealed class ScrollView : Component
{
    private float offset;

    public RectTransform? Content { get; set; }
    /// <summary>Canvas units per wheel unit.</summary>
    public float WheelSpeed { get; set; } = 600f;

    /// <summary>How far the content is scrolled down, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => offset;
        set { offset = Math.Clamp(value, 0, MaxOffset); Apply(); }
    }

    public float MaxOffset
    {
        get
        {
            var me = GameObject.GetComponent<RectTransform>();
            return Content is null || me is null ? 0 : MathF.Max(0, Content.Height - me.Height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1 : 1 - offset / MaxOffset;
        set => ScrollOffset = (1 - Mathf.Clamp01(value)) * MaxOffset;
    }

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    protected internal override void LateUpdate()
    {
        offset = Math.Clamp(offset, 0, MaxOffset);
        Apply();
    }

    private void Apply()
    {
        if (Content is null) return;
        Content.AnchorMin = new Vector2(0, 0); Content.AnchorMax = new Vector2(1, 0); Content.Pivot = new Vector2(0.5f, 0);
        Content.AnchoredPosition = new Vector2(0, -offset);
        Content.SizeDelta = new Vector2(0, Content.SizeDelta.Y);
    }
}
