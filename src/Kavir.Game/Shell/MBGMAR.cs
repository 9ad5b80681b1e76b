using Kavir.Engine;
using Kavir.Engine.Audio;

namespace Kavir.Game.Shell;

/// <summary>Background music: one of the tracks, drawn at random when the scene is made, looping from its start.</summary>
public sealed class MBGMAR : Component
{
    /// <summary>The music player.</summary>
    public AudioSource? BG;
    /// <summary>The tracks to choose from.</summary>
    public List<AudioClip> CLPS = new();
    /// <summary>The track drawn for this scene.</summary>
    public int RND;

    protected override void Awake() => RND = CLPS.Count == 0 ? 0 : Services.Random.Range(0, CLPS.Count);

    protected override void Start()
    {
        if (BG is null || CLPS.Count == 0) return;
        BG.Clip = CLPS[RND];
        BG.Loop = true;
        BG.Play();
    }
}
