/*
 * Runs SkeletonAnimation on the small rig that WriteTwoPartRig supplies: a body, an arm and the
 * animations "run" and "die". MakePlayer builds the object; the tests start an animation on track
 * 0 through sa.state, advance the clock with Frames, and read the track entry, the posed parts or
 * the quads drawn. Track entries are reused, so one kept after a switch may later stand for
 * another animation. The expected numbers come from the rig's keys: "run" lasts 0.5 s and raises
 * its event at 0.2 s.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Animation;

/// <summary>
/// The rig's event calls the method by name, so the spelling has to stay the same as in the rig.
/// </summary>
public class HammerLog : Behaviour
{
    public int strikes;
    public void ActiveHammerCollier() => strikes++;
}

public class SkeletonTests : ModelTest
{
    /// <summary>
    /// Assigning the asset is enough to make the skeleton and its state usable; the tests use both
    /// before a frame has run.
    /// </summary>
    private SkeletonAnimation MakePlayer(out HammerLog log)
    {
        var go = new GameObject("Hero");
        log = go.AddComponent<HammerLog>();
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = WriteTwoPartRig();
        return sa;
    }

    [Fact]
    public void A_switch_of_animation_reuses_the_entry_that_left_the_track_as_a_fresh_one()
    {
        var sa = MakePlayer(out _);
        var run = sa.skeleton.Data.FindAnimation("run");
        var die = sa.skeleton.Data.FindAnimation("die");
        var first = sa.state.SetAnimation(0, run, true);
        first.TimeScale = 2;
        int completions = 0;
        first.Complete += _ => completions++;
        // 0.1 s at time scale 2 is 0.2 s, short of the 0.5 s of "run", so Complete has not been
        // raised when the entry leaves the track.
        Frames(6);
        var second = sa.state.SetAnimation(0, die, false);
        Assert.NotSame(first, second);

        // the first entry left the track: the next switch takes it, as new
        var third = sa.state.SetAnimation(0, run, false);
        Assert.Same(first, third);
        Assert.Same(third, sa.state.GetCurrent(0));
        // Time scale 2, the loop flag and the time reached in the first use must not leak into the
        // second.
        Assert.Equal((0f, 1f, 1f, false), (third.TrackTime, third.TimeScale, third.Alpha, third.Loop));
        Frames(40); // past its end: the old listener is not called
        Assert.True(third.IsComplete);
        Assert.Equal(0, completions);
        // a cleared track's entry too
        sa.state.ClearTrack(0);
        // The entry from "second" has left the track too by now; the one that left last is
        // expected back.
        Assert.Same(third, sa.state.SetAnimation(0, die, false));

        // switching back and forth in steady play makes nothing new
        for (int i = 0; i < 4; i++) { sa.state.SetAnimation(0, i % 2 == 0 ? die : run, true); Frames(1); }
        Assert.Equal(0, Allocation.Steady(() =>
        {
            for (int i = 0; i < 20; i++) { sa.state.SetAnimation(0, i % 2 == 0 ? die : run, true); Frames(1); }
        }));
    }

    [Fact]
    public void Setting_the_animation_that_already_plays_does_not_restart_it()
    {
        var sa = MakePlayer(out _);
        var run = sa.skeleton.Data.FindAnimation("run");
        var entry = sa.state.SetAnimation(0, run, true);
        entry.TimeScale = 2;
        Frames(6); // 0.1 s at time scale 2
        Assert.Equal(0.2f, entry.TrackTime, 3);

        // Naming the animation that plays returns the live entry, so its time and the time scale
        // of 2 are kept. The AnimationName setter below follows the same rule.
        var again = sa.state.SetAnimation(0, "run", true);
        Assert.Same(entry, again);
        Assert.Equal(2f, again.TimeScale);
        sa.AnimationName = "run";
        Assert.Same(entry, sa.state.GetCurrent(0));
        Frames(1);
        Assert.True(entry.TrackTime > 0.2f);
        Assert.Equal("run", sa.currentAnimation);

        // another animation starts from its beginning
        var die = sa.state.SetAnimation(0, "die", false);
        Assert.NotSame(entry, die);
        Assert.Equal(0f, die.TrackTime);
        Frames(60);
        Assert.True(die.IsComplete);
        // a finished one-shot named again plays again
        Assert.NotSame(die, sa.state.SetAnimation(0, "die", false));
        Assert.Null(sa.skeleton.Data.FindAnimation("fly"));
        // An unknown name gives null rather than an exception, so callers with names from data
        // must be ready for it.
        Assert.Null(sa.state.SetAnimation(0, "fly", true));
    }

    [Fact]
    public void Keys_pose_the_parts_between_them_and_the_rest_pose_holds_before_the_first_key()
    {
        var sa = MakePlayer(out _);
        sa.state.SetAnimation(0, "run", true);
        sa.timeScale = 0.5f;
        Frames(3); // 0.05 s × 0.5 = 0.025 s into the animation
        var sk = sa.skeleton;
        Assert.Equal(0.05f, sk.PartPosition("body").y, 3);
        Assert.Equal("body", sk.PartSprite("body").name);   // the sprite key at 0.25 is not reached
        // Index 1 is the arm, the second part of the rig.
        Assert.Equal(0f, sk.rotation[1], 3);                 // before the arm's first key: its rest value
        sa.timeScale = 1;
        Frames(15); // 0.275 s
        Assert.Equal("run_1", sk.PartSprite("body").name);
        Assert.Equal(0.5f, sk.PartPosition("body").y, 3);    // held after the last key
        // The arm's keys run from 0.1 s to 0.3 s, so at 0.275 s it has turned 0.175 / 0.2 × 90 =
        // 78.75 degrees.
        Assert.Equal(78.75f, sk.rotation[1], 1);             // 0.175 of 0.2 between 0 and 90
    }

    [Fact]
    public void The_mesh_renderer_draws_the_parts_in_order_with_skeleton_alpha_and_flip()
    {
        MakeCamera();
        var sa = MakePlayer(out _);
        sa.transform.position = new Vector3(1, 0, 0);
        // MakePlayer adds no MeshRenderer, so it has to come with the SkeletonAnimation.
        var mr = sa.GetComponent<MeshRenderer>();
        Assert.NotNull(mr);
        Frames(1);
        var quads = DrawList.current.World.ToArray();
        Assert.Equal(2, quads.Length);
        Assert.Equal(new Vector2(0.5f, 1), quads[0].tl);    // body: 1 unit square standing on its pivot
        Assert.Equal(new Vector2(1.25f, 0.625f), quads[1].tl); // arm at (0.25, 0.5) from the body
        Assert.True(mr.isVisible);

        sa.skeleton.A = 0.5f;
        // Mirroring is about x = 1: the body's corner goes from 0.5 to 1.5 and the arm's from 1.25
        // to 0.75. The corner called tl is then on the right of its quad.
        sa.skeleton.FlipX = true;
        Assert.Equal(-1f, sa.skeleton.ScaleX);
        Frames(1);
        quads = DrawList.current.World.ToArray();
        Assert.Equal(0.5f, quads[0].color.a, 4);
        Assert.Equal(1.5f, quads[0].tl.x, 4);   // mirrored about the object's position
        Assert.Equal(0.75f, quads[1].tl.x, 4);
        Assert.Equal(0.25f, mr.bounds.min.x, 3); // the arm reaches 0.5 to the left of 0.75

        mr.enabled = false;
        Frames(1);
        Assert.Equal(0, DrawList.current.World.Length);
    }

    [Fact]
    public void Animation_events_call_the_method_once_per_loop()
    {
        var sa = MakePlayer(out var log);
        sa.state.SetAnimation(0, "run", true);
        Frames(60); // 1 s: passes at 0.2, 0.7
        Assert.Equal(2, log.strikes);
        // Two steps of 0.3 s go from 1.0 s to 1.6 s, past the event at 1.2 s and short of the next
        // at 1.7 s.
        Frames(1, 0.3); Frames(1, 0.3); // big steps still cross 1.2 once
        Assert.Equal(3, log.strikes);
    }

    [Fact]
    public void Time_scale_zero_or_a_disabled_player_freezes_the_skeleton()
    {
        var sa = MakePlayer(out _);
        var e = sa.state.SetAnimation(0, "run", true);
        Frames(3);
        float t = e.TrackTime;
        Time.timeScale = 0;
        Frames(30);
        Assert.Equal(t, e.TrackTime);
        // Time runs again before the player is disabled, so the second freeze is due to enabled
        // alone.
        Time.timeScale = 1;
        sa.enabled = false;
        Frames(30);
        Assert.Equal(t, e.TrackTime);
        sa.enabled = true;
        Frames(1);
        Assert.True(e.TrackTime > t);
    }

    [Fact]
    public void A_skeleton_naming_an_unknown_part_is_refused()
    {
        // The timeline names part "b" while only "a" exists. Loading must fail at once, with the
        // file and the part in the message.
        WriteText("skeletons/bad.skeleton.json", """{ "parts": [ { "name": "a" } ], "animations": { "x": { "duration": 1, "timelines": [ { "part": "b", "keys": [] } ] } } }""");
        var ex = Assert.Throws<InvalidDataException>(() => Assets.Load<SkeletonData>("skeletons/bad"));
        Assert.Contains("bad.skeleton.json", ex.Message);
        Assert.Contains("unknown part \"b\"", ex.Message);
    }
}
