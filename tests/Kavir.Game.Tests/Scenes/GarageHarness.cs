using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Scenes;

/// <summary>The real garage scene on a manual clock, talking to a fake or a real server.</summary>
internal sealed class GarageHarness
{
    public const string FakeServer = "http://127.0.0.1:9";

    public GarageHarness(IHttp http, string server = FakeServer)
    {
        Http = http;
        Services = Headless.Services(http: http, log: Log, device: Device);
        Runtime = Headless.Runtime(Services);
        GameScenes.Register(Runtime, new GameSettings(new ServerAddresses(server)));
        Runtime.LoadScene(SceneNames.Garage);
    }

    public IHttp Http { get; }
    public MemoryLog Log { get; } = new();
    public FakeDevice Device { get; } = new() { UniqueId = "dev-" + Guid.NewGuid().ToString("N")[..12], Model = "Desk 9000" };
    public EngineServices Services { get; }
    public GameRuntime Runtime { get; }
    public MemoryShell Shell => (MemoryShell)Services.Shell;
    public FakeHttp Fake => (FakeHttp)Http;

    public DBMAR Profile => Runtime.FindObjectOfType<DBMAR>()!;

    public Label Text(string name) => Runtime.Find(name)!.GetComponent<Label>()!;
    public bool Visible(string name) => Runtime.Find(name)!.ActiveInHierarchy;

    public void Run(double seconds) => Runtime.Run(seconds);

    /// <summary>After a held reply has been completed off the main loop: waits (really) until its continuation is
    /// queued, then runs a frame so that it is handled.</summary>
    public void Settle()
    {
        Assert.True(Runtime.MainThread.WaitForWork(TimeSpan.FromSeconds(10)), "no reply arrived");
        Runtime.Step(1.0 / 60);
    }

    /// <summary>A fake server that answers the record with the current text and every other request with "OK".</summary>
    public static FakeHttp Answering(Func<string> record) => new(request => Task.FromResult(
        request.Field("action") == "get_user_info" ? HttpOutcome.Ok(200, record()) : HttpOutcome.Ok(200, "OK")));

    /// <summary>Form posts to the game address with this action (a device report has none: pass null).</summary>
    public IReadOnlyList<FakeHttpRequest> Sent(string? action) =>
        GamePosts.Where(r => r.Field("action") == action).ToArray();

    /// <summary>Every form post to the game address (the start-up configuration is a GET elsewhere).</summary>
    public IReadOnlyList<FakeHttpRequest> GamePosts =>
        Fake.Requests.Where(r => r.Method == "POST" && r.Url.EndsWith("/game", StringComparison.Ordinal)).ToArray();
}
