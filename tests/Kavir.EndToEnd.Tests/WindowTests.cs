using System.Text.Json;
using SkiaSharp;

namespace Kavir.EndToEnd.Tests;

[Collection("window")]
public sealed class WindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    static (int Distinct, double Spread) Variety(SKBitmap bitmap)
    {
        var colours = new HashSet<uint>();
        double sum = 0, sumSq = 0;
        var n = 0;
        for (var y = 0; y < bitmap.Height; y += 2)
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add((uint)c);
                var l = 0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue;
                sum += l; sumSq += l * l; n++;
            }
        var mean = sum / n;
        return (colours.Count, Math.Sqrt(sumSq / n - mean * mean));
    }

    SKBitmap Shoot(params string[] extra)
    {
        var shot = dir.File($"shots/{Guid.NewGuid():N}.png");
        var r = Launch.Run(["--data-dir", dir.Path, "--frames", "120", "--screenshot", shot, .. extra]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written");
        var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    [WindowFact]
    public void Without_a_sound_card_the_console_says_so_once_and_nothing_more()
    {
        var r = Launch.Run(["--data-dir", dir.Path, "--frames", "30"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var all = (r.Output + "\n" + r.Errors).Split('\n');
        var said = all.Count(l => l.Contains("No sound device could be opened", StringComparison.Ordinal));
        Assert.True(said <= 1, $"said {said} times");
        // A machine with a sound card says nothing about it; one without says it once, with nothing of the sound
        // library's own probing around it.
        Assert.DoesNotContain(all, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(all, l => l.Contains("AUDIO: Failed", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Hundred_and_twenty_frames_of_the_first_scene_leave_a_picture_that_is_not_blank()
    {
        using var bitmap = Shoot();
        var (distinct, spread) = Variety(bitmap);
        Assert.True(distinct > 200, $"only {distinct} colours: the picture looks blank");
        Assert.True(spread > 10, $"brightness barely varies ({spread:F1}): the picture looks blank");
    }

    [WindowFact]
    public void The_demo_picture_shows_its_purchase_line_in_the_header()
    {
        using var bitmap = Shoot("--scene", "demo");
        // The header panel holds the purchase line in the accent colour: orange pixels in the top band.
        var orange = 0;
        for (var y = 30; y < 120; y++)
            for (var x = 300; x < 1000; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Red > 200 && c.Green is > 130 and < 190 && c.Blue < 80) orange++;
            }
        Assert.True(orange > 300, $"the purchase line is missing from the header ({orange} orange pixels)");
    }

    [WindowFact]
    public void A_script_types_into_the_field_clicks_the_button_and_the_dump_shows_the_copy()
    {
        // The demo's step test (typing, the click and the checks on the result line) runs in the window; the dump and
        // the screenshot are written as it ends.
        var final = dir.File("final.json");
        var shot = dir.File("scripted.png");
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.DemoCopy), "--dump-ui", final, "--screenshot", shot]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var objects = JsonDocument.Parse(File.ReadAllText(final)).RootElement.EnumerateArray().ToList();
        JsonElement Obj(string name) => objects.Single(o => o.GetProperty("name").GetString() == name);
        Assert.Equal("سلام Race 123", Obj("ResultLabel").GetProperty("text").GetString());
        Assert.Equal("سلام Race 123", Obj("NameField").GetProperty("text").GetString());
        Assert.Equal("button", Obj("CopyButton").GetProperty("kind").GetString());
        Assert.True(Obj("ResultLabel").GetProperty("shown").GetBoolean());
        Assert.Equal("DemoCanvas/Form/ResultLabel", Obj("ResultLabel").GetProperty("path").GetString());
        Assert.True(File.Exists(shot));
    }

    [WindowFact]
    public void The_caret_walks_and_clicks_onto_the_shaped_clusters_of_a_mixed_line()
    {
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.DemoCaret)]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        // The pictures the caret was found in were taken (so that check ran).
        Assert.True(File.Exists(dir.File(StepTests.DemoCaret.FocusedShot)) && File.Exists(dir.File(StepTests.DemoCaret.UnfocusedShot)));
    }

    [WindowFact]
    public void Seconds_limit_ends_the_run_and_the_log_is_kept_in_the_data_folder()
    {
        var r = Launch.Run(["--data-dir", dir.Path, "--scene", "demo", "--seconds", "0.5"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(dir.File("kavir.log")));
    }

    static void Retry(Action action, int times = 20)
    {
        for (var i = 1; ; i++)
        {
            try { action(); return; }
            catch (InvalidOperationException) when (i < times) { Thread.Sleep(250); }
        }
    }

    [InputFact]
    public void Real_clicks_and_keys_reach_the_field_and_the_button()
    {
        var dump = dir.File("typed.json");
        using var game = Launch.Start(["--data-dir", dir.Path, "--scene", "demo", "--seconds", "60", "--dump-ui", dump]);
        try
        {
            game.WaitFor("scene 'demo'"); // printed once the window is open, just before the first frame
            var window = Launch.Tool("xdotool", "search", "--sync", "--name", "^Kavir$").Split('\n')[0].Trim();
            Retry(() => Launch.Tool("xdotool", "windowfocus", "--sync", window)); // refused until the window is mapped
            // A layout with Persian letters, so the typed text comes as real key presses.
            Launch.Tool("setxkbmap", "-layout", "us,ir");
            Thread.Sleep(700);
            void Click(int x, int y)
            {
                Launch.Tool("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
                Thread.Sleep(100);
                Launch.Tool("xdotool", "mousedown", "1");
                Thread.Sleep(250); // held across several frames, as a finger does
                Launch.Tool("xdotool", "mouseup", "1");
                Thread.Sleep(200);
            }
            Click(1000, 523); // the name field, at 1280×720
            Launch.Tool("xdotool", "type", "--delay", "40", "abc سلام 12");
            Launch.Tool("xdotool", "key", "BackSpace");
            Thread.Sleep(200);
            Click(1125, 590); // the copy button
            Thread.Sleep(300);
        }
        finally
        {
            // A polite end: the launcher quits as the player would and writes the dump.
            Launch.Tool("kill", "-TERM", game.Id.ToString());
            if (!game.WaitForExit(TimeSpan.FromSeconds(30))) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, game.Output);
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray().ToList();
        string? Text(string name) => objects.Single(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString();
        Assert.Equal("abc سلام 1", Text("NameField"));
        Assert.Equal("abc سلام 1", Text("ResultLabel"));
    }
}
