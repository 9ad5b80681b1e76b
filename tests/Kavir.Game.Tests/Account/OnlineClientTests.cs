using Kavir.Game.Account;

namespace Kavir.Game.Tests.Account;

// The game's one online client: the booking rule and the connection signal it keeps for every profile service.
public sealed class OnlineClientTests
{
    [Fact]
    public void A_booking_still_in_flight_when_its_service_goes_does_not_keep_the_next_service_from_booking()
    {
        var g = GarageHarness.ForShop();
        var first = new List<bool>();
        g.Profile.SAMX(BookingReasons.BuyCar, "-100", first.Add);
        g.Frame();
        Assert.True(OnlineClient.Of(g.Runtime).BookingInFlight);

        // The garage's service goes with its reply unheard (the scene it was in is left).
        g.Runtime.Destroy(g.Profile.GameObject);
        var next = DBMAR.In(g.Runtime);
        Assert.NotSame(g.Profile, next);
        Assert.False(next.ISREQ);

        var second = new List<bool>();
        next.SAMX(BookingReasons.RentCar, "-50", second.Add);
        g.Frame();
        Assert.Equal(2, g.Server.Waiting(Actions.UpdateMoney));
        Assert.True(next.ISREQ);

        g.Server.Release(Actions.UpdateMoney, ok: true);   // the first reply: its service is gone, nothing hears it
        g.Settle();
        g.Answer(ok: true);
        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.False(next.ISREQ);
    }

    [Fact]
    public void Every_profile_service_of_a_game_shares_one_client_and_its_connection_signal()
    {
        var g = GarageHarness.ForShop();
        var client = OnlineClient.Of(g.Runtime);
        Assert.Same(client, OnlineClient.Of(g.Profile));
        Assert.Equal(g.Device.UniqueId, client.DeviceId);
        Assert.Equal(g.Device.UniqueId, g.Profile.DID);

        g.Profile.SAMX(BookingReasons.BuyCar, "-100", _ => { });
        g.Frame();
        g.Server.Release(Actions.UpdateMoney, ok: false);
        g.Settle();
        Assert.False(client.Reached);
        Assert.True(g.Visible("ConnectionErrorPanel"));

        client.ReportConnection(true);   // any request that gets through hides it again
        Assert.False(g.Visible("ConnectionErrorPanel"));
    }
}
