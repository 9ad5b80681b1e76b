/*
 * Pins the text formats that carry a player record and a list between the two sides of the
 * protocol. Each test formats or parses a literal string, so a change to a separator, a rounding
 * rule or a field's position fails here first. Records are split by semicolons, lists by <br>
 * between rows and * between fields.
 */
using Kavir.Contract;

namespace Kavir.Server.Tests;

// The record and list formats both sides read and write.
public sealed class ContractTests
{
    [Fact]
    public void A_formatted_record_reads_back_field_by_field()
    {
        // The semicolon in the name comes out as the Persian one, so a name cannot add a field.
        var text = PlayerRecord.Format("نام;ما", 12345, banned: true, level: 4, progress: 0.66666, avatar: 3, fuel: 7, login: 1);
        Assert.Equal("نام؛ما;12345;1;4;0.666;3;7;1", text);

        var r = PlayerRecord.Parse(text)!;
        Assert.Equal(new PlayerRecord("نام؛ما", "12345", 12345, 1, "4", 0.666f, 3, 7, 1), r);
    }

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
        // Money that is no number is null, but its text is kept; a ninth field is ignored.
        var r = PlayerRecord.Parse("Racer;12x;0;LV;half;2;3;1;extra")!;
        Assert.Equal(("Racer", "12x", (int?)null, "LV", (float?)null, (int?)2, (int?)1), (r.Name, r.MoneyText, r.Money, r.Level, r.Progress, r.Avatar, r.Login));

        // Seven fields are one short of a record.
        Assert.Null(PlayerRecord.Parse("Racer;1;0;1;0;2;3"));
        Assert.Null(PlayerRecord.Parse(null));
    }

    [Fact]
    public void A_list_reads_back_as_written_and_an_empty_list_is_one_empty_record()
    {
        var rows = new[] { new[] { "1", "علی", "500" }, new[] { "2", "", "0" } };
        var text = ListCodec.Format(rows, r => r);
        Assert.Equal("1*علی*500<br>2**0", text);
        Assert.Equal(rows, ListCodec.Records(text).Select(ListCodec.Fields));

        // No rows format to a text that reads back as one empty record, so a reader must expect
        // it.
        Assert.Equal([""], ListCodec.Records(ListCodec.Format(Array.Empty<string[]>(), r => r)));
    }

    [Theory]
    [InlineData("a*b", "a٭b")]
    [InlineData("x<BR>y", "xy")]
    [InlineData("<b<br>r>z", "z")]   // a separator formed by removing another is removed too
    [InlineData("tab\there", "tab here")]
    public void A_cleaned_field_cannot_split_a_list(string text, string expected)
    {
        // For the nested case, taking out the inner <br> joins a new one, so cleaning must repeat
        // until none is left.
        var clean = ListText.Clean(text);
        Assert.Equal(expected, clean);
        Assert.Single(ListCodec.Records(clean));
        Assert.Single(ListCodec.Fields(clean));
    }
}
