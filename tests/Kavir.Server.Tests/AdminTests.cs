/*
 * Runs admin commands inside the test process and checks their exit code and printed text. Most go
 * through the fixture's Admin, which acts on the running server's store; tests that need their own
 * folder or writer call AdminCommands.RunAsync directly. Exit code 2 means the arguments were
 * refused, 1 means a well-formed command could not be carried out, and 0 means success.
 */
namespace Kavir.Server.Tests;

/// <summary>
/// The tests share one server and store through the fixture, so they make fresh player ids, and a
/// test that changes a setting others read has to put it back.
/// </summary>
public class AdminTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The rows cover a missing or unknown command, missing arguments, amounts and limits out of
    /// range, a chance above 1, too few colours, and a sixth colour that is not hexadecimal.
    /// </summary>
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
    [InlineData("reports --limit 0")]
    [InlineData("reports everyone")]
    public async Task Bad_arguments_print_usage_and_exit_2(string command)
    {
        // Dropping empty entries turns the "" row into no arguments at all; a plain split would
        // pass one empty argument.
        var (code, output) = await f.Admin(command.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, code);
        Assert.Contains("usage", output);
    }

    /// <summary>
    /// The second value is the text the error must quote, so a general refusal is not enough to
    /// pass. The control character in the ban row stays within its argument because the split is on
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("fly", "'fly'")]
    [InlineData("player", "'ID'")]
    [InlineData("ban id\u0001", "ID \"id\u0001\" is not a player id")]
    [InlineData("gift add CODE -5", "AMOUNT \"-5\"")]
    [InlineData("gift add CODE 100 --uses zero", "--uses \"zero\"")]
    [InlineData("banner javascript:alert(1)", "LINK_URL \"javascript:alert(1)\"")]
    [InlineData("config --chance 2", "--chance \"2\"")]
    [InlineData("config --skip-version maybe", "--skip-version takes true or false, not \"maybe\"")]
    [InlineData("config --reward", "'--reward'")]
    [InlineData("reports --limit 0", "--limit \"0\"")]
    [InlineData("reports everyone", "'everyone'")]
    [InlineData("role someone", "either a STATE or --none")]
    [InlineData("role someone مدیر --none", "either a STATE or --none")]
    [InlineData("advert add --seconds 10", "'--link'")]
    [InlineData("advert add --link https://example.org/a*b --seconds 10", "--link may not hold '*'")]
    [InlineData("advert add --link https://example.org/ --seconds 10 --picture /no/such/picture.png", "--picture: no file /no/such/picture.png")]
    [InlineData("advert remove first", "ID \"first\"")]
    public async Task An_error_names_the_bad_argument_and_shows_that_commands_help_before_any_store_is_opened(string command, string named)
    {
        var (code, output) = await f.Admin(command.Split(' '));
        Assert.Equal(2, code);
        // Both conditions must hold on the same line; the usage text may mention the argument as
        // well and must not satisfy the check.
        Assert.Contains(output.Split('\n'), l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains(named));
        Assert.Contains("Usage:", output);
        // A command that reaches its store prints "store: ", so its absence shows the arguments
        // were refused first.
        Assert.DoesNotContain("store: ", output);
    }

    [Fact]
    public async Task Help_lists_every_command_and_each_commands_own_arguments()
    {
        var output = new StringWriter();
        Assert.Equal(0, await AdminCommands.RunAsync(["--help"], output, output));
        // The line break, indent and trailing space pin the match to the command's own row: "ban"
        // is not satisfied by "unban" or "banner".
        foreach (var command in new[] { "player", "gift", "notice", "status", "banner", "config", "ban", "unban", "role", "colors", "reports", "advert", "migrations", "check" })
            Assert.Contains("\n  " + command + " ", output.ToString());

        var (code, gift) = await f.Admin("gift", "add", "--help");
        Assert.Equal(0, code);
        Assert.Contains("gift add <CODE> <AMOUNT>", gift);
        Assert.Contains("--uses <N>", gift);
        Assert.DoesNotContain("store: ", gift);
    }

    [Fact]
    public async Task Player_shows_the_record_and_the_ledger()
    {
        var id = ServerFixture.NewId();
        // A new player starts with 25000, so booking -1234 leaves the 23766 expected below.
        await f.BookMoney(id, "-1234", "Buy Car");
        var (code, output) = await f.Admin("player", id);
        Assert.Equal(0, code);
        Assert.Contains("money 23766", output);
        Assert.Contains("-1234 -> 23766 (Buy Car)", output);
        // An id of the right form that no player has gives 1, not 2.
        Assert.Equal(1, (await f.Admin("player", ServerFixture.NewId())).Code);
    }

    [Fact]
    public async Task Each_command_says_what_it_did()
    {
        var id = ServerFixture.NewId();
        // Makes the player known to the store first; the ban of an unrecorded id at the end exits
        // with 1.
        await f.Record(id);
        Assert.Contains("gift code", (await f.Admin("gift", "add", "SPRING", "300")).Output);
        Assert.Contains("banned", (await f.Admin("ban", id)).Output);
        // Without options config prints the settings. The 500 holds because the test that sets 650
        // restores it.
        Assert.Contains("config.reward = 500", (await f.Admin("config")).Output);
        Assert.Equal(1, (await f.Admin("ban", ServerFixture.NewId())).Code);
    }

    [Fact]
    public async Task AdminCommandsSayWhichStoreTheyActOn()
    {
        var (code, output) = await f.Admin("config", "--reward", "650");
        Assert.Equal(0, code);
        Assert.Contains("store: " + Store.GameStores.Describe((Store.SqlGameStore)f.Server.Store) + Environment.NewLine, output);
        // The running server serves the new reward without a restart, as a JSON string and not a
        // number.
        Assert.Contains("\"RWD\":\"650\"", (await f.Get("config")).Body);
        // Each_command_says_what_it_did expects 500 from the same store, in whichever order the
        // tests run.
        await f.Admin("config", "--reward", "500");
    }

    [Fact]
    public async Task AStoreNamedOnTheCommandLineIsUsedAndNoNewOneIsMadeUnlessAsked()
    {
        // The path is made up but not created, so a database file found there must come from a
        // command.
        string dir = Path.Combine(Path.GetTempPath(), "kavir-admin-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        // PostgreSQL from the command line (unreachable here): the command fails naming it, and writes no SQLite file.
        int code = await AdminCommands.RunAsync(["--data-dir", dir, "--Kavir:Store=postgres",
            "--Kavir:PostgresConnection", "Host=127.0.0.1;Port=1;Database=kavir;Timeout=2", "config", "--reward", "9"], output, output);
        // Nothing is expected to listen on port 1, and Timeout=2 bounds the wait. The store
        // options are given once as key=value and once as two arguments, and both must take effect
        // for the message to name this database.
        Assert.Equal(1, code);
        Assert.Contains("PostgreSQL database kavir on 127.0.0.1:1", output.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "kavir.db")));

        // A fresh writer keeps the text of the failed PostgreSQL run out of the next check.
        output = new StringWriter();
        Assert.Equal(1, await AdminCommands.RunAsync(["--data-dir", dir, "status", "hello"], output, output));
        Assert.Contains("--create", output.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "kavir.db")));
        // The same command succeeds once --create is given, which shows that the missing database
        // was the reason for the refusal.
        Assert.Equal(0, await AdminCommands.RunAsync(["--data-dir", dir, "--create", "status", "hello"], output, output));
        Assert.True(File.Exists(Path.Combine(dir, "kavir.db")));
        // Pooled connections can keep the database file open, which would make the delete fail on
        // Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task ReportsListTheMostReportedNamesWithTheIdToBan()
    {
        var rude = ServerFixture.NewId();
        // The id's last six characters keep the name apart from others in the shared store.
        var name = "Rude" + rude[^6..];
        Assert.Contains("OK", (await f.Post("/register", ("user_id", rude), ("username", name), ("logo", "2"), ("login", "1"))).Body);
        // Ali reports twice, so the line must show 3 reports but 2 distinct players.
        foreach (var reporter in new[] { "Ali", "Sara", "Ali" })
            await f.Get("/report?Reporting_User=" + Uri.EscapeDataString(reporter) + "&Reported_User=" + Uri.EscapeDataString(name));
        // No player registers this name, so its line has no id to offer and says so instead.
        await f.Get("/report?Reporting_User=Ali&Reported_User=" + Uri.EscapeDataString("Nobody " + rude));

        var (code, output) = await f.Admin("reports");
        Assert.Equal(0, code);
        var line = output.Split('\n').First(l => l.StartsWith(name + ":", StringComparison.Ordinal));
        Assert.Contains("3 report(s) by 2 player(s)", line);
        Assert.Contains("id " + rude, line);
        Assert.Contains("Nobody " + rude + ": 1 report(s) by 1 player(s)", output);
        Assert.Contains("no player has this name now", output);

        await f.Admin("ban", rude);
        // The high limit keeps the row from being cut off, and the ban shows beside the id.
        Assert.Contains("id " + rude + ", banned", (await f.Admin("reports", "--limit", "1000")).Output);
    }
}
