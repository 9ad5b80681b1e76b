using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Content;

namespace Kavir.Game.Tests.Scenes;

// The client's addresses and request forms held against the real server's routes.
public sealed class ServerContractTests : IAsyncLifetime
{
    private const string Player = "contract-player";
    private TestServer server = null!;
    private readonly HttpService http = new();

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        // Advert 1, whose view 1 the contract opens and completes (too soon: refused, yet the route answered).
        Assert.Equal(0, await Kavir.Server.AdminCommands.RunAsync(
            ["--data-dir", server.DataDir, "advert", "add", "--link", "https://example.org/", "--seconds", "60"], TextWriter.Null, TextWriter.Null));
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>One request of the catalogue for every address the game knows, named as <see cref="ServerAddresses"/> names it.</summary>
    private static readonly (string Address, Func<ServerAddresses, GameRequest> Request)[] Contract =
    {
        ("Game", a => GameRequests.PlayerRecord(a.Game, Player)),
        ("Register", a => GameRequests.Registration(a.Register, Player, "Contract1", 2)),
        ("Config", a => GameRequests.Configuration(a.Config)),
        ("Balance", a => GameRequests.BalanceCheck(a.Balance, Player, "100")),
        ("Credit", a => GameRequests.Credit(a.Credit, Player, "100")),
        ("Ping", a => GameRequests.Probe(a.Ping)),
        ("Messages", a => GameRequests.MessageList(a.Messages)),
        ("Status", a => GameRequests.StatusText(a.Status)),
        ("Notices", a => GameRequests.NoticeList(a.Notices)),
        ("Colors", a => GameRequests.ColourList(a.Colors)),
        ("Report", a => GameRequests.Report(a.Report, "Contract1", "راننده دیگر")),
        ("Leaderboard", a => GameRequests.Leaderboard(a.Leaderboard)),
        ("Gift", a => GameRequests.GiftCode(a.Gift, Player, "NO-SUCH-CODE")),
        ("Banner", a => GameRequests.Banner(a.Banner)),
        ("BannerPicture", a => GameRequests.Picture(a.BannerPicture)),
        ("Health", a => new GameRequest(a.Health, RequestKind.GetText, Array.Empty<KeyValuePair<string, string>>())),
        ("Adverts", a => GameRequests.AdvertList(a.Adverts)),
        ("AdvertView", a => GameRequests.AdvertView(a.AdvertView, Player, "1")),
        ("AdvertComplete", a => GameRequests.AdvertComplete(a.AdvertComplete, Player, "1")),
        ("RaceTicket", a => RaceRequests.Ticket(a.RaceTicket, Player, 0, "0,0,0,0")),
        // A run of a ticket the server never gave: refused as unknown, yet the route answered.
        ("RaceRun", a => RaceRequests.Run(a.RaceRun, Player, 987654321, "10u", "0;-;-;-;-;-;-;-;-;-")),
        ("GhostFind", a => GhostRequests.Find(a.GhostFind, Player, 0, 15000)),
        // A ticket against a run the server does not keep: refused as gone, yet the route answered.
        ("GhostTicket", a => GhostRequests.Ticket(a.GhostTicket, Player, 0, "0,0,0,0", 987654321, challenge: false)),
        // A challenge of a player with no best run: refused as none, yet the route answered.
        ("GhostChallenge", a => GhostRequests.Challenge(a.GhostChallenge, Player, "Contract-nobody", 0)),
        ("Times", a => GhostRequests.Times(a.Times, Player, 0, null)),
        ("TimesSeasons", a => GhostRequests.Seasons(a.TimesSeasons)),
    };

    /// <summary>The main game endpoint's other forms and the message post, which need the player registered first.</summary>
    private static readonly Func<ServerAddresses, GameRequest>[] MoreForms =
    {
        a => GameRequests.DeviceReport(a.Game, Player, "Desk 9000", 12, "store"),
        a => GameRequests.MoneyChange(a.Game, Player, "-100", "Buy Car"),
        a => GameRequests.MoneyChangeWithoutReason(a.Game, Player, "100"),
        a => GameRequests.FuelChange(a.Game, Player, "-1", "Start Game"),
        a => GameRequests.Rename(a.Game, Player, "Contract2"),
        a => GameRequests.MessagePost(a.Messages, "Contract2", Player, "سلام", "", 2),
    };

    [Fact]
    public void EveryAddressOfTheGameHasARowInTheContract()
    {
        var addresses = typeof(ServerAddresses).GetProperties()
            .Where(p => p.PropertyType == typeof(string) && p.Name != nameof(ServerAddresses.BaseAddress))
            .Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(addresses, Contract.Select(c => c.Address).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public async Task TheRealServerAnswersEveryRequestTheGameSends()
    {
        var a = server.Addresses;
        var answers = new List<string>();
        foreach (var (address, build) in Contract)
        {
            var request = build(a);
            Assert.Equal(typeof(ServerAddresses).GetProperty(address)!.GetValue(a) as string, request.Url.Split('?')[0] + (address == "Report" ? "?" : ""));
            var outcome = await request.SendAsync(http);
            var answered = outcome.IsSuccess || (address == "AdvertComplete" && outcome.Status == 409) || (address is "RaceRun" or "GhostTicket" or "GhostChallenge" && outcome.Status == 404);
            answers.Add($"{address}: {(answered ? "ok" : outcome.Status + " " + outcome.Error)}");
        }
        Assert.All(answers, line => Assert.EndsWith(": ok", line));

        // The other forms reach a route of the server that takes them (a booking it refuses by its own rules still
        // reached it: a reasonless money booking is refused with 400).
        foreach (var build in MoreForms)
        {
            var request = build(a);
            var outcome = await request.SendAsync(http);
            Assert.True(outcome.IsSuccess || outcome.Status is not (0 or 404 or 405),
                $"{request.Url} {request.Field("action")}: {outcome.Status} {outcome.Error} {outcome.Text}");
        }
    }

    [Fact]
    public void EveryFormCarriesTheContractsFieldsInTheContractsOrder()
    {
        var a = new ServerAddresses("http://127.0.0.1:9");
        var forms = Contract.Select(c => c.Request(a)).Concat(MoreForms.Select(f => f(a))).Where(r => r.Kind == RequestKind.Form)
            .Select(r => string.Join(",", r.Fields.Select(f => f.Key)) + (r.Field("action") is { } action ? "=" + action : ""));
        Assert.Equal(new[]
        {
            "user_id,action=get_user_info",
            "user_id,username,logo,login",
            "user_id,amount",
            "user_id,money_to_add",
            "user_id,gift_code",
            "user_id,advert_id",
            "user_id,view_id",
            "user_id,car,levels",
            "user_id,ticket,inputs,slip",
            "user_id,car,time,looks",
            "user_id,car,levels,ghost,challenge",
            "user_id,target,class,looks",
            "user_id,board,key",
            "user_id,user_device_model,user_play_time,user_installer_name",
            "user_id,money_change,operation,action=update_money",
            "user_id,money_change,action=update_money",
            "user_id,fuel_change,operation,action=update_fuel",
            "user_id,new_name,action=change_name",
            "User_Name,User_Id,User_Message,User_State,User_Logo",
        }, forms);
        Assert.Equal("1", GameRequests.Registration(a.Register, "p", "n", 0).Field("login"));
        Assert.Equal("http://127.0.0.1:9/report?Reporting_User=a%20b&Reported_User=%D8%B1%D8%A7",
            GameRequests.Report(a.Report, "a b", "را").Url);
    }
}
