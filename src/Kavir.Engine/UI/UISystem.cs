using System.Numerics;
using Kavir.Engine.Input;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to widgets. The topmost widget under the pointer gets it; a click that hits
/// no widget becomes a ray into the 3D scene from the main camera. Typing goes to the focused input field.
/// </summary>
public sealed class UISystem
{
    private readonly GameRuntime runtime;
    private Component? pressed;
    private Slider? dragging;
    private ScrollView? dragScroll;
    private Vector2 lastPointer, dragStart;
    private bool dragMoving;
    /// <summary>Window pixels a press must move before it drags a list.</summary>
    private const float DragThreshold = 12f;
    private Button? hovered;

    internal UISystem(GameRuntime runtime) => this.runtime = runtime;

    public InputField? Focused { get; private set; }
    /// <summary>The slider last pressed: the arrow keys move it until the pointer presses elsewhere.</summary>
    public Slider? SelectedSlider { get; private set; }
    /// <summary>True when the pointer is over a widget this frame.</summary>
    public bool PointerOverUI { get; private set; }

    private readonly List<Canvas> enabledCanvases = new();
    private readonly List<Canvas> frameCanvases = new();

    internal void Register(Canvas c) { if (!enabledCanvases.Contains(c)) enabledCanvases.Add(c); }
    internal void Unregister(Canvas c) => enabledCanvases.Remove(c);

    /// <summary>Canvases in drawing order (lowest sort order first, then scene order).</summary>
    public List<Canvas> Canvases()
    {
        var list = new List<Canvas>();
        FillCanvases(list);
        return list;
    }

