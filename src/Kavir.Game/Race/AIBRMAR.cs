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
    public VehicleController? carController { get; set; }
    public bool isAIActive { get; set; } = true;
    public float accelerationTime { get; set; } = 2f;
    public float decelerationTime { get; set; } = 2f;
    public float randomStopTimeMin { get; set; } = 1f;
    public float randomStopTimeMax { get; set; } = 4f;
    public float randomIdleTimeMin { get; set; } = 1f;
    public float randomIdleTimeMax { get; set; } = 3f;
    public float smoothThrottleInput { get; set; }
    public float smoothBrakeInput { get; set; }
    public bool isBraking { get; private set; }
    public bool isAccelerating { get; private set; }
    public bool isStopped { get; private set; }
    public bool isIdling { get; private set; }
    public float maxRPM { get; private set; }
    public float idleRPM { get; private set; }
    public float targetRPM { get; private set; }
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
