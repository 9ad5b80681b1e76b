/*
 * Keeps a boolean and its check mark's active state in step; UISystem.Click flips it through IsOn,
 * which also notifies listeners.
 */
using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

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

    /// <summary>
    /// With no equality check, this re-syncs the mark even when v is unchanged.
    /// </summary>
    public void SetIsOnWithoutNotify(bool v) { isOn = v; Checkmark?.SetActive(v); }

    public event Action<bool>? ValueChanged;

    protected internal override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
        // Assigning Checkmark does not sync it, so the starting state reaches it here.
        Checkmark?.SetActive(isOn);
    }
}
