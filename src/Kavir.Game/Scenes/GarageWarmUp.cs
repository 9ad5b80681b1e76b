using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Scenes;

/// <summary>
/// Makes the garage's pure data ahead of its scene, on worker threads, while the launcher loads the fonts, opens
/// the window and waits for the server: the music, the avatar and opponent pictures, the car logos and the car
/// meshes. Each is made once and kept where the scene already looks for it, so the scene finds it ready (or waits
/// for the one piece still being made) and nothing it shows or plays changes. Optional: without it the scene makes
/// each piece itself when it first asks.
/// </summary>
public static class GarageWarmUp
{
    /// <summary>Starts the work and returns at once; the task ends when every piece is made. A failure is left to
    /// the scene, which meets it again (with its own report) when it asks for that piece.</summary>
    public static Task Start() => Task.WhenAll(
        Run(() => _ = Music.Tracks()),
        Run(() => _ = Avatars.All),
        Run(() => _ = Opponents.All),
        Run(() => { for (var i = 0; i < Cars.All.Count; i++) CarsLogos.For(i); }),
        Run(CarMeshes));

    static Task Run(Action make) => Task.Run(() =>
    {
        try { make(); }
        catch (Exception) { } // the scene asks again and reports it
    });

    /// <summary>The car models keep their meshes per shape: building each catalogue car once in a scene of a
    /// throwaway runtime fills that store in the garage's order.</summary>
    static void CarMeshes()
    {
        var runtime = Headless.Runtime();
        var done = new HashSet<CarShape>();
        for (var i = 0; i < Cars.All.Count; i++)
            if (done.Add(Cars.All[i].Shape))
                CarModels.Build(i, runtime.ActiveScene, null, "WarmUp");
    }
}
