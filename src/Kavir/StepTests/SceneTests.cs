using Kavir.Engine.Testing;

namespace Kavir.StepTests;

/// <summary>
/// The scene tests the launcher can run by name (<c>--test NAME</c>): each is C# steps on the running game, the same
/// steps a test project runs headless on a manual clock. A new test is one class here and one line in <see cref="All"/>.
/// </summary>
public static class SceneTests
{
    /// <summary>The name that lists the tests instead of running one.</summary>
    public const string ListName = "list";

    public static IReadOnlyList<SceneTest> All { get; } =
    [
        new DemoCopy(),
        new DemoCaret(),
        new BoardMessage(),
        new SettingsChoice(),
        new CustomisationOnRaceCar(),
        new FreshPlayerEconomy(),
        new NewPlayerJourney(),
        new RefusedLaunch(),
        new GhostFirstRun(),
        new GhostChallengeRun(),
        new GhostNoticeRun(),
    ];

    public static SceneTest? Find(string name) => All.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));
}
