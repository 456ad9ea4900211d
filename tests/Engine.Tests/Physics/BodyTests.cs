/*
 * Tests rigid bodies through the public physics API: changes of body type, frozen rotation, direct
 * moves, fast movement, touch queries, stepping within frames, material files and bad input. A
 * test builds a small scene with the helpers Box and Ball, advances it by fixed steps of 0.02 s or
 * by whole frames, then reads positions, velocities or the contact log. Most resting heights come
 * from one sum: a ground 1 high centred at 0 has its top at 0.5, so a box 1 high rests with its
 * centre at 1. The tolerance of 0.02 around it leaves room for the solver.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

public class BodyTests : PhysicsTest
{
    /// <summary>
    /// The log is static and outlives a test object. The test framework constructs the class anew
    /// for each test, so clearing here gives each one an empty log.
    /// </summary>
    public BodyTests() => ContactLog.log.Clear();

    [Fact]
    public void A_body_added_later_takes_over_the_objects_colliders_and_one_removed_leaves_them_static()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var crate = Box("Crate", new Vector2(0, 3), new Vector2(1, 1));
        Steps(20);
        Assert.Equal(3f, crate.transform.position.y);          // static: stays in the air
        // Adding the body must take over a collider that already exists, with no step in between.
        // From 3 down to 1 takes about 0.64 s, some 32 steps, so 60 leave time to settle.
        var rb = crate.AddComponent<Rigidbody2D>();
        Assert.Same(rb, crate.GetComponent<Collider2D>().attachedRigidbody);
        Steps(60);
        Assert.InRange(crate.transform.position.y, 0.98f, 1.02f);
        // Lifts the crate off the ground again and lets it start falling, so the loss of the body
        // is seen in mid-air: a crate already at rest would stay put either way.
        crate.transform.position = new Vector3(0, 3, 0);
        Steps(1);
        EngineObject.Destroy(rb);
        // The frame carries out the destroy. The height is read only afterwards, because the crate
        // may still have moved until then.
        Frames(1);
        Assert.Null(crate.GetComponent<Collider2D>().attachedRigidbody);
        float y = crate.transform.position.y;
        Steps(30);
        Assert.Equal(y, crate.transform.position.y);
        // The collider must also be found by queries at the place where the body left it, not at
        // its earlier one.
        Assert.Same(crate.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0, y)));
    }

    [Fact]
    public void Switching_a_body_between_kinematic_and_dynamic()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var hero = Box("Hero", new Vector2(0, 3), new Vector2(0.5f, 1), body: RigidbodyType2D.Dynamic);
        var rb = hero.GetComponent<Rigidbody2D>();
        ContactLog.On(hero, "hero");
        Steps(60);
        Assert.InRange(hero.transform.position.y, 0.98f, 1.02f);
        // a climbing hero: kinematic, moved by its velocity, no solid contact with static ground
        rb.isKinematic = true;
        Assert.Equal(RigidbodyType2D.Kinematic, rb.bodyType);
        rb.velocity = new Vector2(0, 0.6f);
        // 50 steps are one second, so 0.6 per second lifts the hero from 1 to about 1.6.
        Steps(50);
        Assert.InRange(hero.transform.position.y, 1.55f, 1.65f);
        // Stays are left out, so this is the latest change of contact. Turning kinematic ends the
        // solid contact with the static ground, and that must be reported as an exit.
        Assert.Equal("hero.CollisionExit(Ground)", ContactLog.log.Last(e => !e.Contains("Stay")));
        rb.velocity = Vector2.zero;
        Steps(20);
        Assert.InRange(hero.transform.position.y, 1.55f, 1.65f);   // hangs where it stopped
        rb.isKinematic = false;                                      // walks off: falls again
        Steps(60);
        Assert.InRange(hero.transform.position.y, 0.98f, 1.02f);
        Assert.Equal("hero.CollisionEnter(Ground)", ContactLog.log.Last(e => !e.Contains("Stay")));
    }

    /// <summary>
    /// A body can be stopped by making it kinematic, clearing its velocity and making it dynamic
    /// again, all between two steps. No step sees the kinematic state, so the contact must carry on
    /// without an exit or a second enter.
    /// </summary>
    [Fact]
    public void Stopping_a_body_dead_by_a_kinematic_round_trip_keeps_its_contact()
    {
        var girder = Box("Girder", new Vector2(0, 0), new Vector2(20, 0.5f), angle: -5);
        var barrel = Ball("Barrel", new Vector2(-5, 1), 0.25f);
        ContactLog.On(barrel, "barrel");
        Steps(60);
        var rb = barrel.GetComponent<Rigidbody2D>();
        float rolling = rb.velocity.magnitude;
        Assert.True(rolling > 0.3f, $"{rb.velocity} at {barrel.transform.position}");
        rb.isKinematic = true;
        rb.velocity = Vector2.zero;
        rb.isKinematic = false;
        Assert.Equal(Vector2.zero, rb.velocity);
        Steps(1);
        // From rest, one step of gravity along a 5 degree slope adds at most 9.81 × sin 5° × 0.02,
        // about 0.017. That is well under a quarter of the 0.3 required above, so a body that kept
        // its old speed would fail here.
        Assert.True(rb.velocity.magnitude < rolling / 4, $"starts again from rest: {rb.velocity.magnitude} after {rolling}");
        Assert.Equal(new[] { "barrel.CollisionEnter(Girder)" }, ContactLog.log.Where(e => !e.Contains("Stay")));
        Assert.NotNull(girder);
    }

    [Fact]
    public void A_frozen_rotation_keeps_the_transform_upright_and_MovePosition_reaches_its_target()
    {
        var girder = Box("Girder", new Vector2(0, 0), new Vector2(20, 0.5f), angle: -10);
        var barrel = Ball("Barrel", new Vector2(-5, 1.3f), 0.25f);
        // Without friction the slope cannot turn the ball, and it can only slide. The angle and
        // the spin are then compared with exactly 0, as a frozen rotation must not drift at all.
        barrel.GetComponent<Collider2D>().sharedMaterial = new PhysicsMaterial2D { friction = 0 };
        var rb = barrel.GetComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        Steps(60);
        Assert.Equal(0f, barrel.transform.eulerAngles.z);
        Assert.Equal(0f, rb.angularVelocity);
        Assert.True(rb.velocity.x > 0.5f, "slides down");

        var lift = Box("Lift", new Vector2(0, 5), new Vector2(1, 0.2f), body: RigidbodyType2D.Kinematic);
        var lrb = lift.GetComponent<Rigidbody2D>();
        // The target is reached within one step and then dropped: the velocity reads zero
        // afterwards, and five more steps leave the lift where it is.
        lrb.MovePosition(new Vector2(0.5f, 5.2f));
        Steps(1);
        Assert.Equal(0.5f, lift.transform.position.x, 3);
        Assert.Equal(5.2f, lift.transform.position.y, 3);
        Assert.Equal(Vector2.zero, lrb.velocity);
        Steps(5);
        Assert.Equal(0.5f, lift.transform.position.x, 3);
        Assert.NotNull(girder);
    }

    /// <summary>
    /// The ball moves 50 × 0.02 = 1 unit per step, from 2.5 to 1.5, 0.5 and -0.5. With a radius of
    /// 0.05 it doesn't overlap the edge at y = 0 at the end of any step, so only a sweep between
    /// positions can catch it. Gravity is off to keep these positions exact.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, false)]
    [InlineData(CollisionDetectionMode2D.Continuous, true)]
    public void A_fast_body_passes_a_thin_edge_unless_it_is_continuous(CollisionDetectionMode2D mode, bool stops)
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-5, 0), new Vector2(5, 0) };
        var bullet = Ball("Bullet", new Vector2(0, 2.5f), 0.05f);
        var rb = bullet.GetComponent<Rigidbody2D>();
        rb.collisionDetectionMode = mode;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(0, -50);   // a whole unit per step
        Steps(10);
        Assert.Equal(stops, bullet.transform.position.y > -0.5f);
    }

    [Fact]
    public void A_disabled_behaviour_still_hears_contacts()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var crate = Box("Crate", new Vector2(0, 1.2f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        // Only the component is disabled, not its object or the collider, so contact callbacks
        // still have to arrive.
        ContactLog.On(crate, "crate").enabled = false;
        Steps(20);
        Assert.Contains("crate.CollisionEnter(Ground)", ContactLog.log);
    }

    [Fact]
    public void IsTouching_reports_the_last_steps_pairs()
    {
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(20, 1), layer: 8);
        var crate = Box("Crate", new Vector2(0, 1.2f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var c = crate.GetComponent<Collider2D>();
        // The crate starts 0.2 above the ground, so nothing touches yet.
        Assert.False(c.IsTouching(ground.GetComponent<Collider2D>()));
        Steps(30);
        Assert.True(c.IsTouching(ground.GetComponent<Collider2D>()));
        // The argument is a bit mask and not a layer number: bit 8 stands for the ground's layer.
        Assert.True(c.IsTouchingLayers(1 << 8));
        Assert.False(c.IsTouchingLayers(1 << 9));

        var zone = Box("Zone", new Vector2(5, 0), new Vector2(1, 1), trigger: true, layer: 10);
        var hero = Box("Hero", new Vector2(5.4f, 0), new Vector2(0.5f, 0.5f), body: RigidbodyType2D.Kinematic, layer: 9);
        var lamp = Box("Lamp", new Vector2(4.6f, 0), new Vector2(0.5f, 0.5f), layer: 9);   // static: meets no static trigger
        var zc = zone.GetComponent<Collider2D>();
        // The test runs no step after making these objects, so the answer must come from their
        // present shapes. The zone spans x 4.5 to 5.5 and the hero 5.15 to 5.65. The lamp overlaps
        // too, but neither it nor the zone has a body.
        Assert.True(zc.IsTouching(hero.GetComponent<Collider2D>()));
        Assert.True(hero.GetComponent<Collider2D>().IsTouchingLayers(1 << 10));
        Assert.False(zc.IsTouching(lamp.GetComponent<Collider2D>()));
        // The new rule must change the answer at once, again without a step.
        Physics2D.IgnoreLayerCollision(9, 10);
        Assert.False(zc.IsTouching(hero.GetComponent<Collider2D>()));
    }

    [Fact]
    public void Physics_steps_run_in_the_frame_loop_and_stand_still_while_time_is_stopped()
    {
        var crate = Box("Crate", new Vector2(0, 10), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        Frames(60);   // one second: fifty 0.02 s steps
        // One decimal is tight enough to count steps: each adds 0.196 to the speed, so 49 or 51
        // steps would already miss.
        Assert.Equal(-9.81f, crate.GetComponent<Rigidbody2D>().velocity.y, 1);
        Time.timeScale = 0;
        float y = crate.transform.position.y;
        Frames(30);
        Assert.Equal(y, crate.transform.position.y);
        // Time scale is static, so it is put back for code that runs later on it.
        Time.timeScale = 1;
    }

    /// <summary>
    /// A null error marks text that must parse. The second row shows that comments and trailing
    /// commas are accepted and that a missing friction becomes 0.4. In the failing rows the two
    /// numbers are unused.
    /// </summary>
    [Theory]
    [InlineData("{ \"friction\": 0.1, \"bounciness\": 0.3 }", 0.1f, 0.3f, null)]
    [InlineData("// barrels\n{ \"bounciness\": 0.5, }", 0.4f, 0.5f, null)]
    [InlineData("{ \"bounce\": 0.5 }", 0f, 0f, "unknown key \"bounce\"")]
    [InlineData("{ \"friction\": -1 }", 0f, 0f, "\"friction\" must be a number of 0 or more")]
    [InlineData("[1, 2]", 0f, 0f, "a physics material is a JSON object")]
    [InlineData("{ friction", 0f, 0f, "not valid JSON")]
    public void Material_files(string json, float friction, float bounciness, string error)
    {
        if (error != null)
        {
            var e = Assert.Throws<FormatException>(() => PhysicsMaterialAsset.Parse(json, "physics/barrel"));
            // The message must name the whole file, built from the asset path and the material
            // suffix, so that whoever edits it can find it.
            Assert.Contains("physics/barrel.physicsMaterial2D.json", e.Message);
            Assert.Contains(error, e.Message);
            return;
        }
        var m = PhysicsMaterialAsset.Parse(json, "physics/barrel");
        Assert.Equal("barrel", m.name);
        Assert.Equal(friction, m.friction);
        Assert.Equal(bounciness, m.bounciness);
    }

    [Fact]
    public void A_material_asset_is_one_shared_instance()
    {
        // A fresh GUID keeps runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "gh-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "physics"));
        File.WriteAllText(Path.Combine(root, "physics", "barrel.physicsMaterial2D.json"), "{ \"bounciness\": 0.3 }");
        string saved = Assets.root;
        try
        {
            Assets.root = root;
            var a = Assets.Load<PhysicsMaterial2D>("physics/barrel");
            Assert.Equal(0.3f, a.bounciness);
            // Both loads must give the same object, so a change made to the material through one
            // user reaches the others.
            Assert.Same(a, Assets.Load<PhysicsMaterial2D>("physics/barrel"));
            Assert.Null(Assets.Load<PhysicsMaterial2D>("physics/none"));
        }
        finally
        {
            // The root is static. It is restored before the folder is deleted, so a failing delete
            // cannot leave it pointing at the temporary folder.
            Assets.root = saved;
            Directory.Delete(root, true);
        }
    }
}

/// <summary>
/// Feeds the world values and shapes it cannot simulate, and checks that bad numbers are reported
/// while the rest of the scene keeps working.
/// </summary>
public class PhysicsInputTests : PhysicsTest
{
    [Fact]
    public void Bad_values_are_reported_and_the_world_goes_on()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var crate = Box("Crate", new Vector2(0, 3), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>();
        // Three bad inputs for one crate: a velocity, a force and a position. Each must give
        // exactly one error naming the crate, which is the 3 counted below, and none may end up in
        // its motion.
        rb.velocity = new Vector2(float.NaN, 0);
        rb.AddForce(new Vector2(0, float.PositiveInfinity));
        crate.transform.position = new Vector3(float.NaN, 1, 0);
        Steps(1);
        crate.transform.position = new Vector3(0, 3, 0);
        var line = new GameObject("Line");
        // Three points on one line enclose no area, and the single point below makes no edge. Both
        // must be survived by the steps that follow.
        line.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 2) };
        var dot = new GameObject("Dot");
        dot.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(1, 1) };
        var flat = Box("Flat", new Vector2(5, 5), new Vector2(1, 1));
        flat.transform.localScale = Vector3.zero;   // a shrunk object has no shape until it grows again
        Steps(80);
        Assert.InRange(crate.transform.position.y, 0.98f, 1.02f);
        Assert.Equal(0f, crate.transform.position.x, 3);
        Assert.Equal(3, Debug.Lines.Count(l => l.level == LogLevel.Error && l.message.Contains("Crate")));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));
        flat.transform.localScale = Vector3.one;
        // No step runs after the scale is restored, so the query itself has to see the shape come
        // back.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(5, 5)));
    }
}
