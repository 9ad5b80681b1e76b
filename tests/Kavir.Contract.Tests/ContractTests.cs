/*
 * Pins the wire formats for player records, lists, balance answers, JSON replies and adverts. Most
 * tests write a value, compare or read back the text, and then feed the reader damaged input to
 * fix what it tolerates. Expected texts are spelled out as literals, so a format change fails here
 * even when writer and reader still agree with each other. The tests share no state.
 */
using Kavir.Contract;

namespace Kavir.Contract.Tests;

// The record and list formats both sides read and write.
public sealed class ContractTests
{
    [Fact]
    public void A_formatted_record_reads_back_field_by_field()
    {
        // The name holds the field separator, so the writer swaps ";" for the Arabic "؛" and the
        // row keeps its eight fields. The progress 0.66666 is cut to 0.666.
        var text = PlayerRecord.Format("نام;ما", 12345, banned: true, level: 4, progress: 0.66666, avatar: 3, fuel: 7, login: 1);
        Assert.Equal("نام؛ما;12345;1;4;0.666;3;7;1", text);

        var r = PlayerRecord.Parse(text)!;
        Assert.Equal(new PlayerRecord("نام؛ما", "12345", 12345, 1, "4", 0.666f, 3, 7, 1), r);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped, and no trailing zeros are written: 0.25 stays "0.25" and
    /// 1.5 becomes "1".
    /// </summary>
    [Theory]
    [InlineData(-0.5, "0")]
    [InlineData(1.5, "1")]
    [InlineData(0.9999, "0.999")]   // cut, never rounded up to a full bar
    [InlineData(0.25, "0.25")]
    public void Progress_is_a_point_fraction_cut_to_three_places(double progress, string expected) =>
        Assert.Equal(expected, PlayerRecord.FormatProgress(progress));

    [Fact]
    public void A_record_keeps_fields_that_do_not_parse_as_missing_numbers_and_too_few_fields_are_no_record()
    {
        // Money and level keep their text even when it is no number, so "12x" survives beside a
        // null Money. The ninth field is ignored.
        var r = PlayerRecord.Parse("Racer;12x;0;LV;half;2;3;1;extra")!;
        Assert.Equal(("Racer", "12x", (int?)null, "LV", (float?)null, (int?)2, (int?)1), (r.Name, r.MoneyText, r.Money, r.Level, r.Progress, r.Avatar, r.Login));

        // Seven fields are one short of a record, so the whole row reads as null instead of a
        // record without its login.
        Assert.Null(PlayerRecord.Parse("Racer;1;0;1;0;2;3"));
        Assert.Null(PlayerRecord.Parse(null));
    }

    [Fact]
    public void A_list_reads_back_as_written_and_an_empty_list_is_one_empty_record()
    {
        var rows = new[] { new[] { "1", "علی", "500" }, new[] { "2", "", "0" } };
        var text = ListCodec.Format(rows, r => r);
        // The empty middle field leaves two stars side by side and must come back as an empty
        // string, not vanish.
        Assert.Equal("1*علی*500<br>2**0", text);
        Assert.Equal(rows, ListCodec.Records(text).Select(ListCodec.Fields));

        // An empty list is written as empty text, which splits into one empty record. Readers must
        // skip that record themselves.
        Assert.Equal([""], ListCodec.Records(ListCodec.Format(Array.Empty<string[]>(), r => r)));
    }

    [Theory]
    [InlineData("a*b", "a٭b")]
    [InlineData("x<BR>y", "xy")]
    [InlineData("<b<br>r>z", "z")]   // a separator formed by removing another is removed too
    [InlineData("tab\there", "tab here")]
    public void A_cleaned_field_cannot_split_a_list(string text, string expected)
    {
        // A star is replaced by the look-alike "٭", a break is removed whatever its case, and a
        // tab becomes a space. What is left must still split into exactly one record and one
        // field.
        var clean = ListText.Clean(text);
        Assert.Equal(expected, clean);
        Assert.Single(ListCodec.Records(clean));
        Assert.Single(ListCodec.Fields(clean));
    }

    [Theory]
    [InlineData("1", BalanceAnswer.Enough)]
    [InlineData(" 0\n", BalanceAnswer.NotEnough)]
    [InlineData("-1", BalanceAnswer.NoPlayer)]
    [InlineData("2", null)]
    [InlineData("", null)]
    [InlineData("<html>", null)]
    public void A_balance_reply_reads_as_one_of_three_answers_or_none(string text, BalanceAnswer? answer)
    {
        // Whitespace around the digit is ignored, so " 0\n" is an answer, while an unknown number,
        // empty text or an HTML page gives null.
        Assert.Equal(answer, BalanceReply.Parse(text));
        if (answer is { } a) Assert.Equal(a, BalanceReply.Parse(BalanceReply.Format(a)));
    }

    [Fact]
    public void The_json_replies_the_server_writes_read_back_and_odd_fields_read_as_empty_values()
    {
        // The General defaults write member names as declared; the Web defaults would turn them to
        // camel case.
        var web = new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.General);
        string Json(object o) => System.Text.Json.JsonSerializer.Serialize(o, web);

        var fuel = new FuelReply("OK", ReplyTexts.FuelDecreased, 4);
        Assert.Equal(fuel, FuelReply.Parse(Json(fuel)));
        var gift = new GiftReply(ReplyTexts.GiftAccepted, "خوش آمدی", 700);
        Assert.Equal(gift, GiftReply.Parse(Json(gift)));
        var banner = new BannerReply("http://127.0.0.1:5080/banner.png", "https://example.org/");
        Assert.Equal(banner, BannerReply.Parse(Json(banner)));
        var config = ConfigReply.Parse(Json(new ConfigReply(new ConfigReply.General("1.2.0", 0.25, true), new ConfigReply.Adverts("500"))))!;
        Assert.Equal(("1.2.0", 0.25, true, "500"), (config.APIO.V, config.APIO.CNS, config.APIO.DV, config.AYAD.RWD));

        // A number in a text field is read as its text, missing fields become empty or 0, and
        // unknown members are skipped.
        Assert.Equal(new FuelReply("1", "", 0), FuelReply.Parse("""{"SS":1,"NL":"x","extra":[1]}"""));
        // 2.5 is not a whole number, so the amount reads as 0 rather than being rounded.
        Assert.Equal(new GiftReply("", "", 0), GiftReply.Parse("""{"VLX":2.5}"""));
        Assert.Equal(new ConfigReply.General("", 0, false), ConfigReply.Parse("""{"APIO":7}""")!.APIO);
        // Only a JSON object counts as a reply: an array or text that is not JSON gives null.
        Assert.Null(FuelReply.Parse("[]"));
        Assert.Null(BannerReply.Parse("not json"));
    }

    [Fact]
    public void The_advert_list_skips_records_that_do_not_read_and_keeps_a_link_whole()
    {
        // The added records fail in turn on an id that is no number, a second field of 0 and a
        // missing link. The last one is trimmed and read, and its link keeps the "*" because only
        // the first two stars separate fields.
        var text = ListCodec.Format([new AdvertEntry(1, 30, "https://example.org/a"), new AdvertEntry(2, 5, "https://example.org/b")], a => a.Fields())
                   + "<br>bad*3*https://x/<br>3*0*https://x/<br>4*5<br> 5*10*https://x/?q=a*b ";
        Assert.Equal(
            [new AdvertEntry(1, 30, "https://example.org/a"), new AdvertEntry(2, 5, "https://example.org/b"), new AdvertEntry(5, 10, "https://x/?q=a*b")],
            AdvertEntry.ParseList(text));
        Assert.Empty(AdvertEntry.ParseList(""));
    }
}
