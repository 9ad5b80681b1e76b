using System.Text.Json;

namespace Kavir.EndToEnd.Tests;

/// <summary>The garage's message board in the window, against the embedded server on a fresh data folder.</summary>
[Collection("window")]
public sealed class SocialWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void APersianMessagePostedOnTheBoardComesBackAsACard()
    {
        // The steps post the line and wait for its card; they check the card's place and the emptied line themselves.
        var dump = dir.File("board.json");
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.BoardMessage), "--dump-ui", dump]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray().ToList();
        var cards = objects.Where(o => o.GetProperty("name").GetString() == "MessageBubble"
            && o.TryGetProperty("text", out var t) && t.GetString() == StepTests.BoardMessage.Message).ToList();
        var card = Assert.Single(cards);
        Assert.True(card.GetProperty("shown").GetBoolean());
        Assert.StartsWith("PanelCanvas/MessageBoardPanel/Box/UsersMessagesView/UsersMessages/", card.GetProperty("path").GetString());
        var input = objects.Single(o => o.GetProperty("name").GetString() == "MessageInput");
        Assert.Equal("", input.GetProperty("text").GetString());
    }
}
