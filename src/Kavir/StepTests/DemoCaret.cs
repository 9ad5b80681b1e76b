using Kavir.Demo;
using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Engine.UI;

namespace Kavir.StepTests;

/// <summary>
/// The caret in a mixed Persian, Latin and digits line goes where the line is drawn: the left arrow walks it across
/// every drawn cluster from one end of the line to the other, always leftwards, and a click on each place it stopped
/// puts it back on that same place. In the window, the caret is also found in the picture (the only difference
/// between the field focused and not) and must stand where the field says it is.
/// </summary>
public sealed class DemoCaret : SceneTest
{
    public override string Scene => DemoScene.Name;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        InputField Field() => rt.Find("NameField")!.GetComponent<InputField>()!;
        var stops = new List<(int Caret, float X)>();
        void Note() => stops.Add((Field().CaretPosition, Field().CaretCanvasX()!.Value));

        s.Wait(0.2)
            .Type("NameField", DemoCopy.Line)
            .Press(Key.Home)
            .Do("note the start", Note);
        for (var i = 0; i < DemoCopy.Line.Length + 1; i++) s.Press(Key.Left).Do("note the stop", Note);
        s.Check("each press moved the caret left, one drawn cluster, until the line's left end", () =>
            {
                var line = rt.Services.TextMeasurer.Line(Field().ShownText, Field().TextLabel!.FontSize);
                var moves = stops.Zip(stops.Skip(1)).TakeWhile(p => p.First.X != p.Second.X).Count();
                if (moves != line.Clusters.Count) throw new StepFailedException($"{moves} moves for {line.Clusters.Count} clusters");
                for (var i = 0; i < moves; i++)
                    if (stops[i + 1].X >= stops[i].X) throw new StepFailedException($"press {i + 1} went from x {stops[i].X} to {stops[i + 1].X}");
            })
            .Do("click on every stop", () =>
            {
                foreach (var (caret, x) in stops)
                {
                    Field().PlaceCaret(x);
                    if (Field().CaretCanvasX() is not { } back || MathF.Abs(back - x) > 0.01f)
                        throw new StepFailedException($"a click at x {x} (the caret at {caret}) put it at x {Field().CaretCanvasX()}");
                }
            });

        // The caret between "Ra" and "ce", drawn within its first half second (it blinks), then the field let go.
        var focused = Path.Combine(rt.Services.DataDirectory, FocusedShot);
        var unfocused = Path.Combine(rt.Services.DataDirectory, UnfocusedShot);
        float expected = 0;
        s.Do("no pictures of an earlier run", () => { File.Delete(focused); File.Delete(unfocused); })
            .Do("a click after \"Ra\"", () =>
            {
                var (_, x) = stops.First(p => p.Caret == 7);
                Field().PlaceCaret(x);
                expected = Field().CaretCanvasX()!.Value;
            })
            .Screenshot(focused)
            .Press(Key.Escape)
            .Screenshot(unfocused)
            .NextFrame()
            .Check("the caret is drawn where the field puts it", () =>
            {
                if (!File.Exists(focused) || !File.Exists(unfocused)) return; // headless: nothing is drawn
                var go = Field().GameObject;
                var scale = go.GetComponentInParent<Canvas>()!.ScaleFactor;
                var rect = UiDump.ScreenRect(go)!.Value;
                var columns = CaretColumns(focused, unfocused, rect);
                if (columns.Count == 0) throw new StepFailedException("no caret in the picture");
                var drawn = (columns.Min() + columns.Max()) / 2f;
                if (columns.Max() - columns.Min() > 6 || MathF.Abs(drawn - expected * scale) > 3)
                    throw new StepFailedException($"drawn at x {columns.Min()}..{columns.Max()}, the field says {expected * scale:0.#}");
            });
    }

    public const string FocusedShot = "caret-focused.png", UnfocusedShot = "caret-unfocused.png";

    /// <summary>The columns of the field's rectangle in which the two pictures differ.</summary>
    static List<int> CaretColumns(string a, string b, Rect field)
    {
        using var one = SkiaSharp.SKBitmap.Decode(a);
        using var two = SkiaSharp.SKBitmap.Decode(b);
        var columns = new List<int>();
        int x0 = Math.Max(0, (int)field.X), x1 = Math.Min(one.Width, (int)(field.X + field.Width));
        int y0 = Math.Max(0, (int)field.Y), y1 = Math.Min(one.Height, (int)(field.Y + field.Height));
        for (var x = x0; x < x1; x++)
            for (var y = y0; y < y1; y++)
                if (one.GetPixel(x, y) != two.GetPixel(x, y)) { columns.Add(x); break; }
        return columns;
    }
}
