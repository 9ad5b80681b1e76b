using Kavir.Demo;
using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Engine.UI;

namespace Kavir.StepTests;

/// <summary>
/// The caret in a mixed Persian, Latin and digits line goes where the line is drawn: the left arrow walks it across
/// every drawn cluster from one end of the line to the other, always leftwards, and a click on each place it stopped
/// puts it back on that same place.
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
    }
}
