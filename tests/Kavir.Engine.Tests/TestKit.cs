/*
 * Holds what the engine tests share: components that record or intercept lifecycle calls, and
 * helpers that step a GameRuntime and compare results within a tolerance. StepUntil and Frames
 * advance the runtime by calling Step themselves, by default a sixtieth of a second at a time.
 */
using System.Numerics;

namespace Kavir.Engine.Tests;

/// <summary>Records every lifecycle call into a shared journal as "Id:Call".</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Replaceable, so several probes can be given one list and the order of calls across objects
    /// can be checked.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "p";

    private void Note(string call) => Journal.Add($"{Id}:{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs whatever a test hands it at each lifecycle point.</summary>
public sealed class Hook : Component
{
    /// <summary>
    /// A delegate left null is skipped. Each receives the hook itself, through which the test can
    /// reach its object.
    /// </summary>
    public Action<Hook>? OnAwake, OnStart, OnUpdate, OnLateUpdate, OnFixed;

    protected internal override void Awake() => OnAwake?.Invoke(this);
    protected internal override void Start() => OnStart?.Invoke(this);
    protected internal override void Update() => OnUpdate?.Invoke(this);
    protected internal override void LateUpdate() => OnLateUpdate?.Invoke(this);
    protected internal override void FixedUpdate() => OnFixed?.Invoke(this);
}

public static class TestKit
{
    public const double Frame = 1.0 / 60;

    public static GameRuntime Runtime() => Headless.Runtime();

    /// <summary>Steps frames until the condition holds; false if it never did within the limit.</summary>
    public static bool StepUntil(this GameRuntime rt, Func<bool> done, int maxFrames, double frame = Frame)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            rt.Step(frame);
        }
        // Looks once more after the last step: with maxFrames 3 there are up to three steps and
        // four checks.
        return done();
    }

    public static void Frames(this GameRuntime rt, int count, double frame = Frame)
    {
        for (var i = 0; i < count; i++) rt.Step(frame);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are one rotation).</summary>
    public static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Abs makes q and -q equal. The dot is the cosine of half the angle between the rotations,
        // so a tolerance of 1e-4 lets about 1.6 degrees pass.
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(1 - dot <= tolerance, $"expected {expected}, got {actual}");
    }
}
