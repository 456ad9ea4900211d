/*
 * Follows pooled instances as they are taken, given back, parked and taken again while frames run.
 * PrefabPool.Of gives the pool of a template, Take hands out an instance, and Give leaves it in
 * play until the end of a frame, when it becomes parked. The tests change an instance before
 * giving it back, then check that the next Take returns the same object in the template's state,
 * or another object if the old one was destroyed. The shared logs are cleared before each stretch
 * that is compared.
 */
using GirderHero.Platform;
using GirderHero.Tests.Physics;

namespace GirderHero.Tests.Core;

/// <summary>Instances of a prefab taken from a pool, given back and handed out again, through the real frame loop.</summary>
public class PrefabPoolTests : PhysicsTest
{
    public PrefabPoolTests()
    {
        Recorder.log.Clear();
        ContactLog.log.Clear();
    }

    /// <summary>A template the way prefabs are kept: under an inactive holder that outlives scene loads, never awake itself.</summary>
    private static GameObject Template(Action<GameObject> build)
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        // The scene-change test depends on this: it takes a new instance after the old scene is
        // gone, which needs a template that is still there.
        EngineObject.DontDestroyOnLoad(holder);
        var t = new GameObject("Thing");
        // Placed under the inactive holder before build adds components, so that they stay asleep.
        // In the other order the template's own Awake and OnEnable could end up in the log.
        t.transform.SetParent(holder.transform, false);
        build(t);
        return t;
    }

    private static GameObject RecorderTemplate() => Template(t =>
    {
        t.AddComponent<Recorder>().label = "root";
        var child = new GameObject("Child");
        child.transform.SetParent(t.transform, false);
        // An offset other than zero, so that a reused child put back as the template has it can be
        // told from one merely set to zero.
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.AddComponent<Recorder>().label = "child";
    });

    /// <summary>
    /// Contact logging is switched off for the allocation test, where the recorded lines would
    /// themselves take memory.
    /// </summary>
    private static GameObject BallTemplate(bool logContacts = true) => Template(t =>
    {
        var rb = t.AddComponent<Rigidbody2D>();
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        t.AddComponent<CircleCollider2D>().radius = 0.5f;
        if (logContacts) t.AddComponent<ContactLog>().label = "ball";
    });

    [Fact]
    public void A_reused_instance_comes_back_active_where_asked_as_the_prefab_has_it_with_OnEnable_but_no_Awake_or_Start()
    {
        var pool = PrefabPool.Of(RecorderTemplate());
        var a = pool.Take(new Vector3(1, 2, 0), Quaternion.identity)!;
        Frames(2);
        int firstId = a.GetInstanceID();
        var child = a.transform.Find("Child");
        // This move and the disabled component below are the changes that the next Take has to
        // undo.
        child.localPosition = new Vector3(4, 4, 0);
        a.GetComponent<Recorder>()!.enabled = false;
        Recorder.log.Clear();

        pool.Give(a);
        Assert.True(a.activeSelf);              // in play until the frame ends, as a destroyed one would be
        Frames(1);
        Assert.False(a.activeInHierarchy);
        Assert.Equal(1, pool.ParkedCount);
        // A parked instance is out of the object list and cannot be found by name, although it
        // still exists and is counted by the pool.
        Assert.DoesNotContain(a, Engine.AllObjects);
        Assert.Null(GameObject.Find("Thing(Clone)"));
        // Just the child is checked: the root's component was disabled by hand above, before the
        // log was cleared, so parking has nothing left to switch off there.
        Assert.Contains("child.OnDisable", Recorder.log);
        Assert.DoesNotContain("child.OnDestroy", Recorder.log);
        Recorder.log.Clear();

        var b = pool.Take(new Vector3(5, 6, 0), Quaternion.identity)!;
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        Assert.True(b != null);
        Assert.Equal(new Vector3(5, 6, 0), b.transform.position);
        Assert.Equal(new Vector3(0, 1, 0), b.transform.Find("Child").localPosition);
        Assert.True(b.GetComponent<Recorder>()!.enabled);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, Recorder.log);
        // The C# object is the same, but reuse gives it a new and higher id, so an id noted during
        // its earlier use no longer matches.
        Assert.True(b.GetInstanceID() > firstId);
        Assert.Same(b, GameObject.Find("Thing(Clone)"));
        Assert.Contains(b, Engine.ActiveScene.GetRootGameObjects());
        Recorder.log.Clear();
        Frames(1);
        // Start already ran during the first use, so a reused instance goes straight on to Update.
        Assert.DoesNotContain("root.Start", Recorder.log);
        Assert.Contains("root.Update", Recorder.log);
    }

    [Fact]
    public void Preloaded_instances_wake_and_park_at_once_and_start_only_once_taken()
    {
        var pool = PrefabPool.Of(RecorderTemplate());
        pool.Preload(2);
        Assert.Equal(2, pool.ParkedCount);
        // Both instances wake before either is parked, hence two full sets of Awake and OnEnable
        // followed by the OnDisable calls. Start is absent because no frame has run with them in
        // play.
        Assert.Equal(new[]
        {
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
            "root.OnDisable", "child.OnDisable", "root.OnDisable", "child.OnDisable",
        }, Recorder.log);
        Assert.DoesNotContain(Engine.AllObjects, o => o.name == "Thing(Clone)");
        Recorder.log.Clear();
        Frames(2);
        Assert.Empty(Recorder.log);
        Assert.Same(pool, PrefabPool.Of(pool.Prefab));

        pool.Take(Vector3.zero, Quaternion.identity);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, Recorder.log);
        Assert.Equal(1, pool.ParkedCount);
        Frames(1);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable", "root.Start", "child.Start" }, Recorder.log.Where(l => l.EndsWith("Start") || l.EndsWith("OnEnable")));
        // Parked instances are what counts: one is parked and one is in use, so one more is made.
        pool.Preload(2); // tops up to two
        Assert.Equal(2, pool.ParkedCount);
    }

    [Fact]
    public void A_reused_body_is_at_rest_with_the_prefab_settings_and_none_of_its_old_contacts_or_ignored_pairs()
    {
        var ground = Box("Ground", new Vector2(0, -1), new Vector2(20, 1));
        ContactLog.On(ground, "ground");
        var wall = Box("Wall", new Vector2(3, 0), new Vector2(1, 10));
        var pool = PrefabPool.Of(BallTemplate());
        var a = pool.Take(new Vector3(0, 0.2f, 0), Quaternion.identity)!;
        Frames(30);
        Assert.Contains("ball.CollisionEnter(Ground)", ContactLog.log);
        var rb = a.GetComponent<Rigidbody2D>()!;
        var col = a.GetComponent<CircleCollider2D>()!;
        // From here on the body is put into a state unlike the template's: an ignored pair, speed,
        // spin, kinematic mode and no interpolation. Each of these is checked again after the next
        // Take.
        Physics2D.IgnoreCollision(col, wall.GetComponent<Collider2D>());
        rb.velocity = new Vector2(3, 4);
        rb.angularVelocity = 90;
        rb.isKinematic = true;
        rb.interpolation = RigidbodyInterpolation2D.None;

        pool.Give(a);
        Frames(3);
        ContactLog.log.Clear();
        // Put well above the ground, so it cannot touch anything in the first frame; a line in the
        // log by then would be left over from the earlier contact.
        var b = pool.Take(new Vector3(-5, 3, 0), Quaternion.identity)!;
        Assert.Same(a, b);
        Assert.Equal(Vector2.zero, rb.velocity);
        Assert.Equal(0f, rb.angularVelocity);
        Assert.False(rb.isKinematic);
        Assert.Equal(RigidbodyInterpolation2D.Interpolate, rb.interpolation);
        Assert.True(rb.IsAwake());
        Assert.False(Physics2D.GetIgnoreCollision(col, wall.GetComponent<Collider2D>()));
        Assert.Equal(new Vector2(-5, 3), rb.position);
        Frames(1);
        // it falls from where it was put, without the old contact's exit or stay
        Assert.Empty(ContactLog.log);
        // The speed was zero right after Take, so a downward speed shows that the reused body is
        // being simulated again.
        Assert.True(rb.velocity.y < 0);
        Frames(90);
        Assert.Equal("ball.CollisionEnter(Ground)", ContactLog.log.First(s => s.StartsWith("ball.")));
        Assert.DoesNotContain(ContactLog.log, s => s.Contains("Exit"));
    }

    [Fact]
    public void A_delayed_give_back_keeps_the_instance_in_play_until_it_is_due_and_drops_its_pending_timed_destroys()
    {
        var pool = PrefabPool.Of(RecorderTemplate());
        var a = pool.Take(Vector3.zero, Quaternion.identity)!;
        // Both timed destroys, one on the object and one on a component of its child, fall due at
        // 1 s, after the give-back at 0.5 s. Parking has to cancel the two of them.
        EngineObject.Destroy(a, 1f);
        EngineObject.Destroy(a.transform.Find("Child").GetComponent<Recorder>(), 1f);
        pool.Give(a, 0.5f);
        Frames(27); // 0.45 s
        Assert.True(a.activeInHierarchy);
        Frames(4);  // 0.52 s
        Assert.False(a.activeInHierarchy);
        Assert.Equal(1, pool.ParkedCount);

        var b = pool.Take(Vector3.zero, Quaternion.identity)!;
        Assert.Same(a, b);
        // 31 frames have run already, so these bring the time to about 1.52 s, past the point
        // where the old destroys were due.
        Frames(60);
        Assert.True(b != null && b.activeInHierarchy);
        Assert.NotNull(b.transform.Find("Child").GetComponent<Recorder>());
    }

    [Fact]
    public void A_destroyed_instance_is_never_handed_out_again_whether_in_use_or_parked()
    {
        var pool = PrefabPool.Of(RecorderTemplate());
        var used = pool.Take(Vector3.zero, Quaternion.identity)!;
        var parked = pool.Take(Vector3.zero, Quaternion.identity)!;
        pool.Give(parked);
        Frames(1);
        // This one is already parked, while the other is still in use when it is destroyed below,
        // so both ways of losing an instance are covered.
        EngineObject.Destroy(parked);
        // a destroy and a give-back in the same frame: the destroy wins
        pool.Give(used);
        EngineObject.Destroy(used);
        Frames(1);
        Assert.True(used == null);
        Assert.True(parked == null);

        var next = pool.Take(Vector3.zero, Quaternion.identity)!;
        // NotSame compares the references themselves, so it still works on objects that equal null
        // by now.
        Assert.NotSame(used, next);
        Assert.NotSame(parked, next);
        Assert.Equal(0, pool.ParkedCount);
    }

    [Fact]
    public void Anything_not_from_the_pool_is_destroyed_when_released()
    {
        var other = new GameObject("Other");
        // The object belongs to no pool, so Release falls back to destroying it, which takes
        // effect when the frame ends.
        PrefabPool.Release(other);
        Frames(1);
        Assert.True(other == null);
    }

    [Fact]
    public void A_scene_change_destroys_the_instances_parked_in_the_old_scene()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("other.scene.json"), """{ "objects": [ { "name": "X" } ] }""");
        var pool = PrefabPool.Of(RecorderTemplate());
        var a = pool.Take(Vector3.zero, Quaternion.identity)!;
        var b = pool.Take(Vector3.zero, Quaternion.identity)!;
        pool.Give(a);
        // This frame parks a while b stays in use, so the scene load meets one instance in each
        // state.
        Frames(1);
        Recorder.log.Clear();

        SceneManager.LoadSceneFile(folder.File("other.scene.json"));
        // Checked without running another frame: the load itself destroys the instances of the old
        // scene, and the pool stops counting the parked one.
        Assert.True(a == null);
        Assert.True(b == null);
        Assert.Contains("root.OnDestroy", Recorder.log);
        Assert.Equal(0, pool.ParkedCount);
        var c = pool.Take(Vector3.zero, Quaternion.identity)!;
        Assert.Equal(Engine.ActiveScene, c.Scene);
        Assert.True(c.activeInHierarchy);
    }

    [Fact]
    public void Taking_and_giving_back_a_body_allocates_nothing_once_warm()
    {
        Box("Ground", new Vector2(0, -1), new Vector2(20, 1));
        var pool = PrefabPool.Of(BallTemplate(logContacts: false));
        pool.Preload(2);
        void Round()
        {
            for (int i = 0; i < 4; i++)
            {
                var go = pool.Take(new Vector3(i, 0.2f, 0), Quaternion.identity);
                Frames(20);
                pool.Give(go);
                // Give takes effect at the end of a frame, so the instance is parked again before
                // the next Take and no new one has to be made.
                Frames(2);
            }
        }
        // A first round outside the measurement, so that one-time costs such as growing lists do
        // not count against the zero expected below.
        Round();
        Assert.Equal(0, Allocation.Steady(Round));
    }
}
