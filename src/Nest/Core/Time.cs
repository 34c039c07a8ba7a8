namespace Nest.Core;

/// <summary>Game time. Scaled time stops when <see cref="timeScale"/> is 0; unscaled time does not.</summary>
public static class Time
{
    internal static double frameTime;
    internal static double fixedTimeD;
    internal static double unscaledTimeD;
    internal static double realtimeD;
    internal static float frameDelta;
    internal static float unscaledFrameDelta;
    internal static bool inFixedStep;
    static float _timeScale = 1f;

    /// <summary>Seconds of scaled time; inside a fixed step, the time of that step.</summary>
    public static float time => (float)(inFixedStep ? fixedTimeD : frameTime);
    public static double timeAsDouble => inFixedStep ? fixedTimeD : frameTime;

    /// <summary>Scaled seconds since the last frame; inside a fixed step, <see cref="fixedDeltaTime"/>.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public static float unscaledDeltaTime => unscaledFrameDelta;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float fixedTime => (float)fixedTimeD;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedUnscaledDeltaTime => fixedDeltaTime;

    /// <summary>The longest frame the simulation takes in one go; longer frames are slowed down.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static int frameCount { get; internal set; }

    /// <summary>Seconds of the host's clock since the engine started (simulated under the headless host).</summary>
    public static float realtimeSinceStartup => (float)realtimeD;

    public static bool inFixedTimeStep => inFixedStep;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>When above 0, every frame lasts this many seconds whatever the host's clock says: a play recorded
    /// in a window steps the same fixed clock as its replay.</summary>
    public static double captureDeltaTime { get; set; }

    /// <summary>Starts the scaled and the fixed clocks again from 0, as a fresh engine has them, so that a play
    /// recorded from here takes its fixed steps in the frames a replay from a fresh start takes them.</summary>
    public static void RestartClocks()
    {
        frameTime = fixedTimeD = 0;
    }

    internal static void Reset()
    {
        captureDeltaTime = 0;
        frameTime = fixedTimeD = unscaledTimeD = realtimeD = 0;
        frameDelta = unscaledFrameDelta = 0f;
        inFixedStep = false;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
    }
}
