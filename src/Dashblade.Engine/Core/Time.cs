namespace Dashblade.Engine.Core;

/// <summary>The frame clock. Inside a fixed step <see cref="deltaTime"/> is the fixed step length.</summary>
public static class Time
{
    /// <summary>Fixed step length in seconds.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>Longest real frame the clock takes (a stall never becomes a long simulated jump).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float _timeScale = 1f;
    public static float timeScale { get => _timeScale; set => _timeScale = value < 0 ? 0 : value; }
    /// <summary>Scaled frame time (or the fixed step length inside a fixed step).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime => FixedStep;
    /// <summary>Scaled seconds since the host started.</summary>
    public static float time { get; internal set; }
    /// <summary>Scaled seconds counted in fixed steps.</summary>
    public static float fixedTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since start (the host's clock, not the wall clock in headless runs).</summary>
    public static float realtimeSinceStartup { get; internal set; }
    public static int frameCount { get; internal set; }
    public static int fixedStepCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Everything the clock holds, so a recorded run can start again from the same instant.</summary>
    public readonly record struct State(float TimeScale, float Time, float FixedTime, float UnscaledTime, float Realtime,
        int FrameCount, int FixedStepCount, float Accumulator);

    public static State Capture() => new(_timeScale, time, fixedTime, unscaledTime, realtimeSinceStartup, frameCount, fixedStepCount, World.FixedAccumulator);

    public static void Restore(in State s)
    {
        _timeScale = s.TimeScale; time = s.Time; fixedTime = s.FixedTime; unscaledTime = s.UnscaledTime;
        realtimeSinceStartup = s.Realtime; frameCount = s.FrameCount; fixedStepCount = s.FixedStepCount;
        World.FixedAccumulator = s.Accumulator;
    }

    internal static void Reset()
    {
        _timeScale = 1f; deltaTime = 0; unscaledDeltaTime = 0; time = 0; fixedTime = 0; unscaledTime = 0;
        realtimeSinceStartup = 0; frameCount = 0; fixedStepCount = 0; inFixedTimeStep = false;
    }
}
