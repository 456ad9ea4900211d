namespace GirderHero.Platform;

/// <summary>An engine's clocks and its fixed-step accumulator; <see cref="Time"/> reads them.</summary>
internal sealed class Clock
{
    internal double timeD, fixedTimeD, unscaledTimeD, realtimeD;
    internal float frameDelta, frameUnscaledDelta;
    internal bool inFixedStep;
    internal float timeScale = 1f;
    private float fixedDelta = 0.02f;
    private float delta;

    /// <summary>
    /// Time.deltaTime: the fixed step inside it, else the frame's scaled time. Behaviours read it all the time, so
    /// it is mirrored in a plain number per thread (a thread's clock is only ever set on that thread).
    /// </summary>
    internal float deltaTime
    {
        get => delta;
        set { delta = value; threadDelta = value; }
    }

    [ThreadStatic] internal static float threadDelta;
    internal int frameCount;
    /// <summary>Scaled time not yet taken by fixed steps.</summary>
    internal double fixedAccumulator;

    internal float fixedDeltaTime
    {
        get => fixedDelta;
        set { fixedDelta = value; if (inFixedStep) deltaTime = value; }
    }

    /// <summary>The frame's clocks: real time as given, frame time clamped then scaled.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        realtimeD += realSeconds;
        float clamped = (float)Math.Min(realSeconds, Time.maximumDeltaTime);
        frameUnscaledDelta = clamped;
        unscaledTimeD += clamped;
        frameDelta = clamped * timeScale;
        deltaTime = frameDelta;
        timeD += frameDelta;
        frameCount++;
        fixedAccumulator += frameDelta;
    }

    /// <summary>Starts the next fixed step of <paramref name="step"/> seconds if one is due.</summary>
    internal bool NextFixedStep(float step)
    {
        if (fixedAccumulator < step - 1e-7)
        {
            if (fixedAccumulator < 0) fixedAccumulator = 0;
            return false;
        }
        fixedAccumulator -= step;
        fixedTimeD += step;
        inFixedStep = true;
        deltaTime = fixedDelta;
        return true;
    }

    internal void EndFixedStep()
    {
        inFixedStep = false;
        deltaTime = frameDelta;
    }
}
