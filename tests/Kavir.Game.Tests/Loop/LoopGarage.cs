using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Shell;

namespace Kavir.Game.Tests.Loop;

/// <summary>
/// A server for the client's rules: answers each request by its route and action from settable replies, and
/// keeps money and fuel so that bookings show in the next record.
/// </summary>
internal sealed class ScriptedServer
{
    public string Name = "Racer";
    public int Money = 5000, Fuel = 3, Login = 1, Avatar = 2;
    public string Config = "{\"APIO\":{\"V\":\"1.0.0\",\"CNS\":1,\"DV\":false},\"AYAD\":{\"RWD\":\"500\"}}";
    /// <summary>Null: the fuel booking is applied and answered as the server would.</summary>
    public Func<FakeHttpRequest, HttpOutcome>? FuelReply;
    public Func<FakeHttpRequest, HttpOutcome>? MoneyReply;
    public Func<FakeHttpRequest, HttpOutcome>? RegisterReply;
    /// <summary>The player record cannot be fetched.</summary>
    public bool RecordFails;

    public string Record => string.Join(';', Name, Money.ToString(CultureInfo.InvariantCulture), "0", "1", "0",
        Avatar.ToString(CultureInfo.InvariantCulture), Fuel.ToString(CultureInfo.InvariantCulture), Login.ToString(CultureInfo.InvariantCulture));

    public HttpOutcome Answer(FakeHttpRequest r)
    {
        if (r.Url.EndsWith("/config", StringComparison.Ordinal)) return HttpOutcome.Ok(200, Config);
        if (r.Url.EndsWith("/register", StringComparison.Ordinal)) return RegisterReply?.Invoke(r) ?? HttpOutcome.Ok(200, "OK");
        switch (r.Field("action"))
        {
            case "get_user_info": return RecordFails ? HttpOutcome.Network("refused") : HttpOutcome.Ok(200, Record);
            case "update_money":
                if (MoneyReply != null) return MoneyReply(r);
                Money += int.Parse(r.Field("money_change")!, CultureInfo.InvariantCulture);
                return HttpOutcome.Ok(200, "Money Updated");
            case "update_fuel":
                if (FuelReply != null) return FuelReply(r);
                Fuel += int.Parse(r.Field("fuel_change")!, CultureInfo.InvariantCulture);
                return HttpOutcome.Ok(200, r.Field("operation") == "Start Game"
                    ? "{\"SS\":\"1\",\"ME\":\"Fuel is Decreased\",\"NL\":0}"
                    : "{\"SS\":\"1\",\"ME\":\"Fuel is Increased\",\"NL\":0}");
            default: return HttpOutcome.Ok(200, "Device Info Saved");
        }
    }

    public static HttpOutcome FuelMessage(string me) => HttpOutcome.Ok(200, $"{{\"SS\":\"0\",\"ME\":\"{me}\",\"NL\":0}}");
}

/// <summary>The loop's parts of a garage built by the game's own composition root, under the names the loop's tests use.</summary>
internal sealed record LoopParts(GRDMAR Config, LGOMAR Launch, RDPRMAR Search, RFLMAR FuelShop, UIMAR Header,
    DSCMMAR CameraGuard, LGNMAR Registration, GameObject NewVersionPanel, GameObject SearchPanel,
    GameObject NoOpponentPanel, GameObject FuelShopPanel, GameObject RegistrationPanel)
{
    public static LoopParts From(GarageParts p) => new(p.Config.Config, p.Launch.Launch, p.Launch.Search, p.FuelShop.Shop,
        p.Strip.Header, p.CameraGuard, p.Registration.Registration, p.Config.NewVersionPanel, p.Launch.SearchPanel,
        p.Launch.NoOpponentPanel, p.FuelShop.Panel, p.Registration.Panel);
}

/// <summary>The real garage scene on the scripted server, with an empty stand-in for the race scene that counts its loads.</summary>
internal sealed class LoopGarage
{
    public readonly FakeHttp Http = new();
    public readonly ScriptedServer Server = new();
    public readonly ScriptedRandom Random;
    public readonly MemoryPreferences Preferences = new();
    public readonly FakeDevice Device = new();
    public readonly GameRuntime Runtime;
    public GarageParts Parts = null!;
    public LoopParts Loop = null!;
    public DBMAR Profile = null!;
    public CAMMAR Orbit = null!;
    public int RaceScenesBuilt;

    public LoopGarage()
    {
        Random = new ScriptedRandom { WhenEmpty = new SeededRandom(7) };
        Http.Handler = r => Task.FromResult(Server.Answer(r));
        Runtime = Headless.Runtime(Headless.Services(Http, Random, Preferences, Device));
        var settings = new GameSettings(new ServerAddresses("http://127.0.0.1:1"));
        Runtime.RegisterScene(SceneNames.Garage, scene =>
        {
            Parts = GarageScene.Build(scene, settings, new GarageSceneData());
            Loop = LoopParts.From(Parts);
            Profile = Parts.Garage.Profile;
            Orbit = Parts.Room.Camera;
        });
        Runtime.RegisterScene(SceneNames.Race, _ => RaceScenesBuilt++);
    }

    public MemoryShell Shell => (MemoryShell)Runtime.Services.Shell;

    /// <summary>Loads the garage and lets the first record arrive.</summary>
    public LoopGarage Open()
    {
        Runtime.LoadScene(SceneNames.Garage);
        Runtime.Run(0.1);
        return this;
    }

    public IEnumerable<FakeHttpRequest> Bookings(string action) => Http.Requests.Where(r => r.Field("action") == action);
}
