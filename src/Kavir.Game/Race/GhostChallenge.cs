using System.Runtime.CompilerServices;
using Kavir.Contract;
using Kavir.Engine;

namespace Kavir.Game.Race;

/// <summary>
/// The other player's best run the player chose to race ("race their best"): kept for the game until its next race
/// opens, which races it as a challenge (the other player is told the outcome). One a game.
/// </summary>
public sealed class GhostChallenge
{
    private static readonly ConditionalWeakTable<GameRuntime, GhostChallenge> Challenges = new();

    public static GhostChallenge Of(GameRuntime runtime) => Challenges.GetValue(runtime, _ => new GhostChallenge());

    /// <summary>The run the next race is against, until that race takes it.</summary>
    public GhostOpponent? Pending { get; set; }

    /// <summary>The pending run, now taken by the race that opens.</summary>
    public GhostOpponent? Take()
    {
        var run = Pending;
        Pending = null;
        return run;
    }
}
