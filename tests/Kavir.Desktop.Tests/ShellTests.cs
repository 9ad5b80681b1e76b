/*
 * Checks toast timing and queueing, the filter on links, and the clipboard, share and quit calls
 * of a shell that has no window. Time moves only through the seconds passed to Update, so no test
 * waits on a real clock. Each test builds its own Toasts, and the shell tests pass one to
 * DesktopShell, which shows its messages there.
 */
using Kavir.Desktop.Shell;
using Kavir.Engine.Services;

namespace Kavir.Desktop.Tests;

public class ShellTests
{
    sealed class Log : ILog
    {
        public readonly List<string> Lines = [];
        public void Write(LogLevel level, string message) => Lines.Add($"{level}: {message}");
    }

    [Fact]
    public void Short_and_long_toasts_last_two_and_three_and_a_half_seconds_one_after_another()
    {
        var toasts = new Toasts();
        toasts.Show("اول", longDuration: false);
        toasts.Show("دوم", longDuration: true);
        Assert.Equal("اول", toasts.Current);
        // Stops at about 1.95 s, just short of the two-second end; the 0.1 s after it crosses that
        // end and brings up the waiting toast.
        for (var t = 0f; t < 1.95f; t += 0.05f) toasts.Update(0.05f);
        Assert.Equal("اول", toasts.Current);
        toasts.Update(0.1f);
        Assert.Equal("دوم", toasts.Current);
        for (var t = 0f; t < 3.4f; t += 0.05f) toasts.Update(0.05f);
        Assert.Equal("دوم", toasts.Current);
        Assert.True(toasts.Opacity > 0);
        toasts.Update(0.2f);
        Assert.Null(toasts.Current);
        Assert.Equal(0, toasts.Opacity);
    }

    [Fact]
    public void A_burst_of_toasts_keeps_only_the_latest_few_waiting()
    {
        var toasts = new Toasts();
        for (var i = 0; i < 20; i++) toasts.Show($"پیام {i}", false);
        Assert.Equal("پیام 0", toasts.Current);
        var shown = new List<string>();
        // Six toasts of two seconds need about 12 s; the cap of 400 ticks of 0.05 s allows 20 s
        // and ends the loop if a toast never goes away.
        for (var t = 0; t < 400 && toasts.Current is not null; t++)
        {
            // A toast stays up for many ticks, so its text is added only when it differs from the
            // last one noted.
            if (shown.Count == 0 || shown[^1] != toasts.Current) shown.Add(toasts.Current!);
            toasts.Update(0.05f);
        }
        Assert.Equal(["پیام 0", "پیام 15", "پیام 16", "پیام 17", "پیام 18", "پیام 19"], shown);
    }

    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        var seen = new List<string>();
        var log = new Log();
        // The opener is replaced by a list, so no browser starts and the test can count what was
        // let through.
        var shell = new DesktopShell(log, new Toasts()) { Opener = seen.Add };
        shell.OpenUrl(url);
        Assert.Equal(opened, seen.Count == 1);
        if (!opened) Assert.Single(log.Lines);
    }

    [Fact]
    public void Without_a_window_the_clipboard_is_kept_in_memory_and_share_copies_with_a_toast()
    {
        var toasts = new Toasts();
        var shell = new DesktopShell(new Log(), toasts);
        shell.SetClipboard("ID: 42");
        Assert.Equal("ID: 42", shell.GetClipboard());
        shell.Share("سلام");
        Assert.Equal("سلام", shell.GetClipboard());
        Assert.Equal(DesktopShell.SharedText, toasts.Current);
        shell.Quit();
        Assert.True(shell.QuitRequested);
    }
}
