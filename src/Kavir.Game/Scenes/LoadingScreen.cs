using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Platform;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The scene loader with its loading screen, made once per game and kept across scenes.</summary>
public static class LoadingScreen
{
    public const string Title = "کویر";
    public const string Text = "در حال بارگذاری...";

    /// <summary>Makes this the game's loading screen (the composition roots call it; it is made when first needed).</summary>
    public static void Install(GameRuntime runtime) => SceneLoader.UseScreen(runtime, Create);

    public static SceneLoader Create(GameRuntime runtime)
    {
        var holder = runtime.Persistent.Create(SceneLoader.ObjectName);
        var canvas = runtime.Persistent.Create("LoadingCanvas", holder.Transform);
        canvas.AddComponent(new Canvas { SortOrder = 1000 });
        canvas.AddComponent<RectTransform>();
        var screen = Ui.Fill(canvas.Transform, "LoadingScreen");
        screen.AddComponent(new Image { Color = Color.FromHex("#0B0E15") });
        Ui.Image(screen.Transform, "Dune", Ui.Bottom, new Vector2(0, 0), new Vector2(1920, 420), Color.White,
            Backdrop(), pivot: Ui.Bottom);
        Ui.Label(screen.Transform, "Title", Title, Ui.Center, new Vector2(0, -160), new Vector2(900, 200), 150,
            TextAlign.Center, Theme.Accent);
        Ui.Label(screen.Transform, "Text", Text, Ui.Center, new Vector2(0, 40), new Vector2(900, 80),
            Theme.Body, TextAlign.Center, Theme.Text);
        // Fills from the right, as the reader reads, over a track that shows on the dark screen.
        var bar = Ui.Bar(screen.Transform, "Progress", Ui.Center, new Vector2(0, 140), new Vector2(900, 36), Theme.Accent,
            Theme.PanelLight);
        screen.SetActive(false);
        return holder.AddComponent(new SceneLoader { Screen = screen, Bar = bar });
    }

    private static Picture? backdrop;

    private static Picture Backdrop() => backdrop ??= DrawDunes();

    private static Picture DrawDunes()
    {
        const int w = 960, h = 210;
        var p = new Picture(w, h, "Dunes");
        Color farColour = Color.FromHex("#4A2E17"), nearColour = Color.FromHex("#7A4A1E");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var u = x / (float)w;
                var far = 0.35f + 0.12f * MathF.Sin(u * 9f + 1.3f) + 0.06f * MathF.Sin(u * 23f);
                var near = 0.62f + 0.1f * MathF.Sin(u * 5f + 0.2f) + 0.04f * MathF.Sin(u * 17f + 2f);
                // How much of the pixel lies below each ridge line, so the ridges come out smooth rather than stepped.
                var inFar = Math.Clamp((y + 0.5f) - far * h + 0.5f, 0f, 1f);
                var inNear = Math.Clamp((y + 0.5f) - near * h + 0.5f, 0f, 1f);
                var c = Color.Lerp(new Color(farColour.R, farColour.G, farColour.B, farColour.A * inFar), nearColour, inNear);
                p.SetPixel(x, y, c);
            }
        p.MarkChanged();
        return p;
    }
}
