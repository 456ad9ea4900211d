/*
 * These tests check TweenAnimation first on bare objects with hand-made tracks, then on the tweens
 * of the menu, the level select and level 1. The bare-object tests advance time through Seconds
 * and compare values at known moments, while the scene tests sample frame by frame and judge the
 * extremes reached. Most set the time scale to zero or pause the game, so a tween that followed
 * scaled time would stand still and fail. Switching a tween or its object off must return the
 * animated values to rest at once, with no frame in between.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Tests.Frontend;

namespace GirderHero.Tests.Decoration;

/// <summary>Looping tweens of an object: their delay, their loop types, real time, and the scenes that use them.</summary>
public class TweenAnimationTests : FrontendTest
{
    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 0.45 becomes 27 frames and 0.55 becomes
    /// 33.
    /// </summary>
    private static float Seconds(float s) { Frames((int)MathF.Round(s * 60f)); return s; }

    /// <summary>The share of the way from rest to the end value at a time after the delay, by loop type.</summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 0.75f)]
    [InlineData(LoopType.PingPong, 0.75f, 0.25f)]
    [InlineData(LoopType.None, 1f, 1f)]
    public void A_delayed_tween_waits_then_loops_as_its_type_says_while_the_game_is_paused(LoopType loop, float at1_25, float at1_75)
    {
        // The checks fall 0.45, 1.0, 1.75 and 2.25 seconds after the start; less the 0.5 delay,
        // the last three are 0.5, 1.25 and 1.75 passes. At 1.25, Restart is a quarter into its
        // second pass, PingPong is a quarter of the way back at 0.75, and None rests at its end.
        var go = new GameObject("Sign");
        go.transform.localScale = new Vector3(2, 2, 1);
        go.transform.position = new Vector3(1, 1, 0);
        var tween = go.AddComponent<TweenAnimation>();
        tween.scale = new VectorTrack { enabled = true, to = new Vector3(4, 3, 1), time = 1f, delay = 0.5f, ease = Ease.Linear, loopType = loop };
        tween.position = new VectorTrack { enabled = true, to = new Vector3(0, 2, 0), time = 1f, delay = 0.5f, ease = Ease.Linear, loopType = loop };
        Time.timeScale = 0f;

        // Maps the x scale from its range of 2 to 4 onto 0 to 1, so a scale of 2.5 is a share of
        // 0.25.
        float Share() => (go.transform.localScale.x - 2f) / 2f;
        Seconds(0.45f);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
        Assert.Equal(1f, go.transform.position.y, 4);
        Seconds(0.55f); // half a pass after the delay
        // One frame is about 0.017 of a one-second pass, so the tolerance of 0.03 forgives being a
        // single frame out.
        Assert.Equal(0.5f, Share(), 0.03f);
        Assert.Equal(2.5f, go.transform.localScale.y, 0.03f); // each axis toward its own end value
        Seconds(0.75f);
        Assert.Equal(at1_25, Share(), 0.03f);
        // The position track's end is an offset from rest, unlike the scale track's, which is the
        // final value: y runs from 1 to 1 + 2 = 3, so a share of 0.25 gives 1.5.
        Assert.Equal(1f + 2f * at1_25, go.transform.position.y, 0.06f);
        Seconds(0.5f);
        Assert.Equal(at1_75, Share(), 0.03f);

        // switched off, the object is back at rest, and something else may move it meanwhile
        go.transform.position += new Vector3(5, 0, 0);
        // Only the tween's own offset is taken away: x keeps the 5 added from outside and ends at
        // 6, while y returns to 1.
        tween.enabled = false;
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
        Assert.Equal(6f, go.transform.position.x, 1e-4f);
        Assert.Equal(1f, go.transform.position.y, 1e-4f);
    }

    [Fact]
    public void Alpha_colour_and_rotation_reach_their_own_ends_on_their_own_times()
    {
        var go = new GameObject("Badge");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1, 1, 1, 1);
        var tween = go.AddComponent<TweenAnimation>();
        tween.alpha = new NumberTrack { enabled = true, to = 0.2f, time = 0.5f, ease = Ease.Linear, loopType = LoopType.None };
        tween.color = new ColorTrack { enabled = true, to = new Color(1, 0, 0, 1), time = 1f, ease = Ease.Linear, loopType = LoopType.None };
        tween.rotation = new NumberTrack { enabled = true, to = 30f, time = 2f, ease = Ease.Linear, loopType = LoopType.None };
        // By now the alpha (0.5 s) and colour (1 s) tracks have finished, and the rotation is at
        // 30 × 1.05 / 2 = 15.75 degrees, compared below to the nearest whole degree.
        Seconds(1.05f);
        Assert.Equal(0.2f, sprite.color.a, 2);   // the alpha track keeps the alpha while the colour moves
        Assert.Equal(0f, sprite.color.g, 2);
        Assert.Equal(15.7f, go.transform.localEulerAngles.z, 0);
        Seconds(1f);
        Assert.Equal(30f, go.transform.localEulerAngles.z, 2);
        tween.enabled = false;
        Assert.Equal((1f, 1f, 0f), (sprite.color.a, sprite.color.g, go.transform.localEulerAngles.z));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    public void The_menu_title_breathes_and_the_locked_free_mode_glows_with_the_game_paused(int levelsPassed, bool locked)
    {
        // Stored before the menu opens, so that the menu comes up with this progress.
        PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, levelsPassed);
        Open(Menu);
        Time.timeScale = 0f;
        var logo = GameObject.Find("Canvas/Logo").transform;
        var free = GameObject.Find("Canvas/Free").GetComponent<Image>();
        // Both start outside the expected result, so a value counts only if some frame reaches it.
        // Falling blue is what makes the image look warmer.
        float biggest = 0f, warmest = 1f;
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            biggest = Math.Max(biggest, logo.localScale.x);
            warmest = Math.Min(warmest, free.color.b);
        }
        Assert.InRange(biggest, 1.03f, 1.06f);
        Assert.Equal(locked, warmest < 0.7f);
    }

    [Fact]
    public void The_level_selects_lock_overlays_pulse_in_real_time()
    {
        Open(LevelSelectScene);
        Time.timeScale = 0f;
        var locks = EngineObject.FindObjectsOfType<TweenAnimation>().Where(t => t.gameObject.name == "Lock").ToArray();
        Assert.NotEmpty(locks);
        // A lock that is inactive in the hierarchy would not animate, so a visible one is picked.
        var shown = locks.First(t => t.gameObject.activeInHierarchy).GetComponent<Image>();
        float low = 1f, high = 0f;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            low = Math.Min(low, shown.color.a);
            high = Math.Max(high, shown.color.a);
        }
        // The width of the swing is tested, not its end values, so the overlay's exact alphas can
        // be retuned freely.
        Assert.True(high - low > 0.15f, $"alpha only {low}..{high}");
    }

    [Fact]
    public void The_princesss_help_sign_swells_in_level_1_even_in_the_pause_and_is_back_at_rest_once_hidden()
    {
        var gm = StartLevel();
        // Single also fails the test if the level holds no such sign or more than one.
        var help = EngineObject.FindObjectsOfType<TweenAnimation>().Single(t => t.gameObject.name == "Help" && t.transform.parent.name == "Princess");
        gm.Paused();
        Frames(5);
        Assert.Equal(0f, Time.timeScale);
        float biggest = 0f;
        for (int i = 0; i < 40; i++) { Frames(1); biggest = Math.Max(biggest, help.transform.localScale.x); }
        Assert.InRange(biggest, 1.08f, 1.12f);
        help.gameObject.SetActive(false);
        Assert.Equal(1f, help.transform.localScale.x, 1e-4f);
    }
}
