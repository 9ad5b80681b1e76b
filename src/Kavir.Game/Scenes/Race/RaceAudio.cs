/*
 * Makes the race's two audio sources under one RaceAudio object, without playing either, and
 * returns them for RaceControl, which hands the tick to its controller as STSD and the horn as
 * EDSD.
 */
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Game.Content;

namespace Kavir.Game.Scenes;

/// <summary>The countdown's tick and the start horn.</summary>
public sealed record RaceAudio(AudioSource Tick, AudioSource Horn)
{
    public static RaceAudio Build(RaceContext race)
    {
        var scene = race.Scene;
        var audio = scene.Create("RaceAudio");
        var tick = scene.Create("CountdownTick", audio.Transform).AddComponent(new AudioSource { Clip = Sounds.CountdownTick, Volume = 0.8f });
        var horn = scene.Create("StartHorn", audio.Transform).AddComponent(new AudioSource { Clip = Sounds.Start, Volume = 0.9f });
        return new RaceAudio(tick, horn);
    }
}
