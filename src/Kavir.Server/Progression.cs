namespace Kavir.Server;

/// <summary>
/// Level and progress of a player, worked out from experience.
/// Experience is the sum of the race prizes ("Winner" and "Loser") the server has paid the player;
/// nothing else earns it. A player starts at level 1 with no experience; leaving level L takes
/// <c>step × L</c> more experience (with the default step of 1000: level 2 at 1000, level 3 at 3000,
/// level 4 at 6000, ...). Progress is the share of the current level's span already earned, 0 to 1.
/// </summary>
public static class Progression
{
    public static (long Level, double Progress) FromExperience(long experience, long step)
    {
        if (experience < 0) experience = 0;
        long level = 1, start = 0;
        while (true)
        {
            long span = step * level;
            if (experience < start + span)
                return (level, (double)(experience - start) / span);
            start += span;
            level++;
        }
    }

    /// <summary>The progress as the player record carries it: a decimal fraction with a point, cut to three places.</summary>
    public static string FormatProgress(double progress) => PlayerRecord.FormatProgress(progress);
}
