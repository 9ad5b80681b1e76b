using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Platform;

/// <summary>
/// Loads a named scene behind a loading screen with a progress bar. It lives in the objects kept across scenes,
/// so the screen stays up while the old scene goes and the new one is built. The bar runs on the real clock, so a
/// slowed game (the race's connection watch) does not slow the switch.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string ObjectName = "SceneLoader";

    /// <summary>The loading screen, shown only while a load runs.</summary>
    public GameObject? Screen;
    public Image? Bar;
    /// <summary>Real seconds the bar takes to reach the switch point.</summary>
    public float FillSeconds = 0.5f;
    /// <summary>Real seconds the full bar stays up after the new scene is in.</summary>
    public float HoldSeconds = 0.25f;

    private string? target;
    private bool switched;
    private float elapsed;

    /// <summary>The scene being loaded, or null.</summary>
    public string? Loading => target;
    /// <summary>The loading bar's fill, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Raised once the named scene has been built, before the screen is hidden.</summary>
    public event Action<string>? Loaded;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, SceneLoader> PerGame = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, Func<GameRuntime, SceneLoader>> Screens = new();

    /// <summary>
    /// Gives a game its loading screen: <paramref name="make"/> builds the loader with its screen in the objects kept
    /// across scenes, the first time the loader is asked for. The game's scenes give theirs when they are built; a
    /// game that gives none gets a loader without a screen.
    /// </summary>
    public static void UseScreen(GameRuntime runtime, Func<GameRuntime, SceneLoader> make)
    {
        lock (PerGame) Screens.AddOrUpdate(runtime, make);
    }

    /// <summary>The loader of this runtime, made (with its loading screen) the first time it is asked for.</summary>
    public static SceneLoader Of(GameRuntime runtime)
    {
        lock (PerGame)
        {
            if (PerGame.TryGetValue(runtime, out var found) && !found.IsDestroyed && !found.GameObject.IsDestroyed) return found;
            var made = Screens.TryGetValue(runtime, out var make)
                ? make(runtime)
                : runtime.Persistent.Create(ObjectName).AddComponent(new SceneLoader());
            PerGame.AddOrUpdate(runtime, made);
            return made;
        }
    }

    public static void Load(GameRuntime runtime, string sceneName) => Of(runtime).LoadScene(sceneName);

    /// <summary>Makes a button load a scene behind the loading screen when it is pressed.</summary>
    public static void LoadOnClick(Button button, string sceneName) =>
        button.AddListener(() => Load(button.Runtime, sceneName));

    /// <summary>Starts loading; a second request while one runs is ignored.</summary>
    public void LoadScene(string sceneName)
    {
        if (target != null)
        {
            Log.Warn($"SceneLoader: '{target}' is still loading; '{sceneName}' ignored");
            return;
        }
        if (!Runtime.HasScene(sceneName))
        {
            Log.Error($"SceneLoader: no scene named '{sceneName}'");
            return;
        }
        target = sceneName;
        switched = false;
        elapsed = 0;
        SetProgress(0);
        Screen?.SetActive(true);
    }

    protected override void Update()
    {
        if (target is null) return;
        elapsed += Time.UnscaledDeltaTime;
        if (!switched)
        {
            SetProgress(0.9f * Math.Min(1f, elapsed / Math.Max(FillSeconds, 1e-3f)));
            if (elapsed < FillSeconds) return;
            switched = true;
            elapsed = 0;
            Runtime.LoadScene(target);   // the switch happens at the end of this frame
            return;
        }
        SetProgress(1);
        if (elapsed == 0) return;
        if (Runtime.ActiveScene.Name == target && elapsed >= HoldSeconds)
        {
            var done = target;
            target = null;
            Loaded?.Invoke(done);
            Screen?.SetActive(false);
        }
    }

    private void SetProgress(float p)
    {
        Progress = p;
        if (Bar != null) Bar.FillAmount = p;
    }
}
