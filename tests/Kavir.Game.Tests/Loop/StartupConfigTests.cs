/*
 * Tests the configuration fetched when the garage starts and the JSON reading beneath it. Fetch
 * builds a scene with one config component, gives it a canned reply and returns the component, the
 * new-version panel and the recorded requests. The cases separate three outcomes: a JSON object
 * replaces the scene's record, an unreadable body leaves it alone, and a failed request changes
 * just the opponent chance.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Tests.Loop;

public class StartupConfigTests
{
    private const string Url = "http://127.0.0.1:1/config";

    private static (GRDMAR Config, GameObject Panel, FakeHttp Http) Fetch(HttpOutcome reply, string running = "1.0.0", string expected = "1.0.0")
    {
        var http = new FakeHttp();
        // The reply is set before the scene loads, because loading is what starts the fetch.
        http.Reply(reply);
        var rt = Headless.Runtime(Headless.Services(http, device: new FakeDevice { AppVersion = running }));
        GRDMAR config = null!;
        GameObject panel = null!;
        // The scene's own values (version "scene", chance 0.25, reward "300") differ from those in
        // the replies, so a test can tell a kept record from a replaced one. The panel starts
        // hidden, so a visible one was opened by the check.
        rt.RegisterScene("garage", scene =>
        {
            panel = scene.Create("NewVersionPanel");
            panel.SetActive(false);
            config = scene.Create("StartupConfig").AddComponent(new GRDMAR
            {
                WB = Url, V = expected, NWPNL = panel,
                R = new RES { APIO = new APIO { V = "scene", CNS = 0.25f }, AYAD = new AYAD { RWD = "300" } },
            });
        });
        rt.LoadScene("garage");
        rt.Run(0.1);
        return (config, panel, http);
    }

    /// <summary>
    /// The chance, the flag and the reward are inserted as raw JSON, which is why the default
    /// reward brings its own quotes; the version is quoted here.
    /// </summary>
    private static string Json(string v, string cns, string dv, string rwd = "\"700\"") =>
        $"{{\"APIO\":{{\"V\":\"{v}\",\"CNS\":{cns},\"DV\":{dv}}},\"AYAD\":{{\"RWD\":{rwd}}}}}";

    /// <summary>
    /// A true DV keeps the panel hidden. With false, the second row shows that a server version
    /// equal to the running one is not enough when the scene expects another.
    /// </summary>
    [Theory]
    [InlineData("9.9", "true", "1.0.0", "0.5", false)]   // the check is skipped, whatever the versions
    [InlineData("1.0.0", "false", "1.0.0", "0.9", true)]  // the server agrees, the scene's expected version does not
    [InlineData("1.1.0", "false", "1.0.0", "1.0.0", true)] // a newer version on the server
    [InlineData("1.0.0", "false", "1.0.0", "1.0.0", false)]
    [InlineData("1.0.0 ", "false", "1.0.0", "1.0.0", true)] // compared character by character
    public void TheNewVersionPanelFollowsTheVersionCheck(string serverV, string dv, string running, string expected, bool shown)
    {
        var (config, panel, _) = Fetch(HttpOutcome.Ok(200, Json(serverV, "0.4", dv)), running, expected);
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(serverV, config.R.APIO.V);
        Assert.Equal(0.4f, config.R.APIO.CNS);
        Assert.Equal("700", config.R.AYAD.RWD);
    }

    [Fact]
    public void TheFetchIsOnePlainGetOfTheConfiguredAddress()
    {
        var (_, _, http) = Fetch(HttpOutcome.Ok(200, Json("1.0.0", "1", "true")));
        var r = Assert.Single(http.Requests);
        Assert.Equal(("GET", Url), (r.Method, r.Url));
        Assert.Empty(r.Fields);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreachableServerMakesEverySearchFindAnOpponent(bool errorStatus)
    {
        var (config, panel, _) = Fetch(errorStatus ? HttpOutcome.HttpError(500, "down") : HttpOutcome.Network("refused"));
        // A failed request raises the chance from 0.25 to 1, so play goes on without the server;
        // reward and version keep the scene's values.
        Assert.Equal(1f, config.R.APIO.CNS);
        Assert.Equal("300", config.R.AYAD.RWD);
        Assert.Equal("scene", config.R.APIO.V);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The request succeeded here, so the chance stays at the scene's 0.25 instead of rising to 1
    /// as after a failure. Valid JSON that is an array or a string counts as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    [InlineData("{\"APIO\":")]
    public void AReplyThatIsNoObjectLeavesTheScenesRecord(string body)
    {
        var (config, panel, _) = Fetch(HttpOutcome.Ok(200, body));
        Assert.Equal(0.25f, config.R.APIO.CNS);
        Assert.Equal("300", config.R.AYAD.RWD);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void AMissingNestedObjectReadsAsEmptyValues()
    {
        var (config, panel, _) = Fetch(HttpOutcome.Ok(200, "{\"APIO\":{\"V\":\"1.0.0\",\"CNS\":0.7,\"DV\":false},\"Other\":1}"));
        // The scene's "300" is gone: the reply replaces the record as a whole instead of being
        // merged into it, and the unknown key is ignored.
        Assert.Equal("", config.R.AYAD.RWD);
        Assert.Equal(0.7f, config.R.APIO.CNS);
        Assert.False(panel.ActiveSelf);

        // An empty object is still an object, so it is accepted and every value falls back to
        // empty, zero or false.
        var (bare, barePanel, _) = Fetch(HttpOutcome.Ok(200, "{}"));
        Assert.Equal(("", 0f, false, ""), (bare.R.APIO.V, bare.R.APIO.CNS, bare.R.APIO.DV, bare.R.AYAD.RWD));
        Assert.True(barePanel.ActiveSelf);   // an empty version differs from the running one
    }

    [Fact]
    public void ValuesOfAnotherKindReadAsEmpty()
    {
        // Parsing succeeds as a whole, and each getter then deals with its own mismatch: the text
        // "0.5" gives 0 as a float, the text "true" gives false, and 2.5 gives 0 as an integer
        // rather than being rounded.
        Assert.True(FlatJson.TryParse("{\"V\":\"a\",\"CNS\":\"0.5\",\"DV\":\"true\",\"N\":2.5,\"O\":[1],\"RWD\":500}", out var o));
        Assert.Equal(("a", 0f, false, 0), (o.GetString("V"), o.GetFloat("CNS"), o.GetBool("DV"), o.GetInt("N")));
        Assert.Equal("", o.GetString("O"));
        Assert.Equal("500", o.GetString("RWD"));   // a number where a text is expected is taken as written
        Assert.Equal("", o.GetObject("V").GetString("x"));
        // A missing or wrongly typed object reads as an empty one, so nested lookups can be
        // chained without null checks.
        Assert.Equal("", o.GetObject("missing").GetObject("deeper").GetString("x"));
    }
}
