using System.Diagnostics;

namespace Kavir.Desktop.Text;

/// <summary>
/// The font files the game draws with: one for Persian, one for Latin letters when the first has none, and
/// fonts for symbols (arrows, shapes) that neither has.
/// </summary>
public sealed record FontFiles(string Persian, string? Latin)
{
    public IReadOnlyList<string> Symbols { get; init; } = [];

    /// <summary>A short stable name for cache keys and logs.</summary>
    public string Id => Latin is null ? Path.GetFileName(Persian) : $"{Path.GetFileName(Persian)}+{Path.GetFileName(Latin)}";
}

/// <summary>No usable font on this machine, or a configured font that cannot be used.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>
/// Finds fonts at run time: <c>KAVIR_FONT</c>, then the font setting, then well-known font files,
/// then fontconfig. Nothing is shipped with the game.
/// </summary>
public static class FontFinder
{
    public const string EnvironmentVariable = "KAVIR_FONT";
    public const string InstallHint = "install the Debian package fonts-dejavu-core (or fonts-noto-core), e.g. `sudo apt-get install fonts-dejavu-core fonts-noto-core`";

    /// <summary>The system's font folders and the player's own (where fonts installed by hand go).</summary>
    static IReadOnlyList<string> FontRoots()
    {
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        var home = Environment.GetEnvironmentVariable("HOME");
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) roots.Add(Path.Combine(dataHome, "fonts"));
        if (!string.IsNullOrEmpty(home))
        {
            roots.Add(Path.Combine(home, ".local", "share", "fonts"));
            roots.Add(Path.Combine(home, ".fonts"));
        }
        return roots;
    }

    /// <summary>Known Persian-capable fonts, best first, each with the Latin font to pair it with when it has no Latin letters.</summary>
    static readonly (string Persian, string[] Latin)[] Known =
    [
        ("truetype/vazirmatn/Vazirmatn-Regular.ttf", []),
        ("truetype/vazirmatn/Vazirmatn[wght].ttf", []),
        ("vazirmatn/Vazirmatn-Regular.ttf", []),
        ("Vazirmatn-Regular.ttf", []),
        ("truetype/noto/NotoSansArabic-Regular.ttf", ["truetype/noto/NotoSans-Regular.ttf", "truetype/dejavu/DejaVuSans.ttf"]),
        ("truetype/dejavu/DejaVuSans.ttf", []),
    ];

    static readonly string[] KnownLatin = ["truetype/noto/NotoSans-Regular.ttf", "truetype/dejavu/DejaVuSans.ttf"];

    /// <summary>Fonts with many symbols, asked in this order for a character the main fonts lack.</summary>
    static readonly string[] KnownSymbols =
        ["truetype/dejavu/DejaVuSans.ttf", "truetype/noto/NotoSansSymbols2-Regular.ttf", "truetype/noto/NotoSansSymbols-Regular.ttf"];

    /// <summary>Finds the fonts; throws <see cref="FontNotFoundException"/> with what to install when there are none.</summary>
    /// <param name="setting">A font file chosen in the settings, or null.</param>
    /// <param name="environment">Reads an environment variable (tests pass their own).</param>
    /// <param name="roots">Folders that hold the well-known font files (tests pass their own).</param>
    /// <param name="fontconfig">Asks fontconfig for a Persian font file, or null (tests pass their own).</param>
    public static FontFiles Find(string? setting = null, Func<string, string?>? environment = null,
        IReadOnlyList<string>? roots = null, Func<string?>? fontconfig = null)
    {
        roots ??= FontRoots();
        var main = FindMain(setting, environment ?? Environment.GetEnvironmentVariable, roots, fontconfig ?? AskFontconfig);
        var symbols = KnownSymbols.Select(k => FirstExisting(roots, k)).OfType<string>()
            .Where(f => f != main.Persian && f != main.Latin).Distinct().ToList();
        return main with { Symbols = symbols };
    }

    static FontFiles FindMain(string? setting, Func<string, string?> environment, IReadOnlyList<string> roots, Func<string?> fontconfig)
    {
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Chosen(fromEnv.Trim(), $"{EnvironmentVariable}", roots);
        if (!string.IsNullOrWhiteSpace(setting)) return Chosen(setting.Trim(), "the font setting", roots);

        foreach (var (persian, latin) in Known)
        {
            var file = FirstExisting(roots, persian);
            if (file is null) continue;
            if (latin.Length == 0 || HasLatin(file)) return new FontFiles(file, null);
            var pair = latin.Select(l => FirstExisting(roots, l)).FirstOrDefault(l => l is not null);
            return new FontFiles(file, pair);
        }

        var found = fontconfig();
        if (found is not null && File.Exists(found) && FontCoverage.Has(found, 'س'))
            return new FontFiles(found, HasLatin(found) ? null : LatinFallback(roots));

        throw new FontNotFoundException(
            $"No font with Persian letters was found. Set {EnvironmentVariable} to a .ttf/.otf file, or {InstallHint}.");
    }

    static FontFiles Chosen(string path, string where, IReadOnlyList<string> roots)
    {
        if (!File.Exists(path))
            throw new FontNotFoundException($"The font file named by {where} does not exist: {path}");
        if (!FontCoverage.Has(path, 'س'))
            throw new FontNotFoundException($"The font file named by {where} has no Persian letters: {path}. Choose another, or {InstallHint}.");
        return new FontFiles(path, HasLatin(path) ? null : LatinFallback(roots));
    }

    static bool HasLatin(string path) => FontCoverage.Has(path, 'A');

    static string? LatinFallback(IReadOnlyList<string> roots) =>
        KnownLatin.Select(l => FirstExisting(roots, l)).FirstOrDefault(l => l is not null);

    static string? FirstExisting(IReadOnlyList<string> roots, string relative) =>
        roots.Select(r => Path.Combine(r, relative)).FirstOrDefault(File.Exists);

    /// <summary>Asks fontconfig (when installed) for a font file with a glyph for one character, or null.</summary>
    public static string? FontconfigFileFor(int codepoint)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add($":charset={codepoint:x}");
            using var p = Process.Start(psi);
            if (p is null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return file.Length > 0 && File.Exists(file) && FontCoverage.Has(file, codepoint) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>Asks fontconfig (when installed) for a file that covers Persian.</summary>
    static string? AskFontconfig()
    {
        foreach (var args in new[] { new[] { "--format=%{file}", "sans-serif:lang=fa" }, new[] { ":lang=fa", "file" } })
        {
            var exe = args[0].StartsWith("--") ? "fc-match" : "fc-list";
            try
            {
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi);
                if (p is null) continue;
                var output = p.StandardOutput.ReadToEnd();
                p.WaitForExit(5000);
                foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    var file = line.Trim().TrimEnd(':').Trim();
                    if (File.Exists(file) && FontCoverage.Has(file, 'س')) return file;
                }
            }
            catch (System.ComponentModel.Win32Exception) { /* fontconfig is not installed */ }
        }
        return null;
    }
}

/// <summary>Whether a font file has a glyph for a character.</summary>
static class FontCoverage
{
    public static bool Has(string path, int codepoint)
    {
        try
        {
            using var blob = HarfBuzzSharp.Blob.FromFile(path);
            using var face = new HarfBuzzSharp.Face(blob, 0);
            using var font = new HarfBuzzSharp.Font(face);
            return font.TryGetGlyph(codepoint, out var glyph) && glyph != 0;
        }
        catch (Exception) { return false; }
    }
}
