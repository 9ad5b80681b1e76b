using System.Collections;
using Kavir.Engine;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// A computer driver for a car with a vehicle controller: every one to two seconds it draws a decision
/// (accelerate, brake, stop for a while, or idle), moves its smoothed throttle and brake one step
/// towards the decision's target and writes them into the car. It never steers.
/// </summary>
public sealed class AIBRMAR : Component
{
    /// <summary>The car driven; when not set with the scene, the controller on the same object is taken at start.</summary>
    public VehicleController? carController { get; set; }
    /// <summary>The decision loop goes on while this is true; once false it ends at its next decision.</summary>
    public bool isAIActive { get; set; } = true;
    /// <summary>Time constant in seconds of the throttle smoothing.</summary>
    public float accelerationTime { get; set; } = 2f;
    /// <summary>Time constant in seconds of the brake and throttle-release smoothing.</summary>
    public float decelerationTime { get; set; } = 2f;
    /// <summary>Shortest stop in seconds.</summary>
    public float randomStopTimeMin { get; set; } = 1f;
    /// <summary>Longest stop in seconds.</summary>
    public float randomStopTimeMax { get; set; } = 4f;
    /// <summary>Shortest extra wait in seconds at a decision while stopped.</summary>
    public float randomIdleTimeMin { get; set; } = 1f;
    /// <summary>Longest extra wait in seconds at a decision while stopped.</summary>
    public float randomIdleTimeMax { get; set; } = 3f;
    /// <summary>Smoothed throttle 0..1, written into the car at each decision.</summary>
    public float smoothThrottleInput { get; set; }
    /// <summary>Smoothed brake 0..1, written into the car at each decision.</summary>
    public float smoothBrakeInput { get; set; }
    /// <summary>The last decision was to brake (cleared once the engine-speed estimate falls to idle).</summary>
    public bool isBraking { get; private set; }
    /// <summary>The last decision was to accelerate (cleared once the estimate reaches the target).</summary>
    public bool isAccelerating { get; private set; }
    /// <summary>A stop is in progress; its timer clears it.</summary>
    public bool isStopped { get; private set; }
    /// <summary>The last decision was to idle.</summary>
    public bool isIdling { get; private set; }
    /// <summary>The car's maximum engine speed in rpm, read at start.</summary>
    public float maxRPM { get; private set; }
    /// <summary>The car's idle engine speed in rpm, read at start.</summary>
    public float idleRPM { get; private set; }
    /// <summary>Engine speed in rpm aimed at while accelerating.</summary>
    public float targetRPM { get; private set; }
    /// <summary>The driver's own engine-speed estimate in rpm; never written into the car.</summary>
    public float currentRPM { get; private set; }

    protected override void Start()
    {
        carController ??= GetComponent<VehicleController>();
        if (carController == null) return;
        maxRPM = carController.MaxEngineRpm;
        idleRPM = carController.MinEngineRpm;
        currentRPM = carController.EngineRpm;
        StartCoroutine(AIBehavior());
    }

    /// <summary>The decision loop.</summary>
    public IEnumerator AIBehavior()
    {
        while (isAIActive)
        {
            float r = Services.Random.Value;
            if (isStopped)
            {
                if (r < 0.5f) StartAccelerating();
                else yield return Wait.Seconds(Services.Random.Range(randomIdleTimeMin, randomIdleTimeMax));
            }
            else if (r < 0.3f) StartAccelerating();
            else if (r < 0.6f) StartBraking();
            else if (r < 0.8f) StartStopping();
            else StartIdling();

            if (carController != null)
            {
                carController.ThrottleInput = smoothThrottleInput;
                carController.BrakeInput = smoothBrakeInput;
            }
            yield return Wait.Seconds(Services.Random.Range(1f, 2f));
        }
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public void StartAccelerating()
    {
        isBraking = false; isAccelerating = true; isIdling = false;
        targetRPM = maxRPM;
        float dt = Time.DeltaTime, t = smoothThrottleInput;
        smoothThrottleInput = MathF.Min(t + (1 - t) * Clamp01(dt / accelerationTime), 1);
        if (targetRPM > currentRPM) currentRPM += dt * smoothThrottleInput * (maxRPM - idleRPM);
        if (currentRPM >= targetRPM) isAccelerating = false;
    }

    public void StartBraking()
    {
        isBraking = true; isAccelerating = false; isIdling = false;
        float b = Services.Random.Range(0.3f, 0.7f);
        float dt = Time.DeltaTime, s = smoothBrakeInput;
        smoothBrakeInput = MathF.Min(s + (b - s) * Clamp01(dt / decelerationTime), b);
        currentRPM -= dt * (maxRPM - idleRPM) * smoothBrakeInput;
        if (currentRPM < idleRPM) { currentRPM = idleRPM; isBraking = false; }
    }

    public void StartStopping()
    {
        isBraking = false; isAccelerating = false; isStopped = true; isIdling = false;
        float k = Clamp01(Time.DeltaTime / decelerationTime);
        smoothThrottleInput += (0 - smoothThrottleInput) * k;
        smoothBrakeInput += (1 - smoothBrakeInput) * k;
        currentRPM = idleRPM;
        StartCoroutine(StayStopped());
    }

    /// <summary>The stop timer.</summary>
    public IEnumerator StayStopped()
    {
        yield return Wait.Seconds(Services.Random.Range(randomStopTimeMin, randomStopTimeMax));
        isStopped = false;
    }

    public void StartIdling()
    {
        smoothBrakeInput = 0; smoothThrottleInput = 0;
        isBraking = false; isAccelerating = false; isStopped = false; isIdling = true;
        currentRPM = idleRPM;
    }
}
