/*
 * Checks that engine state belongs to the thread that runs the engine and is replaced by a reset.
 * The pipeline tests build a frame pipeline directly and hold it to one step per stage. The others
 * change time, random, log, engine-local or device state, then look again after Engine.Reset or
 * from a second thread. Such a thread is joined before the values it captured are read.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class EngineStateTests : EngineTest
{
    private static readonly EngineLocal<string> label = new();
    private static readonly EngineLocal<int> count = new();

    [Fact]
    public void Every_declared_stage_has_a_step_at_boot()
    {
        var pipeline = Engine.BuildPipeline(Engine.RegisterStages);
        Assert.All(Enum.GetValues<FrameStage>(), stage => Assert.True(pipeline.Has(stage), $"{stage} has no step"));
    }

    [Theory]
    [InlineData(FrameStage.PollInput)]
    [InlineData(FrameStage.Audio)]
    [InlineData(FrameStage.EndOfFrameSystems)]
    public void A_declared_stage_without_a_step_fails_the_boot_naming_it(FrameStage missing)
    {
        // Each stage but the missing one gets an empty step, so the gap is the sole cause of the
        // failure. With Audio missing, the message has to name Audio.
        var e = Assert.Throws<InvalidOperationException>(() => Engine.BuildPipeline(p =>
        {
            foreach (var stage in Enum.GetValues<FrameStage>())
                if (stage != missing) p.Add(stage, () => { });
        }));
        Assert.Equal($"The frame stage {missing} has no step: Engine.Boot must register one for every stage", e.Message);
    }

    [Fact]
    public void A_stage_cannot_have_two_steps()
    {
        // RegisterStages has already given Tweens its step, so the extra Add is the second one and
        // has to be refused.
        var e = Assert.Throws<InvalidOperationException>(() => Engine.BuildPipeline(p =>
        {
            Engine.RegisterStages(p);
            p.Add(FrameStage.Tweens, () => { });
        }));
        Assert.Contains("Tweens", e.Message);
    }

    [Fact]
    public void A_reset_makes_a_new_engine_and_the_old_ones_objects_read_as_gone()
    {
        var before = Engine.State;
        var go = new GameObject("held");
        var t = go.AddComponent<Recorder>();
        Time.timeScale = 0.5f;
        Rand.InitState(9);
        Application.targetFrameRate = 30;
        Debug.Log("old line");
        Frames(3);

        Engine.Reset();

        Assert.NotSame(before, Engine.State);
        // Both variables still hold references. They equal null through the engine's own ==
        // operator, because the engine that owned the objects is gone.
        Assert.True(go == null && t == null);
        Assert.Empty(Engine.AllObjects);
        // The values of an engine that has run no frame: count 0, time scale 1, seed 0 and frame
        // rate -1. Each was changed above, so a value carried over would show.
        Assert.Equal((0, 1f, 0, -1), (Time.frameCount, Time.timeScale, Rand.seed, Application.targetFrameRate));
        Assert.Empty(Debug.Lines);
    }

    [Fact]
    public void Each_thread_runs_its_own_engine()
    {
        new GameObject("mine");
        Time.timeScale = 0.5f;
        Frames(5);
        Rand.InitState(3);
        // The first draw from seed 3. Seeding again rewinds the source, so the draw at the end of
        // the test must give this number once more.
        int mine = Rand.Range(0, 1_000_000);
        Rand.InitState(3);

        // (the other thread does not reset: a reset still clears the subsystems kept outside the engine object)
        (int frames, int objects, string name, int first, float delta) other = default;
        // Set to -1 so that the check for 0 fails if the thread does not get as far as reading the
        // delta.
        float startDelta = -1;
        var thread = new Thread(() =>
        {
            Debug.echoToConsole = false;
            startDelta = Time.deltaTime;
            new GameObject("theirs");
            Engine.Frame(1.0 / 60);
            Rand.InitState(3);
            other = (Time.frameCount, Engine.AllObjects.Count, Engine.AllObjects[0].name, Rand.Range(0, 1_000_000), Time.deltaTime);
        });
        thread.Start();
        thread.Join();

        Assert.Equal(0f, startDelta);
        Assert.Equal((1, 1, "theirs", mine, (float)(1.0 / 60)), other);
        // Five frames ran here at half time scale, so the delta is 1/60 * 0.5, about 0.0083 s,
        // while the other engine kept the full 1/60.
        Assert.Equal((5, (float)(1.0 / 60) * 0.5f), (Time.frameCount, Time.deltaTime));
        Assert.Equal("mine", Assert.Single(Engine.AllObjects).name);
        Assert.Equal(mine, Rand.Range(0, 1_000_000)); // the other thread's draws took nothing from this source
    }

    [Fact]
    public void An_engine_local_slot_holds_one_value_per_engine_and_a_reset_drops_it()
    {
        label.Value = "first";
        count.Value = 4;
        // A text other than null, so that the null read from the empty slot on the other thread
        // can be told from no read at all.
        string seenElsewhere = "unset";
        var thread = new Thread(() => { seenElsewhere = label.Value; label.Value = "other"; });
        thread.Start();
        thread.Join();
        Assert.Null(seenElsewhere);
        Assert.Equal(("first", 4), (label.Value, count.Value));

        Engine.Reset();
        Assert.Equal((null, 0), (label.Value, count.Value));
    }

    [Fact]
    public void Without_a_host_the_device_services_do_nothing_and_say_so()
    {
        Application.OpenURL("https://example.org/");
        Assert.Equal("https://example.org/", Application.lastOpenedURL);
        Assert.False(Application.ShareText("s", "t", "c"));
        Handheld.Vibrate(30);
        Assert.Equal(1, Handheld.vibrationCount);
        Assert.False(SystemInfo.supportsVibration);
        Assert.Equal(("Headless", "None"), (SystemInfo.deviceModel, SystemInfo.graphicsDeviceName));
        Assert.Null(AudioSystem.backend);
        Frames(2); // no host input, no host drawing
        Assert.DoesNotContain(Debug.Lines, l => l.level != LogLevel.Information);
    }

    [Fact]
    public void The_hosts_device_services_serve_the_engine_they_were_lent_to_until_it_is_reset()
    {
        var opened = new List<string>();
        int polled = 0, drawn = 0;
        // The services go to the current engine. A frame calls PollInput and Render once each, so
        // three frames bring both counters to 3, and vibration counts as supported because a
        // Vibrate callback is given.
        Engine.Device = new DeviceServices
        {
            OpenUrl = u => { opened.Add(u); return true; },
            Vibrate = _ => { },
            PollInput = () => polled++,
            Render = () => drawn++,
            DeviceModel = "Test rig",
        };
        Frames(3);
        Application.OpenURL("https://example.org/a");
        Assert.Equal((3, 3, "Test rig", true), (polled, drawn, SystemInfo.deviceModel, SystemInfo.supportsVibration));

        // The reset takes the lent services away: two more frames leave the counters at 3, and the
        // second address does not reach the list.
        Engine.Reset();
        Frames(2);
        Application.OpenURL("https://example.org/b");
        Assert.Equal(new[] { "https://example.org/a" }, opened);
        Assert.Equal((3, 3, "Headless"), (polled, drawn, SystemInfo.deviceModel));
    }
}
