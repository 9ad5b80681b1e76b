/*
 * Builds the notice, status and colors commands of the message board and player card. Each builder
 * hands Session.Run a prepare step that reads the arguments and returns the work to do once the
 * store is open. The notice and colors arguments are checked while parsing with the same cleaning
 * their actions use, so the form that was checked is the form that is stored. status and colors
 * end in the shared Set, which writes one setting; notice goes through AddNoticeAsync.
 */
using System.CommandLine;
using Kavir.Server.Store;

namespace Kavir.Server;

// notice, status, colors
public static partial class AdminCommands
{
    /// <summary>The notice target the game shows to every player.</summary>
    public const string NoticeEveryone = "ALL";

    private static Command NoticeCommand(Session s)
    {
        // The length is taken after cleaning because the action looks up and stores the cleaned
        // id, not the typed one.
        var target = Checked(new Argument<string>("TARGET") { Description = "ALL, or the id of the one player the notice is for" },
            t => ListText.Clean(t).Length is > 0 and <= Input.MaxUserIdLength ? null : $"TARGET must be ALL or a player id of at most {Input.MaxUserIdLength} characters");
        // The arity counts words, not what is in them, so words that come to nothing once joined
        // and cleaned have to be caught here.
        var text = Checked(new Argument<string[]>("TEXT") { Description = "the notice's text (its words)", Arity = ArgumentArity.OneOrMore },
            words => string.IsNullOrWhiteSpace(ListText.Clean(string.Join(' ', words))) ? "TEXT is empty" : null);
        var add = new Command("add", "add a notice for ALL or for one player id") { target, text };
        add.SetAction(r => s.Run(r, () =>
        {
            string to = ListText.Clean(r.GetValue(target)!), said = ListText.Clean(Words(r, text));
            // "all" in any letter case is everyone, as the game reads only "ALL" so.
            bool everyone = string.Equals(to, NoticeEveryone, StringComparison.OrdinalIgnoreCase);
            if (everyone) to = NoticeEveryone;
            return async (store, rules, o) =>
            {
                // Whether the player exists can be known only with the store open, so this check
                // is in the action and fails with 1, not with the parse error's 2. ALL skips it,
                // being no player's id.
                if (!everyone && !await store.PlayerExistsAsync(to))
                {
                    s.Error.WriteLine($"error: no player has the id \"{to}\"; a notice goes to {NoticeEveryone} or to a player the server knows");
                    return 1;
                }
                await store.AddNoticeAsync(to, said, ListText.Clean(rules.NoticeSender));
                o.WriteLine($"notice for {to}: {said}");
                return 0;
            };
        }));
        return new Command("notice", "the notices shown on the message board") { add };
    }

    private static Command StatusCommand(Session s)
    {
        var text = new Argument<string[]>("TEXT") { Description = "the status text (its words)", Arity = ArgumentArity.OneOrMore };
        var command = new Command("status", "set the message board's status text") { text };
        command.SetAction(r => s.Run(r, () =>
        {
            // Words joins with single blanks, so status Back soon and status "Back soon" store the
            // same text.
            string said = Words(r, text);
            return Set(SettingKeys.Status, said, $"status text: {said}");
        }));
        return command;
    }

    private static Command ColorsCommand(Session s)
    {
        var colours = Checked(new Argument<string>("C1,C2,...") { Description = "six or more hex colours such as FF8000, separated by commas" },
            list => Colours(list) is null ? "colors takes six or more hex colours such as FF8000, separated by commas" : null);
        var command = new Command("colors", "set the player card's colours") { colours };
        command.SetAction(r => s.Run(r, () =>
        {
            // Not null here: the validator has refused any list for which Colours gives null.
            string list = Colours(r.GetValue(colours)!)!;
            return Set(SettingKeys.Colors, list, $"colours: {list}");
        }));
        return command;
    }

    /// <summary>The colours as stored (upper case, no "#"), or null when fewer than six or one is no hex colour.</summary>
    private static string? Colours(string list)
    {
        // One code written as #ff8000 becomes ff8000 here, passes as six hex digits and is stored
        // as FF8000.
        var codes = ColourList.Parse(list).Select(c => c.Trim().Replace("#", "")).ToList();
        // One bad code refuses the whole list. More than six codes are accepted, and all of them
        // are kept.
        if (codes.Count < 6 || codes.Any(c => c.Length != 6 || !c.All(Uri.IsHexDigit))) return null;
        return ColourList.Format(codes.Select(c => c.ToUpperInvariant()));
    }
}
