/*
 * Gives a UI test its own runtime and canvas, then builds widgets and plays the mouse against
 * them. Rect places a widget, Button builds on it and logs its name in Clicks when clicked, and
 * Press and Release each step one frame so that the runtime sees the change.
 */
using System.Numerics;
using Kavir.Engine.UI;

namespace Kavir.Engine.Tests.UI;

/// <summary>A runtime with one canvas, and helpers to place widgets and move the pointer.</summary>
public sealed class UIKit
{
    public readonly GameRuntime Rt = TestKit.Runtime();
    public readonly GameObject Canvas;
    public readonly List<string> Clicks = new();

    public UIKit(int screenWidth = 1920, int screenHeight = 1080)
    {
        Rt.ScreenWidth = screenWidth;
        Rt.ScreenHeight = screenHeight;
        Canvas = Rt.ActiveScene.Create("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public RectTransform Rect(string name, GameObject? parent, Vector2 topLeft, Vector2 size)
    {
        var go = Rt.ActiveScene.Create(name, (parent ?? Canvas).Transform);
        // Zero anchors and a zero pivot make topLeft an offset from the parent's top-left corner.
        return go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, topLeft, size);
    }

    public Button Button(string name, GameObject? parent, Vector2 topLeft, Vector2 size)
    {
        var rect = Rect(name, parent, topLeft, size);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.AddListener(() => Clicks.Add(name));
        return button;
    }

    public void Press(Vector2 at)
    {
        Rt.Input.SetMousePosition(at);
        Rt.Input.SetMouseButton(0, true);
        Rt.Step(TestKit.Frame);
    }

    public void Release(Vector2 at)
    {
        Rt.Input.SetMousePosition(at);
        Rt.Input.SetMouseButton(0, false);
        Rt.Step(TestKit.Frame);
    }

    /// <summary>
    /// Down and up fall in separate frames.
    /// </summary>
    public void Click(Vector2 at) { Press(at); Release(at); }
}
