/*
 * Plays the garage over real HTTP against a running game server and checks what the player sees.
 * Each test gets its own server, because xUnit creates a new instance of the class per test and
 * awaits InitializeAsync before it and DisposeAsync after it. The tests open a garage, step its
 * frames through RunUntil until a server answer shows in the labels or profile, and only then
 * assert. They cover bookings, refusals and an outage with recovery.
 */
using System.Diagnostics;
using Kavir.Engine.Services;

namespace Kavir.Game.Tests.Scenes;

// The garage against the real game server on a free loopback port with its own database.
public sealed class RealServerTests : IAsyncLifetime
{
    private readonly HttpService http = new();
    private TestServer server = null!;

    /// <summary>
    /// The expected values in the tests rest on these settings: 25000 money and 5 fuel, which is
    /// also a full tank.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kavir:StartingMoney"] = "25000",
            ["Kavir:StartingFuel"] = "5",
        });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Runs frames (game time goes faster than real time) until the condition holds.</summary>
    private static void RunUntil(GarageHarness g, Func<bool> condition, string what) =>
        Clock.UntilReplied(condition, what, [g.Runtime], realSeconds: 20);

    [Fact]
    public void The_polled_record_fills_the_header_and_bookings_show_in_the_next_poll()
    {
        var g = new GarageHarness(http, server.BaseAddress).Open(0);
        RunUntil(g, () => g.Text("PlayerMoneyText").Text == "25000", "the first record");
        Assert.StartsWith("راننده", g.Text("PlayerNameText").Text);
        Assert.Equal("350", g.Text("PlayerFigureText").Text);
        Assert.Equal("LVL 1", g.Text("PlayerLevelText").Text);
        Assert.Equal("ID:" + g.Device.UniqueId, g.Text("PlayerIdText").Text);
        Assert.Equal(5, g.Profile.FL);

        // Null means not answered yet. A refusal sets false, which ends the wait and fails at the
        // assertion instead of running into the timeout.
        bool? paid = null, fuelled = null;
        g.Profile.SAMX("Buy Car", "-1200", ok => paid = ok);
        g.Profile.SAF("Start Game", "-1", ok => fuelled = ok);
        RunUntil(g, () => paid != null && fuelled != null, "the bookings");
        Assert.True(paid);
        Assert.True(fuelled);
        Assert.Equal("Fuel is Decreased", g.Profile.RESDT!.ME);

        // 25000 - 1200 = 23800 and 5 - 1 = 4. The figure falls from 350 to 338, one point for each
        // 100 of money spent.
        RunUntil(g, () => g.Text("PlayerMoneyText").Text == "23800" && g.Profile.FL == 4, "the booked values");
        Assert.Equal("338", g.Text("PlayerFigureText").Text);
        Assert.False(g.Visible("ConnectionErrorPanel"));
    }

    [Fact]
    public void A_full_tank_refuses_buying_and_adding_fuel_with_the_servers_reason_and_no_connection_panel()
    {
        var g = new GarageHarness(http, server.BaseAddress).Open(0);
        RunUntil(g, () => g.Text("PlayerMoneyText").Text == "25000", "the first record");
        var connection = g.Runtime.Find("ConnectionErrorPanel")!;

        var outcomes = new List<(string Booking, bool Ok)>();
        g.Profile.SAMX(BookingReasons.BuyFuel, "-1000", ok => outcomes.Add(("money", ok)));
        // Waiting for the payment's answer before asking for fuel fixes the order of the outcomes
        // and toasts compared below.
        RunUntil(g, () => outcomes.Count == 1, "the payment's answer");
        g.Profile.SAF(BookingReasons.IncreaseFuel, "+1", ok => outcomes.Add(("fuel", ok)));
        RunUntil(g, () => outcomes.Count == 2, "the fuel's answer");

        Assert.Equal([("money", false), ("fuel", false)], outcomes);
        Assert.Equal(["مخزن بنزین پر است!", "مخزن بنزین پر است!"], g.Shell.Toasts.Select(t => t.Text));
        Assert.False(connection.ActiveSelf);
        // Leaves game time for a late change to reach the header or the panel, so the checks below
        // show that the refusals had no delayed effect.
        g.Runtime.Run(1.5);
        Assert.Equal("25000", g.Text("PlayerMoneyText").Text);
        Assert.Equal(5, g.Profile.FL);
        Assert.False(connection.ActiveSelf);
    }

    [Fact]
    public async Task A_stopped_server_shows_Error_and_the_connection_panel_until_it_is_back()
    {
        var g = new GarageHarness(http, server.BaseAddress).Open(0);
        RunUntil(g, () => g.Text("PlayerMoneyText").Text == "25000", "the first record");

        // Taken before the stop, because the garage keeps calling this address and the server must
        // come back on the same one.
        var address = server.BaseAddress;
        await server.StopAsync();
        RunUntil(g, () => g.Text("PlayerMoneyText").Text == "Error!" && g.Visible("ConnectionErrorPanel"), "the failure");
        Assert.Equal("Error!", g.Text("PlayerNameText").Text);

        await server.RestartAsync(address);
        RunUntil(g, () => g.Text("PlayerMoneyText").Text == "25000" && !g.Visible("ConnectionErrorPanel"), "the recovery");
        Assert.StartsWith("راننده", g.Text("PlayerNameText").Text);
    }
}
