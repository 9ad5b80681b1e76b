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
        var script = dir.File("custom.txt");
        var garage = dir.File("garage.json");
        var race = dir.File("race.json");
        const string panel = "GarageCanvas/SpoilerPanel/";
        // Each step waits for what the last one must have done (the garage's money read from the server, a purchase
        // booked), never for a fixed time, so a slow machine only makes the run longer.
        long money = new Kavir.Server.GameRules().StartingMoney;
        long afterSpoiler = money - Kavir.Game.Content.Customizations.Price(0, 2);
        long afterColour = afterSpoiler - Kavir.Game.Content.Customizations.All[0].ColorPrice;
        const string header = "PlayerMoneyText";
        File.WriteAllText(script, $"""
            until {header} {money}
            click GarageCanvas/GarageButtons/OpenCustomization
            click GarageCanvas/CustomizationMenuPanel/SpoilerEntry
            click {panel}Next
            click {panel}Next
            click {panel}Buy
            until {panel}Choose
            until {header} {afterSpoiler}
            click {panel}Choose
            click {panel}Close
            click GarageCanvas/GarageButtons/OpenCustomization
            click GarageCanvas/CustomizationMenuPanel/BodyColorEntry
            key Right
            key Right
            key Right
            key Down
            key Down
            click GarageCanvas/BodyColorPanel/Buy
            until {header} {afterColour}
            click GarageCanvas/BodyColorPanel/Close
            wait 0.2
            dump {garage}
            click StartRaceButton
            until PlayerCars/PlayerCar0/Model/Chassis/Spoiler2
            wait 1
            quit
            """);
        var r = Launch.Run(["--data-dir", dir.Path, "--script", script, "--dump-ui", race]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");

        var g = Read(garage);
        const string car = "GarageStage/Cars/Sahra/Model/Chassis/";
        var bought = At(g, car + "Body").GetProperty("color").GetString();
        Assert.True(At(g, car + "Spoiler2").GetProperty("active").GetBoolean());

        var objects = Read(race);
        Assert.Contains(objects, o => o.GetProperty("scene").GetString() == "race");
        const string player = "PlayerCars/PlayerCar0/Model/Chassis/";
        Assert.True(At(objects, player + "Spoiler2").GetProperty("shown").GetBoolean());
        Assert.False(At(objects, player + "Spoiler0").GetProperty("active").GetBoolean());
        Assert.Equal(bought, At(objects, player + "Body").GetProperty("color").GetString());
        Assert.NotEqual(Hex(Kavir.Game.Content.Cars.All[0].Shape.Paint), bought);
    }

    static string Hex(Kavir.Engine.Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);
        return $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }
}
