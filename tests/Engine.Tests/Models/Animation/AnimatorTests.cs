/*
 * Runs the Animator on small files written by WriteFixtures: one texture of four frames, three
 * clips and a controller with int, bool and trigger parameters. MakeAnimated builds the usual
 * object around them; the tests then set parameters or call Play, advance the clock with Frames
 * and read the state name, the sprite shown and the event counts. A parameter only moves the state
 * machine when a frame runs, so the order of setting and stepping matters. EventCounter and
 * ControllerDropper sit beside the Animator and receive the events of the walk clip.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Animation;

/// <summary>
/// The clip events find these methods by name: Step and Begin must match the "function" values in
/// walk.anim.json.
/// </summary>
public class EventCounter : Behaviour
{
    public int steps, starts;
    public readonly List<float> times = new();
    public void Step() { steps++; times.Add(Time.time); }
    public void Begin() => starts++;
}

/// <summary>
/// Takes the controller away from inside an event, while the Animator is still in the middle of the
/// step that raised it.
/// </summary>
public class ControllerDropper : Behaviour
{
    public int calls;
    public void Begin() { calls++; GetComponent<Animator>().runtimeAnimatorController = null; }
}

public class AnimatorTests : ModelTest
{
    /// <summary>
    /// The walk has 4 frames at 10 fps, so a pass lasts 0.4 s, with "Begin" at 0 s and "Step" at
    /// 0.2 s. Many expected numbers below rest on this, so a change of fps, frame count or event
    /// frame means working them out again.
    /// </summary>
    private void WriteFixtures()
    {
        WriteBytes("sprites/t.png", PngWriter.Encode(64, 16, 6, new byte[64 * 16 * 4]));
        WriteText("sprites/t.atlas.json", """
        { "texture": "t.png", "pixelsPerUnit": 16, "sprites": {
            "f0": { "rect": [0, 0, 16, 16] }, "f1": { "rect": [16, 0, 16, 16] },
            "f2": { "rect": [32, 0, 16, 16] }, "f3": { "rect": [48, 0, 16, 16] } } }
        """);
        WriteText("animations/idle.anim.json", """{ "fps": 10, "loop": true, "frames": ["sprites/t#f0"] }""");
        WriteText("animations/walk.anim.json", """
        { "fps": 10, "loop": true, "frames": ["sprites/t#f0", "sprites/t#f1", "sprites/t#f2", "sprites/t#f3"],
          "events": [ { "frame": 2, "function": "Step" }, { "frame": 0, "function": "Begin" } ] }
        """);
        // Runs backwards on purpose of telling the frames apart: f3 shows on entry and f2 is the
        // one held at the end, and neither is the f0 that Idle shows.
        WriteText("animations/die.anim.json", """{ "fps": 10, "loop": false, "frames": ["sprites/t#f3", "sprites/t#f2"] }""");
        // Walk falls back to Idle as soon as TarvoState is 0, its default, so a test that wants to
        // stay in Walk must set it to 1 as well as call Play. Die has no way out through a
        // transition, while Dead, which shares its clip, returns to Idle when State is false. The
        // lists end in trailing commas, which the loader has to accept.
        WriteText("animations/hero.controller.json", """
        {
          "parameters": [
            { "name": "TarvoState", "type": "int", "default": 0 },
            { "name": "Death", "type": "trigger" },
            { "name": "State", "type": "bool", "default": false },
          ],
          "defaultState": "Idle",
          "states": [
            { "name": "Idle", "clip": "animations/idle" },
            { "name": "Walk", "clip": "animations/walk", "speed": 1 },
            { "name": "Die", "clip": "animations/die" },
            { "name": "Dead", "clip": "animations/die" },
          ],
          "transitions": [
            { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "TarvoState", "mode": "equals", "value": 1 } ] },
            { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "TarvoState", "mode": "equals", "value": 0 } ] },
            { "from": "Any", "to": "Die", "conditions": [ { "parameter": "Death", "mode": "set" } ] },
            { "from": "Idle", "to": "Dead", "conditions": [ { "parameter": "State", "mode": "true" } ] },
            { "from": "Dead", "to": "Idle", "conditions": [ { "parameter": "State", "mode": "false" } ] },
          ]
        }
        """);
    }

    /// <summary>
    /// The files must be written before the controller is loaded. No frame has run when this
    /// returns, so callers can set parameters before the first step.
    /// </summary>
    private Animator MakeAnimated(out SpriteRenderer sr, out EventCounter counter)
    {
        WriteFixtures();
        var go = new GameObject("Hero");
        sr = go.AddComponent<SpriteRenderer>();
        counter = go.AddComponent<EventCounter>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = Assets.Load<RuntimeAnimatorController>("animations/hero");
        return anim;
    }

    [Fact]
    public void Transitions_follow_int_bool_and_trigger_parameters_and_a_trigger_is_used_once()
    {
        var anim = MakeAnimated(out var sr, out _);
        Frames(1);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal("f0", sr.sprite.name);

        anim.SetInteger("TarvoState", 1);
        Frames(1);
        Assert.Equal("Walk", anim.currentStateName);
        anim.SetInteger("TarvoState", 0);
        Frames(1);
        Assert.Equal("Idle", anim.currentStateName);

        anim.SetBool("State", true);
        Frames(1);
        Assert.Equal("Dead", anim.currentStateName);
        // A bool keeps its value after the transition it caused, unlike the trigger further down.
        Assert.True(anim.GetBool("State"));
        anim.SetBool("State", false);
        Frames(1);
        Assert.Equal("Idle", anim.currentStateName);

        anim.SetTrigger("Death");
        Assert.True(anim.IsTriggerSet("Death"));
        Frames(1);
        Assert.Equal("Die", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("Death")); // used by the transition
        Assert.Equal("f3", sr.sprite.name);
        // Play is needed to leave Die, which no transition does. Were the trigger still set, the
        // Any transition would lead back to Die within these three frames.
        anim.Play("Idle");
        Frames(3);
        Assert.Equal("Idle", anim.currentStateName); // not taken again
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_parameter_values()
    {
        var anim = MakeAnimated(out var sr, out _);
        anim.SetInteger("TarvoState", 1);
        Frames(10);
        Assert.Equal("Walk", anim.currentStateName);
        // No frame runs between this and Rebind, so the trigger is still unused and it is Rebind
        // that has to clear it.
        anim.SetTrigger("Death");
        anim.Rebind();
        // No frame runs after Rebind either: the state, the time and the sprite must all be back
        // when the call returns.
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(0, anim.GetInteger("TarvoState"));
        Assert.False(anim.IsTriggerSet("Death"));
        Assert.Equal(0f, anim.normalizedTime);
        Assert.Equal("f0", sr.sprite.name);
    }

    [Fact]
    public void A_disabled_state_machine_stands_still_and_goes_on_when_enabled()
    {
        var anim = MakeAnimated(out var sr, out _);
        anim.SetInteger("TarvoState", 1); // stays in Walk
        anim.Play("Walk");
        Frames(9); // 0.15 s: the second frame
        Assert.Equal("f1", sr.sprite.name);
        float t = anim.normalizedTime;
        anim.enabled = false;
        // Makes the Walk to Idle condition true while the Animator is off. It must not be acted on
        // during the 30 frames, but in the first frame after enabling.
        anim.SetInteger("TarvoState", 0);
        Frames(30);
        Assert.Equal("Walk", anim.currentStateName);
        Assert.Equal(t, anim.normalizedTime);
        Assert.Equal("f1", sr.sprite.name);
        anim.enabled = true;
        Frames(1);
        Assert.Equal("Idle", anim.currentStateName);
    }

    /// <summary>
    /// The rows give a step length and a total time. With steps of 0.25 s, 9 steps play 2.25 s:
    /// floor((2.25 - 0.2) / 0.4) + 1 = 6 calls of Step and floor(2.25 / 0.4) + 1 = 6 of Begin. With
    /// 0.3 s, 11 steps play 3.3 s and give 8 and 9. The steps stay under the 0.333 s limit of the
    /// clock, otherwise less time would be played than this counts.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 2.1)]
    [InlineData(0.25, 2.25)]  // each step skips two or three frames of the clip
    [InlineData(0.3, 3.3)]    // frames 2 and 3 go by in one step
    public void A_clip_event_fires_once_per_pass_at_its_frame_however_long_the_steps(double step, double seconds)
    {
        var anim = MakeAnimated(out _, out var counter);
        anim.SetInteger("TarvoState", 1); // stays in Walk
        anim.Play("Walk");
        // Rounded, because the division may land just beside the whole number and a plain cast
        // would then lose a step.
        int frames = (int)Math.Round(seconds / step);
        Frames(frames, step);
        double played = frames * step;
        // the clip is 0.4 s long; the event sits at 0.2 s into each pass
        int passes = (int)Math.Floor((played - 0.2) / 0.4 + 1e-6) + 1;
        Assert.Equal(passes, counter.steps);
        // the frame-0 event fires at the start and at each new pass
        Assert.Equal((int)Math.Floor(played / 0.4 + 1e-6) + 1, counter.starts);
    }

    [Fact]
    public void A_clip_event_fires_once_per_pass_even_when_one_step_spans_several_passes()
    {
        var anim = MakeAnimated(out _, out var counter);
        anim.SetInteger("TarvoState", 1); // stays in Walk
        anim.Play("Walk");
        anim.speed = 4; // one 0.333 s step (the longest the clock counts) covers 1.33 s of clip: three passes
        Frames(1, 0.5);
        // The event lies at 0.2, 0.6 and 1.0 s of the 1.33 s covered; the next one, at 1.4 s, is
        // out of reach.
        Assert.Equal(3, counter.steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_state_machine()
    {
        var anim = MakeAnimated(out var sr, out var counter);
        anim.SetInteger("TarvoState", 1); // stays in Walk
        anim.Play("Walk");
        // Three frames play 0.05 s, well before the event at 0.2 s, so the count compared below is
        // 0 both times.
        Frames(3);
        float t = anim.normalizedTime;
        int steps = counter.steps;
        Time.timeScale = 0;
        Frames(60);
        Assert.Equal(t, anim.normalizedTime);
        Assert.Equal(steps, counter.steps);
        // The time scale is still 0 here, so only the switch to unscaled time can move the clip
        // on.
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        Frames(30);
        Assert.True(anim.normalizedTime > t);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        var anim = MakeAnimated(out _, out _);
        anim.SetInteger("Nope", 3);
        anim.SetInteger("Nope", 4);
        // Were the value taken as 1, the machine would go to Walk; the Idle check below rules that
        // out.
        anim.SetBool("TarvoState", true); // wrong kind
        anim.Play("Fly");
        Frames(1);
        Assert.Equal("Idle", anim.currentStateName);
        // Single with a condition wants exactly one match, so the second SetInteger on the same
        // name must stay silent.
        Assert.Single(Debug.Lines, l => l.message.Contains("\"Nope\""));
        Assert.Single(Debug.Lines, l => l.message.Contains("\"TarvoState\" is a Int"));
        Assert.Single(Debug.Lines, l => l.message.Contains("\"Fly\" not found"));
    }

    /// <summary>
    /// The rows break one thing at a time: a default state that is not listed, a transition to a
    /// state that is not listed, the trigger mode "set" on an int parameter, and a clip with no
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "default state \"B\"")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "C" } ] }""", "unknown state \"C\"")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "int" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "Any", "to": "A", "conditions": [ { "parameter": "P", "mode": "set" } ] } ] }""", "does not apply")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "animations/none" } ] }""", "clip \"animations/none\" not found")]
    public void A_bad_state_machine_file_is_refused_with_the_file_and_the_reason(string json, string expected)
    {
        WriteText("animations/bad.controller.json", json);
        var e = Assert.Throws<InvalidDataException>(() => Assets.Load<RuntimeAnimatorController>("animations/bad"));
        // The message must name the file as well as the reason, so that the faulty asset can be
        // found from the error alone.
        Assert.Contains("bad.controller.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Same files, but the object has an Image and no SpriteRenderer, so the Animator must find the
    /// Image as the place to show its frames.
    /// </summary>
    [Fact]
    public void A_state_machine_drives_an_image_when_there_is_no_sprite_renderer()
    {
        WriteFixtures();
        var go = new GameObject("Icon");
        var img = go.AddComponent<Image>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = Assets.Load<RuntimeAnimatorController>("animations/hero");
        anim.Play("Die");
        Frames(7); // past 0.1 s: the second frame, held at the end
        Assert.Equal("f2", img.sprite.name);
        // One second more, many times the 0.2 s of the clip: it does not loop, so the last frame
        // stays.
        Frames(60);
        Assert.Equal("f2", img.sprite.name);
    }

    /// <summary>
    /// After an event returns, the Animator cannot count on still having a controller. The step has
    /// to end there without an error and without clearing the sprite.
    /// </summary>
    [Fact]
    public void A_clip_event_that_drops_the_controller_ends_the_step_on_the_frame_it_was_showing()
    {
        WriteFixtures();
        var go = new GameObject("Hero");
        var sr = go.AddComponent<SpriteRenderer>();
        var dropper = go.AddComponent<ControllerDropper>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = Assets.Load<RuntimeAnimatorController>("animations/hero");
        anim.SetInteger("TarvoState", 1);
        Frames(1); // into the walk, whose "Begin" event at frame 0 takes the controller away mid-step
        Assert.Equal(1, dropper.calls);
        Assert.DoesNotContain(Debug.Lines, l => l.message.Contains("failed"));
        // f0 is the first frame of the walk, the one the event belongs to.
        Assert.Equal("f0", sr.sprite?.name);
        Frames(3);
        // Without a controller there is no state to name, yet the sprite stays as it was.
        Assert.Null(anim.currentStateName);
        Assert.Equal("f0", sr.sprite?.name);
        Assert.DoesNotContain(Debug.Lines, l => l.message.Contains("failed"));
    }
}
