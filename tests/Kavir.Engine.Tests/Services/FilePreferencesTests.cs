/*
 * Checks the key and value store that lives in memory and reaches its file only through Save. The
 * tests write with one FilePreferences and read with a new one on the same path, because the first
 * would answer from memory and prove nothing about the file. The rest cover trouble: a missing or
 * damaged file must give an empty, usable store, and a failed save must leave the old file as it
 * was.
 */
using Kavir.Engine.Services;

namespace Kavir.Engine.Tests.Services;

public class FilePreferencesTests
{
    [Fact]
    public void Saved_values_come_back_in_a_new_store_with_their_kinds()
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        var log = new MemoryLog();
        var prefs = new FilePreferences(path, log);
        // Quotes, a newline and non-Latin letters would break the file or come back altered if
        // they were not escaped and encoded properly.
        prefs.SetString("name", "سلام \"x\"\n");
        prefs.SetString("empty", "");
        prefs.SetInt("money", -25);
        prefs.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so the store needs some other written form for it.
        prefs.SetFloat("odd", float.NaN);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = new FilePreferences(path, log);

        Assert.Equal("سلام \"x\"\n", again.GetString("name"));
        // An empty string is a stored value. HasKey is true and the given default must not replace
        // it.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal(-25, again.GetInt("money"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.False(again.HasKey("gone"));
        // A value is read only as the kind it was written as.
        Assert.Equal(9, again.GetInt("name", 9));
        Assert.Equal("d", again.GetString("money", "d"));
        // Even an integer that would fit a float is not converted. The caller gets its default, 2,
        // and not -25.
        Assert.Equal(2f, again.GetFloat("money", 2f));
        // Save goes through a temporary file, which must be gone once the save succeeds.
        Assert.False(File.Exists(prefs.TempPath));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_save_and_delete_all_is_saved_too()
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        var prefs = new FilePreferences(path, new MemoryLog());
        prefs.SetInt("quality", 2);
        Assert.False(File.Exists(path));
        prefs.Save();

        prefs.DeleteAll();
        // The deletion has only happened in memory so far, so a new store still finds the key. The
        // second Save carries it to disk.
        Assert.True(new FilePreferences(path, new MemoryLog()).HasKey("quality"));
        prefs.Save();

        Assert.Equal(0, new FilePreferences(path, new MemoryLog()).Count);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_store_and_one_log_line()
    {
        using var dir = new TempDir();
        var log = new MemoryLog();

        var prefs = new FilePreferences(dir.File("sub/prefs.json"), log);

        Assert.Equal(0, prefs.Count);
        Assert.Single(log.Lines);
        prefs.SetInt("a", 1);
        prefs.Save();
        Assert.Equal(1, new FilePreferences(dir.File("sub/prefs.json"), log).GetInt("a"));
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, a root that is no object, a number
    /// kind holding text, an unknown kind, and an entry without a kind. Each must be caught while
    /// loading, not later when a value is read.
    /// </summary>
    [Theory]
    [InlineData("{\"quality\": {\"int\": 2}, ")]           // cut off mid-write
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"quality\": {\"int\": \"high\"}}")]
    [InlineData("{\"quality\": {\"colour\": 1}}")]
    [InlineData("{\"quality\": 2}")]
    public void A_damaged_file_gives_an_empty_store_one_log_line_and_is_kept_aside(string content)
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllText(path, content);
        var log = new MemoryLog();

        var prefs = new FilePreferences(path, log);

        Assert.Equal(0, prefs.Count);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The damaged file keeps its exact content under another name, so it can still be looked
        // at after a new save has taken the original path.
        Assert.Equal(content, File.ReadAllText(prefs.DamagedPath));
        prefs.SetInt("quality", 3);
        prefs.Save();
        Assert.Equal(3, new FilePreferences(path, log).GetInt("quality"));
    }

    [Fact]
    public void A_save_that_cannot_write_leaves_the_previous_file_whole()
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        var log = new MemoryLog();
        var prefs = new FilePreferences(path, log);
        prefs.SetString("plate", "12 ب 345");
        prefs.Save();
        var before = File.ReadAllBytes(path);

        // A folder with the temporary file's name makes the write fail before the real file is
        // touched.
        Directory.CreateDirectory(prefs.TempPath);   // the temporary file cannot be created
        prefs.SetString("plate", "changed");
        // The failure is logged as an error and not thrown, so a caller of Save gets no exception.
        // The changed plate must not show up in the file, in whole or in part.
        prefs.Save();

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("12 ب 345", new FilePreferences(path, log).GetString("plate"));
    }
}
