namespace Kavir.Server.Tests;

public class AdminTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData("")]
    [InlineData("fly")]
    [InlineData("player")]
    [InlineData("gift add CODE")]
    [InlineData("gift add CODE -5")]
    [InlineData("gift add CODE 100 --uses zero")]
    [InlineData("notice add ALL")]
    [InlineData("banner javascript:alert(1)")]
    [InlineData("config --chance 2")]
    [InlineData("config --skip-version maybe")]
    [InlineData("config --reward")]
    [InlineData("colors FF0000,00FF00")]
    [InlineData("colors FF0000,00FF00,0000FF,000000,FFFFFF,GGGGGG")]
    public async Task Bad_arguments_print_usage_and_exit_2(string command)
    {
        var (code, output) = await f.Admin(command.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, code);
        Assert.Contains("usage", output);
    }

    [Fact]
    public async Task Player_shows_the_record_and_the_ledger()
    {
        var id = ServerFixture.NewId();
        await f.BookMoney(id, "-1234", "Buy Car");
        var (code, output) = await f.Admin("player", id);
        Assert.Equal(0, code);
        Assert.Contains("money 23766", output);
        Assert.Contains("-1234 -> 23766 (Buy Car)", output);
        Assert.Equal(1, (await f.Admin("player", ServerFixture.NewId())).Code);
    }

    [Fact]
    public async Task Each_command_says_what_it_did()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        Assert.Contains("gift code", (await f.Admin("gift", "add", "SPRING", "300")).Output);
        Assert.Contains("banned", (await f.Admin("ban", id)).Output);
        Assert.Contains("config.reward = 500", (await f.Admin("config")).Output);
        Assert.Equal(1, (await f.Admin("ban", ServerFixture.NewId())).Code);
    }
}
