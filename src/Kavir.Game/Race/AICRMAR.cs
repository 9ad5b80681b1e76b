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
    public GameObject? carObject { get; set; }
    public float speed { get; set; } = 10f;
    public float wheelRotationSpeed { get; set; } = 360f;
    public Transform? frontLeftWheel { get; set; }
    public Transform? frontRightWheel { get; set; }
    public Transform? rearLeftWheel { get; set; }
    public Transform? rearRightWheel { get; set; }
    public AudioSource? audioSource { get; set; }
    public AudioClip? idleClip { get; set; }
    public AudioClip? mediumClip { get; set; }
    public AudioClip? highClip { get; set; }
    public float currentSpeed { get; private set; }
    public float targetPitch { get; private set; } = 1f;
    public float minPitch { get; set; } = 0.5f;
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
