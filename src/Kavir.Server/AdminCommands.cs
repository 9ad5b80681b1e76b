using System.Globalization;
using Kavir.Server.Store;
using Microsoft.Extensions.Configuration;

namespace Kavir.Server;

/// <summary>The operator's commands: admin --data-dir DIR &lt;command&gt; ...</summary>
public static partial class AdminCommands
{
    public const string Usage = """
        usage: Kavir.Server admin [--data-dir DIR] [--Kavir:KEY=VALUE ...] [--create] <command>
          The store is the one the server would use with the same settings (appsettings.json, DIR/kavir-server.json,
          the environment, then these --Kavir:KEY=VALUE options); an absent store is made only with --create.
          player ID                          show a player and the last ledger rows
          gift add CODE AMOUNT [--uses N]    add (or change) a gift code worth AMOUNT banknotes
          notice add TARGET TEXT             add a notice for ALL or for one player id
          status TEXT                        set the message board's status text
          banner LINK_URL                    set the banner's link (http or https)
          config [--version V] [--chance C] [--skip-version true|false] [--reward N]
                                             show or change the start-up configuration
          ban ID | unban ID                  ban or unban a player
          role ID STATE | role ID --none     let a player post with a reserved board state, or stop it
          colors C1,C2,...                   set the card colours (six or more hex colours)
          reports [--limit N]                the most reported players, with the id to ban
          advert add --link URL --seconds N [--picture FILE.png]
                                             add a house advert (a generated picture without --picture)
          advert list | advert remove ID     list the house adverts, or remove one
        """;

