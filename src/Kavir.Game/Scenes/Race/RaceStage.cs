/*
 * Sets up what the race is seen in: light and haze first, then the sun and motion blur under one
 * "Environment" object, and last the strip. Ambient light and fog are set on the runtime's
 * renderer, not on an object of the scene. The strip's root, returned in the record, is what
 * RaceShell hangs its billboards on.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;

namespace Kavir.Game.Scenes;

/// <summary>The stage: the desert's light and haze, the sun, the motion-blur volume, and the strip itself.</summary>
public sealed record RaceStage(DirectionalLight Sun, PostProcessVolume Post, StripObjects Strip)
{
    public static RaceStage Build(RaceContext race)
    {
        var scene = race.Scene;
        var render = scene.Runtime.Render;
        render.Ambient = new Color(0.5f, 0.48f, 0.45f);
        render.FogColor = Color.FromHex("#E8DCC4");
        render.FogDensity = 0.0018f;

        var environment = scene.Create("Environment");
        var sunObject = scene.Create("Sun", environment.Transform);
        sunObject.Transform.EulerAngles = new Vector3(38, -35, 0);
        var sun = sunObject.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF1DC"), Intensity = 1.15f });
        var post = scene.Create("PostProcess", environment.Transform).AddComponent(new PostProcessVolume { MotionBlurIntensity = 0.7f });
        // The Content prefix is needed because plain Strip would mean this record's own property.
        var strip = Content.Strip.Build(scene, race.Data.FinishDistance, race.Data.FinishTag);
        return new RaceStage(sun, post, strip);
    }
}
