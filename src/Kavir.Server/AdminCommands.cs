using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kavir.Server.Store;
using Microsoft.Extensions.Configuration;

namespace Kavir.Server;

/// <summary>
/// The operator's commands: admin [--data-dir DIR] [--Kavir:KEY=VALUE ...] [--create] &lt;command&gt; ...
/// Each command is built in the area file it belongs to (AdminCommands.Players.cs, .Board.cs, .Config.cs,
/// .Adverts.cs, .Migrations.cs, .Seasons.cs) and listed once in <see cref="Commands"/>. Its arguments are checked while parsing
/// (a bad one exits with 2 naming it and printing the command's help, before any store is opened); its action then
/// runs against the store the server would use with the same settings.
/// </summary>
public static partial class AdminCommands
{
    public const string UsageLine =
        "usage: Kavir.Server admin [--data-dir DIR] [--Kavir:KEY=VALUE ...] [--create] <command> [arguments]   (--help after a command for its own)";

    /// <summary>A command's work once its arguments are read: acts on the store, writes what it did, returns the exit code.</summary>
    private delegate Task<int> StoreAction(IGameStore store, GameRules rules, TextWriter output);

    /// <summary>Thrown while a command prepares (before the store opens) for an argument that only shows bad then,
    /// such as a picture file that cannot be read: answered like a parse error, exit code 2.</summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>Every command, in the order the help lists them. A new command is one method in its area's file and
    /// one line here.</summary>
    private static IEnumerable<Command> Commands(Session s) =>
    [
        PlayerCommand(s),
        GiftCommand(s),
        NoticeCommand(s),
        StatusCommand(s),
        BannerCommand(s),
        ConfigCommand(s),
        BanCommand(s, ban: true),
        BanCommand(s, ban: false),
        RoleCommand(s),
        ColorsCommand(s),
        ReportsCommand(s),
        AdvertCommand(s),
        MigrationsCommand(s),
        CheckCommand(s),
        SeasonsCommand(s),
        SuspectsCommand(s),
    ];

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // Settings come before the command, as on the server's command line: --Kavir:Store=postgres or --Kavir:Store postgres.
        var settings = new List<string>();
        var rest = new List<string>();
        bool inCommand = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!inCommand && IsSetting(a))
            {
                if (a.Contains('=')) settings.Add(a);
                else if (i + 1 < args.Length) settings.Add(a + "=" + args[++i]);
                else return Fail(error, [a + " needs a value"], null);
                continue;
            }
            rest.Add(a);
            if (inCommand) continue;
            if (a == "--data-dir" && i + 1 < args.Length) rest.Add(args[++i]);
            else if (!a.StartsWith('-')) inCommand = true;
        }

        var session = new Session(output, error, settings);
        var root = new Command("admin", "The game server's operator commands. The store is the one the server would use with the " +
            "same settings (appsettings.json, DIR/kavir-server.json, the environment, then --Kavir:KEY=VALUE options before the command); " +
            "an absent store is made only with --create.");
        root.Options.Add(new System.CommandLine.Help.HelpOption());
        root.Options.Add(session.DataDir);
        root.Options.Add(session.Create);
        foreach (var command in Commands(session)) root.Subcommands.Add(command);

        var parse = root.Parse(rest);
        if (parse.Errors.Count > 0)
            return Fail(error, parse.Errors.Select(e => e.Message).Distinct(), parse);
        return await parse.InvokeAsync(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    private static bool IsSetting(string arg) =>
        arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':') && !arg.StartsWith("--data-dir", StringComparison.Ordinal);

    /// <summary>Says what is wrong, the usage line and the help of the command at fault; exit code 2.</summary>
    private static int Fail(TextWriter error, IEnumerable<string> why, ParseResult? parse)
    {
        foreach (var w in why) error.WriteLine("error: " + w);
        error.WriteLine(UsageLine);
        if (parse is not null)
        {
            var path = new List<string>();
            for (SymbolResult? r = parse.CommandResult; r is CommandResult c && c.Parent is not null; r = r.Parent)
                path.Insert(0, c.Command.Name);
            var root = parse.RootCommandResult.Command;
            root.Parse([.. path, "--help"]).Invoke(new InvocationConfiguration { Output = error });
        }
        return 2;
    }

    /// <summary>What the commands share: the writers, the settings before the command and the global options;
    /// <see cref="Run"/> opens the store for a command's action.</summary>
    private sealed class Session(TextWriter output, TextWriter error, List<string> settings)
    {
        public readonly Option<string> DataDir = new("--data-dir")
        {
            Description = "the server's data folder (default: $XDG_DATA_HOME/kavir, else ~/.local/share/kavir)",
            HelpName = "DIR",
            Recursive = true,
        };
        public readonly Option<bool> Create = new("--create") { Description = "make the store when there is none", Recursive = true };

        /// <summary>The settings, read from the same sources in the same order as the server: appsettings.json beside
        /// the program, the data folder's settings file, the environment, the command line.</summary>
        public (IConfiguration Config, string DataDir) Settings(ParseResult r)
        {
            var line = r.GetValue(DataDir) is { } dir ? settings.Prepend("--data-dir=" + dir).ToArray() : settings.ToArray();
            string dataDir = GameServer.DataDirFrom(new ConfigurationBuilder().AddCommandLine(line).Build());
            var config = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
                .AddJsonFile(Path.Combine(dataDir, GameServer.SettingsFileName), optional: true)
                .AddEnvironmentVariables()
                .AddCommandLine(line)
                .Build();
            return (config, dataDir);
        }

        /// <summary>Prepares the command (a <see cref="UsageException"/> there exits with 2), opens the store and runs it.</summary>
        public async Task<int> Run(ParseResult r, Func<StoreAction> prepare)
        {
            var (config, dataDir) = Settings(r);
            var rules = GameRules.From(config);
            StoreAction action;
            try
            {
                action = prepare();
            }
            catch (UsageException e)
            {
                return Fail(error, [e.Message], r);
            }
            bool create = r.GetValue(Create);
            SqlGameStore store;
            try
            {
                store = GameStores.Create(config, dataDir, rules, background: false, create: create, say: error.WriteLine);
            }
            catch (InvalidOperationException e)
            {
                error.WriteLine("error: " + e.Message);
                if (!create) error.WriteLine("(give --create to make a new store, or point the command at the server's store)");
                return 1;
            }
            await using (store)
            {
                // On the error stream, so that the command's own output stays as scripts read it.
                error.WriteLine("store: " + GameStores.Describe(store));
                return await action(store, rules, output);
            }
        }

        public TextWriter Output => output;
        public TextWriter Error => error;
    }

    // ---- arguments every area uses ---------------------------------------------------------------------------------

    /// <summary>A player's id as the game sends it in user_id.</summary>
    private static Argument<string> PlayerIdArgument(string description = "the player's id") => Checked(
        new Argument<string>("ID") { Description = description },
        id => id.Length is > 0 and <= Input.MaxUserIdLength && !id.Any(char.IsControl)
            ? null : $"ID \"{id}\" is not a player id (1 to {Input.MaxUserIdLength} characters, no control characters)");

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, written with digits only.</summary>
    private static Option<long?> NumberOption(string name, string helpName, long min, long max, string description) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => ParseNumber(r, name, min, max),
        };

    private static Argument<long> NumberArgument(string name, long min, long max, string description) =>
        new(name) { Description = description, CustomParser = r => ParseNumber(r, name, min, max) ?? 0 };

    private static long? ParseNumber(ArgumentResult r, string name, long min, long max)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max) return n;
        r.AddError($"{name} \"{text}\" is not a whole number from {min} to {max}");
        return null;
    }

    /// <summary>An argument whose value <paramref name="problem"/> checks: null when good, else what is wrong.</summary>
    private static Argument<T> Checked<T>(Argument<T> argument, Func<T, string?> problem)
    {
        argument.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.GetValueOrDefault<T>() is { } value && problem(value) is { } why) r.AddError(why);
        });
        return argument;
    }

    private static Option<T> Checked<T>(Option<T> option, Func<T, string?> problem)
    {
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.GetValueOrDefault<T>() is { } value && problem(value) is { } why) r.AddError(why);
        });
        return option;
    }

    /// <summary>Words of a text argument (a notice, the status) joined by blanks, as the shell split them.</summary>
    private static string Words(ParseResult r, Argument<string[]> words) => string.Join(' ', r.GetValue(words) ?? []);

    private static StoreAction Set(string key, string value, string said) => async (store, _, o) =>
    {
        await store.SetSettingAsync(key, value);
        o.WriteLine(said);
        return 0;
    };
}
