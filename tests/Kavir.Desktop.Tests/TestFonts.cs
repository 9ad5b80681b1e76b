using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

/// <summary>The machine's fonts, opened once for all text tests.</summary>
public sealed class TestFonts : IDisposable
{
    public TextFonts Fonts { get; } = TextFonts.FromMachine();
    public TextShaper Shaper { get; }
    public TextLayout Layout { get; }

    public TestFonts()
    {
        Shaper = new TextShaper(Fonts);
        Layout = new TextLayout(Shaper);
    }

    public void Dispose() => Fonts.Dispose();
}

[CollectionDefinition("fonts")]
public sealed class FontsCollection : ICollectionFixture<TestFonts>;

/// <summary>
/// Tests that open a real window: run alone, after the others, because opening the X display while other tests of
/// the process are busy on other threads now and then fails ("Failed to open display").
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<TestFonts>;

/// <summary>A theory that runs only where the fribidi command-line tool is installed.</summary>
public sealed class FribidiTheoryAttribute : TheoryAttribute
{
    public FribidiTheoryAttribute()
    {
        if (!Fribidi.Installed) Skip = "fribidi is not installed (Debian package libfribidi-bin)";
    }
}

/// <summary>Runs `fribidi --nopad --nobreak --levels --vtol` on one line.</summary>
public static class Fribidi
{
    public static bool Installed { get; } = Find() is not null;

    static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "fribidi")).FirstOrDefault(File.Exists);

    /// <summary>Levels of each character in logical order and the logical index of each visual position.</summary>
    public static (int[] Levels, int[] VisualToLogical) Run(string line)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("fribidi")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
            StandardInputEncoding = new System.Text.UTF8Encoding(false), StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        foreach (var a in new[] { "--nopad", "--nobreak", "--levels", "--vtol" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.StandardInput.Write(line + "\n");
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        // Output: the visual line, then the visual-to-logical map, then the levels.
        static int[] Numbers(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        return (Numbers(output[^1]), Numbers(output[^2]));
    }
}
