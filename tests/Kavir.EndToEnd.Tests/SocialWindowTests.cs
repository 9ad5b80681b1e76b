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
        const string message = "سلام از کویر، Race ساعت 21";
        var script = dir.File("board.txt");
        var dump = dir.File("board.json");
        // The board opens once the garage has the player's record from the server, and the dump waits for the card.
        File.WriteAllText(script, $"""
            until PlayerMoneyText {new Kavir.Server.GameRules().StartingMoney}
            click OpenBoard
            type MessageInput {message}
            key Enter
            until MessageBubble {message}
            dump {dump}
            quit
            """);
        var r = Launch.Run(["--data-dir", dir.Path, "--script", script]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray().ToList();
        var cards = objects.Where(o => o.GetProperty("name").GetString() == "MessageBubble"
            && o.TryGetProperty("text", out var t) && t.GetString() == message).ToList();
        var card = Assert.Single(cards);
        Assert.True(card.GetProperty("shown").GetBoolean());
        Assert.StartsWith("PanelCanvas/MessageBoardPanel/Box/UsersMessagesView/UsersMessages/", card.GetProperty("path").GetString());
        // Sent: the line to type in is empty again.
        var input = objects.Single(o => o.GetProperty("name").GetString() == "MessageInput");
        Assert.Equal("", input.GetProperty("text").GetString());
    }
}
