using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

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
