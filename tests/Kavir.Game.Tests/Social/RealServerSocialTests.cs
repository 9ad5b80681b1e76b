/*
 * Plays the garage's transfer, gift-code and message-board panels end to end against a live
 * server. xUnit creates a new instance of the class for each test, so InitializeAsync and
 * DisposeAsync give every test its own server and its own HttpService. Player opens a garage and
 * waits until the server's starting money shows. The tests then type into fields and press buttons
 * by object name, and RunUntil runs the listed games until the awaited state appears. A test that
 * looks at two players has to pass both games, or the other one would stand still.
 */
using System.Diagnostics;
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Engine.UI;
using Kavir.Game.Social;
using Kavir.Server;

namespace Kavir.Game.Tests.Social;

// Two players' garages against one real game server on a fresh database.
public sealed class RealServerSocialTests : IAsyncLifetime
{
    private readonly HttpService http = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body; null only until then.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Kavir:StartingMoney"] = "25000" });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Limits the wait by real time, 20 seconds, because the replies come from a live server, while
    /// each game advances in frames of 1/30 second. On failure the last 15 distinct log messages
    /// come from the first game only, so list the one whose log matters most first.
    /// </summary>
    private static void RunUntil(Func<bool> condition, string what, params GarageHarness[] games) =>
        Clock.UntilReplied(condition, what, games.Select(g => g.Runtime).ToArray(), frame: 1.0 / 30, realSeconds: 20,
            detail: () => string.Join("\n", games[0].Log.Messages.Distinct().TakeLast(15)));

    private GarageHarness Player()
    {
        var g = new GarageHarness(http, server.BaseAddress).Open(0);
        // The board clears itself in the first minute after midnight: its clock stays at noon here.
        g.Runtime.FindObjectOfType<GPMAR>(includeInactive: true)!.NOW = () => new DateTime(2026, 3, 21, 12, 0, 0);
        // Every sum in the tests counts from 25000, so no button is pressed before the server's
        // record has reached the header.
        RunUntil(() => g.Text("PlayerMoneyText").Text == "25000", "the first record", g);
        return g;
    }

    /// <summary>
    /// Asserts that the click was taken, so a button that refuses it fails here and not later as a
    /// timeout.
    /// </summary>
    private static void Press(GarageHarness g, string name) => Assert.True(g.Runtime.Find(name)!.GetComponent<Button>()!.Click());
    private static InputField Field(GarageHarness g, string name) => g.Runtime.Find(name)!.GetComponent<InputField>()!;

    [Fact]
    public async Task BanknotesSentArriveWithTheOtherPlayer()
    {
        var sender = Player();
        var friend = Player();
        // The server lets only registered players send money.
        var registered = await GameRequests.Registration(server.Addresses.Register, sender.Device.UniqueId,
            "Sender" + sender.Device.UniqueId[^4..], 1).SendAsync(http);
        Assert.Contains("OK", registered.Text);
        Press(sender, "OpenTransfer");
        Field(sender, "RecipientInput").Text = friend.Device.UniqueId;
        Field(sender, "AmountInput").Text = "4000";
        Press(sender, "TransferSendButton");

        // 25000 - 4000 = 21000 and 25000 + 4000 = 29000. The friend presses nothing: that header
        // has to pick up the money by itself while its game runs.
        RunUntil(() => sender.Text("PlayerMoneyText").Text == "21000" && friend.Text("PlayerMoneyText").Text == "29000",
            "the transfer in both headers", sender, friend);
        Assert.Equal("4000 اسکناس به حساب بازیکن واریز شد.", sender.Shell.Toasts.Last().Text);
        Assert.Equal("", Field(sender, "RecipientInput").Text);

        // To an ID no one has: the money comes back, and the player is told so.
        Field(sender, "RecipientInput").Text = "nobody-" + Guid.NewGuid().ToString("N")[..8];
        Field(sender, "AmountInput").Text = "1000";
        // The success toast is still in the list, so the wait compares with the count taken before
        // the press; waiting for any toast would end at once.
        var toasts = sender.Shell.Toasts.Count;
        Press(sender, "TransferSendButton");
        RunUntil(() => sender.Shell.Toasts.Count > toasts, "the credit's answer", sender);
        Assert.Equal("بازیکنی با این آیدی پیدا نشد؛ مبلغ به حساب فرستنده برگشت.", sender.Shell.Toasts.Last().Text);
        RunUntil(() => sender.Text("PlayerMoneyText").Text == "21000", "the refund", sender);
    }

