using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Loop;

public class LoopFlowTests
{
    [Fact]
    public async Task ANewPlayerRegistersBuysFuelRacesAndComesBackWithThePrize()
    {
        await using var server = await TestServer.StartAsync();
        {
            using var service = new HttpService();
            var http = new TrackingHttp(service);
            var random = new ScriptedRandom { WhenEmpty = new SeededRandom(11) };
            var device = new FakeDevice { UniqueId = "loop-" + Guid.NewGuid().ToString("N") };
            var rt = Headless.Runtime(Headless.Services(http, random, device: device));
            GameScenes.Register(rt, new GameSettings(new ServerAddresses(server.BaseAddress)));
            T Find<T>() where T : class => rt.FindObjectOfType<T>()!;
            GameObject Panel(string name) => rt.Find(name)!;

            rt.LoadScene(SceneNames.Garage);
            var profile = Find<DBMAR>();
            Clock.Until(rt, () => profile.PMT!.Text == "25000", 3, http);

            // A new player is asked to register.
            Clock.Until(rt, () => Panel("RegistrationPanel").ActiveSelf, 4, http);
            var login = Find<LGNMAR>();
            login.UI!.Text = "Racer" + Random.Shared.Next(1000, 9999);
            login.P1!.Text = login.P2!.Text = "desert-wind";
            login.SBB!.Click();
            Clock.Run(rt, 0.2, http);
            Assert.Equal(LGNMAR.Welcome, login.RES!.Text);
            Clock.Run(rt, 2.1, http);
            Assert.False(Panel("RegistrationPanel").ActiveSelf);
            Assert.Equal(1, profile.LN);
            Assert.Equal(login.UI.Text, profile.UN);

            // A new player's tank is full: the shop sells nothing yet.
            int tank = RacePrizes.TankCapacity;
            Assert.Equal(tank, profile.FL);
            Panel("FuelShopPanel").SetActive(true);
            var shop = Find<RFLMAR>();
            shop.BYS!.Click();
            Assert.Equal(RFLMAR.TankFull, shop.RES!.Text);
            Panel("FuelShopPanel").SetActive(false);

            // The search finds an opponent, the race's fuel is taken and the race loads.
            Find<RDPRMAR>().Enabled = false;   // from here on the draws are the launch's: 5 s, then 0.1
            random.Enqueue(5, 0.1f);
            Find<LGOMAR>().GO!.Click();
            Clock.Until(rt, () => rt.ActiveScene.Name == SceneNames.Race, 8, http);

            // The race: shift at the top of the band until the controller has booked the prize and shows the result.
            var race = Find<STRCMAR>();
            var player = race.CRLMAR!.CROS[race.CRLMAR.SINDX].GetComponent<VehicleController>()!;
            GameObject? result = null;
            Clock.Until(rt, () => (result = rt.Find("WinnerPanel") is { ActiveSelf: true } w ? w
                : rt.Find("LoserPanel") is { ActiveSelf: true } l ? l : null) != null, 90, http, () =>
            {
                if (player.EngineRpm >= 6900 && !player.IsShifting && !player.NeutralGear) rt.Input.Tap(Key.E);
            });
            var prize = race.WWN ? "Loser" : "Winner";
            var row = RacePrizes.For(race.CRLMAR.SINDX);

            // Back to the garage, where the new money and fuel show: the car's prize plus the random rise.
            Assert.True(result!.GetComponentInChildren<Kavir.Engine.UI.Button>()!.Click());
            Clock.Until(rt, () => rt.ActiveScene.Name == SceneNames.Garage, 3, http);
            Clock.Run(rt, 1.2, http);
            profile = Find<DBMAR>();
            var header = Find<UIMAR>();
            var money = int.Parse(profile.PMT!.Text);
            var paid = money - 25000;
            int least = prize == "Winner" ? row.Win : row.Loss;
            Assert.InRange(paid, least + 1, least + 99);
            Assert.Equal(tank - 1, profile.FL);
            Assert.Equal(tank - 1, header.FLS.Count(p => p.ActiveSelf));
            Assert.Equal(money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), header.CSH!.Text);

            // A unit of fuel for 1,000 banknotes fills the tank again.
            Panel("FuelShopPanel").SetActive(true);
            shop = Find<RFLMAR>();
            shop.BYS!.Click();
            Clock.Until(rt, () => shop.RES!.Text == RFLMAR.FuelAdded, 2, http);
            Clock.Until(rt, () => profile.FL == tank && profile.PMT!.Text == (money - RacePrizes.FuelPrice).ToString(), 2, http);
            Clock.Run(rt, 1.1, http);
            Assert.Equal(tank, header.FLS.Count(p => p.ActiveSelf));
            Panel("FuelShopPanel").SetActive(false);
            Clock.Run(rt, 3.5, http);
            Assert.False(Panel("RegistrationPanel").ActiveSelf);   // registered: not asked again
        }
    }
}
