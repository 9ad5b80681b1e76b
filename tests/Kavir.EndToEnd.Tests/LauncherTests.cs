/*
 * Checks what the launcher shows to the outside by running it as a child process and reading its
 * exit code, its printed text and the files it leaves in the data folder. The codes expected are 0
 * for a finished run, 2 for wrong usage, an unknown scene or test, or an unusable display, and 3
 * for a script step that finds no object. xunit builds a new instance for each test case, so each
 * has its own TempDir.
 */
namespace Kavir.EndToEnd.Tests;

/// <summary>Runs of the launcher that need no display: usage mistakes, a missing display, headless scripts.</summary>
public sealed class LauncherTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The rows are an unknown option, a value that is no number, a missing value, a negative time,
    /// a server address that is not HTTP, two options that exclude each other, and a word without
    /// an option.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames")]
    [InlineData("--seconds", "-1")]
    [InlineData("--server", "ftp://example")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("stray")]
    public void Wrong_usage_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var r = Launch.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: kavir", r.Errors);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_exit_code_is_2()
    {
        // Both variables are removed from the child's environment, so the result is the same on a
        // desktop as on a build machine.
        var r = Launch.Run(["--data-dir", dir.Path, "--frames", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("DISPLAY", r.Errors);
        Assert.Contains("--headless", r.Errors);
    }

    [Fact]
    public void An_X_display_that_cannot_be_reached_is_reported_with_exit_code_2_not_a_crash()
    {
        // Removing WAYLAND_DISPLAY leaves the X display as the only one on offer, and the error
        // has to name it.
        var r = Launch.Run(["--data-dir", dir.Path, "--frames", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = ":12345", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(":12345", r.Errors);
    }

    [Fact]
    public void Headless_script_that_names_no_object_stops_with_3()
    {
        var script = dir.File("s.txt");
        // The first line is valid and the click parses as well, so the failure comes from looking
        // up the object while the script runs. That is why the code is 3, not the 2 of a line that
        // cannot be parsed.
        File.WriteAllText(script, "wait 0\nclick NoSuchButton\nquit\n");
        var r = Launch.Run(["--headless", "--scene", "demo", "--data-dir", dir.Path, "--script", script]);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("NoSuchButton", r.Errors);
    }

    [Fact]
    public void Headless_run_types_clicks_and_dumps_without_a_window()
    {
        var script = dir.File("s.txt");
        var dump = dir.File("ui.json");
        File.WriteAllText(script, "type NameField abc\nclick DemoCanvas/Form/CopyButton\nquit\n");
        var r = Launch.Run(["--headless", "--scene", "demo", "--data-dir", dir.Path, "--script", script, "--dump-ui", dump, "--device-id", "tester-1"]);
        Assert.True(r.ExitCode == 0, r.Errors);
        // The raw text is matched, including the space after the colon, so this depends on how the
        // dump's JSON is laid out.
        Assert.Contains("\"text\": \"abc\"", File.ReadAllText(dump));
    }

    [Fact]
    public void A_scene_test_runs_headless_against_the_embedded_server_and_an_unknown_one_lists_the_tests()
    {
        // The same C# steps the window runs: the board's post and its card, on the real clock with the real server.
        var r = Launch.Run(["--headless", "--data-dir", dir.Path, "--test", nameof(StepTests.BoardMessage)]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        // An unknown name is a usage error whose message lists the known tests; DemoCopy stands
        // for that list.
        var unknown = Launch.Run(["--headless", "--data-dir", dir.Path, "--test", "NoSuchTest"]);
        Assert.Equal(2, unknown.ExitCode);
        Assert.Contains(nameof(StepTests.DemoCopy), unknown.Errors);
        var list = Launch.Run(["--test", "list"]);
        Assert.Equal(0, list.ExitCode);
        // The list must hold one name per line in the order of SceneTests.All, as the sequences
        // are compared item by item. Adding a scene test therefore needs no change here.
        Assert.Equal(StepTests.SceneTests.All.Select(t => t.Name), list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()));
    }

    [Fact]
    public void Without_server_option_a_server_is_hosted_in_process_with_its_database_in_the_data_folder()
    {
        var r = Launch.Run(["--headless", "--data-dir", dir.Path, "--frames", "3"]);
        Assert.True(r.ExitCode == 0, r.Errors);
        // The port is matched as any number, so the test does not depend on which one the server
        // got.
        Assert.Matches(@"server http://127\.0\.0\.1:\d+", r.Output);
        Assert.True(File.Exists(dir.File("kavir.db")));
    }

    [Fact]
    public void A_given_server_is_used_and_none_is_hosted()
    {
        // The test starts no server at this address and still expects 0: three frames must pass
        // whether or not anything answers. The missing kavir.db shows that none was hosted, the
        // reverse of the test above.
        var r = Launch.Run(["--headless", "--data-dir", dir.Path, "--frames", "3", "--server", "http://127.0.0.1:9/"]);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains("server http://127.0.0.1:9", r.Output);
        Assert.False(File.Exists(dir.File("kavir.db")));
    }

    [Fact]
    public void Device_id_option_overrides_the_stored_identifier_so_two_clients_can_share_a_machine()
    {
        var dump = dir.File("garage.json");
        var r = Launch.Run(["--headless", "--data-dir", dir.Path, "--scene", "garage", "--frames", "10", "--device-id", "tester-1", "--dump-ui", dump]);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains("ID:tester-1", File.ReadAllText(dump));
        var other = dir.File("garage2.json");
        // The second run uses the same data folder, so whatever the first one stored there must
        // give way to the option.
        r = Launch.Run(["--headless", "--data-dir", dir.Path, "--scene", "garage", "--frames", "10", "--device-id", "tester-2", "--dump-ui", other]);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains("ID:tester-2", File.ReadAllText(other));
    }

    [Fact]
    public void Unknown_scene_lists_the_scenes_and_exits_with_2()
    {
        var r = Launch.Run(["--headless", "--data-dir", dir.Path, "--scene", "moon", "--frames", "1"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("demo", r.Errors);
    }
}
