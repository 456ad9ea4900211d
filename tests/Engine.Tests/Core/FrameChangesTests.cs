/*
 * Pins down which life-cycle calls an object gets in the frame in which it is made, enabled,
 * activated or destroyed. At places an Actor that runs one action at a chosen frame and stage,
 * Make builds a Recorder in a given starting state, and the recorded calls are compared as exact
 * sequences. Creation order matters, since behaviours made earlier run earlier within a stage. Two
 * tests put a bar into the log between frames to show in which frame a call fell.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

/// <summary>Objects made, switched on and destroyed while a frame runs, and objects that start switched off.</summary>
public class FrameChangesTests : EngineTest
{
    public FrameChangesTests() => Recorder.log.Clear();

    /// <summary>
    /// The dot after the label stops it from matching a longer label that begins the same way.
    /// </summary>
    private static List<string> Log(string label) => Recorder.log.Where(s => s.StartsWith(label + ".")).ToList();

    /// <summary>Runs an action once, at a given frame and stage.</summary>
    private class Actor : Behaviour
    {
        public int frame = 1;
        public string stage = "Update";
        public Action act;
        protected override void FixedUpdate() { if (stage == "FixedUpdate") Do(); }
        protected override void Update() { if (stage == "Update") Do(); }
        protected override void LateUpdate() { if (stage == "LateUpdate") Do(); }
        private void Do()
        {
            if (Time.frameCount != frame || act == null) return;
            // The action is cleared before it runs, so it runs once even when the frame holds
            // several fixed steps.
            var a = act; act = null; a();
        }
    }

    private static Actor At(int frame, string stage, Action act)
    {
        // The component is live before its fields are filled in. That does no harm, because Actor
        // reads them in its frame methods and not in Awake or OnEnable.
        var a = new GameObject("actor").AddComponent<Actor>();
        a.frame = frame; a.stage = stage; a.act = act;
        return a;
    }

    private static Recorder Make(string label, bool active = true, bool enabled = true, Transform parent = null)
    {
        // Awake and OnEnable wait until this scope closes, which happens before the caller gets
        // the result. By then label, parent and switches are set; without the scope the first
        // lines would carry the default label "r".
        using (Engine.BeginBuild())
        {
            var go = new GameObject(label);
            if (parent != null) go.transform.SetParent(parent, false);
            if (!active) go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.label = label;
            r.enabled = enabled;
            return r;
        }
    }

    /// <summary>
    /// A new object misses the stage it is made in and joins at the next one, with Start run first.
    /// Made in Update, it gets Start and LateUpdate in that frame; made in LateUpdate, it waits for
    /// Start until the next frame, ahead of the fixed step.
    /// </summary>
    [Theory]
    [InlineData("FixedUpdate", "n.Awake n.OnEnable n.Start n.Update n.LateUpdate | n.FixedUpdate n.Update n.LateUpdate")]
    [InlineData("Update", "n.Awake n.OnEnable n.Start n.LateUpdate | n.FixedUpdate n.Update n.LateUpdate")]
    [InlineData("LateUpdate", "n.Awake n.OnEnable | n.Start n.FixedUpdate n.Update n.LateUpdate")]
    public void Created_during_a_frame(string stage, string expected)
    {
        At(2, stage, () => Make("n"));
        Frames(1);                      // frame 1: no fixed step
        Engine.Frame(0.02);             // frame 2: one fixed step (0.0367 s in all)
        // The bar carries the "n." prefix so that Log keeps it; the replacements below take the
        // prefix off again.
        Recorder.log.Add("n.|");
        // Now 0.0567 s have passed, beyond 0.04 s, so this frame holds the second fixed step.
        Engine.Frame(0.02);             // frame 3
        Assert.Equal(expected, string.Join(" ", Log("n")).Replace("n.| ", "| ").Replace(" n.|", " |"));
    }

    [Theory]
    [InlineData("Update", "v.OnEnable v.Start v.LateUpdate | v.Update v.LateUpdate")]
    [InlineData("LateUpdate", "v.OnEnable | v.Start v.Update v.LateUpdate")]
    public void Enabled_during_a_frame(string stage, string expected)
    {
        var v = Make("v", enabled: false);
        Assert.Equal(new[] { "v.Awake" }, Log("v")); // awake even while disabled; no Start yet
        Frames(2);
        Recorder.log.Clear();
        At(3, stage, () => v.enabled = true);
        Frames(1);
        Recorder.log.Add("v.|");
        Frames(1);
        // Fixed steps are left out because their number differs between frames at this rate: the
        // first frame ends at 0.0167 s and has none, the second at 0.033 s and has one.
        Assert.Equal(expected, string.Join(" ", Log("v").Where(s => s != "v.FixedUpdate")).Replace(" v.|", " |"));
    }

    [Theory]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void Destroyed_during_a_frame_gets_the_rest_of_the_frame_then_dies(string stage)
    {
        // The actor is made before d so that it comes first in the stage, and gets its action
        // afterwards because the action needs d. Thus d still has its own call of that same stage
        // ahead of it when the destroy is asked for.
        var actor = At(2, stage, null);
        var d = Make("d");
        actor.act = () => EngineObject.Destroy(d.gameObject);
        Frames(1);                          // frame 1: no fixed step
        Recorder.log.Clear();
        Engine.Frame(0.02);                 // frame 2: one fixed step; the actor runs before d in every stage
        Frames(3);
        Assert.Equal(new[] { "d.FixedUpdate", "d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy" }, Log("d"));
        Assert.True(d == null);
        Assert.DoesNotContain(d.gameObject, Engine.AllObjects);
    }

    [Fact]
    public void Created_and_destroyed_in_the_same_frame()
    {
        At(1, "Update", () =>
        {
            var r = Make("t");
            EngineObject.Destroy(r.gameObject);
        });
        Frames(3);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.LateUpdate", "t.OnDisable", "t.OnDestroy" }, Log("t"));
    }

    [Fact]
    public void Delayed_destroy_waits_its_game_time()
    {
        var d = Make("d");
        EngineObject.Destroy(d.gameObject, 0.5f);
        // 29 frames make 0.483 s, just short of the delay; the next one reaches 0.5 s.
        Frames(29);
        Assert.True(d != null);
        Frames(1);
        Assert.True(d == null);
        Assert.Equal(new[] { "d.OnDisable", "d.OnDestroy" }, Log("d").Where(s => s is "d.OnDisable" or "d.OnDestroy"));
    }

    [Fact]
    public void Objects_that_start_inactive_wake_only_when_they_first_become_active_in_the_hierarchy()
    {
        var parent = Make("p", active: false);
        var child = Make("c", parent: parent.transform);          // active itself, under an inactive parent
        var off = Make("o", active: false, parent: parent.transform);
        Frames(3);
        Assert.Empty(Recorder.log);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);

        parent.gameObject.SetActive(true);
        // The parent finishes Awake and OnEnable before its child begins. The object labelled "o"
        // stays asleep because its own switch is off, whatever its parent does.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, Recorder.log);
        Recorder.log.Clear();
        // Three frames made 0.05 s and this one brings it to 0.07 s, passing 0.06 s once, so one
        // fixed step appears in the sequence.
        Engine.Frame(0.02);
        Assert.Equal(new[] { "p.Start", "c.Start", "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate" }, Recorder.log);
        Assert.DoesNotContain(Recorder.log, s => s.StartsWith("o."));
    }

    [Fact]
    public void A_behaviour_created_disabled_awakes_but_starts_only_once_enabled()
    {
        var r = Make("x", enabled: false);
        Frames(3);
        Assert.Equal(new[] { "x.Awake" }, Recorder.log);
        r.enabled = true;
        Frames(1);
        // Switching off and on between frames logs OnDisable and OnEnable at once, but Start does
        // not run a second time.
        r.enabled = false;
        r.enabled = true;
        Frames(1);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate", "x.OnDisable", "x.OnEnable", "x.Update", "x.LateUpdate" },
            Recorder.log.Where(s => s != "x.FixedUpdate"));
    }
}
