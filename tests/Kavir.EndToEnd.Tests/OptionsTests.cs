/*
 * Calls the two parsers directly, without starting the launcher. LaunchOptions.Parse takes the
 * arguments and, optionally, a function that looks up environment variables; ScriptParser.Parse
 * takes the script's text and, optionally, the file name for its messages. Good input is checked
 * by the values read from it, bad input by the exception: UsageException for options,
 * ScriptException with an exit code for scripts.
 */
using Kavir.Engine.Input;

namespace Kavir.EndToEnd.Tests;

/// <summary>The launcher's parsing of its command line and of script files.</summary>
public class OptionsTests
{
    static Func<string, string?> Env(string? xdg, string home = "/home/p") => n => n switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/d", "--frames", "120", "--seconds", "2.5", "--screenshot", "s.png",
            "--scene", "garage", "--server", "http://127.0.0.1:5080/", "--device-id", "abc", "--dump-ui", "u.json", "--script", "x.txt"]);
        Assert.Equal(("/tmp/d", 120, 2.5, "s.png", "garage"), (o.DataDir, o.Frames!.Value, o.Seconds!.Value, o.Screenshot!, o.Scene!));
        Assert.Equal(("http://127.0.0.1:5080", "abc", "u.json", "x.txt"), (o.Server!, o.DeviceId!, o.DumpUi!, o.Script!));
        Assert.False(o.Headless);
        Assert.True(LaunchOptions.Parse(["--headless", "--frames=3"]).Headless);
        Assert.Equal(3, LaunchOptions.Parse(["--frames=3"]).Frames);
        Assert.Equal((1024, 768), LaunchOptions.Parse(["--size", "1024x768"]).Size);
        Assert.Equal("DemoCopy", LaunchOptions.Parse(["--test", "DemoCopy"]).Test);
    }

    [Theory]
    [InlineData("/x/data", "/home/p", "/x/data/kavir")]
    [InlineData(null, "/home/p", "/home/p/.local/share/kavir")]
    [InlineData("", "/home/p", "/home/p/.local/share/kavir")]
    [InlineData("relative/path", "/home/p", "/home/p/.local/share/kavir")] // not absolute: ignored, as the XDG rules say
    public void Data_folder_defaults_to_xdg_then_home(string? xdg, string home, string expected) =>
        Assert.Equal(expected, LaunchOptions.Parse([], Env(xdg, home)).DataDir);

    /// <summary>
    /// Some rows are well formed and still refused: 100x100 parses as a size but is not accepted,
    /// --headless takes no value, and --script and --test are each valid alone but not together.
    /// </summary>
    [Theory]
    [InlineData("--device-id", "has space")]
    [InlineData("--device-id", "")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--frames", "-3")]
    [InlineData("--headless=yes")]
    [InlineData("--size", "1024")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "800x-600")]
    [InlineData("--script", "x.txt", "--test", "DemoCopy")]
    [InlineData("--test")]
    public void Bad_values_are_usage_errors(params string[] args) =>
        Assert.Throws<UsageException>(() => LaunchOptions.Parse(args));

    [Fact]
    public void Script_steps_are_read_in_order_with_names_texts_and_keys()
    {
        var steps = ScriptParser.Parse("""
            # comment
            wait 0.5

            click DemoCanvas/Form/CopyButton
            type NameField سلام Race 123
            type "Odd Name" hi
            key enter
            key 7
            until "Money Box" 24,000
            screenshot out/a.png
            dump out/a.json
            quit
            """);
        // Twelve lines give ten steps, as the comment and the blank line yield none.
        Assert.Equal(
            [StepKind.Wait, StepKind.Click, StepKind.Type, StepKind.Type, StepKind.Key, StepKind.Key, StepKind.Until, StepKind.Screenshot, StepKind.Dump, StepKind.Quit],
            steps.Select(s => s.Kind));
        Assert.Equal(0.5, steps[0].Seconds);
        Assert.Equal("DemoCanvas/Form/CopyButton", steps[1].Target);
        // The text runs to the end of the line, spaces included; a name with a space needs quotes,
        // as in the next step.
        Assert.Equal(("NameField", "سلام Race 123"), (steps[2].Target, steps[2].Text));
        Assert.Equal(("Odd Name", "hi"), (steps[3].Target, steps[3].Text));
        Assert.Equal((Key.Enter, Key.Digit7), (steps[4].Key, steps[5].Key));
        Assert.Equal(("Money Box", "24,000"), (steps[6].Target, steps[6].Text));
        Assert.Equal(4, steps[1].Line);
    }

    [Theory]
    [InlineData("wait soon")]
    [InlineData("click")]
    [InlineData("key Hyper")]
    [InlineData("quit now")]
    [InlineData("fly away")]
    [InlineData("hold Space")]
    [InlineData("hold Hyper 2")]
    [InlineData("type")]
    [InlineData("until")]
    public void Bad_script_lines_name_their_line_and_exit_with_2(string line)
    {
        // A valid line goes first, so the reported number has to be 2 and cannot be a fixed 1.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 0\n" + line, "s.txt"));
        Assert.Equal(2, e.ExitCode);
        Assert.StartsWith("s.txt:2:", e.Message);
    }
}
