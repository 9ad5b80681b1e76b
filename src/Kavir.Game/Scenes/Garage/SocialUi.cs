using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Shell;
using Kavir.Game.Social;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>Widgets the social panels share: a shaded window with a title and a close button, and a scrolling list.</summary>
public static class SocialUi
{
    /// <summary>Where the panels start below the header and the row of entry buttons.</summary>
    public const float Top = 270;

    /// <summary>A shaded window hanging below the button row, its title at the top right and a close button at the
    /// top left; Esc closes it too. <paramref name="close"/> runs on either (on the button only with
    /// <paramref name="bindButton"/>: a component may bind the button itself).</summary>
    public static (GameObject Root, GameObject Box, Button Close) Window(Transform canvas, string name, Vector2 size, string title,
        string closeText, Action close, bool bindButton = true)
    {
        var (root, box) = Ui.Modal(canvas, name, size);
        box.GetComponent<RectTransform>()!.Place(Ui.Top, Ui.Top, new Vector2(0, Top), size);
        Ui.Label(box.Transform, "Title", title, Ui.TopRight, new Vector2(-40, 22), new Vector2(size.X - 400, 70),
            Theme.Title, TextAlign.Right, Theme.Accent, Ui.TopRight).Bold = true;
        var closeButton = Ui.Button(box.Transform, "CloseButton", closeText, Ui.TopLeft, new Vector2(28, 24), new Vector2(180, 70),
            bindButton ? close : null, Theme.Button, 30, Ui.TopLeft);
        root.AddComponent(new PanelCloser { Close = close });
        root.SetActive(false);
        return (root, box, closeButton);
    }

    /// <summary>A clipped list that scrolls with the wheel and a drag: the window and its content, which stacks its
    /// rows from the top.</summary>
    public static (ScrollView View, GameObject Content, VerticalLayoutGroup Layout) List(Transform parent, string contentName,
        Vector2 anchor, Vector2 position, Vector2 size, bool stickToEnd = false)
    {
        var viewport = Ui.Node(parent, contentName + "View", anchor, position, size, anchor);
        viewport.AddComponent(new Image { Color = Color.FromHex("#0B0E15A0"), CornerRadius = 14 });
        var content = Ui.Node(viewport.Transform, contentName, Ui.TopLeft, Vector2.Zero, new Vector2(size.X, 0), Ui.TopLeft);
        var layout = content.AddComponent(new VerticalLayoutGroup { PaddingTop = 12, PaddingBottom = 12, FitHeight = true });
        var view = viewport.AddComponent(new ScrollView
        {
            Content = content.GetComponent<RectTransform>(), WheelSpeed = 1200, StickToEnd = stickToEnd,
        });
        return (view, content, layout);
    }

    /// <summary>A row template: hidden, kept under its own inactive holder so it is never part of a list.</summary>
    public static GameObject Template(Transform parent, string name, float width, float height)
    {
        var holder = Ui.Node(parent, name + "Templates", Ui.TopLeft, Vector2.Zero, new Vector2(width, height));
        holder.SetActive(false);
        var row = Ui.Node(holder.Transform, name, Ui.TopLeft, Vector2.Zero, new Vector2(width, height), Ui.TopLeft);
        return row;
    }
}
