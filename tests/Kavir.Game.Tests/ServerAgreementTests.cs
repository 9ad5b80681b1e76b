using System.Globalization;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Social;
using Kavir.Game.Scenes;
using Kavir.Server;

namespace Kavir.Game.Tests;

/// <summary>
/// The server's default rules hold values the game sets with its scenes; these hold them together so
/// that a change on one side cannot leave the other paying, selling or accepting something else.
/// </summary>
public class ServerAgreementTests
{
    private static long Whole(string text) => long.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    [Fact]
    public void TheServersFuelRulesAreTheFuelShops()
    {
        var rules = new GameRules();
        var shop = new GarageSceneData().FuelShopValues; // least money, tank size, price, units per purchase
        Assert.Equal(Whole(shop[1]), rules.TankCapacity);
        Assert.Equal(Whole(shop[2]) / Whole(shop[3]), rules.FuelPrice);
        Assert.Equal(0, Whole(shop[2]) % Whole(shop[3]));
    }

    [Fact]
    public void TheRefillTheNewPlayerIsToldOfIsTheServersAndANewPlayerStartsWithinTheTank()
    {
        var rules = new GameRules();
        var garage = new GarageSceneData();
        Assert.Equal(garage.RefillMinutes * 60, rules.FuelRefillSeconds);
        Assert.InRange(rules.StartingFuel, 0, rules.TankCapacity);
    }

    [Fact]
    public void ThePrizeCapIsTheMostTheRaceSendsWithItsRetries()
    {
        var race = new RaceSceneData();
        int largest = Enumerable.Range(0, Cars.All.Count).Max(i => Math.Max(race.Prize(i).Win, race.Prize(i).Loss));
        // Each attempt adds a random 1 to 99 to the amount (see the race controller's GTR).
        Assert.Equal(largest + GameRules.RaceAttemptsCovered * 99, new GameRules().PrizeMax);
    }

    [Fact]
    public void RegistrationsMayChooseOnlyTheAvatarsTheGameDraws()
    {
        Assert.Equal(Avatars.Count - 1, new GameRules().MaxAvatar);
    }

    [Fact]
    public void TransfersAndTheBoardFollowTheGamesOwnLimits()
    {
        var rules = new GameRules();
        var panel = new DNTMAR();
        Assert.Equal((panel.MNMX[0], panel.MNMX[1]), ((int)rules.TransferMin, (int)rules.TransferMax));
        var social = new SocialSceneData();
        Assert.Equal(social.SpecialStates.Order(), rules.ReservedStates.Order());
        Assert.Equal(social.MessageLimit, rules.MessageMaxLength);
    }
}
