/*
 * Builds the garage through the game's own scene registration on a fake server and checks that the
 * loop's components ended up wired to the right objects. One run loads the scene, lets the replies
 * reach the header, then finds components by type and objects by name, so a missing reference or a
 * renamed object fails here.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Race;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Loop;

public class GarageSceneLoopTests
{
    [Fact]
    public void TheGarageSceneCarriesTheLoopWiredToItsHeaderAndCamera()
    {
        // The action field is tested first, then the address. The record's second value, 1234567,
        // is the money, expected grouped in one label and plain in the other; its seventh, 4, is
        // the fuel, hence four lit fuel marks.
        var http = new FakeHttp(r => Task.FromResult(r.Field("action") == "get_user_info"
            ? HttpOutcome.Ok(200, "Racer;1234567;0;3;0.5;2;4;1")
            : HttpOutcome.Ok(200, r.Url.EndsWith("/config") ? "{\"APIO\":{\"V\":\"1.0.0\",\"CNS\":1,\"DV\":true}}" : "OK")));
        var rt = Headless.Runtime(Headless.Services(http));
        GameScenes.Register(rt, new GameSettings(new ServerAddresses("http://127.0.0.1:9")));
        rt.LoadScene(SceneNames.Garage);
        rt.Run(1.2);

        var header = rt.FindObjectOfType<UIMAR>()!;
        Assert.Equal("FuelSlot", header.Transform.Parent!.GameObject.Name);
        Assert.Equal("1,234,567", header.CSH!.Text);
        Assert.Equal("1234567", header.CSHDB!.Text);
        Assert.False(header.CSHDB.Enabled);   // the plain number is read, not drawn
        Assert.Equal(4, header.FLS.Count(p => p.ActiveSelf));

        var guard = rt.FindObjectOfType<DSCMMAR>()!;
        Assert.NotNull(guard.CM!.GetComponent<CAMMAR>());
        Assert.Contains(guard.PNLS, p => p.Name == "RenamePanel");
        Assert.Contains(guard.PNLS, p => p.Name == "SearchPanel");
        Assert.Contains(guard.PNLS, p => p.Name == "UpgradePanel");
        Assert.DoesNotContain(guard.PNLS, p => p.Name == "ShopPanel");   // always shown: not a panel that opens

        // The launch must name the race scene, since that is what it loads once an opponent is
        // found.
        var launch = rt.FindObjectOfType<LGOMAR>()!;
        Assert.Equal(SceneNames.Race, launch.SN);
        Assert.Contains(http.Requests, r => r.Method == "GET" && r.Url == "http://127.0.0.1:9/config");
        Assert.NotNull(rt.Find("StartRaceButton")!.GetComponent<Button>());
    }
}
