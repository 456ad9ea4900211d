using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class TimeTests : EngineTest
{
    /// <summary>Counts fixed steps and keeps what the clocks said inside them.</summary>
    private class StepCounter : Behaviour
    {
        public int steps;
        public float fixedDelta = -1, fixedTime;
        public bool inFixed;
        protected override void FixedUpdate()
        {
            steps++;
            fixedDelta = Time.deltaTime;
            fixedTime = Time.time;
            inFixed = Time.inFixedTimeStep;
        }
    }

    [Theory]
    //          scale frames seconds  steps  game time  real time
    [InlineData(1.0f, 60, 1 / 60.0, 50, 1.0, 1.0)]
    [InlineData(0.5f, 60, 1 / 60.0, 25, 0.5, 1.0)]
    [InlineData(0.0f, 60, 1 / 60.0, 0, 0.0, 1.0)]
    [InlineData(1.0f, 1, 1.0, 16, 0.333, 1.0)]    // a slow frame counts as 0.333 s: 16 steps, 0.013 s carried over
    [InlineData(0.5f, 1, 2.0, 8, 0.1665, 2.0)]    // clamped before it is scaled
    [InlineData(1.0f, 3, 0.007, 1, 0.021, 0.021)] // short frames add up to a step
    public void FixedStepsFollowTheScaledClampedFrameTime(float scale, int frames, double seconds, int steps, double gameTime, double realTime)
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.timeScale = scale;
        Frames(frames, seconds);
        Assert.Equal(steps, c.steps);
        Assert.Equal(gameTime, Time.time, 4);
        Assert.Equal(realTime, Time.realtimeSinceStartup, 4);
        Assert.Equal(frames, Time.frameCount);
        if (steps > 0)
        {
            Assert.True(c.inFixed);
            Assert.Equal(0.02f, c.fixedDelta);
            Assert.Equal(steps * 0.02, c.fixedTime, 4);
        }
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void Slow_frame_leaves_the_remainder_for_the_next_frame()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        Engine.Frame(1.0);          // 0.333 s: 16 steps, 0.013 s left
        Assert.Equal(0.333f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.333f, Time.deltaTime, 5);
        Engine.Frame(0.007);        // 0.020 s: one more
        Assert.Equal(17, c.steps);
        Assert.Equal(1.007, Time.realtimeSinceStartupAsDouble, 6);
    }

    [Fact]
    public void Delta_time_is_scaled_and_unscaled_delta_is_not()
    {
        Time.timeScale = 0.25f;
        Engine.Frame(0.1);
        Assert.Equal(0.025f, Time.deltaTime, 6);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.1f, Time.unscaledTime, 6);
        Time.timeScale = -3; // a negative scale is taken as 0
        Assert.Equal(0f, Time.timeScale);
    }
}
