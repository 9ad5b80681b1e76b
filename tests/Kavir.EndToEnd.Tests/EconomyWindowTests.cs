namespace Kavir.EndToEnd.Tests;

/// <summary>A fresh player's first minutes of the economy in the real window against the embedded server.</summary>
[Collection("window")]
public sealed class EconomyWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    [WindowFact]
    public async Task AFreshPlayerRacesSeesThePrizeInTheHeaderAndWaitsForAUnitOfFuelToComeBack()
    {
        // An opponent is always found, and a unit of fuel comes back 75 s after it was spent rather than 30 minutes.
        File.WriteAllText(dir.File(Kavir.Server.GameServer.SettingsFileName), """{"Kavir":{"FuelRefillSeconds":"75"}}""");
        var admin = new StringWriter();
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(["--data-dir", dir.Path, "--create", "config", "--chance", "1"], admin, admin));
        // The steps register, race until a win, read the header and wait for the unit; each says what it missed.
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.FreshPlayerEconomy)], timeoutSeconds: 420);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        // The ledger has the race's fuel, its prize and the unit that came back by itself.
        var ledger = new StringWriter();
        string id = File.ReadAllText(dir.File("device-id")).Trim();
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(["--data-dir", dir.Path, "player", id], ledger, new StringWriter()));
        var text = ledger.ToString();
        Assert.Contains("(Start Game)", text);
        Assert.Contains("(Winner)", text);
        Assert.Contains("(Fuel Refill)", text);
    }
}
