using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.UiKit;

/// <summary>The game's look: colours and sizes every screen shares.</summary>
public static class Theme
{
    /// <summary>A panel's background: opaque, so a panel over another (or over the button row) shows nothing of
    /// what lies under it.</summary>
    public static readonly Color Panel = Color.FromHex("#161B26FF");
    /// <summary>A lighter panel background, for boxes inside a panel.</summary>
    public static readonly Color PanelLight = Color.FromHex("#232B3BF2");
    /// <summary>The accent colour: selected buttons and highlights.</summary>
    public static readonly Color Accent = Color.FromHex("#F2A516");
    /// <summary>The darker accent.</summary>
    public static readonly Color AccentDark = Color.FromHex("#B87407");
    /// <summary>Success: confirmations and good results.</summary>
    public static readonly Color Good = Color.FromHex("#2FBF71");
    /// <summary>Failure: errors and warnings.</summary>
    public static readonly Color Danger = Color.FromHex("#E5484D");
    /// <summary>Information.</summary>
    public static readonly Color Info = Color.FromHex("#3B82F6");
    /// <summary>The text colour.</summary>
    public static readonly Color Text = Color.FromHex("#F4F6FA");
    /// <summary>Secondary text.</summary>
    public static readonly Color Muted = Color.FromHex("#9AA4B8");
    /// <summary>A button's background.</summary>
    public static readonly Color Button = Color.FromHex("#2C3547");
    /// <summary>The dark shade behind an open panel.</summary>
    public static readonly Color Shade = Color.FromHex("#000000A8");

    /// <summary>Font size of titles.</summary>
    public const float Title = 54;
    /// <summary>Font size of body text and buttons.</summary>
    public const float Body = 36;
    /// <summary>Font size of small text.</summary>
    public const float Small = 28;
    /// <summary>Corner radius of panels and buttons.</summary>
    public const float Radius = 18;
}

/// <summary>Builds widgets in code with the game's look. Positions are canvas units (1920×1080, y down).</summary>
public static class Ui
{
    /// <summary>Anchor or pivot at the top left.</summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    /// <summary>Anchor or pivot at the top centre.</summary>
    public static readonly Vector2 Top = new(0.5f, 0);
    /// <summary>Anchor or pivot at the top right.</summary>
    public static readonly Vector2 TopRight = new(1, 0);
    /// <summary>Anchor or pivot at the left middle.</summary>
    public static readonly Vector2 Left = new(0, 0.5f);
    /// <summary>Anchor or pivot at the centre.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>Anchor or pivot at the right middle.</summary>
    public static readonly Vector2 Right = new(1, 0.5f);
    /// <summary>Anchor or pivot at the bottom left.</summary>
    public static readonly Vector2 BottomLeft = new(0, 1);
    /// <summary>Anchor or pivot at the bottom centre.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 1);
    /// <summary>Anchor or pivot at the bottom right.</summary>
    public static readonly Vector2 BottomRight = new(1, 1);

    /// <summary>A screen-sized canvas at the root of a scene.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        go.GetOrAddComponent<RectTransform>();
        return go;
    }

    /// <summary>An empty rect under a parent.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.GameObject.Scene.Create(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pivot ?? anchor, position, size);
        return go;
    }

    /// <summary>An empty rect filling its parent.</summary>
    public static GameObject Fill(Transform parent, string name, float margin = 0)
    {
        var go = parent.GameObject.Scene.Create(name, parent);
        go.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
        return go;
    }

    /// <summary>A rounded coloured panel.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float radius = Theme.Radius, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        go.AddComponent(new Image { Color = color ?? Theme.Panel, CornerRadius = radius });
        return go;
    }

    /// <summary>A dark veil over the whole screen that catches every click, with a centred panel on it.</summary>
    public static (GameObject Root, GameObject Box) Modal(Transform canvas, string name, Vector2 size, Color? color = null)
    {
        var root = Fill(canvas, name);
        root.AddComponent(new Image { Color = Theme.Shade });
        root.AddComponent<PanelOpacity>();
        var box = Panel(root.Transform, "Box", Center, Vector2.Zero, size, color ?? Theme.Panel, 28);
        return (root, box);
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Engine.Rendering.Picture? picture = null, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        return go.AddComponent(new Image { Color = color, Picture = picture, RaycastTarget = false });
    }

    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = Theme.Body, TextAlign align = TextAlign.Right, Color? color = null, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        return go.AddComponent(new Label { Text = text, FontSize = fontSize, Align = align, Color = color ?? Theme.Text });
    }

    /// <summary>A rounded button with a centred caption (its label is the child "Text").</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = Theme.Body, Vector2? pivot = null, Color? textColor = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent(new Image { Color = color ?? Theme.Button, CornerRadius = Math.Min(Theme.Radius, size.Y / 2) });
        var b = go.AddComponent(new Button { TargetGraphic = img });
        if (onClick != null) b.AddListener(onClick);
        var text = Fill(go.Transform, "Text", 6);
        text.AddComponent(new Label { Text = caption, FontSize = fontSize, Align = TextAlign.Center, Color = textColor ?? Theme.Text, Bold = true });
        return b;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label? Caption(Button b) => b.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>();

    public static InputField Input(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size,
        int characterLimit = 0, float fontSize = Theme.Body, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        go.AddComponent(new Image { Color = Color.FromHex("#0E121B"), CornerRadius = 12, OutlineColor = Theme.Muted, OutlineWidth = 2 });
        var textGo = Fill(go.Transform, "Text", 14);
        var label = textGo.AddComponent(new Label { FontSize = fontSize, Align = TextAlign.Right });
        return go.AddComponent(new InputField { Placeholder = placeholder, CharacterLimit = characterLimit, TextLabel = label });
    }

    /// <summary>A bar with a horizontal fill; returns the fill image.</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill,
        Color? back = null, FillOrigin origin = FillOrigin.Right, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        go.AddComponent(new Image { Color = back ?? Color.FromHex("#0B0E15C0"), CornerRadius = size.Y / 2, RaycastTarget = false });
        var f = Fill(go.Transform, "Fill", 3);
        return f.AddComponent(new Image
        {
            Color = fill, FillMethod = FillMethod.Horizontal, FillOrigin = origin, FillAmount = 1,
            CornerRadius = size.Y / 2 - 3, RaycastTarget = false,
        });
    }
}
