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

    internal static double timeD => Engine.State.time.timeD;
    internal static double fixedTimeD => Engine.State.time.fixedTimeD;
    internal static double unscaledTimeD => Engine.State.time.unscaledTimeD;
    internal static double realtimeD => Engine.State.time.realtimeD;
    internal static float frameDelta => Engine.State.time.frameDelta;
    internal static bool inFixedStep => Engine.State.time.inFixedStep;

    public static float timeScale
    {
        get => Engine.State.time.timeScale;
        set => Engine.State.time.timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public static float fixedDeltaTime { get => Engine.State.time.fixedDeltaTime; set => Engine.State.time.fixedDeltaTime = value; }
    public static float deltaTime => Clock.threadDelta;
    public static float unscaledDeltaTime => Engine.State.time.frameUnscaledDelta;
    public static float time { get { var c = Engine.State.time; return (float)(c.inFixedStep ? c.fixedTimeD : c.timeD); } }
    public static double timeAsDouble { get { var c = Engine.State.time; return c.inFixedStep ? c.fixedTimeD : c.timeD; } }
    public static float fixedTime => (float)Engine.State.time.fixedTimeD;
    public static float unscaledTime => (float)Engine.State.time.unscaledTimeD;
    /// <summary>Seconds of real time since the engine started (headless: 1/60 s per frame).</summary>
    public static float realtimeSinceStartup => (float)Engine.State.time.realtimeD;
    public static double realtimeSinceStartupAsDouble => Engine.State.time.realtimeD;
    public static int frameCount => Engine.State.time.frameCount;
    public static bool inFixedTimeStep => Engine.State.time.inFixedStep;
}
