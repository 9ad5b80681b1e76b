using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's row of entry buttons under the header, left of the car's card, read from the right: the first
/// button added stands at the right end and each next one to its left; a full row goes on in a second line
/// below. Each panel builder adds its own entry with <see cref="Add"/>.
/// </summary>
public sealed class GarageButtonRow
{
    public const float ButtonWidth = 200, ButtonHeight = 84, Gap = 14;
    /// <summary>From the canvas's right edge to the row's right end: clear of the car's card.</summary>
    public const float RightInset = 36 + 520 + 24;
    public const int PerLine = 6;
    public const float FontSize = 36, MinFontSize = 22;

    private readonly List<Button> buttons = new();

    private GarageButtonRow(GameObject root) => Root = root;

    /// <summary>The row's object ("GarageButtons").</summary>
    public GameObject Root { get; }

    /// <summary>The entries in the order they were added (right to left).</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>The row's bottom edge below the canvas top, for panels laid out under it.</summary>
    public static float Bottom(int lines = 1) => GarageScene.HeaderHeight + 20 + lines * ButtonHeight + (lines - 1) * Gap;

    public static GarageButtonRow Build(Transform canvas)
    {
        var root = Ui.Node(canvas, "GarageButtons", Ui.TopRight, new Vector2(-RightInset, GarageScene.HeaderHeight + 20),
            new Vector2(PerLine * (ButtonWidth + Gap) - Gap, 2 * ButtonHeight + Gap));
        return new GarageButtonRow(root);
    }

    /// <summary>Adds an entry button in the next place, right to left.</summary>
    public Button Add(string name, string caption, Action onClick, Color? color = null, Color? textColor = null)
    {
        var i = buttons.Count;
        var position = new Vector2(-(i % PerLine) * (ButtonWidth + Gap), i / PerLine * (ButtonHeight + Gap));
        var button = Ui.Button(Root.Transform, name, caption, Ui.TopRight, position, new Vector2(ButtonWidth, ButtonHeight), onClick,
            color ?? Theme.Button, fontSize: FontSize, textColor: textColor);
        // One line in every entry: a caption wider than the button is drawn smaller rather than wrapped out of it.
        if (Ui.Caption(button) is { } label)
        {
            label.Wrap = false;
            var width = Root.Runtime.Services.TextMeasurer.Measure(caption, FontSize).Width;
            const float room = ButtonWidth - 28;
            if (width > room) label.FontSize = MathF.Max(MinFontSize, FontSize * room / width);
        }
        buttons.Add(button);
        return button;
    }
}
