/*
 * Tests which font files get chosen, and what happens when a character is in none of them. The
 * first class gives the finder a temporary folder, an environment lookup and a fontconfig answer
 * of its own, so the machine's settings do not decide the result. The second class uses the fonts
 * installed on the machine. Tests that need real font files return early when those are absent, so
 * a pass there can mean that nothing was checked.
 */
using Kavir.Desktop.Text;

namespace Kavir.Desktop.Tests;

public sealed class FontFinderTests : IDisposable
{
    static readonly string SystemFonts = "/usr/share/fonts";
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with an empty folder, and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("kavir-fonts-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Null means the font is not installed here; callers then leave the test.
    /// </summary>
    static string? System(string relative) => File.Exists(Path.Combine(SystemFonts, relative)) ? Path.Combine(SystemFonts, relative) : null;

    /// <summary>
    /// Copies a font to a chosen place under the root. The relative path matters, because the
    /// finder recognises some fonts by it. Copying to the same place twice in one test would throw.
    /// </summary>
    string Place(string relative, string source)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(source, path);
        return path;
    }

    /// <summary>
    /// The lookup answers only for the finder's own variable name, and the root is the one folder
    /// searched, so each argument left null takes that source out of play.
    /// </summary>
    FontFiles Find(string? env = null, string? setting = null, string? fontconfig = null) =>
        FontFinder.Find(setting, name => name == FontFinder.EnvironmentVariable ? env : null, [root], () => fontconfig);

    [Fact]
    public void With_no_font_the_error_names_the_packages_to_install()
    {
        var e = Assert.Throws<FontNotFoundException>(() => Find());
        Assert.Contains("fonts-dejavu-core", e.Message);
        Assert.Contains("fonts-noto-core", e.Message);
        Assert.Contains("KAVIR_FONT", e.Message);
    }

    [Fact]
    public void A_configured_font_that_is_missing_or_has_no_persian_is_a_clear_error()
    {
        var missing = Path.Combine(root, "nope.ttf");
        // The message must tell the user where the bad path came from: the path itself for the
        // variable, the words "font setting" for the setting.
        Assert.Contains(missing, Assert.Throws<FontNotFoundException>(() => Find(env: missing)).Message);
        Assert.Contains("font setting", Assert.Throws<FontNotFoundException>(() => Find(setting: missing)).Message);
        // This file exists but is no font. It must end in the same clear error, not in a failure
        // from the font parser.
        var notAFont = Path.Combine(root, "text.ttf");
        File.WriteAllText(notAFont, "not a font");
        Assert.Contains("no Persian letters", Assert.Throws<FontNotFoundException>(() => Find(env: notAFont)).Message);
    }

    [Fact]
    public void The_environment_wins_over_the_setting_and_the_known_files()
    {
        var dejavu = System("truetype/dejavu/DejaVuSans.ttf");
        if (dejavu is null) return; // nothing to copy from on this machine
        // All three files are copies of one font, so only the returned path tells them apart.
        // Dropping one source at a time below then shows the order: environment, setting, known
        // file.
        var a = Place("a/first.ttf", dejavu);
        var b = Place("b/second.ttf", dejavu);
        Place("truetype/dejavu/DejaVuSans.ttf", dejavu);
        Assert.Equal(a, Find(env: a, setting: b).Persian);
        Assert.Equal(b, Find(setting: b).Persian);
        Assert.Equal(Path.Combine(root, "truetype/dejavu/DejaVuSans.ttf"), Find().Persian);
    }

    [Fact]
    public void Noto_sans_arabic_is_preferred_and_paired_with_a_latin_font()
    {
        var arabic = System("truetype/noto/NotoSansArabic-Regular.ttf");
        var latin = System("truetype/noto/NotoSans-Regular.ttf");
        var dejavu = System("truetype/dejavu/DejaVuSans.ttf");
        if (arabic is null || latin is null || dejavu is null) return; // fonts-noto-core or fonts-dejavu-core absent
        // DejaVu is put in place as well, so the Noto font has to win by preference and not
        // because it is alone.
        Place("truetype/dejavu/DejaVuSans.ttf", dejavu);
        var a = Place("truetype/noto/NotoSansArabic-Regular.ttf", arabic);
        var l = Place("truetype/noto/NotoSans-Regular.ttf", latin);
        var found = Find();
        Assert.Equal((a, l), (found.Persian, found.Latin));
        // DejaVu Sans, present too, is kept for the symbols the Noto pair lacks.
        Assert.Equal([Path.Combine(root, "truetype/dejavu/DejaVuSans.ttf")], found.Symbols);
    }

    [Fact]
    public void Fontconfig_is_asked_last()
    {
        var dejavu = System("truetype/dejavu/DejaVuSans.ttf");
        if (dejavu is null) return;
        // No known file has this path, so only the fontconfig answer can lead to it. It comes back
        // without a Latin partner.
        var f = Place("elsewhere/Some.ttf", dejavu);
        var found = Find(fontconfig: f);
        Assert.Equal((f, (string?)null), (found.Persian, found.Latin));
    }
}

public class FontFallbackTests
{
    const string Noto = "/usr/share/fonts/truetype/noto/";
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void A_character_no_font_has_is_looked_up_once_and_drawn_from_the_font_found()
    {
        if (!File.Exists(Noto + "NotoSansArabic-Regular.ttf") || !File.Exists(Noto + "NotoSans-Regular.ttf") || !File.Exists(DejaVu))
            return; // fonts-noto-core and fonts-dejavu-core are needed to build this case
        // Records each code point the fallback is asked for, so repeated lookups become visible.
        var asked = new List<int>();
        // No symbol fonts are listed here, so a character missing from both Noto files has to go
        // to the callback.
        using var fonts = new TextFonts(new FontFiles(Noto + "NotoSansArabic-Regular.ttf", Noto + "NotoSans-Regular.ttf"),
            cp => { asked.Add(cp); return DejaVu; });
        var shaper = new TextShaper(fonts);
        var line = shaper.Shape("▲ ▲ سلام", 30, 1);
        // Glyph 0 is a font's missing-character box, so none may remain. The triangle (0x25B2)
        // occurs twice in the line but is asked for once.
        Assert.DoesNotContain(line.Runs.SelectMany(r => r.Glyphs), g => g == 0);
        Assert.Equal([0x25B2], asked);
        Assert.Contains(line.Runs, r => r.Face.Path == DejaVu);
        // Shaping it again adds no lookup, because the answer is kept across calls.
        shaper.Shape("▲", 30, 1);
        Assert.Single(asked);
    }

    [Fact]
    public void Symbol_fonts_are_found_beside_the_main_ones_without_repeating_them()
    {
        if (!File.Exists(DejaVu)) return;
        // With no folders passed, the finder searches its default places; the environment and
        // fontconfig are silenced.
        var files = FontFinder.Find(environment: _ => null, fontconfig: () => null);
        Assert.DoesNotContain(files.Persian, files.Symbols);
        if (files.Latin is not null) Assert.DoesNotContain(files.Latin, files.Symbols);
        Assert.Equal(files.Symbols.Count, files.Symbols.Distinct().Count());
    }
}
