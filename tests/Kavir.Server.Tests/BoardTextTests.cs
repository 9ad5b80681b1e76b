/*
 * Checks how player states are folded to one spelling and how direction controls leave posted
 * text, both by calling BoardText.State and by posting to a running server. The tests share one
 * server, so each posting test makes its own player and records it before it posts. A look-alike
 * of the reserved state is refused with 403 unless that player holds the role.
 */
using System.Net;

namespace Kavir.Server.Tests;

/// <summary>Look-alikes of a reserved sender state are the reserved state; direction controls leave messages.</summary>
public class BoardTextTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>Spellings of "مدیر" that read as it on screen.</summary>
    public static TheoryData<string, string> LookAlikes() => new()
    {
        { "Arabic yeh", "مد\u064Aر" },
        { "alef maksura", "مد\u0649ر" },
        { "trailing zero-width space", "مدیر\u200B" },
        { "leading space", " مدیر" },
        { "presentation forms", "\uFEE3\uFEAA\uFBFE\uFEAE" },
        { "zero-width joiner inside", "مد\u200Dیر" },
        { "right-to-left mark", "\u200Fمدیر" },
        { "tab before", "\tمدیر" },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public async Task ALookAlikeOfAReservedStateIsRefused(string what, string state)
    {
        // Checks the folding by itself first, so a failure here points at BoardText and one
        // further down at the endpoint.
        Assert.Equal("مدیر", BoardText.State(state));
        var id = ServerFixture.NewId();
        await f.Record(id);
        var (status, _) = await f.Post("messages", ("User_Name", "x"), ("User_Id", id), ("User_Message", "سلام"), ("User_State", state), ("User_Logo", "0"));
        // The spelling's label sits in both tuples, so a failed assertion prints which look-alike
        // got through.
        Assert.Equal((what, HttpStatusCode.Forbidden), (what, status));
    }

    [Theory]
    [InlineData("\u202Eریدم", "ریدم")]          // an override showing reversed letters as the reserved word: stored as they are
    [InlineData("\u0643\u064Aف", "\u06A9\u06CCف")] // Arabic kaf and yeh → Persian
    [InlineData("می\u200Cروم", "می\u200Cروم")]     // the ZWNJ stays
    [InlineData("  راننده  ", "راننده")]
    public void AStateIsKeptInOneSpelling(string typed, string kept) => Assert.Equal(kept, BoardText.State(typed));

    [Fact]
    public async Task DirectionControlsAreStrippedFromMessagesAndStates()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        var (status, _) = await f.Post("messages", ("User_Name", "x"), ("User_Id", id),
            ("User_Message", "\u202Eسلام\u202C \u2067دوست\u2069\u200E می\u200Cروم"), ("User_State", "\u202Eتازه\u202C"), ("User_Logo", "0"));
        Assert.Equal(HttpStatusCode.OK, status);
        // Rows are split at <br> and fields at *. In the last row, field 1 is the message and
        // field 3 the state.
        var fields = (await f.Get("messages")).Body.Split("<br>").Last().Split('*');
        Assert.Equal(("سلام دوست می\u200Cروم", "تازه"), (fields[1], fields[3]));
    }

    [Fact]
    public async Task APlayerGivenTheRoleMayPostAsItInAnySpelling()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        // The role is given with an Arabic yeh and used with a trailing zero-width space, so both
        // sides must fold alike to match.
        Assert.Equal(0, (await f.Admin("role", id, "مد\u064Aر")).Code);
        var (status, _) = await f.Post("messages", ("User_Name", "x"), ("User_Id", id), ("User_Message", "سلام"), ("User_State", "مدیر\u200B"), ("User_Logo", "0"));
        Assert.Equal(HttpStatusCode.OK, status);
    }
}
