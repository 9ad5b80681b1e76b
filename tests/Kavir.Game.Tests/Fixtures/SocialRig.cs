using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Social;

namespace Kavir.Game.Tests;

/// <summary>
/// The real garage on a manual clock against a scripted server: each route answers from a table that a test
/// changes as it goes; the player record is "Ali", 25000 banknotes, avatar 2. Every request is kept.
/// </summary>
internal sealed class SocialRig
{
    public const string Name = "Ali";
    public readonly Dictionary<string, Func<FakeHttpRequest, HttpOutcome>> Routes = new();
    public string Record = Name + ";25000;0;3;0.5;2;5;1";
    /// <summary>Answers a request itself when it returns a task (a reply held in flight); else the routes answer.</summary>
    public Func<FakeHttpRequest, Task<HttpOutcome>?>? Intercept;

    public SocialRig()
    {
        var http = new FakeHttp(r => Intercept?.Invoke(r) ?? Task.FromResult(Answer(r)));
        Garage = new GarageHarness(http).Open(0);
        Routes["/messages"] = _ => HttpOutcome.Ok(200, "");
        Routes["/notices"] = _ => HttpOutcome.Ok(200, "");
        Routes["/status"] = _ => HttpOutcome.Ok(200, "وضعیت");
        Routes["/colors"] = _ => HttpOutcome.Ok(200, "FF0000,00FF00,0000FF,000000,FFFFFF,808080");
        Routes["/leaderboard"] = _ => HttpOutcome.Ok(200, "");
        // The board clears itself in the first minute after midnight: its clock stays at noon here.
        Get<GPMAR>().NOW = () => new DateTime(2026, 3, 21, 12, 0, 0);
        Run(1.5);
    }

    private HttpOutcome Answer(FakeHttpRequest r)
    {
        var path = new Uri(r.Url).AbsolutePath;
        if (path == "/game" && r.Field("action") == "get_user_info") return HttpOutcome.Ok(200, Record);
        return Routes.TryGetValue(path, out var route) ? route(r) : HttpOutcome.Ok(200, "OK");
    }

    public GarageHarness Garage { get; }
    public GameRuntime Runtime => Garage.Runtime;
    public FakeHttp Http => Garage.Fake;
    public MemoryShell Shell => Garage.Shell;
    public MemoryLog Log => Garage.Log;
    public string DeviceId => Garage.Device.UniqueId;

    public T Get<T>() where T : class => Runtime.FindObjectOfType<T>(includeInactive: true)!;
    public GameObject Find(string name) => Runtime.Find(name)!;
    public Button Button(string name) => Find(name).GetComponent<Button>()!;
    public InputField Field(string name) => Find(name).GetComponent<InputField>()!;

    /// <summary>Runs game time; replies of the scripted server arrive within a frame.</summary>
    public void Run(double seconds) => Runtime.Run(seconds);

    public IReadOnlyList<FakeHttpRequest> To(string path) =>
        Http.Requests.Where(r => new Uri(r.Url).AbsolutePath == path).ToArray();

    public IReadOnlyList<FakeHttpRequest> Bookings(string operation) =>
        To("/game").Where(r => r.Field("action") == "update_money" && r.Field("operation") == operation).ToArray();

    /// <summary>The texts of the children of a list's container, in order (hidden rows too).</summary>
    public IReadOnlyList<GameObject> Rows(string container)
    {
        var t = Find(container).Transform;
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject).ToArray();
    }

    public void Click(string name) => Assert.True(Button(name).Click(), name + " did not click");
}
