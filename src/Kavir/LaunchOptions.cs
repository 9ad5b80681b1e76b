/*
 * Turns the command line into an immutable record that the launcher reads for the rest of the run.
 * Parse walks the arguments once, checks each value as it meets it and replaces the record with a
 * changed copy. Rules that involve two options are checked after the loop, and the data folder is
 * settled last. Options that were not given stay null or false, which lets the launcher and the
 * run loop choose their own fallback. Any mistake is thrown as UsageException, which the launcher
 * turns into a message, the usage text and exit code 2.
 */
using System.Globalization;

namespace Kavir;

/// <summary>The launcher's command line, parsed.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Empty only until Parse returns, which always fills in an absolute path.
    /// </summary>
    public string DataDir { get; init; } = "";
    /// <summary>
    /// Null means no limit: the run loop compares its count with this value, and a comparison with
    /// null is false. Seconds works the same way.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// When null, the launcher takes the scene of the chosen test, and failing that the default
    /// scene.
    /// </summary>
    public string? Scene { get; init; }
    public string? Server { get; init; }
    public string? DeviceId { get; init; }
    public bool Headless { get; init; }
    public string? DumpUi { get; init; }
    public string? Script { get; init; }
    /// <summary>A scene test to run in place of a script (the launcher's StepTests folder lists them).</summary>
    public string? Test { get; init; }
    public bool Help { get; init; }
    /// <summary>The window's size at start, in pixels (the player may resize it after).</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Goes to standard output for --help and to standard error after a mistake. The defaults and
    /// exit codes named here are set in other code, such as 1280x720 in the launcher, so change
    /// both together.
    /// </summary>
    public const string Usage = """
        Usage: kavir [options]

          --data-dir DIR      where the game keeps its files (default $XDG_DATA_HOME/kavir, else ~/.local/share/kavir)
          --frames N          exit after N frames
          --seconds S         exit after S seconds of real time
          --screenshot FILE   save the last frame, UI included, as a PNG
          --scene NAME        open this scene instead of the first one
          --server URL        use the game server at URL instead of hosting one in-process
          --device-id ID      use this player identifier instead of the stored one
          --size WxH          open the window at this size (default 1280x720), e.g. --size 1024x768
          --headless          run the scenes on the real clock without a window or drawing
          --dump-ui FILE      at exit, write every scene object and what it shows as JSON
          --script FILE       run the steps in FILE, one a line: wait SECONDS, until NAME [TEXT], click NAME,
                              type NAME TEXT, key KEY, hold KEY SECONDS, screenshot FILE, dump FILE, quit
          --test NAME         run the scene test NAME (its C# steps) and exit: 0 passed, 3 a step failed;
                              --test list prints the names
          -h, --help          show this text

        Environment: KAVIR_FONT=FILE draws all text with that font file (else the "font" preference, then the
        fonts found on the machine). Exit codes: 0 done, 1 failed, 2 wrong usage or no display, 3 a script step
        named no such object or a test step failed.
        """;

    /// <summary>The data folder when none is given: $XDG_DATA_HOME/kavir, else ~/.local/share/kavir.</summary>
    public static string DefaultDataDir(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, so the folder does not depend on where the game was
        // started: "/srv/data" gives "/srv/data/kavir", while "data" falls through to the home
        // folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kavir");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kavir");
    }

    /// <summary>Parses the command line; a mistake throws <see cref="UsageException"/> with what was wrong.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var o = new LaunchOptions();
        // Kept apart from the record so that the environment is consulted only when --data-dir is
        // absent.
        string? dataDir = null;
        // Value also advances the index when it takes the following argument. A repeated option
        // overwrites the earlier one, so "--frames 5 --frames 9" gives 9.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits "--name=value" at the first equals sign, so later ones stay in the value. The
            // sign must come after at least one letter of the name: "--=x" has it at index 2, is
            // left whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Returns the inline value if there is one, else consumes the next argument as it
            // stands, even one that begins with dashes. Call it once per option, since a second
            // call would consume another argument.
            string Value()
            {
                if (inline is not null) return inline.Length > 0 ? inline : throw new UsageException($"{arg} needs a value.");
                if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new UsageException($"{arg} needs a value.");
                return args[++i];
            }
            // Catches only the "--headless=yes" form; in "--headless yes" the second word is
            // rejected on the next round as an unexpected argument.
            void NoValue()
            {
                if (inline is not null) throw new UsageException($"{arg} takes no value.");
            }

            switch (arg)
            {
                case "--data-dir": dataDir = Value(); break;
                case "--frames":
                    {
                        var v = Value();
                        // Only plain digits pass: signs, spaces and separators fail, and so does a
                        // number too large for an int, such as 3000000000.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            throw new UsageException($"--frames needs a whole number of at least 1, not '{v}'.");
                        o = o with { Frames = n };
                        break;
                    }
                case "--seconds":
                    {
                        var v = Value();
                        // Accepts "2.5" and "1e3" in any locale. The finite check is needed
                        // because "NaN" would pass the test against 0 and "Infinity" would count
                        // as a number above it.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                            throw new UsageException($"--seconds needs a number above 0, not '{v}'.");
                        o = o with { Seconds = s };
                        break;
                    }
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--server":
                    {
                        var v = Value();
                        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                            throw new UsageException($"--server needs an http:// or https:// address, not '{v}'.");
                        o = o with { Server = v.TrimEnd('/') };
                        break;
                    }
                case "--device-id":
                    {
                        // Blanks around the identifier are dropped before the check, so " ab "
                        // becomes "ab", while "a b" is refused.
                        var v = Value().Trim();
                        if (v.Length == 0 || v.Length > 128 || v.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
                            throw new UsageException("--device-id needs an identifier of 1 to 128 characters without spaces.");
                        o = o with { DeviceId = v };
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        var parts = v.Split('x', 'X');
                        // The part count is tested first, so parts[1] is read only when it exists.
                        // Both limits are inclusive: "320x240" passes, "319x240" does not.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                            || w is < 320 or > 7680 || h is < 240 or > 4320)
                            throw new UsageException($"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{v}'.");
                        o = o with { Size = (w, h) };
                        break;
                    }
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--dump-ui": o = o with { DumpUi = Value() }; break;
                case "--script": o = o with { Script = Value() }; break;
                case "--test": o = o with { Test = Value() }; break;
                // Parsing goes on after this, so a mistake elsewhere on the line is still reported
                // instead of the help.
                case "-h" or "--help": o = o with { Help = true }; break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
        }
        // Checked after the loop so that the order of the options does not matter. The run loop
        // has a single script slot, which either a script or a test fills.
        if (o.Script is not null && o.Test is not null) throw new UsageException("--script and --test cannot be used together.");
        if (o.Headless && o.Screenshot is not null) throw new UsageException("--screenshot needs a window; it cannot be used with --headless.");
        // A relative folder is resolved against the current directory here, once, so later code
        // works with a fixed path.
        return o with { DataDir = Path.GetFullPath(dataDir ?? DefaultDataDir(environment)) };
    }
}

/// <summary>A command-line mistake; the launcher prints it with the usage and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
