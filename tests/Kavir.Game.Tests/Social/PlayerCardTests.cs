/*
 * Checks the single message cards on the board: their colour, their report button and the reading
 * of hex colour codes. The helper opens the board with one record per wanted card and runs until
 * both the messages and the colour list have arrived. A card picks its colour from the sender's
 * name and state, but only once the list holds six entries. Reporting goes out as a request whose
 * query carries both player names.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Game.Social;

namespace Kavir.Game.Tests.Social;

public class PlayerCardTests
{
    /// <summary>
    /// Colours are compared exactly, so grey is written as 128 / 255 and not 0.5, matching a
    /// channel read from a byte.
    /// </summary>
    private static readonly Color Grey = new(128 / 255f, 128 / 255f, 128 / 255f, 1), Green = new(0, 1, 0, 1), White = new(1, 1, 1, 1);

    /// <summary>The board open with one card per record, the colour list red, green, blue, black, white, grey.</summary>
    private static (SocialRig rig, GPIMAR[] cards) Cards(params string[] records)
    {
        // The "/colors" route is left as the rig sets it up, and 2.2 seconds give the cards time
        // to be placed and then coloured.
        var rig = new SocialRig();
        rig.Click("OpenBoard");
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, string.Join("<br>", records));
        rig.Run(2.2);
        return (rig, rig.Rows("UsersMessages").Select(r => r.GetComponent<GPIMAR>()!).ToArray());
    }

    [Fact]
    public void TheColourAndTheReportButtonFollowTheSendersState()
    {
        var admin = new SocialSceneData().SpecialStates[0];
        var support = new SocialSceneData().SpecialStates[1];
        var (_, cards) = Cards(
            "Sara*hi*10:00:00*بازیکن*1",
            SocialRig.Name + "*mine*10:00:01*بازیکن*2",
            "Boss*rules*10:00:02*" + admin + "*0",
            SocialRig.Name + "*mine as admin*10:00:03*" + admin + "*2",
            "Help*ask me*10:00:04*" + support + "*0");
        Assert.Equal(SocialRig.Name, cards[1].UN);
        // The state counts before the name. An ordinary message is grey, or green if it is the
        // player's own; an admin message is white even under the player's own name; a support
        // message is red.
        Assert.Equal(new[] { Grey, Green, White, White, new Color(1, 0, 0, 1) }, cards.Select(c => c.BK!.Color));
        // The report button is missing from the player's own ordinary message and from support,
        // yet the admin message under the player's name keeps it.
        Assert.Equal(new[] { true, false, true, true, false }, cards.Select(c => c.RPRT!.GameObject.ActiveSelf));
    }

    [Fact]
    public void ACardKeepsItsSceneColoursUntilAListOfSixArrives()
    {
        var rig = new SocialRig();
        // Two colours are fewer than the six needed. They are still read into the card's list, as
        // the count of 2 below shows, but neither the colour nor the report button may change,
        // even though the message is the player's own.
        rig.Routes["/colors"] = _ => HttpOutcome.Ok(200, "FF0000,00FF00");
        rig.Click("OpenBoard");
        rig.Routes["/messages"] = _ => HttpOutcome.Ok(200, SocialRig.Name + "*mine*10:00:01*بازیکن*2");
        rig.Run(2.2);
        var card = rig.Rows("UsersMessages")[0].GetComponent<GPIMAR>()!;
        var laidOut = rig.Get<GPMAR>().MSG!.GetComponent<GPIMAR>()!.BK!.Color;
        Assert.Equal(laidOut, card.BK!.Color);
        Assert.True(card.RPRT!.GameObject.ActiveSelf);
        Assert.Equal(2, card.CLS.Count);
    }

    [Fact]
    public void OneColourRequestASecondServesTheWholeBoard()
    {
        var records = Enumerable.Range(0, 40).Select(i => $"P{i}*text*10:00:{i % 60:00}*بازیکن*1").ToArray();
        var (rig, _) = Cards(records);
        var before = rig.To("/colors").Count;
        rig.Run(5);
        // One request a second makes about five, and the range allows for where the ticks fall. A
        // request per card would make about 200 for the 40 cards.
        Assert.InRange(rig.To("/colors").Count - before, 3, 6);
    }

    /// <summary>
    /// Hash signs are dropped wherever they stand and the case of the digits does not matter. Each
    /// pair of digits is one channel over 255, so 80 becomes 128 / 255, and alpha is always 1.
    /// </summary>
    [Theory]
    [InlineData("ff8000", 1f, 128 / 255f, 0f)]
    [InlineData("#1565C0", 0x15 / 255f, 0x65 / 255f, 0xC0 / 255f)]
    [InlineData("##00ff00#", 0f, 1f, 0f)]
    public void HexCodesReadAsOpaqueColours(string hex, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1), GPIMAR.HexToColor(hex));

    [Fact]
    public void ReportingSendsOneRequestAPressAndTheSecondPressDisablesTheButton()
    {
        // The name contains spaces and an ampersand, which would split the query into a third
        // parameter if it were sent unencoded.
        var (rig, cards) = Cards("Mr & Mrs X*hi*10:00:00*بازیکن*1");
        var report = cards[0].RPRT!;
        report.Click();
        rig.Run(0.1);
        Assert.True(report.Interactable);
        report.Click();
        rig.Run(0.1);
        Assert.False(report.Interactable);
        // A disabled button refuses the click, so this third press must send nothing and the count
        // below stays at two.
        Assert.False(report.Click());

        var sent = rig.To("/report");
        Assert.Equal(2, sent.Count);
        // The names are percent-encoded: the query keeps exactly its two parameters.
        var query = new Uri(sent[0].Url).Query;
        Assert.Equal("?Reporting_User=Ali&Reported_User=Mr%20%26%20Mrs%20X", query);
        var parsed = System.Web.HttpUtility.ParseQueryString(query);
        Assert.Equal(new[] { "Reporting_User", "Reported_User" }, parsed.AllKeys);
        Assert.Equal("Mr & Mrs X", parsed["Reported_User"]);
    }
}
