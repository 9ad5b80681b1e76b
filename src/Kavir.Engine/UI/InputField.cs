using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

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
