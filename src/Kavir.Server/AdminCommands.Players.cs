/*
 * Builds the commands an operator uses on players: showing one, banning and unbanning, giving a
 * board role, and listing the most reported names. Those for one player take the id through
 * PlayerIdArgument, which checks only its form; whether the player exists shows when the store
 * answers, and an unknown id then ends with exit code 1. reports prints the ids that ban takes, so
 * the two are used one after the other.
 */
using System.CommandLine;
using System.Globalization;

namespace Kavir.Server;

// player, ban, unban, role, reports
public static partial class AdminCommands
{
    private static Command PlayerCommand(Session s)
    {
        var id = PlayerIdArgument();
        var command = new Command("player", "show a player and the last ledger rows") { id };
        command.SetAction(r => s.Run(r, () =>
        {
            // Read before the store opens and captured by the returned action, as in the other
            // commands.
            string playerId = r.GetValue(id)!;
            var inv = CultureInfo.InvariantCulture;
            return async (store, rules, o) =>
            {
                var p = await store.FindPlayerAsync(playerId);
                if (p is null) { o.WriteLine($"no player with id {playerId}"); return 1; }
                // Level and progress are worked out from the experience and the rules' level step,
                // so the settings this command runs with affect what it shows.
                var (level, progress) = Progression.FromExperience(p.Experience, rules.LevelStep);
                o.WriteLine($"player {p.UserId}");
                o.WriteLine($"  name {p.Name}, money {p.Money}, fuel {p.Fuel}, level {level} ({Progression.FormatProgress(progress)}), " +
                            $"experience {p.Experience}, avatar {p.Avatar}, login {p.LoginState}, banned {(p.Banned ? "yes" : "no")}");
                o.WriteLine($"  record: {GameApi.Record(p, rules, store.SecondsToNextFuel(p))}");
                // A player may have no device record; the line is then left out.
                if (await store.DeviceAsync(playerId) is { } d)
                    o.WriteLine($"  device: {d.Model}, played {d.PlayTime} s, installer \"{d.Installer}\", last seen {d.LastSeen.ToString("yyyy-MM-dd HH:mm:ss", inv)}Z");
                o.WriteLine("  last ledger rows:");
                // The amount's format gives a gain its sign: 250 prints as +250, -40 as -40 and 0
                // as 0. A row without an operation shows "-".
                foreach (var e in await store.LedgerAsync(playerId, 10))
                    o.WriteLine($"    #{e.Id} {e.Time.ToString("yyyy-MM-dd HH:mm:ss", inv)}Z {e.Kind} {e.Amount:+0;-0;0} -> {e.BalanceAfter} ({e.Operation ?? "-"})");
                return 0;
            };
        }));
        return command;
    }

    /// <summary>
    /// Builds both ban and unban: the flag picks the name and the texts, and is captured as the
    /// state to set.
    /// </summary>
    private static Command BanCommand(Session s, bool ban)
    {
        var id = PlayerIdArgument();
        var command = new Command(ban ? "ban" : "unban", ban ? "ban a player" : "lift a player's ban") { id };
        command.SetAction(r => s.Run(r, () =>
        {
            string playerId = r.GetValue(id)!;
            return async (store, _, o) =>
            {
                // False is taken to mean that no such player exists, so nothing was changed.
                if (!await store.SetBannedAsync(playerId, ban)) { o.WriteLine($"no player with id {playerId}"); return 1; }
                o.WriteLine($"player {playerId} {(ban ? "banned" : "unbanned")}");
                return 0;
            };
        }));
        return command;
    }

    private static Command RoleCommand(Session s)
    {
        var id = PlayerIdArgument();
        // Optional to the parser so that role ID --none is accepted; the validator below asks for
        // one of the two.
        var state = new Argument<string?>("STATE")
        {
            Description = "the reserved board state the player may post as (see ReservedStates)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var none = new Option<bool>("--none") { Description = "take the player's board role away" };
        var command = new Command("role", "let a player post with a reserved board state, or stop it (role ID --none)") { id, state, none };
        // Set on the command, not on an argument, because the rule spans STATE and --none
        // together.
        command.Validators.Add(r =>
        {
            bool hasState = r.GetValue(state) is not null, hasNone = r.GetValue(none);
            // Equal flags mean both were given or neither was, and both cases are refused. A STATE
            // that cleans to nothing is refused as well, so the action does not store an empty
            // role.
            if (hasState == hasNone) r.AddError("role takes either a STATE or --none");
            else if (hasState && Role(r.GetValue(state)!).Length == 0) r.AddError("STATE is empty once cleaned");
        });
        command.SetAction(r => s.Run(r, () =>
        {
            string playerId = r.GetValue(id)!;
            // Null takes the role away. Otherwise STATE is present, as the validator made sure.
            string? role = r.GetValue(none) ? null : Role(r.GetValue(state)!);
            return async (store, _, o) =>
            {
                if (!await store.SetRoleAsync(playerId, role)) { o.WriteLine($"no player with id {playerId}"); return 1; }
                o.WriteLine(role is null ? $"player {playerId} has no board role" : $"player {playerId} may post as {role}");
                return 0;
            };
        }));
        return command;
    }

    /// <summary>
    /// Cleaned before it is capped, so the limit of 32 applies to the text that is stored. The
    /// validator and the action both call this and so judge the same value.
    /// </summary>
    private static string Role(string state) => ListText.Cap(ListText.Clean(state), 32);

    private static Command ReportsCommand(Session s)
    {
        var limit = NumberOption("--limit", "N", 1, 1000, "how many names to list (default 20)");
        var command = new Command("reports", "the most reported names, each with the id of the player who has it, to ban") { limit };
        command.SetAction(r => s.Run(r, () =>
        {
            // The option allows 1 to 1000, so the cast to int loses nothing.
            int n = (int)(r.GetValue(limit) ?? 20);
            var inv = CultureInfo.InvariantCulture;
            return async (store, _, o) =>
            {
                var list = await store.ReportsAsync(n);
                // Having no reports is a normal answer, so the exit code is 0.
                if (list.Count == 0) { o.WriteLine("no reports"); return 0; }
                foreach (var rep in list)
                {
                    // Reports are listed by name, and a name may have no holder now. There is then
                    // no id to ban, and the line says so.
                    string who = rep.UserId is null ? "no player has this name now" : $"id {rep.UserId}{(rep.Banned ? ", banned" : "")}";
                    o.WriteLine($"{rep.Reported}: {rep.Reports} report(s) by {rep.Reporters} player(s), last {rep.Last.ToString("yyyy-MM-dd HH:mm:ss", inv)}Z, {who}");
                    o.WriteLine($"  latest by: {string.Join(", ", rep.LatestReporters)}");
                }
                return 0;
            };
        }));
        return command;
    }
}
