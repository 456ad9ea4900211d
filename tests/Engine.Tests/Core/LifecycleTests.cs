/*
 * Covers the basic life-cycle contract: the order of calls in a first frame, waking on first
 * activation, destruction at the end of a frame, and activity passed from parent to child. Most
 * tests build a Recorder, drive frames by hand and compare the shared log, which the constructor
 * empties. FrameChangesTests goes on to changes made in the middle of a frame.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class LifecycleTests : EngineTest
{
    public LifecycleTests() => Recorder.log.Clear();

    private static Recorder Make(string label, bool active = true)
    {
        // Awake runs when the scope closes, so the label set inside already shows in the first
        // entry.
        using (Engine.BeginBuild())
        {
            var go = new GameObject(label);
            if (!active) go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.label = label;
            return r;
        }
    }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_the_frame_methods_in_order()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.log);
        Recorder.log.Clear();
        Engine.Frame(0.02); // exactly one fixed step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.log);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_only()
    {
        var r = Make("b", active: false);
        Frames(3);
        Assert.Empty(Recorder.log);
        r.gameObject.SetActive(true);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, Recorder.log);
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        Assert.Equal(new[] { "b.Awake", "b.OnEnable", "b.OnDisable", "b.OnEnable" }, Recorder.log);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_the_object_then_equals_null()
    {
        var r = Make("c");
        Engine.Frame(Frame60);
        Recorder.log.Clear();
        EngineObject.Destroy(r.gameObject);
        // Destroy only marks the object. It was called between frames, so the next frame still
        // runs Update and LateUpdate on it before OnDisable and OnDestroy.
        Assert.True(r.gameObject != null);
        Engine.Frame(Frame60);
        Assert.Equal(new[] { "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Recorder.log.Where(s => !s.EndsWith("FixedUpdate")));
        Assert.True(r == null);
        // Uses the conversion to bool, which is separate from the == operator above; both have to
        // report a destroyed component as gone.
        Assert.False(r);
    }

    [Fact]
    public void After_a_reset_a_component_held_elsewhere_equals_null_like_its_object()
    {
        var go = new GameObject("Manager");
        var held = go.AddComponent<Recorder>(); // as a static single instance holds it
        // The held reference itself is untouched, so equality with null has to come from the
        // component's link to its engine's life, not from the variable.
        Engine.Reset();
        Assert.True(go == null);
        Assert.True(held == null);
        Assert.False(held);
    }

    [Fact]
    public void Behaviour_created_during_update_starts_before_its_first_late_update_but_misses_this_update()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        Engine.Frame(Frame60);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.LateUpdate" },
            Recorder.log.Where(s => s.StartsWith("child")));
    }

    private class Spawner : Behaviour
    {
        protected override void Update()
        {
            // Limits the spawner to one child, however many frames a test runs.
            if (Time.frameCount != 1) return;
            using (Engine.BeginBuild())
                new GameObject("child").AddComponent<Recorder>().label = "child";
        }
    }

    [Fact]
    public void Children_follow_their_parents_activity()
    {
        var parent = new GameObject("p");
        var child = new GameObject("k");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        // The label was not set here, so the lines carry the default "r". Switching off the parent
        // disables the child's component although the child's own switch stays on.
        Assert.Contains("r.OnDisable", Recorder.log);
        // Find passes over objects that are inactive in the hierarchy. Once the parent is active
        // again, the path "p/k" leads through it to the child.
        Assert.Null(GameObject.Find("k"));
        parent.SetActive(true);
        Assert.Same(child, GameObject.Find("p/k"));
    }
}
