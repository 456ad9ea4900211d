namespace GirderHero.Platform;

/// <summary>
/// The engine's clocks. Game time (time, deltaTime) is scaled by timeScale; real time is not.
/// Inside FixedUpdate and the physics step, deltaTime is fixedDeltaTime and time is fixedTime.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the engine will account for; a slower frame counts as this long.</summary>
    public const float maximumDeltaTime = 0.333f;

    /// <summary>
    /// Slack when a clock is compared with a due time: waits are floats, so 0.1f is a little over 0.1 and
    /// six 1/60 s frames would otherwise fall just short of it.
    /// </summary>
    internal const double DueSlack = 1e-6;

    internal static double timeD, fixedTimeD, unscaledTimeD, realtimeD;
    internal static float frameDelta, frameUnscaledDelta;
    internal static bool inFixedStep;
    private static float _timeScale = 1f;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime => frameUnscaledDelta;
    public static float time => (float)(inFixedStep ? fixedTimeD : timeD);
    public static double timeAsDouble => inFixedStep ? fixedTimeD : timeD;
    public static float fixedTime => (float)fixedTimeD;
    public static float unscaledTime => (float)unscaledTimeD;
    /// <summary>Seconds of real time since the engine started (headless: 1/60 s per frame).</summary>
    public static float realtimeSinceStartup => (float)realtimeD;
    public static double realtimeSinceStartupAsDouble => realtimeD;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep => inFixedStep;

    internal static void Reset()
    {
        timeD = fixedTimeD = unscaledTimeD = realtimeD = 0;
        frameDelta = frameUnscaledDelta = 0;
        inFixedStep = false;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
    }
}
