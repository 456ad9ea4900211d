/*
 * Pins down what rays, lines and overlap tests report: which collider is found, at what point,
 * distance and normal, and which ones are passed over. Most tests place a few boxes or balls at
 * round coordinates, query them straight away without a simulation step, and compare with values
 * that follow from the shapes' edges. Layers separate the colliders where a mask matters, and the
 * later tests change colliders or transforms between queries to check that the next one sees the
 * change.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// Layer numbers, not masks: a query needs 1 &lt;&lt; Ladder, which is 1024, rather than 10.
    /// </summary>
    private const int Ground = 8, Player = 9, Ladder = 10;

    [Theory]
    [InlineData(0f, 0f, 0f, 0.6f)]     // from inside, upward
    [InlineData(0f, 0f, 0f, 0f)]       // a line of no length inside: "am I standing in a ladder?"
    [InlineData(0.1f, -0.4f, 0.1f, -2f)] // from inside, out through the bottom
    public void A_line_cast_that_starts_inside_a_trigger_hits_it_at_distance_zero(float x0, float y0, float x1, float y1)
    {
        // The ladder spans x -0.3 to 0.3 and y -1 to 1, so each start point lies inside. The third
        // line leaves through the bottom at y = -1, yet the hit must be its start point, not the
        // exit.
        var ladder = Box("Ladder", new Vector2(0, 0), new Vector2(0.6f, 2), trigger: true, layer: Ladder);
        var hit = Physics2D.Linecast(new Vector2(x0, y0), new Vector2(x1, y1), 1 << Ladder);
        Assert.True(hit);
        Assert.Same(ladder.GetComponent<Collider2D>(), hit.collider);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(0f, hit.fraction);
        Assert.Equal(new Vector2(x0, y0), hit.point);
        Assert.Same(ladder.transform, hit.transform);
    }

    [Theory]
    [InlineData(1f)]   // to the right
    [InlineData(-1f)]  // to the left
    public void A_ray_that_starts_inside_one_collider_reports_it_rather_than_one_it_meets_further_on(float ahead)
    {
        var start = Box("Start", new Vector2(0, 0), new Vector2(1, 1), layer: Ground);
        Box("Ahead", new Vector2(2 * ahead, 0), new Vector2(1, 1), layer: Ground);
        // The ray starts 0.2 from the centre of a box that reaches 0.5, and the other box's near
        // face is 1.3 further on. The start box must win with distance 0, and its normal points
        // back against the ray.
        var hit = Physics2D.Raycast(new Vector2(0.2f * ahead, 0), new Vector2(ahead, 0), 10, 1 << Ground);
        Assert.Same(start.GetComponent<Collider2D>(), hit.collider);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(-ahead, hit.normal.x);
    }

    [Fact]
    public void A_cast_from_outside_reports_the_entry_point_normal_and_distance()
    {
        Box("Ladder", new Vector2(0, 0), new Vector2(0.6f, 2), trigger: true, layer: Ladder);
        // Stops at y = 1.1, just short of the ladder's top at y = 1.
        var miss = Physics2D.Linecast(new Vector2(0, 1.5f), new Vector2(0, 1.1f), 1 << Ladder);
        Assert.False(miss);
        Assert.Null(miss.collider);
        // From y = 3 down to the top at y = 1 is 2 units, and 2 of the ray's 5 gives the fraction
        // 0.4.
        var hit = Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5, 1 << Ladder);
        Assert.True(hit);
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(0.4f, hit.fraction, 3);
        Assert.Equal(1f, hit.point.y, 3);
        Assert.Equal(1f, hit.normal.y, 3);
        var ball = Ball("Ball", new Vector2(5, 0), 0.5f, body: null);
        // The ball's left edge is at 5 - 0.5 = 4.5, which is 1.5 from the start; the ladder lies
        // behind the ray.
        var side = Physics2D.Raycast(new Vector2(3, 0), Vector2.right, 10);
        Assert.Same(ball.GetComponent<Collider2D>(), side.collider);
        Assert.Equal(1.5f, side.distance, 3);
        Assert.Equal(-1f, side.normal.x, 3);
    }

    [Theory]
    [InlineData(~0, "G")]
    [InlineData(1 << Ladder, "L")]
    [InlineData((1 << Ladder) | (1 << Player), "L")]
    [InlineData(1 << Player, "P")]
    [InlineData(1 << Ground, "G")]
    [InlineData(1 << 20, null)]
    [InlineData(0, null)]
    public void The_layer_mask_picks_what_a_ray_can_hit(int mask, string expected)
    {
        Box("G", new Vector2(2, 0), new Vector2(0.5f, 0.5f), layer: Ground);
        Box("L", new Vector2(4, 0), new Vector2(0.5f, 0.5f), trigger: true, layer: Ladder);
        Box("P", new Vector2(6, 0), new Vector2(0.5f, 0.5f), body: RigidbodyType2D.Kinematic, layer: Player);
        // The boxes stand in the order G, L, P along the ray, so the answer is the nearest one
        // whose layer bit is set. Ladder and Player together give L, and a mask with none of the
        // three bits gives a null collider.
        var hit = Physics2D.Raycast(Vector2.zero, Vector2.right, 20, mask);
        Assert.Equal(expected, hit.collider?.name);
        // the start-inside test obeys the mask too
        var inside = Physics2D.Linecast(new Vector2(4, 0), new Vector2(4, 0), mask);
        // The point (4, 0) lies in L alone, so the zero-length line hits just when the Ladder bit
        // is in the mask.
        Assert.Equal((mask & (1 << Ladder)) != 0, (bool)inside);
    }

    [Fact]
    public void The_default_mask_skips_the_ignore_raycast_layer_and_triggers_can_be_left_out()
    {
        Box("Hidden", new Vector2(2, 0), new Vector2(0.5f, 0.5f), layer: 2);
        Box("Zone", new Vector2(4, 0), new Vector2(0.5f, 0.5f), trigger: true);
        Box("Wall", new Vector2(6, 0), new Vector2(0.5f, 0.5f));
        Assert.Equal("Zone", Physics2D.Raycast(Vector2.zero, Vector2.right).collider.name);
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("Wall", Physics2D.Raycast(Vector2.zero, Vector2.right).collider.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0)));
        Physics2D.queriesHitTriggers = true;
        // AllLayers includes layer 2, so the nearest box, skipped by the default mask above, is
        // now hit first.
        Assert.Equal("Hidden", Physics2D.Raycast(Vector2.zero, Vector2.right, 10, Physics2D.AllLayers).collider.name);
    }

    [Fact]
    public void Overlap_and_all_hits_queries()
    {
        var a = Box("A", new Vector2(2, 0), new Vector2(1, 1));
        var b = Ball("B", new Vector2(4, 0), 0.5f, body: RigidbodyType2D.Kinematic);
        var c = Box("C", new Vector2(6, 0), new Vector2(1, 1), angle: 45, trigger: true);
        Assert.Same(a.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(2.4f, 0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.1f, 0.45f)));
        // The radii add up to 0.95: centres 0.9 apart overlap, and 1.1 apart on the next line do
        // not.
        Assert.Same(b.GetComponent<Collider2D>(), Physics2D.OverlapCircle(new Vector2(4, 0.9f), 0.45f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(4, 1.1f), 0.45f));
        // Turned by 45 degrees, C is a diamond whose tip is about 0.707 above its centre, within
        // the query box's span of 0.65 to 0.85. The box on the next line lies inside C's upright
        // bounds but outside the diamond, so testing bounds alone would wrongly report it.
        Assert.Same(c.GetComponent<Collider2D>(), Physics2D.OverlapBox(new Vector2(6, 0.75f), new Vector2(0.2f, 0.2f), 0));
        Assert.Null(Physics2D.OverlapBox(new Vector2(6.6f, 0.6f), new Vector2(0.2f, 0.2f), 0)); // in the turned box's corner gap
        // The query spans x 2.4 to 3.6, touching A, which ends at 2.5, and B, which begins at 3.5.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(3, 0), new Vector2(1.2f, 0.2f), 0).Length);
        Assert.True(a.GetComponent<Collider2D>().OverlapPoint(new Vector2(1.6f, -0.4f)));

        var all = Physics2D.RaycastAll(new Vector2(2, 0), Vector2.right, 10);
        Assert.Equal(new[] { "A", "B", "C" }, all.Select(h => h.collider.name));
        // The ray starts inside A, so that distance is 0. B begins at 3.5, 1.5 away, and C's tip
        // is half a diagonal, the root of 0.5, left of x = 6.
        Assert.Equal(new[] { 0f, 1.5f, 6f - MathF.Sqrt(0.5f) - 2f }, all.Select(h => MathF.Round(h.distance, 3)), new Approx(0.002f));
        // Room for two of the three colliders on the ray: the count stops at the buffer's length,
        // and the nearest two are kept in order.
        var buffer = new RaycastHit2D[2];
        Assert.Equal(2, Physics2D.RaycastNonAlloc(new Vector2(0, 0), Vector2.right, buffer, 10));
        Assert.Equal("A", buffer[0].collider.name);
        Assert.Equal("B", buffer[1].collider.name);
        Assert.Single(Physics2D.LinecastAll(new Vector2(0, 0), new Vector2(3, 0)));
    }

    private sealed class Approx : IEqualityComparer<float>
    {
        private readonly float tolerance;
        public Approx(float tolerance) => this.tolerance = tolerance;
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure it.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void Queries_see_colliders_as_they_are_at_the_moment_and_skip_switched_off_ones()
    {
        var crate = Box("Crate", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        crate.GetComponent<Rigidbody2D>().gravityScale = 0;
        Assert.True(Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5));
        crate.GetComponent<Collider2D>().enabled = false;
        Assert.False(Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5));
        crate.GetComponent<Collider2D>().enabled = true;
        crate.GetComponent<Rigidbody2D>().simulated = false;
        Assert.False(Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5));
        crate.GetComponent<Rigidbody2D>().simulated = true;
        // At 4 units tall the top is at y = 2, so the ray from y = 3 travels 1.
        crate.transform.localScale = new Vector3(1, 4, 1);   // reshaped by code: 4 tall now
        Assert.Equal(1f, Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5).distance, 3);
    }

    [Fact]
    public void A_single_hit_query_allocates_nothing()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1), layer: Ground);
        Box("Ladder", new Vector2(2, 1), new Vector2(0.5f, 2), trigger: true, layer: Ladder);
        int mask = (1 << Ground) | (1 << Ladder);
        void Run()
        {
            Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5, mask);
            Physics2D.Linecast(new Vector2(2, 1), new Vector2(2, 1.5f), mask);
            Physics2D.Linecast(new Vector2(2, 1), new Vector2(2, 1), mask);
            Physics2D.OverlapPoint(new Vector2(2, 1), mask);
            Physics2D.OverlapCircle(new Vector2(0, 0.6f), 0.2f, mask);
            Physics2D.OverlapBox(new Vector2(0, 0.6f), new Vector2(0.2f, 0.2f), 10, mask);
        }
        // One run before measuring, so that anything set up on first use is not counted against
        // the steady state.
        Run();
        Assert.Equal(0, Allocation.Steady(() => { for (int i = 0; i < 100; i++) Run(); }));
    }
    [Fact]
    public void Moving_transforms_between_casts_is_seen_by_the_next_cast_child_colliders_and_parents_too()
    {
        var crate = Box("Crate", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Dynamic, layer: Ground);
        var holder = new GameObject("Holder");
        var hook = Box("Hook", new Vector2(0, 5), new Vector2(1, 1), layer: Ground);
        hook.transform.SetParent(holder.transform);
        // A step with everything in its first place, so the casts below must notice moves made
        // after the world has already been simulated.
        Steps(1);
        Assert.Equal("Crate", Physics2D.Raycast(new Vector2(-5, 0), Vector2.right, 10, 1 << Ground).collider.name);

        // the body moves by its transform, the static hook by its parent's: each cast sees the places as they are
        crate.transform.position = new Vector2(0, 3);
        Assert.Null(Physics2D.Raycast(new Vector2(-5, 0), Vector2.right, 10, 1 << Ground).collider);
        Assert.Equal("Crate", Physics2D.Raycast(new Vector2(-5, 3), Vector2.right, 10, 1 << Ground).collider.name);
        // The hook keeps its offset of 5 from the holder, so moving the holder to y = -5 brings it
        // to y = 0, onto the ray.
        holder.transform.position = new Vector2(0, -5);
        Assert.Equal("Hook", Physics2D.Raycast(new Vector2(-5, 0), Vector2.right, 10, 1 << Ground).collider.name);
        crate.transform.position = new Vector2(0, 0);
        // Crate and hook now cover the same square, so the test checks the shared left face at x =
        // -0.5 and not a name.
        Assert.Equal(-0.5f, Physics2D.Raycast(new Vector2(-5, 0), Vector2.right, 10, 1 << Ground).point.x, 3);
    }
}
