namespace GirderHero.Platform;

/// <summary>An engine's clocks and its fixed-step accumulator; <see cref="Time"/> reads them.</summary>
internal sealed class Clock
{
    internal double timeD, fixedTimeD, unscaledTimeD, realtimeD;
    internal float frameDelta, frameUnscaledDelta;
    internal bool inFixedStep;
    internal float timeScale = 1f;
    internal float fixedDeltaTime = 0.02f;
    internal int frameCount;
    /// <summary>Scaled time not yet taken by fixed steps.</summary>
    internal double fixedAccumulator;

    internal float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    /// <summary>The frame's clocks: real time as given, frame time clamped then scaled.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        realtimeD += realSeconds;
        float clamped = (float)Math.Min(realSeconds, Time.maximumDeltaTime);
        frameUnscaledDelta = clamped;
        unscaledTimeD += clamped;
        frameDelta = clamped * timeScale;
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
        return true;
    }

    internal void EndFixedStep() => inFixedStep = false;
}
