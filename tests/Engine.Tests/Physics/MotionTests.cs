/*
 * Checks how bodies move and collide in the physics engine: jumping through platforms, rolling,
 * bouncing, forces, gravity, moves by transform, copies and scale. A test builds its scene with
 * the helpers Box and Ball, advances it with Steps or Frames, then compares poses, speeds or
 * logged contacts with values worked out by hand. The expected numbers rest on a step of 0.02 s,
 * so 50 steps make one second, and on gravity of 9.81. ContactLog is static and shared by the
 * tests, so the constructor empties it. Ranges leave room for the solver's small overlaps and
 * gaps.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

public class MotionTests : PhysicsTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so contacts
    /// logged by one case cannot satisfy or spoil the assertions of the next.
    /// </summary>
    public MotionTests() => ContactLog.log.Clear();

    /// <summary>Ignores the body's layer against the platforms' layer in every physics step in which a platform
    /// lies on the segment from above its head down to its centre.</summary>
    private class OverheadPassThrough : Behaviour
    {
        /// <summary>
        /// Ends of the segment that is tested. They must be set before the first physics step,
        /// since FixedUpdate reads them without a null check.
        /// </summary>
        public Transform top, bottom;
        public int steps, ignoredSteps;

        protected override void FixedUpdate()
        {
            // The mask 1 << 8 holds the platforms' layer alone, so the hero's own circle on layer
            // 9 cannot be what the line meets, although the line ends at its centre.
            bool overhead = Physics2D.Linecast(top.position, bottom.position, 1 << 8);
            // Passing the result itself, true or false, also restores the pair in the first step
            // that finds no platform on the segment; nothing else here turns it back on.
            Physics2D.IgnoreLayerCollision(9, 8, overhead);
            steps++;
            if (overhead) ignoredSteps++;
        }
    }

    /// <summary>
    /// The platform spans y 1.75 to 2.25. Starting at 9 units a second, the hero can rise 9² / (2 ×
    /// 9.81) ≈ 4.1, so a peak above 3.5 shows that the platform did not stop it.
    /// </summary>
    [Fact]
    public void A_body_jumps_up_through_a_platform_while_the_pair_is_ignored_and_lands_on_it_once_restored()
    {
        Box("Platform", new Vector2(0, 2), new Vector2(4, 0.5f), layer: 8);
        var hero = Ball("Hero", new Vector2(0, 0), 0.3f, layer: 9);
        var check = hero.AddComponent<OverheadPassThrough>();
        check.top = Point(hero, 0.8f);
        check.bottom = Point(hero, 0f);
        ContactLog.On(hero, "hero");
        hero.GetComponent<Rigidbody2D>().velocity = new Vector2(0, 9);

        float highest = 0;
        for (int i = 0; i < 150; i++)
        {
            Frames(1);
            highest = Math.Max(highest, hero.transform.position.y);
        }
        Assert.True(highest > 3.5f, $"rose to {highest}");        // went up past the platform (top at 2.25)
        // The pair is ignored while the centre climbs from 0.95, where the upper point 0.8 above
        // it reaches the platform's underside, to 2.25. At 8 down to 6 units a second that takes
        // about 9 steps. A flag stuck on would pass 40.
        Assert.InRange(check.ignoredSteps, 5, 40);
        Assert.False(Physics2D.GetIgnoreLayerCollision(9, 8));     // restored once the platform was below
        Assert.InRange(hero.transform.position.y, 2.5f, 2.6f);     // resting on top: 2.25 + 0.3
        Assert.Contains("hero.CollisionEnter(Platform)", ContactLog.log);
    }

    /// <summary>
    /// Makes an empty child at the given height above the parent's centre. Parenting with false
    /// keeps local values, and the point then follows the parent as it moves.
    /// </summary>
    private static Transform Point(GameObject parent, float y)
    {
        var p = new GameObject("point");
        p.transform.SetParent(parent.transform, false);
        p.transform.localPosition = new Vector3(0, y, 0);
        return p.transform;
    }

    /// <summary>
    /// Resting heights are the girder's top plus the radius: 2.15 + 0.25 = 2.4 on the upper one,
    /// 0.15 + 0.25 = 0.4 on the lower.
    /// </summary>
    [Fact]
    public void IgnoreCollision_lets_one_circle_fall_through_one_girder_onto_the_next()
    {
        var upper = Box("Upper", new Vector2(0, 2), new Vector2(4, 0.3f));
        Box("Lower", new Vector2(0, 0), new Vector2(4, 0.3f));
        var barrel = Ball("Barrel", new Vector2(0, 3), 0.25f);
        var other = Ball("Other", new Vector2(1, 3), 0.25f);
        ContactLog.On(barrel, "barrel");
        Steps(60);
        Assert.InRange(barrel.transform.position.y, 2.35f, 2.45f);
        // The circle is already resting on the girder, so this must end a live contact and not
        // just prevent a future one; the exit in the expected log comes from here.
        Physics2D.IgnoreCollision(barrel.GetComponent<Collider2D>(), upper.GetComponent<Collider2D>());
        // The arguments are swapped on purpose of the check: the ignored pair has no order.
        Assert.True(Physics2D.GetIgnoreCollision(upper.GetComponent<Collider2D>(), barrel.GetComponent<Collider2D>()));
        Steps(60);
        Assert.InRange(barrel.transform.position.y, 0.35f, 0.45f);   // on the lower girder (top 0.15)
        Assert.InRange(other.transform.position.y, 2.35f, 2.45f);    // the other circle still stands on the upper one
        // Stay events are dropped because their number depends on the steps spent resting. The
        // rest must match exactly and in order, so a second enter on the upper girder would fail.
        Assert.Equal(new[] { "barrel.CollisionEnter(Upper)", "barrel.CollisionExit(Upper)", "barrel.CollisionEnter(Lower)" },
            ContactLog.log.Where(e => !e.Contains("Stay")));
    }

    /// <summary>
    /// All three shapes put the rolling surface 0.25 above the girder's own centre line, so one
    /// start height and one set of expected speeds serve them all.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("polygon")]
    [InlineData("edge")]
    public void A_circle_rolls_down_a_sloped_girder_and_speeds_up(string shape)
    {
        const float slope = -10f; // falls to the right
        var girder = new GameObject("Girder");
        girder.transform.eulerAngles = new Vector3(0, 0, slope);
        switch (shape)
        {
            case "box": girder.AddComponent<BoxCollider2D>().size = new Vector2(20, 0.5f); break;
            case "polygon":
                girder.AddComponent<PolygonCollider2D>().points = new[] { new Vector2(-10, -0.25f), new Vector2(10, -0.25f), new Vector2(10, 0.25f), new Vector2(-10, 0.25f) };
                break;
            case "edge": girder.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-10, 0.25f), new Vector2(10, 0.25f) }; break;
        }
        float tan = MathF.Tan(-slope * Mathf.Deg2Rad), cos = MathF.Cos(slope * Mathf.Deg2Rad);
        const float r = 0.25f, x0 = -6f;
        // The centre must lie 0.25 + r from the girder's centre line, measured square to it;
        // dividing by cos turns that into a vertical distance. At x = -6 this gives 1.058 + 0.508
        // + 0.02 ≈ 1.59, the last term being a small gap so that the circle does not start
        // overlapping.
        var barrel = Ball("Barrel", new Vector2(x0, -x0 * tan + (0.25f + r) / cos + 0.02f), r);
        var rb = barrel.GetComponent<Rigidbody2D>();

        Steps(25);
        float speedHalf = rb.velocity.magnitude;
        Steps(25);
        float speedOne = rb.velocity.magnitude;
        var v = rb.velocity;

        Assert.True(v.x > 0 && v.y < 0, $"moves downhill: {v}");
        // Under constant acceleration the speed after 50 steps is twice that after 25; 1.5 leaves
        // room for the short drop at the start.
        Assert.True(speedOne > speedHalf * 1.5f, $"speeds up: {speedHalf} then {speedOne}");
        // rolling without slipping: a ≈ 2/3 g sin θ ≈ 1.14 per second
        Assert.InRange(speedOne, 0.9f, 1.35f);
        // Rolling at 1.14 units a second on a radius of 0.25 means about 4.6 radians, or 260
        // degrees, a second. A circle that merely slid would stay near zero.
        Assert.True(rb.angularVelocity < -100f, $"turns clockwise as it rolls right: {rb.angularVelocity}");
        // Relies on eulerAngles giving a signed angle: about -130 degrees after one second, not
        // 230.
        Assert.True(barrel.transform.eulerAngles.z < -10f, "the transform turns with the body");
        // The dot product of two unit vectors is 1 when they agree; 0.99 allows about 8 degrees
        // between the motion and the slope.
        Assert.InRange(Vector2.Dot(v.normalized, new Vector2(cos, -MathF.Sin(-slope * Mathf.Deg2Rad))), 0.99f, 1.01f);
    }

    /// <summary>
    /// Returns the greatest height reached from the first upward step on, or the lowest height seen
    /// if the ball never moves up. The ball must start at rest or falling, or the first step would
    /// count as a landing. With no bounce, either result is close to the resting height.
    /// </summary>
    private static float BounceHeight(GameObject ball, int steps)
    {
        float lowest = float.MaxValue, highestAfter = float.MinValue;
        bool landed = false;
        for (int i = 0; i < steps; i++)
        {
            Steps(1);
            float y = ball.transform.position.y;
            var vy = ball.GetComponent<Rigidbody2D>().velocity.y;
            if (!landed && vy > 0) landed = true;
            if (!landed) lowest = Math.Min(lowest, y);
            else highestAfter = Math.Max(highestAfter, y);
        }
        return landed ? highestAfter : lowest;
    }

    /// <summary>
    /// Expected peaks are 0.75 for no bounce, 0.75 + 0.25 × 2.75 ≈ 1.44 for 0.5, and 0.75 + 0.81 ×
    /// 2.75 ≈ 2.98 for 0.9. The slowest case needs about 1.4 s to fall and rise again, within the
    /// 90 steps (1.8 s).
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, 0.8f)]
    [InlineData(0.5f, 1.2f, 1.6f)]
    [InlineData(0.9f, 2.6f, 3.3f)]
    public void Bounciness_sets_how_high_a_dropped_ball_comes_back(float bounciness, float low, float high)
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var ball = Ball("Ball", new Vector2(0, 3.5f), 0.25f);
        ball.GetComponent<Collider2D>().sharedMaterial = new PhysicsMaterial2D { bounciness = bounciness, friction = 0 };
        // dropped 2.75 above its resting height (0.75): back up by about bounciness² × 2.75
        Assert.InRange(BounceHeight(ball, 90), low, high);
    }

    [Fact]
    public void A_shared_material_change_takes_effect_on_a_collider_that_is_disabled_and_enabled_again()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var material = new PhysicsMaterial2D("Barrel") { bounciness = 0 };
        var template = Ball("Barrel", new Vector2(-3, 3.5f), 0.25f);
        template.GetComponent<Collider2D>().sharedMaterial = material;
        var copy = EngineObject.Instantiate(template, new Vector3(3, 3.5f, 0), Quaternion.identity);
        var copyCollider = copy.GetComponent<Collider2D>();
        Assert.Same(material, copyCollider.sharedMaterial); // an asset: the copy names the same instance

        material.bounciness = 0.9f;
        // Only the copy is switched off and on after the change. Both colliders name the same
        // material, so any difference in their bounce comes from this toggle.
        copyCollider.enabled = false;
        copyCollider.enabled = true;

        float copyHigh = float.MinValue, templateHigh = float.MinValue;
        bool copyUp = false, templateUp = false;
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            if (copy.GetComponent<Rigidbody2D>().velocity.y > 0) copyUp = true;
            // The threshold of 0.5 keeps a slight upward push at landing from counting as a
            // bounce; a real one at 0.9 would leave the ground at over 6 units a second.
            if (template.GetComponent<Rigidbody2D>().velocity.y > 0.5f) templateUp = true;
            if (copyUp) copyHigh = Math.Max(copyHigh, copy.transform.position.y);
            if (templateUp) templateHigh = Math.Max(templateHigh, template.transform.position.y);
        }
        Assert.True(copyHigh > 2.2f, $"the re-enabled copy bounces: {copyHigh}");
        Assert.False(templateUp, "the other collider keeps the bounciness it was built with");
    }

    /// <summary>
    /// One unit a second for 50 steps carries the box from x = 0 to 1, past the wall that spans 0.5
    /// to 0.7.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moves_only_by_its_velocity()
    {
        var mover = Box("Mover", new Vector2(0, 5), new Vector2(0.5f, 0.5f), body: RigidbodyType2D.Kinematic);
        Box("Wall", new Vector2(0.6f, 5), new Vector2(0.2f, 2));
        var rb = mover.GetComponent<Rigidbody2D>();
        rb.velocity = new Vector2(1, 0);
        Steps(50);
        Assert.Equal(1f, mover.transform.position.x, 2);   // through the static wall, no gravity
        Assert.Equal(5f, mover.transform.position.y, 4);
        Assert.Equal(new Vector2(1, 0), rb.velocity);
        rb.velocity = Vector2.zero;
        Steps(50);
        Assert.Equal(1f, mover.transform.position.x, 2);
        Assert.Equal(5f, mover.transform.position.y, 4);
    }

    [Theory]
    [InlineData(2f, 10f, ForceMode2D.Force, 0f, 0.1f, 0.1f)]       // a force acts over one step: 10 / 2 × 0.02
    [InlineData(0.5f, 10f, ForceMode2D.Force, 0f, 0.4f, 0.4f)]
    [InlineData(2f, 10f, ForceMode2D.Impulse, 5f, 5f, 5f)]         // an impulse changes the velocity at once
    public void AddForce_acts_over_the_next_step_only(float mass, float force, ForceMode2D mode, float before, float afterOne, float afterTwo)
    {
        var box = Box("Box", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.mass = mass;
        rb.AddForce(new Vector2(force, 0), mode);
        // Read before any step: a force has not yet touched the velocity, while an impulse has
        // already added 10 / 2 = 5.
        Assert.Equal(before, rb.velocity.x, 4);
        Steps(1);
        Assert.Equal(afterOne, rb.velocity.x, 4);
        // A second step without a new call: the speed must stay the same, which shows that the
        // force is used up by one step and not kept.
        Steps(1);
        Assert.Equal(afterTwo, rb.velocity.x, 4);
    }

    [Fact]
    public void A_force_added_to_a_body_made_dynamic_in_the_same_frame_still_acts()
    {
        var box = Box("Barrel", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Kinematic);
        var rb = box.GetComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        // Runs one step as a kinematic body first, so that the switch below changes a body already
        // in the simulation.
        Steps(1);
        rb.isKinematic = false;
        rb.AddForce(new Vector2(0.5f, 0));
        Steps(1);
        // Force times step length, for a body whose mass is 1. A force dropped during the change
        // of type would leave zero.
        Assert.Equal(0.5f * 0.02f, rb.velocity.x, 5);
    }

    /// <summary>
    /// Nothing lies below the box, so after one second its speed is 9.81 times the scale: 19.62
    /// downwards for a scale of 2, and none for 0.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Gravity_is_scaled_per_body(float scale)
    {
        var box = Box("Box", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>();
        rb.gravityScale = scale;
        Steps(50);
        Assert.Equal(-9.81f * scale, rb.velocity.y, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_keeps_its_velocity()
    {
        var box = Box("Box", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = box.GetComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.velocity = new Vector2(1, 0);
        Steps(10);
        Assert.Equal(0.2f, box.transform.position.x, 3);
        box.transform.position = new Vector3(5, 5, 2);
        // No step runs between the move and this query, so a transform change must reach the
        // collider by the time of the query.
        Assert.Same(box.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(5, 5)));   // queries see it at once
        Steps(10);
        Assert.Equal(5.2f, box.transform.position.x, 3);
        Assert.Equal(5f, box.transform.position.y, 3);
        Assert.Equal(2f, box.transform.position.z);   // depth is the transform's own
        Assert.Equal(5.2f, rb.position.x, 3);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_where_the_transform_is()
    {
        var ladder = Box("Ladder", new Vector2(0, 0), new Vector2(1, 1), trigger: true, layer: 10);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.zero, 1 << 10));
        ladder.transform.position = new Vector3(3, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero, 1 << 10));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(3, 0), 1 << 10));
    }

    /// <summary>
    /// The template is switched off before any step and would otherwise fall; its height is
    /// compared with 100 exactly. Copies of an inactive object are inactive too, hence the
    /// SetActive calls. Both should rest at 0.5 + 0.25 = 0.75.
    /// </summary>
    [Fact]
    public void Copies_made_by_Instantiate_get_their_own_bodies()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var template = Ball("Barrel", new Vector2(0, 100), 0.25f);
        template.SetActive(false);
        var a = EngineObject.Instantiate(template, new Vector3(-2, 2, 0), Quaternion.identity);
        var b = EngineObject.Instantiate(template, new Vector3(2, 2, 0), Quaternion.identity);
        a.SetActive(true); b.SetActive(true);
        ContactLog.On(a, "a");
        Steps(60);
        Assert.InRange(a.transform.position.y, 0.7f, 0.8f);
        Assert.InRange(b.transform.position.y, 0.7f, 0.8f);
        Assert.Equal(-2f, a.transform.position.x, 2);
        Assert.Equal(100f, template.transform.position.y);
        Assert.Contains("a.CollisionEnter(Ground)", ContactLog.log);
        Assert.NotSame(a.GetComponent<Rigidbody2D>(), b.GetComponent<Rigidbody2D>());
    }

    [Theory]
    [InlineData(2f, 0.5f, 2f, 0.5f)]
    [InlineData(-2f, 0.5f, 2f, 0.5f)]    // mirrored, as a sprite turned to face left
    [InlineData(1f, 3f, 1f, 3f)]
    public void The_transforms_scale_sizes_the_collider(float sx, float sy, float width, float height)
    {
        Box("Ground", new Vector2(0, 0), new Vector2(20, 1));
        var crate = Box("Crate", new Vector2(0, 3), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        // Scale is changed after the collider exists and the bounds are read before any step, so
        // the new size must show at once. A negative scale gives a positive width.
        crate.transform.localScale = new Vector3(sx, sy, 1);
        var bounds = crate.GetComponent<Collider2D>().bounds;
        Assert.Equal(width, bounds.size.x, 3);
        Assert.Equal(height, bounds.size.y, 3);
        Steps(100);
        Assert.InRange(crate.transform.position.y, 0.5f + height / 2 - 0.02f, 0.5f + height / 2 + 0.03f);
    }

    [Fact]
    public void A_circle_takes_the_larger_scale_and_a_child_collider_moves_with_its_parent_body()
    {
        var barrel = Ball("Barrel", new Vector2(0, 0), 0.5f);
        barrel.transform.localScale = new Vector3(0.5f, 0.25f, 1);
        // The larger scale gives a radius of 0.5 × 0.5 = 0.25 and so a width of 0.5; the smaller
        // one would give 0.25.
        Assert.Equal(0.5f, barrel.GetComponent<Collider2D>().bounds.size.x, 4);
        var zone = new GameObject("Zone");
        zone.transform.SetParent(barrel.transform, false);
        zone.transform.localPosition = new Vector3(0, 4, 0);   // 1 unit above after the parent's scale
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        Steps(10);
        var p = barrel.transform.position;
        // The barrel has fallen about 0.2 by now. A zone left behind at y = 1 would reach down
        // only to 0.875 and miss this point near 0.8, so a hit shows that it fell along.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(p.x, p.y + 1)));
        Assert.Same(barrel.GetComponent<Rigidbody2D>(), box.attachedRigidbody);
    }
}