    [Fact]
    public void AnUnregisteredSenderReadsWhyTheServerRefusedTheTransfer()
    {
        var sender = Player();
        var friend = Player();
        Press(sender, "OpenTransfer");
        Field(sender, "RecipientInput").Text = friend.Device.UniqueId;
        Field(sender, "AmountInput").Text = "2000";
        Press(sender, "TransferSendButton");
        var connection = sender.Runtime.Find("ConnectionErrorPanel")!;
        var clock = Stopwatch.StartNew();
        // Stepped by hand instead of through RunUntil, because the connection panel has to be
        // checked before every frame, not just once the answer is in.
        while (!sender.Shell.Toasts.Any())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer to the transfer");
            Assert.False(connection.ActiveSelf, "the refusal was shown as a lost connection");
            sender.Runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(5));
            sender.Runtime.Step(1.0 / 30);
        }
        Assert.Equal("برای انتقال اسکناس ابتدا ثبت‌نام کنید.", sender.Shell.Toasts.Single().Text);
        // Another 1.5 game seconds leave time for a late connection panel or a late change of the
        // balance.
        sender.Runtime.Run(1.5);
        Assert.False(connection.ActiveSelf);
        Assert.Equal("25000", sender.Text("PlayerMoneyText").Text);
    }

    [Fact]
    public async Task AGiftCodeMadeByTheAdminCommandPaysOnceAPlayer()
    {
        var output = new StringWriter();
        // Run on the data directory of the server that is already up, so the code has to become
        // valid without a restart.
        Assert.Equal(0, await AdminCommands.RunAsync(["--data-dir", server.Server.DataDirectory, "gift", "add", "NOWRUZ", "700"], output, output));
        var g = Player();
        Press(g, "OpenGift");
        var result = g.Runtime.Find("GiftResult")!.GetComponent<Label>()!;
        Field(g, "GiftCodeInput").Text = "NOWRUZ";
        Press(g, "RedeemButton");
        RunUntil(() => result.Text == "مقدار اسکناس دریافتی: 700" && g.Text("PlayerMoneyText").Text == "25700", "the gift", g);

        // The code is not typed again: this press relies on the field still holding it.
        Press(g, "RedeemButton");
        RunUntil(() => result.Text == "شما قبلاً از این کد استفاده کرده‌اید!", "the refusal", g);
        // A second payment would show as 26400; the extra time lets it arrive before the balance
        // is read.
        g.Runtime.Run(1.5);
        Assert.Equal("25700", g.Text("PlayerMoneyText").Text);
    }

    [Fact]
    public void APostedMessageReachesTheOtherPlayersBoard()
    {
        var writer = Player();
        var reader = Player();
        Press(writer, "OpenBoard");
        Press(reader, "OpenBoard");
        Field(writer, "MessageInput").Text = "سلام به همه، مسابقه 1000 متری؟";
        Press(writer, "SendButton");
        // Finds a card by its message text, which is enough on a fresh database with one post;
        // null while the card has not arrived.
        GPIMAR? Card(GarageHarness g) => g.Runtime.FindObjectsOfType<GPIMAR>().FirstOrDefault(c => c.UMSG?.Text == "سلام به همه، مسابقه 1000 متری؟");
        RunUntil(() => Card(reader) is not null && Card(writer) is not null, "the message on both boards", writer, reader);
        Assert.Equal(writer.Text("PlayerNameText").Text, Card(reader)!.UNM!.Text);
        Assert.Equal("", Field(writer, "MessageInput").Text);
        // On the reader's board the writer's card can be reported; on the writer's own it cannot.
        RunUntil(() => !Card(writer)!.RPRT!.GameObject.ActiveSelf, "the colours", writer, reader);
        Assert.True(Card(reader)!.RPRT!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_post_sooner_than_the_server_allows_shows_its_reason_and_keeps_the_text()
    {
        var writer = Player();
        Press(writer, "OpenBoard");
        var input = Field(writer, "MessageInput");
        input.Text = "اولی";
        Press(writer, "SendButton");
        // The emptied field is the sign that the first post was accepted; only then can the second
        // come too soon.
        RunUntil(() => input.Text == "", "the first post", writer);
        input.Text = "دومی";
        Press(writer, "SendButton");
        RunUntil(() => writer.Shell.Toasts.Any(), "the refusal", writer);
        // Single also proves that the first post raised no toast.
        Assert.Equal("لطفاً چند ثانیه صبر کنید و دوباره بفرستید.", writer.Shell.Toasts.Single().Text);
        Assert.Equal("دومی", input.Text);
        Assert.False(writer.Visible("ConnectionErrorPanel"));
    }
}
