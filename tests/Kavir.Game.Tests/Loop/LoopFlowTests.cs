using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Server;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Loop;

/// <summary>HTTP that counts the requests in flight, so a manual clock can let real replies land before each frame.</summary>
internal sealed class SettlingHttp(IHttp inner) : IHttp
{
    private int _inFlight;

    private async Task<HttpOutcome> Track(Task<HttpOutcome> task)
    {
        Interlocked.Increment(ref _inFlight);
        try { return await task.ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    public Task<HttpOutcome> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        Track(inner.PostFormAsync(url, fields, timeout));
    public Task<HttpOutcome> GetTextAsync(string url, TimeSpan? timeout = null) => Track(inner.GetTextAsync(url, timeout));
    public Task<HttpOutcome> GetBytesAsync(string url, TimeSpan? timeout = null) => Track(inner.GetBytesAsync(url, timeout));

    /// <summary>One frame after every request started so far has been answered.</summary>
    public void Step(GameRuntime rt)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref _inFlight) > 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        rt.Step(1.0 / 60);
    }

    public void Run(GameRuntime rt, double seconds)
    {
        var end = rt.Time.Time + seconds - 1e-9;
        while (rt.Time.Time < end) Step(rt);
    }

    public void Until(GameRuntime rt, Func<bool> condition, double maxSeconds, Action? eachFrame = null)
    {
        var end = rt.Time.Time + maxSeconds;
        while (!condition())
        {
            Assert.True(rt.Time.Time < end, $"not reached within {maxSeconds} s of game time");
            eachFrame?.Invoke();
            Step(rt);
        }
    }
}

public class LoopFlowTests
{
    [Fact]
    public async Task ANewPlayerRegistersBuysFuelRacesAndComesBackWithThePrize()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kavir-loop-" + Guid.NewGuid().ToString("N"));
        await using var server = await GameServer.StartAsync(dir);
        try
        {
            using var service = new HttpService();
            var http = new SettlingHttp(service);
            var g = new LoopGarage(http, server.BaseAddress);
            g.Device.UniqueId = "loop-" + Guid.NewGuid().ToString("N");
            var rt = g.Runtime;

            rt.LoadScene(SceneNames.Garage);
            http.Until(rt, () => g.Profile.PMT!.Text == "25000", 3);
            Assert.Equal(5, g.Profile.FL);

            // A new player is asked to register.
            http.Until(rt, () => g.Loop.RegistrationPanel.ActiveSelf, 4);
            var login = g.Loop.Registration;
            login.UI!.Text = "Racer" + Random.Shared.Next(1000, 9999);
            login.P1!.Text = login.P2!.Text = "desert-wind";
            login.SBB!.Click();
            http.Run(rt, 0.2);
            Assert.Equal(LGNMAR.Welcome, login.RES!.Text);
            http.Run(rt, 2.1);
            Assert.False(g.Loop.RegistrationPanel.ActiveSelf);
            Assert.Equal(1, g.Profile.LN);
            Assert.Equal(login.UI.Text, g.Profile.UN);

            // A unit of fuel for 1,000 banknotes.
            g.Loop.FuelShopPanel.SetActive(true);
            g.Loop.FuelShop.BYS!.Click();
            http.Until(rt, () => g.Loop.FuelShop.RES!.Text == RFLMAR.FuelAdded, 2);
            http.Until(rt, () => g.Profile.FL == 6 && g.Profile.PMT!.Text == "24000", 2);
            http.Run(rt, 1.1);
            Assert.Equal(6, g.Loop.Header.FLS.Count(p => p.ActiveSelf));
            Assert.Equal("24,000", g.Loop.Header.CSH!.Text);
            g.Loop.FuelShopPanel.SetActive(false);

            // The search finds an opponent, the race's fuel is taken and the race loads.
            g.Loop.Search.Enabled = false;
            g.Random.Enqueue(5, 0.1f);
            g.Loop.Launch.GO!.Click();
            http.Until(rt, () => rt.ActiveScene.Name == SceneNames.Race, 8);

            // The race: shift at the top of the band until the controller has booked the prize and shows the result.
            var race = rt.FindObjectOfType<STRCMAR>()!;
            var player = race.CRLMAR!.CROS[race.CRLMAR.SINDX].GetComponent<VehicleController>()!;
            GameObject? result = null;
            http.Until(rt, () => (result = rt.Find("WinnerPanel") is { ActiveSelf: true } w ? w
                : rt.Find("LoserPanel") is { ActiveSelf: true } l ? l : null) != null, 90, () =>
            {
                if (player.EngineRpm >= 6900 && !player.IsShifting && !player.NeutralGear) rt.Input.Tap(Key.E);
            });
            var prize = race.WWN ? "Loser" : "Winner";

            // Back to the garage, where the new money and fuel show.
            Assert.True(result!.GetComponentInChildren<Kavir.Engine.UI.Button>()!.Click());
            http.Until(rt, () => rt.ActiveScene.Name == SceneNames.Garage, 3);
            http.Run(rt, 1.2);
            var money = int.Parse(g.Profile.PMT!.Text);
            var paid = money - 24000;
            Assert.InRange(paid, prize == "Winner" ? 401 : 151, prize == "Winner" ? 499 : 249);
            Assert.Equal(5, g.Profile.FL);
            Assert.Equal(5, g.Loop.Header.FLS.Count(p => p.ActiveSelf));
            Assert.Equal(money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), g.Loop.Header.CSH!.Text);
            Assert.False(g.Loop.RegistrationPanel.ActiveSelf);
            http.Run(rt, 3.5);
            Assert.False(g.Loop.RegistrationPanel.ActiveSelf);   // registered: not asked again
        }
        finally
        {
            await server.StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
