using System.Text.Json;

namespace Kavir.EndToEnd.Tests;

/// <summary>A player's customisation in the real window against the embedded server, read back from the race.</summary>
[Collection("window")]
public sealed class CustomisationWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    static List<JsonElement> Read(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateArray().ToList();

    static JsonElement At(List<JsonElement> objects, string path) => objects.Single(o => o.GetProperty("path").GetString() == path);

    [WindowFact]
    public async Task ASpoilerAndABodyColourBoughtAndFittedInTheGarageAreOnTheRaceCar()
    {
        // An opponent is always found, so the run reaches the race.
        var admin = new StringWriter();
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(["--data-dir", dir.Path, "--create", "config", "--chance", "1"], admin, admin));
        // The steps buy and fit the spoiler and the colour, start the race and check the race car themselves; the dump
        // of the race is read back here as well.
        var race = dir.File("race.json");
        var r = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.CustomisationOnRaceCar), "--dump-ui", race]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        var objects = Read(race);
        Assert.Contains(objects, o => o.GetProperty("scene").GetString() == "race");
        const string player = "PlayerCars/PlayerCar0/Model/Chassis/";
        Assert.True(At(objects, player + "Spoiler2").GetProperty("shown").GetBoolean());
        Assert.False(At(objects, player + "Spoiler0").GetProperty("active").GetBoolean());
        Assert.NotEqual(UiDump.Hex(Kavir.Game.Content.Cars.All[0].Shape.Paint), At(objects, player + "Body").GetProperty("color").GetString());
    }
}
