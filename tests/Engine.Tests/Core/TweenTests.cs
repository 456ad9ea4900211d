/*
 * Checks the values, timing and end of tweens by stepping the engine and reading the handle that
 * Tween.Value returns. Each tween is tied to the owner object, made anew for each test, and
 * callbacks count updates and completions. Frames last 1/60 s, so frame numbers turn into
 * progress: 15 frames are half of a 0.5 s tween.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class TweenTests : EngineTest
{
    private readonly GameObject owner;

    public TweenTests() => owner = new GameObject("owner"); // after the fixture's reset

    /// <summary>
    /// A second, independent form of the curve to compare with. At 1 it gives about 0.999, not 1,
    /// so it is used only below the end.
    /// </summary>
    private static double OutExpo(double t) => 1 - Math.Pow(2, -10 * t);

    [Fact]
    public void Defaults_are_one_second_no_delay_no_loop_game_time_ease_out_exponential()
    {
        var values = new List<float>();
        int completions = 0;
        var t = Tween.Value(owner, 0, 10).OnUpdate(values.Add).OnComplete(() => completions++);
        Assert.Equal((1f, 0f, LoopType.None, false, Ease.OutExpo), (t.duration, t.delay, t.loopType, t.useRealTime, t.ease));

        foreach (int frame in new[] { 6, 15, 30, 45 })
        {
            // Steps on to an absolute frame: 6 frames first, then 9, 15 and 15 more.
            Frames(frame - Time.frameCount);
            // At frame 30, for example, half the second has passed: 10 * (1 - 2^-5) = 9.6875.
            Assert.Equal(10 * OutExpo(frame / 60.0), t.value, 3);
        }
        Assert.Equal(0, completions);
        Frames(60 - Time.frameCount);
        Assert.Equal(10f, t.value);
        Assert.Equal(1, completions);
        Assert.False(t.isAlive);
        Frames(10);
        Assert.Equal(60, values.Count); // one update a frame, none after the end
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.1, 0.5)]
    [InlineData(0.25, 0.8232233)]
    [InlineData(0.5, 0.96875)]
    [InlineData(0.9, 0.9980469)]
    [InlineData(1.0, 1.0)] // exactly the end value at the end, not 1 - 1/1024
    public void Ease_out_exponential_is_one_minus_two_to_the_minus_ten_t(double t, double expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(Ease.OutExpo, (float)t), 5);
        if (t < 1) Assert.Equal(OutExpo(t), EaseCurves.Evaluate(Ease.OutExpo, (float)t), 5);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_and_game_time_tweens_stand_still()
    {
        Time.timeScale = 0;
        var game = Tween.Value(owner, 0, 1, 0.2f).SetEase(Ease.Linear);
        var real = Tween.Value(owner, 0, 1, 0.2f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // Six frames are half of the 0.2 s, and six more finish it, but only on the clock that is
        // running.
        Frames(6);
        Assert.Equal(0f, game.value);
        Assert.Equal(0.5f, real.value, 4);
        Frames(6);
        Assert.False(real.isAlive);
        Assert.True(game.isAlive);
        Assert.Equal(0f, game.value);
    }

    [Fact]
    public void Delay_holds_the_tween_at_its_start()
    {
        var t = Tween.Value(owner, 2, 4, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The 0.5 s delay covers 30 frames, so frame 29 is still inside it. At frame 45 the tween
        // has run for 15 frames, half its duration, and stands at 3.
        Frames(29);
        Assert.Equal(2f, t.value);
        Frames(16);
        Assert.Equal(3f, t.value, 3);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroy parent")]
    [InlineData("kill")]
    public void A_tween_dies_with_its_owner_without_completing(string how)
    {
        var parent = new GameObject("parent");
        // Makes the owner a child, so that destroying the parent has to reach the tween through
        // the hierarchy.
        owner.transform.SetParent(parent.transform);
        int updates = 0, completions = 0;
        var t = Tween.Value(owner, 0, 1).OnUpdate(_ => updates++).OnComplete(() => completions++);
        Frames(10);
        if (how == "destroy") EngineObject.Destroy(owner);
        else if (how == "destroy parent") EngineObject.Destroy(parent);
        else t.Kill();
        // A destroyed object lasts to the end of the frame, so one more update may still come; the
        // count is taken after it.
        Frames(1);
        int seen = updates;
        // Well past the 60 frames the tween would have needed, so a completion would have shown by
        // now.
        Frames(100);
        Assert.False(t.isAlive);
        Assert.Equal(seen, updates);
        Assert.Equal(0, completions);
        Assert.False(Tween.IsTweening(owner));
    }

    [Theory]
    //          loop               count frame value  (linear 0 → 1 over 0.5 s, 1/60 s frames)
    [InlineData(LoopType.Restart, -1, 15, 0.5)]
    [InlineData(LoopType.Restart, -1, 36, 0.2)]   // second pass
    [InlineData(LoopType.Restart, -1, 96, 0.2)]   // fourth pass
    [InlineData(LoopType.PingPong, -1, 36, 0.8)]  // on the way back
    [InlineData(LoopType.PingPong, -1, 66, 0.2)]  // forward again
    [InlineData(LoopType.Restart, 1, 120, 1.0)]   // two passes, then done at the end value
    [InlineData(LoopType.PingPong, 1, 120, 0.0)]  // there and back, done at the start value
    [InlineData(LoopType.None, 5, 120, 1.0)]
    public void LoopTypes(LoopType loop, int count, int frame, double expected)
    {
        int completions = 0;
        var t = Tween.Value(owner, 0, 1, 0.5f).SetEase(Ease.Linear).SetLoop(loop, count).OnComplete(() => completions++);
        Frames(frame);
        Assert.Equal(expected, t.value, 3);
        // The count is the number of passes after the first, and a negative one never ends.
        // LoopType.None runs a single pass whatever the count, as the case with 5 shows.
        bool finite = loop == LoopType.None || count >= 0;
        Assert.Equal(!finite, t.isAlive);
        Assert.Equal(finite ? 1 : 0, completions);
    }

    [Fact]
    public void Tweens_started_inside_a_callback_run_from_the_next_frame()
    {
        Tween second = null;
        // 0.05 s is three frames, so the second tween is made during frame 3. It must still stand
        // at 5 when that frame ends and reach 6 three frames later.
        Tween.Value(owner, 0, 1, 0.05f).OnComplete(() => second = Tween.Value(owner, 5, 6, 0.05f).SetEase(Ease.Linear));
        Frames(3);
        Assert.NotNull(second);
        Assert.Equal(5f, second.value);
        Frames(3);
        Assert.Equal(6f, second.value);
    }
}
