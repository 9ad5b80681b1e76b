/*
 * Tests the rewarded advert component against a scripted advertising service and fake HTTP. A
 * press on Watch shows a loaded advert, or says there is none and prepares again; a close with
 * earned set posts an update_money form, and the reply decides the last toast. The tests play the
 * advert network by calling Load, Fail and Close on rig.Ads, then use Settle where a booking could
 * be under way before they read Bookings and Toasts.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;
using Kavir.Game.Rewards;

namespace Kavir.Game.Tests.Rewards;

public class RewardedAdvertTests
{
    sealed class Rig
    {
        public readonly FakeHttp Http = new();
        /// <summary>
        /// Belongs to the rig, not to the scene, so its listeners and records outlast a scene load.
        /// </summary>
        public readonly MemoryAdvertising Ads = new();
        public readonly GameRuntime Runtime;
        public readonly AYADMAR Component;
        public Button Watch = null!;
        /// <summary>
        /// The handler reads this field when a request comes in, so a test may change it after
        /// building the rig.
        /// </summary>
        public HttpOutcome MoneyReply = HttpOutcome.Ok(200, "{\"SS\":\"OK\"}");

        public Rig(string reward = "500")
        {
            // Only the money booking has a scripted answer; other requests end as network errors.
            Http.Handler = r => Task.FromResult(r.Field("action") == "update_money" ? MoneyReply : HttpOutcome.Network("not scripted"));
            var services = Headless.Services(http: Http);
            services.Advertising = Ads;
            Runtime = Headless.Runtime(services);
            Runtime.RegisterScene("Adverts", scene =>
            {
                scene.Create("Profile").AddComponent(new DBMAR { CON = "http://127.0.0.1:9/game" });
                var config = scene.Create("Config").AddComponent(new GRDMAR { WB = "http://127.0.0.1:9/config" });
                // The reward is text from the config: "500" is what the booking sends as
                // money_change and what the final toast shows.
                config.R = new RES { AYAD = new AYAD { RWD = reward } };
                var button = scene.Create("Watch");
                button.AddComponent<RectTransform>();
                Watch = button.AddComponent<Button>();
                scene.Create("Adverts").AddComponent(new AYADMAR { RWDID = "slot", APID = "app", ADBT = Watch, GRDMAR = config });
            });
            Runtime.LoadScene("Adverts");
            // One frame lets the components start; the second "app" in Configured comes from this.
            Runtime.Step(1.0 / 60);
            Component = Runtime.FindObjectOfType<AYADMAR>()!;
        }

        public MemoryShell Shell => (MemoryShell)Runtime.Services.Shell;
        public IReadOnlyList<string> Toasts => Shell.Toasts.Select(t => t.Text).ToList();
        public IReadOnlyList<FakeHttpRequest> Bookings => Http.Requests.Where(r => r.Field("action") == "update_money").ToList();

        public void Settle() => Clock.Drain(Runtime, waitMs: 20);
    }

    [Fact]
    public void TheComponentConfiguresPreparesAndListensOnceMadeAndConfiguresAgainOnStart()
    {
        var rig = new Rig();
        Assert.Equal(["app", "app"], rig.Ads.Configured);
        Assert.Equal(["slot"], rig.Ads.Prepared);
        Assert.Equal(1, rig.Ads.ListenerCount);
        Assert.NotNull(rig.Component.LR);
    }

    [Fact]
    public void PressingWithNoAdvertLoadedSaysSoAndLooksForOneAgain()
    {
        var rig = new Rig();
        rig.Watch.Click();
        Assert.Empty(rig.Ads.Shown);
        Assert.Empty(rig.Bookings);
        Assert.Equal([AYADMAR.NoAdvertToast], rig.Toasts);
        Assert.Equal(["slot", "slot"], rig.Ads.Prepared);
        // The late failure goes to the log only. The player was already told on the press, so the
        // toast count stays at one.
        rig.Ads.Fail("slot", "no fill");
        Assert.Single(rig.Toasts);
        Assert.Contains(((MemoryLog)rig.Runtime.Services.Log).Messages, l => l.Contains("slot  no fill"));
    }

    [Fact]
    public void WhileNoAdvertIsReadyTheGameLooksAgainEveryFewMinutesAndStopsOnceOneIs()
    {
        var rig = new Rig();
        // One prepare on creation and one after each RLK make three; the extra 1 keeps the second
        // repeat off the edge of the run.
        rig.Runtime.Run(rig.Component.RLK * 2 + 1);
        Assert.Equal(3, rig.Ads.Prepared.Count);
        rig.Ads.Load("slot");
        // Without a loaded advert this stretch would add two more prepares, so an unchanged count
        // shows that the looking has stopped.
        rig.Runtime.Run(rig.Component.RLK * 2);
        Assert.Equal(3, rig.Ads.Prepared.Count);
    }

    [Fact]
    public void AnEarnedRewardBooksFreeCashOnceAndSaysSo()
    {
        var rig = new Rig("500");
        rig.Ads.Load("slot");
        rig.Watch.Click();
        Assert.Equal(["slot"], rig.Ads.Shown);
        Assert.Equal([AYADMAR.WatchToast], rig.Toasts);

        rig.Ads.Close("slot", earned: true);
        rig.Settle();
        var booking = Assert.Single(rig.Bookings);
        Assert.Equal("Free Cash", booking.Field("operation"));
        Assert.Equal("500", booking.Field("money_change"));
        Assert.Equal([AYADMAR.WatchToast, AYADMAR.AddingToast, "شما 500 دریافت کردید!"], rig.Toasts);
    }

    [Fact]
    public void AnAdvertClosedEarlyBooksNothingAndSaysNothing()
    {
        var rig = new Rig();
        rig.Ads.Load("slot");
        rig.Watch.Click();
        // Same path as an earned close except for the flag, so the flag alone decides whether
        // money is booked.
        rig.Ads.Close("slot", earned: false);
        rig.Settle();
        Assert.Empty(rig.Bookings);
        Assert.Equal([AYADMAR.WatchToast], rig.Toasts);
    }

    [Fact]
    public void AfterTheSceneIsLoadedAgainOnlyTheNewComponentBooks()
    {
        var rig = new Rig();
        rig.Runtime.LoadScene("Adverts");                      // back in the garage after a race
        rig.Runtime.Step(1.0 / 60);
        // The first component's listener is still registered, so the close below reaches both. A
        // single booking shows that a component whose scene is gone ignores the event; otherwise
        // the player would be paid twice.
        Assert.Equal(2, rig.Ads.ListenerCount);
        rig.Ads.Close("slot", earned: true);
        rig.Settle();
        Assert.Single(rig.Bookings);
        Assert.Equal([AYADMAR.AddingToast, "شما 500 دریافت کردید!"], rig.Toasts);
    }

    // A refusal the server explains (no watched view, the hourly limit) is shown as its reason; only a request that
    // failed, or a server error, reads as a lost connection.
    [Theory]
    [InlineData(409, "تماشای کاملی برای این جایزه پیدا نشد.", "تماشای کاملی برای این جایزه پیدا نشد.")]
    [InlineData(429, "سقف جایزه تماشای ویدیو در این ساعت پر شده است؛ بعداً دوباره امتحان کنید.",
        "سقف جایزه تماشای ویدیو در این ساعت پر شده است؛ بعداً دوباره امتحان کنید.")]
    [InlineData(500, "boom", AYADMAR.ErrorToast)]
    [InlineData(0, "", AYADMAR.ErrorToast)]
    public void AFailedBookingSaysWhyOrThatTheServerCouldNotBeReached(int status, string body, string toast)
    {
        var rig = new Rig();
        // Status 0 marks the case with no HTTP reply at all and becomes a network outcome.
        rig.MoneyReply = status == 0 ? HttpOutcome.Network("down") : HttpOutcome.HttpError(status, body);
        rig.Ads.Close("slot", earned: true);
        rig.Settle();
        // A failed booking is sent once and not tried again.
        Assert.Single(rig.Bookings);
        Assert.Equal([AYADMAR.AddingToast, toast], rig.Toasts);
    }
}
