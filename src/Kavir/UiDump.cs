/*
 * Turns the live scene graph into JSON, one object for each game object that is not destroyed, as
 * a file or as a string. Both public entry points build a writer with the same options and pass it
 * to the private Write, so file and string have the same shape. That method asks the small helpers
 * for what the components say: visibility, kind, text, colour and rectangle. Shown and Text also
 * serve scene steps that check the screen directly. Nothing is kept between calls, so each dump
 * shows the runtime as it stands at that moment.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;

namespace Kavir;

/// <summary>
/// Writes what the screen says as JSON, so tests and people can read it without reading pixels: every object of
/// the loaded scenes with its path, whether it is active and shown, its widget kind, text, fill fraction and colour.
/// </summary>
public static class UiDump
{
    public static void Write(GameRuntime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        // The folder is empty for a root path, and then there is nothing to create.
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        // The JSON goes to a neighbour file first and is moved over the target when complete, so
        // someone polling the path does not read half a document.
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        {
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            Write(runtime, w);
        }
        File.Move(temp, full, overwrite: true);
    }

    public static string ToJson(GameRuntime runtime)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its block must end before the stream's bytes are taken, or the
        // end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(runtime, w);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Write(GameRuntime runtime, Utf8JsonWriter w)
    {
        w.WriteStartArray();
        foreach (var scene in runtime.LoadedScenes)
            foreach (var go in scene.AllObjects())
            {
                if (go.IsDestroyed) continue;
                w.WriteStartObject();
                w.WriteString("scene", scene.Name);
                w.WriteString("path", go.Path);
                w.WriteString("name", go.Name);
                // This is the object's own flag: it can be true while "shown" is false, for
                // example under an inactive parent.
                w.WriteBoolean("active", go.ActiveSelf);
                w.WriteBoolean("shown", Shown(go));
                var kind = Kind(go);
                if (kind is null) w.WriteNull("kind"); else w.WriteString("kind", kind);
                if (Text(go) is { } text) w.WriteString("text", text); else w.WriteNull("text");
                if (go.GetComponent<Image>() is { } image) w.WriteNumber("fill", Math.Round(image.FillAmount, 4));
                else w.WriteNull("fill");
                if (ColorOf(go) is { } color) w.WriteString("color", Hex(color)); else w.WriteNull("color");
                // Unlike the null fields above, "rect" is left out altogether when the object has
                // no rectangle on a canvas.
                if (ScreenRect(go) is { } r)
                {
                    w.WriteStartArray("rect");
                    w.WriteNumberValue(MathF.Round(r.X, 1)); w.WriteNumberValue(MathF.Round(r.Y, 1));
                    w.WriteNumberValue(MathF.Round(r.Width, 1)); w.WriteNumberValue(MathF.Round(r.Height, 1));
                    w.WriteEndArray();
                }
                // A button counts as interactable only if its own flag and the hierarchy above it
                // both allow it.
                if (go.GetComponent<Button>() is { } button) w.WriteBoolean("interactable", button.Interactable && UISystem.InteractableInHierarchy(go));
                if (go.GetComponent<Slider>() is { } slider) w.WriteNumber("value", slider.Value);
                if (go.GetComponent<Toggle>() is { } toggle) w.WriteBoolean("on", toggle.IsOn);
                if (go.GetComponent<InputField>() is { } field) w.WriteBoolean("focused", field.IsFocused);
                w.WriteStartArray("components");
                foreach (var c in go.Components) if (!c.IsDestroyed) w.WriteStringValue(c.GetType().Name);
                w.WriteEndArray();
                w.WriteEndObject();
            }
        w.WriteEndArray();
    }

    /// <summary>Active in the hierarchy, not faded out by a panel, and its graphic (if any) enabled and visible.</summary>
    public static bool Shown(GameObject go)
    {
        if (!go.ActiveInHierarchy || UISystem.EffectiveAlpha(go) <= 0f) return false;
        // An object without a graphic, such as a plain container, passes this test and can still
        // count as shown.
        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && (!graphic.Enabled || graphic.Color.A <= 0f)) return false;
        // A filled image at 0 draws nothing, so it is not shown. With FillMethod.None the amount
        // has no effect and is ignored.
        if (go.GetComponent<Image>() is { FillMethod: not FillMethod.None, FillAmount: <= 0f }) return false;
        return true;
    }

    /// <summary>A widget's rectangle in window pixels (x, y from the top left, width, height).</summary>
    public static Rect? ScreenRect(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { } rect) return null;
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        var r = rect.CanvasRect;
        // Canvas units become pixels: at a scale factor of 1.5, a widget 100 wide at x 20 gives
        // 150 wide at x 30.
        var k = canvas.ScaleFactor;
        return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    /// <summary>
    /// Interactive widgets are looked for first, in component order, and the passive kinds only
    /// after the whole list. A button that also carries an Image is therefore "button", not
    /// "image".
    /// </summary>
    static string? Kind(GameObject go)
    {
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case Button: return "button";
                case InputField: return "input";
                case Slider: return "slider";
                case Toggle: return "toggle";
                case ScrollView: return "scroll";
            }
        }
        if (go.GetComponent<Label>() is not null) return "label";
        if (go.GetComponent<Image>() is not null) return "image";
        if (go.GetComponent<TextLabel3D>() is not null) return "label3d";
        if (go.GetComponent<Canvas>() is not null) return "canvas";
        return null;
    }

    /// <summary>
    /// The first text that is not null wins, so an input field's shown text goes before a label. An
    /// empty string also stops the search, since only null falls through.
    /// </summary>
    public static string? Text(GameObject go) =>
        go.GetComponent<InputField>()?.ShownText ?? go.GetComponent<Label>()?.Text ?? go.GetComponent<TextLabel3D>()?.Text;

    /// <summary>
    /// Falls back from the UI graphic to the 3D label and then to the mesh's shared material; null
    /// when the object has none of them.
    /// </summary>
    public static Color? ColorOf(GameObject go) =>
        go.GetComponent<Graphic>()?.Color ?? go.GetComponent<TextLabel3D>()?.Color ?? go.GetComponent<MeshRenderer>()?.SharedMaterial.Color;

    public static string Hex(Color c)
    {
        // Clamping first keeps each channel to two hex digits. A colour of (1, 0.5, 0, 1) gives
        // 255, 128, 0, 255 and so "#FF8000FF", alpha last.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
    }
}
