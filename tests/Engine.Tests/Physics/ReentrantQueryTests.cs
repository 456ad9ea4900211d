using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

/// <summary>
/// Queries made while other queries' results are in use: from a contact callback, inside the loop over an outer
/// cast's hits, and on two engines stepping and casting at the same time on two threads.
/// </summary>
public class ReentrantQueryTests : PhysicsTest
{
    /// <summary>
    /// From its contact callback: a cast across three shelves, and while its hits are walked, a cast and an
    /// overlap at each shelf; writes down what each found.
    /// </summary>
    private sealed class ShelfProbe : Behaviour
    {
        public readonly List<string> found = new();
        private readonly RaycastHit2D[] down = new RaycastHit2D[8];
        private readonly Collider2D[] around = new Collider2D[4];
        public float shelvesX;

        protected override void OnTriggerEnter2D(Collider2D other) => Probe();
        protected override void OnCollisionEnter2D(Collision2D collision) => Probe();

        private void Probe()
        {
            int n = Physics2D.RaycastNonAlloc(new Vector2(shelvesX, 10), Vector2.down, down, 20);
            var line = new List<string>();
            for (int i = 0; i < n; i++)
            {
                // queries of their own while the outer hits are being read
                var side = Physics2D.Raycast(new Vector2(shelvesX - 3, down[i].point.y - 0.1f), Vector2.right, 6);
                int k = Physics2D.OverlapCircleNonAlloc(down[i].point, 0.2f, around);
                line.Add($"{down[i].collider.name}@{down[i].point.y:0.00} side {side.collider?.name} around {k}:{around[0]?.name}");
            }
            found.Add(string.Join("; ", line));
        }
    }

    [Theory]
    [InlineData(true)]  // OnTriggerEnter2D
    [InlineData(false)] // OnCollisionEnter2D
    public void A_cast_from_a_contact_callback_and_the_casts_it_nests_leave_every_outer_query_whole(bool trigger)
    {
        // the outer cast's posts, to the right of the origin
        for (int i = 1; i <= 3; i++) Box("Post" + i, new Vector2(2 * i, 0), new Vector2(0.5f, 4));
        // the shelves the callback casts through, well away from the posts
        for (int i = 1; i <= 3; i++) Box("Shelf" + i, new Vector2(-20, 2 * i), new Vector2(2, 0.5f));
        var block = Box("Block", new Vector2(-40, 0), new Vector2(1, 1), trigger: trigger);
        var ball = Ball("Ball", new Vector2(-40, 20), 0.25f);
        ball.GetComponent<Rigidbody2D>().gravityScale = 0;
        var probe = ball.AddComponent<ShelfProbe>();
        probe.shelvesX = -20;
        const string inner = "Shelf3@6.25 side Shelf3 around 1:Shelf3; Shelf2@4.25 side Shelf2 around 1:Shelf2; Shelf1@2.25 side Shelf1 around 1:Shelf1";

        var outer = new RaycastHit2D[8];
        int count = Physics2D.RaycastNonAlloc(new Vector2(0, 0), Vector2.right, outer, 20);
        Assert.Equal(3, count);
        for (int i = 0; i < count; i++)
        {
            // a contact each time round: into the block, a step, out again, a step
            ball.transform.position = block.transform.position;
            Steps(1);
            ball.transform.position = new Vector2(-40, 20);
            Steps(1);
            // a single-hit cast of the outer loop's own between the steps
            var first = Physics2D.Raycast(new Vector2(0, 0), Vector2.right, 20);
            Assert.Equal("Post1", first.collider.name);
            Assert.Equal("Post" + (i + 1), outer[i].collider.name);
            Assert.Equal(2 * (i + 1) - 0.25f, outer[i].distance, 4);
        }
        Assert.Equal(new[] { inner, inner, inner }, probe.found);
    }

    /// <summary>Casts the moment anything enters its trigger; counts the casts that missed its own floor.</summary>
    private sealed class FloorProbe : Behaviour
    {
        public float floorTop;
        public int enters, wrong;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            enters++;
            var hit = Physics2D.Raycast(new Vector2(0, 5), Vector2.down, 20);
            if (!hit || Math.Abs(hit.point.y - floorTop) > 1e-3f) wrong++;
        }
    }

    [Fact]
    public void Engines_on_two_threads_step_and_cast_each_in_a_world_of_its_own()
    {
        using var ready = new Barrier(2);
        string Play(float floorY)
        {
            // a new thread has an engine of its own
            var floor = Box("Floor", new Vector2(0, floorY), new Vector2(10, 1));
            var zone = Box("Zone", new Vector2(3, floorY + 2), new Vector2(1, 1), trigger: true);
            var probe = zone.AddComponent<FloorProbe>();
            probe.floorTop = floorY + 0.5f;
            var ball = Ball("Ball", new Vector2(3, floorY + 4), 0.25f);
            ready.SignalAndWait(); // both worlds are built before either casts
            int misses = 0;
            for (int round = 0; round < 20; round++)
            {
                ball.transform.position = new Vector2(3, floorY + 4);
                ball.GetComponent<Rigidbody2D>().velocity = Vector2.zero;
                for (int step = 0; step < 40; step++)
                {
                    Steps(1);
                    var hit = Physics2D.Raycast(new Vector2(-3, 5), Vector2.down, 20);
                    if (!ReferenceEquals(hit.collider, floor.GetComponent<Collider2D>()) || Math.Abs(hit.point.y - probe.floorTop) > 1e-3f) misses++;
                }
            }
            return $"enters {probe.enters}, wrong casts in the callback {probe.wrong}, wrong casts {misses}";
        }

        string a = null, b = null;
        Exception failure = null;
        var threads = new[]
        {
            new Thread(() => { try { a = Play(0); } catch (Exception e) { failure = e; ready.RemoveParticipant(); } }),
            new Thread(() => { try { b = Play(-3); } catch (Exception e) { failure = e; ready.RemoveParticipant(); } }),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Null(failure);
        Assert.Equal("enters 20, wrong casts in the callback 0, wrong casts 0", a);
        Assert.Equal("enters 20, wrong casts in the callback 0, wrong casts 0", b);
        // and this thread's engine saw none of it
        Assert.False(Physics2D.Raycast(new Vector2(-3, 5), Vector2.down, 20));
    }
}
