/*
 * Feeds leaderboard replies to the garage scene and checks where each record ends up. Records are
 * separated by <br> and hold rank*name*score*avatar. They are ordered by numeric rank; the first
 * three fill the podium and the rest become rows under "TopUserList". Fetching starts when the
 * board is opened and is tried again about every two seconds until one load succeeds.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Game.Social;

namespace Kavir.Game.Tests.Social;

public class LeaderboardTests
{
    /// <summary>
    /// The route is set before the board opens, and 2.1 seconds is long enough for a first fetch
    /// and its rows.
    /// </summary>
    private static SocialRig Loaded(string reply)
    {
        var rig = new SocialRig();
        rig.Routes["/leaderboard"] = _ => HttpOutcome.Ok(200, reply);
        rig.Click("OpenLeaderboard");
        rig.Run(2.1);
        return rig;
    }

    private static TPIMAR[] Rows(SocialRig rig) => rig.Rows("TopUserList").Select(r => r.GetComponent<TPIMAR>()!).ToArray();

    [Fact]
    public void TheFirstThreeTakeThePodiumAndTheRestRowsInRankOrder()
    {
        // The records come out of order, rank 4 is missing and a separator trails at the end. None
        // of this may add an empty row or shift a place.
        var rig = Loaded("3*Sara*900*1<br>1*Reza*1234567*3<br>2*Nima*5000*0<br>5*Ali*10*2<br>007*Mina*800*4<br>");
        var podium = rig.Get<OTTMAR>();
        Assert.Equal(new[] { "Reza", "Nima", "Sara" }, new[] { podium.UNP1!.Text, podium.UNP2!.Text, podium.UNP3!.Text });
        Assert.Equal(new[] { "1", "2", "3" }, new[] { podium.URP1!.Text, podium.URP2!.Text, podium.URP3!.Text });
        Assert.Equal("1,234,567", podium.UTP1!.Text);
        // The last field of Reza's record is 3 and picks the avatar by index from the list.
        Assert.Same(podium.ULGS[3], podium.ULP1!.Picture);

        var rows = Rows(rig);
        Assert.Equal(new[] { "Ali", "Mina" }, rows.Select(r => r.UNM!.Text));   // 007 is rank 7, after 5
        Assert.Equal(new[] { "5", "7" }, rows.Select(r => r.RNK!.Text));
        Assert.Equal(new[] { "10", "800" }, rows.Select(r => r.UTM!.Text));
    }

    [Fact]
    public void ARankOf007ShowsAsWrittenOnThePodium()
    {
        // Podium places go by order, not by the rank itself: 7 is the lowest rank here and takes
        // first place, 9 takes second. The rank is compared as a number but shown as the text
        // received.
        var rig = Loaded("007*Mina*800*4<br>9*Sara*100*1");
        var podium = rig.Get<OTTMAR>();
        Assert.Equal(("007", "9"), (podium.URP1!.Text, podium.URP2!.Text));
        // Two records: the third place stays as laid out, with no avatar under no name; no row is made.
        Assert.Equal("", podium.UNP3!.Text);
        Assert.Equal((true, true, false), (podium.ULP1!.Enabled, podium.ULP2!.Enabled, podium.ULP3!.Enabled));
        Assert.Same(podium.ULGS[4], podium.ULP1.Picture);
        Assert.Empty(rig.Rows("TopUserList"));
    }

    [Fact]
    public void OneSuccessfulLoadIsTheLastAndFailuresAreRetried()
    {
        var rig = new SocialRig();
        rig.Routes["/leaderboard"] = _ => HttpOutcome.Network("down");
        rig.Run(5);
        Assert.Empty(rig.To("/leaderboard"));   // not opened: nothing fetched
        rig.Click("OpenLeaderboard");
        // Two attempts fit into 4.1 seconds, and both fail.
        rig.Run(4.1);
        Assert.Equal(2, rig.To("/leaderboard").Count);
        rig.Routes["/leaderboard"] = _ => HttpOutcome.Ok(200, "1*A*1*0<br>2*B*1*0<br>3*C*1*0<br>4*D*1*0");
        rig.Run(2.1);
        rig.Routes["/leaderboard"] = _ => HttpOutcome.Ok(200, "1*Z*1*0<br>2*B*1*0<br>3*C*1*0<br>4*D*1*0<br>5*E*1*0");
        // The third attempt has succeeded by now, so three further intervals must bring no
        // request. The count stays 3 and the Z of the newer reply never appears.
        rig.Run(6);
        Assert.Equal(3, rig.To("/leaderboard").Count);
        Assert.Equal("A", rig.Get<OTTMAR>().UNP1!.Text);
        Assert.Single(rig.Rows("TopUserList"));
    }

    [Fact]
    public void ThePlayersOwnRowIsTinted()
    {
        // The player's own record is fourth, just past the podium, so it becomes the first row,
        // rows[0].
        var rig = Loaded($"1*A*9*0<br>2*B*8*0<br>3*C*7*0<br>4*{SocialRig.Name}*6*2<br>5*Other*5*1");
        rig.Run(1.1);
        var rows = Rows(rig);
        // The expected tint is read from the scene's own row object, so the test holds no colour
        // value that could drift from the layout.
        var tint = rig.Garage.Runtime.FindObjectOfType<TPPMAR>()!.TPUS!.GetComponent<TPIMAR>()!.ME;
        Assert.Equal(tint, rows[0].BK!.Color);
        Assert.Equal(tint, rows[0].BKNUM!.Color);
        Assert.NotEqual(tint, rows[1].BK!.Color);
        Assert.Same(rows[0].IMGS[2], rows[0].PRFLE!.Picture);
    }
}
