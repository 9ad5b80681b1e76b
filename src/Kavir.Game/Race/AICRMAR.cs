using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;

namespace Kavir.Game.Race;

/// <summary>
/// Moves a car without physics: slides it forward at a constant speed, spins its four wheels and plays an
/// engine sound whose clip and pitch follow the speed.
/// </summary>
public sealed class AICRMAR : Component
{
    /// <summary>The car moved (scene).</summary>
    public GameObject? carObject { get; set; }
    /// <summary>Forward speed in units per second.</summary>
    public float speed { get; set; } = 10f;
    /// <summary>Wheel spin rate in degrees per second.</summary>
    public float wheelRotationSpeed { get; set; } = 360f;
    /// <summary>The front-left wheel (scene).</summary>
    public Transform? frontLeftWheel { get; set; }
    /// <summary>The front-right wheel (scene).</summary>
    public Transform? frontRightWheel { get; set; }
    /// <summary>The rear-left wheel (scene).</summary>
    public Transform? rearLeftWheel { get; set; }
    /// <summary>The rear-right wheel (scene).</summary>
    public Transform? rearRightWheel { get; set; }
    /// <summary>The looping engine sound, made on the car at start.</summary>
    public AudioSource? audioSource { get; set; }
    /// <summary>Engine sound while standing (scene).</summary>
    public AudioClip? idleClip { get; set; }
    /// <summary>Engine sound below 5 units per second (scene).</summary>
    public AudioClip? mediumClip { get; set; }
    /// <summary>Engine sound at 5 units per second and above (scene).</summary>
    public AudioClip? highClip { get; set; }
    /// <summary>The speed that picks the sound band, set every frame.</summary>
    public float currentSpeed { get; private set; }
    /// <summary>The engine sound's smoothed pitch, eased towards its band's goal.</summary>
    public float targetPitch { get; private set; } = 1f;
    /// <summary>Pitch aimed at while standing.</summary>
    public float minPitch { get; set; } = 0.5f;
    /// <summary>Pitch aimed at in the top band.</summary>
    public float maxPitch { get; set; } = 2f;

    protected override void Start()
    {
        if (carObject == null) return;
        audioSource = carObject.AddComponent(new AudioSource { Loop = true, Clip = idleClip });
        audioSource.Play();
    }

    protected override void Update()
    {
        if (carObject == null)
        {
            Log.Error("Car Object is not assigned!");
            return;
        }
        MoveCarForward();
        RotateWheels();
        AdjustAudio();
    }

    public void MoveCarForward()
    {
        var t = carObject!.Transform;
        t.Position += t.Forward * (speed * Time.DeltaTime);
        currentSpeed = speed;
    }

    public void RotateWheels()
    {
        float degrees = wheelRotationSpeed * Time.DeltaTime;
        foreach (var w in new[] { frontLeftWheel, frontRightWheel, rearLeftWheel, rearRightWheel })
            w?.Rotate(Vector3.UnitX, degrees);
    }

    public void AdjustAudio()
    {
        if (audioSource == null) return;
        AudioClip? clip;
        float goal;
        if (currentSpeed <= 0) { clip = idleClip; goal = minPitch; }
        else if (currentSpeed < 5) { clip = mediumClip; goal = 1.5f; }
        else { clip = highClip; goal = maxPitch; }
        if (audioSource.Clip != clip) audioSource.Clip = clip;
        targetPitch += (goal - targetPitch) * Math.Clamp(2 * Time.DeltaTime, 0f, 1f);
        audioSource.Pitch = targetPitch;
        if (!audioSource.IsPlaying) audioSource.Play();
    }
}