    private void FillCanvases(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in enabledCanvases)
            if (c.IsActiveAndEnabled && c.GameObject.GetComponent<RectTransform>()?.ParentRect() is null) list.Add(c);
        if (list.Count > 1) list.Sort(CompareCanvases);
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        if (a == b) return 0;
        var bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : CompareSceneOrder(a.GameObject, b.GameObject);
    }

    /// <summary>Depth-first order of two objects: the active scene before the kept one, a parent before its
    /// children, earlier siblings first.</summary>
    private int CompareSceneOrder(GameObject a, GameObject b)
    {
        if (a.Scene != b.Scene) return a.Scene == runtime.ActiveScene ? -1 : b.Scene == runtime.ActiveScene ? 1 : 0;
        int da = Depth(a.Transform), db = Depth(b.Transform);
        Transform ta = a.Transform, tb = b.Transform;
        while (da > db) { ta = ta.Parent!; da--; if (ta == tb) return 1; }
        while (db > da) { tb = tb.Parent!; db--; if (tb == ta) return -1; }
        while (ta.Parent != tb.Parent) { ta = ta.Parent!; tb = tb.Parent!; }
        return ta.SiblingIndex.CompareTo(tb.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The product of every panel opacity from the object up.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<PanelOpacity>() is { } p) a *= p.Alpha;
        return a;
    }

    public static bool InteractableInHierarchy(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<PanelOpacity>() is { Interactable: false }) return false;
        return true;
    }

    private static bool BlocksRaycasts(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<PanelOpacity>() is { } p && (!p.BlocksRaycasts || p.Alpha <= 0f)) return false;
        return true;
    }

    /// <summary>The clip rect imposed by scroll views above an object, in canvas units (null: unclipped).</summary>
    public static Rect? ClipRect(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { } sv && sv.GameObject.GetComponent<RectTransform>() is { } rt)
                clip = clip is { } c ? c.Intersect(rt.CanvasRect) : rt.CanvasRect;
        return clip;
    }

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 ToCanvasUnits(Vector2 screen, Canvas canvas) => screen / canvas.ScaleFactor;

    /// <summary>The topmost pointer target (a graphic that catches the pointer) at a window point.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        GameObject? hit = null;
        FillCanvases(frameCanvases);
        if (frameCanvases.Count == 0) return null;
        foreach (var canvas in frameCanvases)
        {
            var p = ToCanvasUnits(screen, canvas);
            Walk(canvas.GameObject, p, null, ref hit);
        }
        return hit;
    }

    /// <summary>Depth first, so later (drawn on top) wins. What blocks or clips an object holds for everything
    /// below it, so it is carried down instead of looked up again for each widget.</summary>
    private static void Walk(GameObject go, Vector2 p, Rect? clip, ref GameObject? hit)
    {
        if (!go.ActiveSelf) return;
        Graphic? graphic = null; PanelOpacity? opacity = null; ScrollView? scroll = null; RectTransform? rect = null;
        Slider? slider = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Graphic g: graphic ??= g; break;
                case PanelOpacity o: opacity ??= o; break;
                case ScrollView sv: scroll ??= sv; break;
                case RectTransform r: rect ??= r; break;
                case Slider sl: slider ??= sl; break;
            }
        }
        // A panel that lets the pointer through (or is faded out) does so for all it holds.
        if (opacity != null && (!opacity.BlocksRaycasts || opacity.Alpha <= 0f)) return;
        if (graphic is { RaycastTarget: true, Enabled: true } && graphic.Rect.CanvasRect.Contains(p)) hit = go;
        // A slider is drawn by the window, not by a graphic of its own: its bar takes the pointer.
        else if (slider is { Enabled: true } && rect != null && rect.CanvasRect.Contains(p)) hit = go;
        if (scroll != null && rect != null)
        {
            var view = rect.CanvasRect;
            clip = clip is { } c ? c.Intersect(view) : view;
        }
        // Nothing below a clip that misses the pointer can be hit.
        if (clip is { } k && !k.Contains(p)) return;
        var children = ScrollView.ChildrenInView(go);
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, p, clip, ref hit);
    }

    /// <summary>The widget that handles the pointer for a hit object: the nearest button, field, slider, toggle,
    /// scroll view or click handler at or above it.</summary>
    private static Component? HandlerFor(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is { IsActiveAndEnabled: true } c && c is Button or InputField or Slider or Toggle or IPointerClickHandler) return c;
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv) return sv;
        }
        return null;
    }

    public void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        if (old != null) { old.IsFocused = false; old.RaiseEndEdit(); }
        if (field != null) field.IsFocused = true;
    }

    /// <summary>Acts on an object as a click would: a button clicks, a toggle flips, a field takes the focus.</summary>
    public bool Click(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Button b: return b.Click();
                case Toggle t when t.Interactable && InteractableInHierarchy(go): t.IsOn = !t.IsOn; return true;
                case InputField f when f.Interactable: f.Focus(); return true;
                case IPointerClickHandler h: h.OnPointerClick(runtime.Input.MousePosition); return true;
            }
        }
        return false;
    }

    internal void ProcessPointer()
    {
        var input = runtime.Input;
        var pos = input.MousePosition;
        var hitObject = HitTest(pos);
        PointerOverUI = hitObject != null;
        var handler = HandlerFor(hitObject);

        var hoverButton = handler as Button;
        if (hovered != hoverButton)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = hoverButton;
            if (hovered != null) hovered.IsHovered = true;
        }

        if (input.GetMouseButtonDown(0))
        {
            pressed = handler;
            lastPointer = pos;
            if (handler is Button b) b.IsPressed = true;
            SelectedSlider = handler is Slider { Interactable: true } picked ? picked : null;
            if (handler is Slider s && s.Interactable) { dragging = s; DragSlider(s, pos); }
            // A press inside a scrolling list may turn into a drag of the list (see below).
            dragScroll = handler is Slider ? null : FindScrollAbove(hitObject);
            dragStart = pos;
            dragMoving = handler is ScrollView;
            if (Focused != null && handler != Focused) SetFocus(null);
            if (hitObject == null) RayIntoScene(pos);
        }
        else if (input.GetMouseButton(0))
        {
            if (dragging != null) DragSlider(dragging, pos);
            // Over a row's button the list starts to follow the pointer once it has moved a little; the press
            // then no longer counts as a click.
            if (dragScroll != null && !dragMoving && MathF.Abs(pos.Y - dragStart.Y) > DragThreshold)
            {
                dragMoving = true;
                if (pressed is Button held) held.IsPressed = false;
                pressed = null;
                lastPointer = dragStart;
            }
            if (dragScroll != null && dragMoving && dragScroll.Content != null)
            {
                var canvas = dragScroll.GameObject.GetComponentInParent<Canvas>();
                var k = canvas?.ScaleFactor ?? 1f;
                dragScroll.ScrollOffset -= (pos.Y - lastPointer.Y) / k;
            }
            lastPointer = pos;
        }

        if (input.GetMouseButtonUp(0))
        {
            // Where the pointer is let go counts for a slider being dragged.
            if (dragging != null) DragSlider(dragging, pos);
            if (pressed is Button pb) pb.IsPressed = false;
            if (pressed != null && pressed == handler && dragging == null)
            {
                Click(pressed.GameObject);
                // A click in a field's text puts the caret there.
                if (pressed is InputField { IsFocused: true } field && field.GameObject.GetComponentInParent<Canvas>() is { } canvas)
                    field.PlaceCaret(ToCanvasUnits(pos, canvas).X);
            }
            pressed = null; dragging = null; dragScroll = null;
        }

        var wheel = input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0)
        {
            var sv = FindScrollAbove(hitObject);
            if (sv != null) sv.ScrollOffset -= wheel * sv.WheelSpeed;
        }

        if (Focused != null)
        {
            if (!Focused.IsActiveAndEnabled) { SetFocus(null); return; }
            Focused.HandleKeys(input, runtime.Services.Shell);
        }
        else if (SelectedSlider is { } selected)
        {
            if (!selected.IsActiveAndEnabled || !selected.Interactable) SelectedSlider = null;
            else if (input.GetKeyDown(Key.Right)) selected.Nudge(+1);
            else if (input.GetKeyDown(Key.Left)) selected.Nudge(-1);
        }
    }

    private static ScrollView? FindScrollAbove(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv) return sv;
        return null;
    }

    private void DragSlider(Slider s, Vector2 screen)
    {
        var rt = s.GameObject.GetComponent<RectTransform>();
        var canvas = s.GameObject.GetComponentInParent<Canvas>();
        if (rt is null || canvas is null) return;
        var p = ToCanvasUnits(screen, canvas);
        var r = rt.CanvasRect;
        if (r.Width <= 0) return;
        s.NormalizedValue = (p.X - r.X) / r.Width;
    }

    private void RayIntoScene(Vector2 screen)
    {
        var cam = MainCamera();
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(screen, runtime.ScreenWidth, runtime.ScreenHeight);
        if (runtime.Physics.Raycast(ray) is not { } hit) return;
        foreach (var h in hit.Collider.GameObject.GetComponents<IPointerClickHandler>().ToArray())
        {
            try { h.OnPointerClick(screen); }
            catch (Exception e) { runtime.ReportException(h as Component, e); }
        }
    }

    /// <summary>The enabled camera with the lowest depth.</summary>
    public Camera? MainCamera() => runtime.FindObjectsOfType<Camera>().OrderBy(c => c.Depth).FirstOrDefault();

    internal void LateLayout() { }
}
