namespace Kavir.EndToEnd.Tests;

/// <summary>
/// Two devices on one standalone server, each in the real window: A races and its run is verified; B sees A's time on
/// the best-time board, challenges A by ID and races A's run, which drives exactly A's verified slip (the launcher's
/// steps check it); A then reads the challenge's outcome in its notices.
/// </summary>
[Collection("window")]
public sealed class GhostDuelWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [WindowFact]
    public async Task APlayersRunIsRacedByAnotherDeviceAndTheFirstIsToldTheOutcome()
    {
        string server = Path.Combine(dir.Path, "server"), shots = Path.Combine(dir.Path, "shots");
        Directory.CreateDirectory(shots);
        var admin = new StringWriter();
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(["--data-dir", server, "--create", "config", "--chance", "1"], admin, admin));
        await using var host = await Kavir.Server.GameServer.StartAsync(server);
        string a = "duel-a-" + Guid.NewGuid().ToString("N")[..8], b = "duel-b-" + Guid.NewGuid().ToString("N")[..8];
        var env = new Dictionary<string, string?> { ["KAVIR_SHOTS"] = shots, ["KAVIR_CHALLENGE_ID"] = a };

        Launch.Result Device(string id, string test) =>
            Launch.Run(["--server", host.BaseAddress, "--device-id", id, "--data-dir", Path.Combine(dir.Path, id), "--test", test], env, 240);

        foreach (var (id, test) in new[] { (a, nameof(StepTests.GhostFirstRun)), (b, nameof(StepTests.GhostChallengeRun)), (a, nameof(StepTests.GhostNoticeRun)) })
        {
            var r = Device(id, test);
            Assert.True(r.ExitCode == 0, $"{test}: exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        }
        foreach (var shot in new[] { "ghost-a-result.png", "ghost-board.png", "ghost-race.png", "ghost-result.png", "ghost-notice.png" })
            Assert.True(new FileInfo(Path.Combine(shots, shot)).Length > 10_000, shot);
    }
}
