using System.Text.Json;

namespace Kavir.EndToEnd.Tests;

/// <summary>A new player's first sitting in the real window against the embedded server: registration, a car bought,
/// a colour bought, a race won, its verified slip, the prize in the header and a post on the board.</summary>
[Collection("window")]
public sealed class JourneyWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [WindowFact]
    public async Task ANewPlayerRegistersBuysRacesWinsIsPaidAndPostsOnTheBoard()
    {
        // An opponent is always found, so the run reaches the race.
        var admin = new StringWriter();
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(["--data-dir", dir.Path, "--create", "config", "--chance", "1"], admin, admin));
        var end = dir.File("end.json");
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.NewPlayerJourney), "--dump-ui", end], timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        // What the player sees at the end, read back from the dump: the board with the post, the name in the header.
        var shown = JsonDocument.Parse(File.ReadAllText(end)).RootElement.EnumerateArray()
            .Where(o => o.GetProperty("shown").GetBoolean()).Select(o => o.GetProperty("text").GetString()).ToList();
        Assert.Contains(shown, t => t is not null && t.StartsWith(StepTests.NewPlayerJourney.Message + " (", StringComparison.Ordinal));
        Assert.Contains(shown, t => t is not null && t.StartsWith(StepTests.NewPlayerJourney.PlayerName + " ", StringComparison.Ordinal));
    }
}