    private sealed class UsageException(string message) : Exception(message);

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        var settings = new List<string>();
        var rest = new List<string>();
        bool create = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--data-dir")
            {
                if (i + 1 >= args.Length) return Fail(error, "--data-dir needs a folder");
                settings.Add("--data-dir=" + args[++i]);
            }
            else if (a == "--create") create = true;
            else if (rest.Count == 0 && a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':'))
            {
                // A setting, as on the server's command line: --Kavir:Store=postgres or --Kavir:Store postgres.
                if (a.Contains('=')) settings.Add(a);
                else if (i + 1 < args.Length) settings.Add(a + "=" + args[++i]);
                else return Fail(error, a + " needs a value");
            }
            else rest.Add(a);
        }
        if (rest.Count == 0) return Fail(error, "no command given");

        // The same sources, in the same order, as the server: appsettings.json beside the program, the data
        // folder's settings file, the environment, the command line.
        var line = new ConfigurationBuilder().AddCommandLine(settings.ToArray()).Build();
        string dataDir = GameServer.DataDirFrom(line);
        var config = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(dataDir, GameServer.SettingsFileName), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(settings.ToArray())
            .Build();
        var rules = GameRules.From(config);
        Command command;
        try
        {
            command = Parse(rest);
        }
        catch (UsageException e)
        {
            return Fail(error, e.Message);
        }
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
            return await command(store, rules, output);
        }
    }

    private static int Fail(TextWriter error, string why)
    {
        error.WriteLine("error: " + why);
        error.WriteLine(Usage);
        return 2;
    }

    private delegate Task<int> Command(IGameStore store, GameRules rules, TextWriter output);

    private static void Count(List<string> a, int n, string what)
    {
        if (a.Count != n) throw new UsageException($"{what}: wrong number of arguments");
    }

    private static string Id(string text) =>
        text.Length is > 0 and <= Input.MaxUserIdLength && !text.Any(char.IsControl) ? text : throw new UsageException("bad player id");

    private static Command Parse(List<string> a)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (a[0])
        {
            case "player":
            {
                Count(a, 2, "player");
                string id = Id(a[1]);
                return async (store, rules, o) =>
                {
                    var p = await store.FindPlayerAsync(id);
                    if (p is null) { o.WriteLine($"no player with id {id}"); return 1; }
                    var (level, progress) = Progression.FromExperience(p.Experience, rules.LevelStep);
                    o.WriteLine($"player {p.UserId}");
                    o.WriteLine($"  name {p.Name}, money {p.Money}, fuel {p.Fuel}, level {level} ({Progression.FormatProgress(progress)}), " +
                                $"experience {p.Experience}, avatar {p.Avatar}, login {p.LoginState}, banned {(p.Banned ? "yes" : "no")}");
                    o.WriteLine($"  record: {GameApi.Record(p, rules, store.SecondsToNextFuel(p))}");
                    if (await store.DeviceAsync(id) is { } d)
                        o.WriteLine($"  device: {d.Model}, played {d.PlayTime} s, installer \"{d.Installer}\", last seen {d.LastSeen.ToString("yyyy-MM-dd HH:mm:ss", inv)}Z");
                    o.WriteLine("  last ledger rows:");
                    foreach (var e in await store.LedgerAsync(id, 10))
                        o.WriteLine($"    #{e.Id} {e.Time.ToString("yyyy-MM-dd HH:mm:ss", inv)}Z {e.Kind} {e.Amount:+0;-0;0} -> {e.BalanceAfter} ({e.Operation ?? "-"})");
                    return 0;
                };
            }
            case "gift":
            {
                if (a.Count < 4 || a[1] != "add") throw new UsageException("gift add CODE AMOUNT [--uses N]");
                string code = a[2].Trim();
                if (code.Length is 0 or > 64 || code.Any(char.IsControl)) throw new UsageException("bad gift code");
                if (!long.TryParse(a[3], NumberStyles.None, inv, out long amount) || amount <= 0 || amount > 1_000_000_000)
                    throw new UsageException("AMOUNT must be a positive whole number");
                int? uses = null;
                if (a.Count == 6 && a[4] == "--uses")
                {
                    if (!int.TryParse(a[5], NumberStyles.None, inv, out int n) || n <= 0) throw new UsageException("--uses needs a positive number");
                    uses = n;
                }
                else if (a.Count != 4) throw new UsageException("gift add CODE AMOUNT [--uses N]");
                return async (store, _, o) =>
                {
                    await store.AddGiftCodeAsync(code, amount, uses);
                    o.WriteLine($"gift code {code} is worth {amount} banknotes, {(uses is { } u ? $"at most {u} uses" : "no limit on uses")}");
                    return 0;
                };
            }
            case "notice":
            {
                if (a.Count < 4 || a[1] != "add") throw new UsageException("notice add TARGET TEXT");
                string target = ListText.Clean(a[2]);
                string text = ListText.Clean(string.Join(' ', a.Skip(3)));
                if (target.Length is 0 or > Input.MaxUserIdLength || string.IsNullOrWhiteSpace(text))
                    throw new UsageException("notice add TARGET TEXT");
                return async (store, rules, o) =>
                {
                    await store.AddNoticeAsync(target, text, ListText.Clean(rules.NoticeSender));
                    o.WriteLine($"notice for {target}: {text}");
                    return 0;
                };
            }
            case "status":
            {
                if (a.Count < 2) throw new UsageException("status TEXT");
                string text = string.Join(' ', a.Skip(1));
                return Set(SettingKeys.Status, text, $"status text: {text}");
            }
            case "banner":
            {
                Count(a, 2, "banner");
                if (!Uri.TryCreate(a[1], UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                    throw new UsageException("LINK_URL must be an http or https address");
                return Set(SettingKeys.BannerLink, uri.AbsoluteUri, $"banner link: {uri.AbsoluteUri}");
            }
            case "config":
            {
                var changes = new List<(string Key, string Value)>();
                for (int i = 1; i < a.Count; i += 2)
                {
                    if (i + 1 >= a.Count) throw new UsageException($"{a[i]} needs a value");
                    string v = a[i + 1];
                    switch (a[i])
                    {
                        case "--version":
                            if (v.Length is 0 or > 32) throw new UsageException("bad version");
                            changes.Add((SettingKeys.Version, v)); break;
                        case "--chance":
                            if (!double.TryParse(v, NumberStyles.Float, inv, out var c) || c is < 0 or > 1 || double.IsNaN(c))
                                throw new UsageException("--chance must be a number from 0 to 1");
                            changes.Add((SettingKeys.Chance, c.ToString(inv))); break;
                        case "--skip-version":
                            if (v is not ("true" or "false")) throw new UsageException("--skip-version takes true or false");
                            changes.Add((SettingKeys.SkipVersion, v)); break;
                        case "--reward":
                            if (!long.TryParse(v, NumberStyles.None, inv, out var r) || r > 1_000_000_000)
                                throw new UsageException("--reward must be a whole number of banknotes");
                            changes.Add((SettingKeys.Reward, r.ToString(inv))); break;
                        default:
                            throw new UsageException($"unknown option {a[i]}");
                    }
                }
                return async (store, _, o) =>
                {
                    foreach (var (k, v) in changes) await store.SetSettingAsync(k, v);
                    foreach (var k in new[] { SettingKeys.Version, SettingKeys.Chance, SettingKeys.SkipVersion, SettingKeys.Reward })
                        o.WriteLine($"{k} = {await store.GetSettingAsync(k) ?? SettingKeys.Default(k)}");
                    return 0;
                };
            }
            case "ban":
            case "unban":
            {
                Count(a, 2, a[0]);
                string id = Id(a[1]);
                bool ban = a[0] == "ban";
                return async (store, _, o) =>
                {
                    if (!await store.SetBannedAsync(id, ban)) { o.WriteLine($"no player with id {id}"); return 1; }
                    o.WriteLine($"player {id} {(ban ? "banned" : "unbanned")}");
                    return 0;
                };
            }
            case "role":
            {
                Count(a, 3, "role");
                string id = Id(a[1]);
                string? role = a[2] == "--none" ? null : ListText.Cap(ListText.Clean(a[2]), 32);
                if (role is { Length: 0 }) throw new UsageException("role ID STATE");
                return async (store, _, o) =>
                {
                    if (!await store.SetRoleAsync(id, role)) { o.WriteLine($"no player with id {id}"); return 1; }
                    o.WriteLine(role is null ? $"player {id} has no board role" : $"player {id} may post as {role}");
                    return 0;
                };
            }
            case "colors":
            {
                Count(a, 2, "colors");
                var codes = a[1].Split(',').Select(s => s.Trim().Replace("#", "")).ToList();
                if (codes.Count < 6 || codes.Any(s => s.Length != 6 || !s.All(Uri.IsHexDigit)))
                    throw new UsageException("colors takes six or more hex colours such as FF8000, separated by commas");
                string list = string.Join(',', codes.Select(s => s.ToUpperInvariant()));
                return Set(SettingKeys.Colors, list, $"colours: {list}");
            }
            case "reports":
            {
                int limit = 20;
                if (a.Count == 3 && a[1] == "--limit")
                {
                    if (!int.TryParse(a[2], NumberStyles.None, inv, out limit) || limit is <= 0 or > 1000)
                        throw new UsageException("--limit needs a number from 1 to 1000");
                }
                else if (a.Count != 1) throw new UsageException("reports [--limit N]");
                return async (store, _, o) =>
                {
                    var list = await store.ReportsAsync(limit);
                    if (list.Count == 0) { o.WriteLine("no reports"); return 0; }
                    foreach (var r in list)
                    {
                        string who = r.UserId is null ? "no player has this name now" : $"id {r.UserId}{(r.Banned ? ", banned" : "")}";
                        o.WriteLine($"{r.Reported}: {r.Reports} report(s) by {r.Reporters} player(s), last {r.Last.ToString("yyyy-MM-dd HH:mm:ss", inv)}Z, {who}");
                        o.WriteLine($"  latest by: {string.Join(", ", r.LatestReporters)}");
                    }
                    return 0;
                };
            }
            case "advert":
                return Advert(a);
            default:
                throw new UsageException($"unknown command {a[0]}");
        }
    }

    private static Command Set(string key, string value, string said) => async (store, _, o) =>
    {
        await store.SetSettingAsync(key, value);
        o.WriteLine(said);
        return 0;
    };
}
