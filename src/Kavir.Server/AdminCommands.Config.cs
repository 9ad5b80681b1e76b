/*
 * Builds the gift, banner and config commands, which change what the server hands out and what it
 * tells the game at start-up. Arguments are checked while parsing, so the actions can convert them
 * without checking again. Gift codes go through AddGiftCodeAsync; the banner link and the start-up
 * values are settings, stored as text under SettingKeys. Numbers are read and written with the
 * invariant culture, so the stored text does not depend on the machine's locale.
 */
using System.CommandLine;
using System.Globalization;
using Kavir.Server.Store;

namespace Kavir.Server;

// gift, banner, config
public static partial class AdminCommands
{
    private static Command GiftCommand(Session s)
    {
        // The trimmed code is measured because the trimmed code is stored: "  ABC " counts as 3
        // characters and is kept as ABC.
        var code = Checked(new Argument<string>("CODE") { Description = "the code players type (up to 64 characters)" },
            c => c.Trim() is { Length: > 0 and <= 64 } t && !t.Any(char.IsControl) ? null : $"CODE \"{c}\" is not a gift code (1 to 64 characters, no control characters)");
        // A bad number gives 0 here, but it also adds a parse error, so the action does not run
        // with that 0.
        var amount = NumberArgument("AMOUNT", 1, 1_000_000_000, "banknotes the code is worth");
        var uses = NumberOption("--uses", "N", 1, int.MaxValue, "how many players may redeem it (default: no limit)");
        var add = new Command("add", "add (or change) a gift code worth AMOUNT banknotes") { code, amount, uses };
        add.SetAction(r => s.Run(r, () =>
        {
            string c = r.GetValue(code)!.Trim();
            long value = r.GetValue(amount);
            // Null means no limit. The cast cannot overflow, since the option refuses anything
            // above int.MaxValue; 0 is refused too, so it cannot be mistaken for "no limit".
            int? most = r.GetValue(uses) is { } u ? (int)u : null;
            return async (store, _, o) =>
            {
                await store.AddGiftCodeAsync(c, value, most);
                o.WriteLine($"gift code {c} is worth {value} banknotes, {(most is { } m ? $"at most {m} uses" : "no limit on uses")}");
                return 0;
            };
        }));
        return new Command("gift", "gift codes") { add };
    }

    private static Command BannerCommand(Session s)
    {
        var link = Checked(new Argument<string>("LINK_URL") { Description = "where the banner leads (http or https)" },
            l => WebAddress(l) is null ? $"LINK_URL \"{l}\" is not an http or https address" : null);
        var command = new Command("banner", "set the banner's link") { link };
        command.SetAction(r => s.Run(r, () =>
        {
            // AbsoluteUri is the normalised address (scheme and host in lower case, for example),
            // so the stored link can differ in spelling from the one typed.
            string address = WebAddress(r.GetValue(link)!)!.AbsoluteUri;
            return Set(SettingKeys.BannerLink, address, $"banner link: {address}");
        }));
        return command;
    }

    /// <summary>An absolute http or https address, or null.</summary>
    private static Uri? WebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri : null;

    /// <summary>
    /// With no options this only shows the four values; with some, it stores those first and then
    /// shows all four.
    /// </summary>
    private static Command ConfigCommand(Session s)
    {
        var inv = CultureInfo.InvariantCulture;
        var version = Checked(new Option<string>("--version") { Description = "the game version players are told to update to", HelpName = "V" },
            v => v.Length is 0 or > 32 ? "--version takes 1 to 32 characters" : null);
        // Nullable, so that leaving the option out (null) differs from --chance 0, which is a real
        // value. The custom parser reads a decimal point whatever the locale.
        var chance = new Option<double?>("--chance")
        {
            Description = "the share of start-ups that show the update notice, 0 to 1",
            HelpName = "C",
            CustomParser = r =>
            {
                string t = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // The range test also turns away NaN, which TryParse accepts but which fails both
                // comparisons.
                if (double.TryParse(t, NumberStyles.Float, inv, out var c) && c is >= 0 and <= 1) return c;
                r.AddError($"--chance \"{t}\" is not a number from 0 to 1");
                return null;
            },
        };
        // Kept as a string so that exactly "true" or "false" is stored; "True" is refused.
        var skip = Checked(new Option<string>("--skip-version") { Description = "whether the update notice may be skipped", HelpName = "true|false" },
            v => v is "true" or "false" ? null : $"--skip-version takes true or false, not \"{v}\"");
        var reward = NumberOption("--reward", "N", 0, 1_000_000_000, "banknotes a rewarded advert pays");
        var command = new Command("config", "show or change the start-up configuration") { version, chance, skip, reward };
        command.SetAction(r => s.Run(r, () =>
        {
            // Holds just the options that were given, so settings not named on the command line
            // keep their values.
            var changes = new List<(string Key, string Value)>();
            if (r.GetValue(version) is { } v) changes.Add((SettingKeys.Version, v));
            if (r.GetValue(chance) is { } c) changes.Add((SettingKeys.Chance, c.ToString(inv)));
            if (r.GetValue(skip) is { } k) changes.Add((SettingKeys.SkipVersion, k));
            if (r.GetValue(reward) is { } n) changes.Add((SettingKeys.Reward, n.ToString(inv)));
            return async (store, _, o) =>
            {
                foreach (var (key, value) in changes) await store.SetSettingAsync(key, value);
                // Read back after the writes, so the output shows what the store now holds. A key
                // with no stored value shows its default.
                foreach (var key in new[] { SettingKeys.Version, SettingKeys.Chance, SettingKeys.SkipVersion, SettingKeys.Reward })
                    o.WriteLine($"{key} = {await store.GetSettingAsync(key) ?? SettingKeys.Default(key)}");
                return 0;
            };
        }));
        return command;
    }
}
