using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

/// <summary>
/// A cast whose mask's layers hold a few fixtures is answered from a list of them when at most one can be met,
/// and by the broad phase's tree otherwise; a mask whose layers hold many always walks the tree. The answers
/// must be the tree's, and the list must follow colliders that come, go and change layer.
/// </summary>
public class FewCandidateCastTests : PhysicsTest
{
    private const int Ground = 8, Filler = 12;

    [Fact]
    public void A_cast_on_a_few_colliders_answers_as_the_tree_walk_does_ray_for_ray()
    {
        // overlapping boxes (a start inside both, two entries on one ray), a circle, an edge of three pieces, a
        // trigger and a moving body, all on one layer
        Box("Left", new Vector2(0, 0), new Vector2(4, 1), layer: Ground);
        Box("Tilted", new Vector2(1.5f, 0.2f), new Vector2(2, 1), angle: 10, layer: Ground);
        Ball("Round", new Vector2(-3, 1), 0.7f, body: null, layer: Ground);
        var edgeObject = new GameObject("Edge") { layer = Ground };
        edgeObject.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-5, 2.5f), new Vector2(-2, 2.8f), new Vector2(0, 2.5f), new Vector2(2, 2.9f) };
        Box("Zone", new Vector2(3, 2), new Vector2(1, 3), trigger: true, layer: Ground);
        Ball("Rolling", new Vector2(-1, 2), 0.4f, layer: Ground).GetComponent<Rigidbody2D>().gravityScale = 0;
        // far away and never on a ray: with them in the mask, the cast walks the tree
        for (int i = 0; i < 70; i++) Box("Far" + i, new Vector2(300 + 2 * i, -300), new Vector2(1, 1), layer: Filler);
        Steps(1);

        var directions = new[] { Vector2.down, Vector2.right, new Vector2(-1, 1), new Vector2(-0.3f, -1), Vector2.up };
        var lengths = new[] { 0.015f, 0.05f, 0.6f, 3f, float.PositiveInfinity };
        int hits = 0, inside = 0, misses = 0;
        foreach (bool triggers in new[] { true, false })
        {
            Physics2D.queriesHitTriggers = triggers;
            for (float x = -5.5f; x <= 5f; x += 0.37f)
                for (float y = -1.5f; y <= 4f; y += 0.29f)
                    foreach (var dir in directions)
                        foreach (float len in lengths)
                        {
                            var origin = new Vector2(x, y);
                            var listed = Physics2D.Raycast(origin, dir, len, 1 << Ground);
                            var walked = Physics2D.Raycast(origin, dir, len, (1 << Ground) | (1 << Filler));
                            string ray = $"from ({x}, {y}) along ({dir.x}, {dir.y}) for {len}, triggers {triggers}";
                            Assert.True(ReferenceEquals(walked.collider, listed.collider), $"{ray}: {listed.collider?.name} instead of {walked.collider?.name}");
                            Assert.True(walked.point == listed.point && walked.normal == listed.normal, ray);
                            Assert.True(walked.distance.Equals(listed.distance) && walked.fraction.Equals(listed.fraction), ray);
                            if (walked.collider == null) misses++;
                            else if (walked.distance == 0) inside++;
                            else hits++;
                        }
        }
        Physics2D.queriesHitTriggers = true;
        Assert.True(hits > 500 && inside > 500 && misses > 500, $"{hits} hits, {inside} from inside, {misses} misses");
    }

    [Theory]
    [InlineData("joins after the first cast")]
    [InlineData("moves onto the layer")]
    [InlineData("moves off the layer")]
    [InlineData("is switched off")]
    [InlineData("loses its body's simulation")]
    [InlineData("is switched off and on again")]
    [InlineData("is destroyed")]
    public void The_next_cast_sees_a_collider_that(string change)
    {
        Box("Floor", new Vector2(0, -5), new Vector2(10, 1), layer: Ground);
        bool startsThere = change != "joins after the first cast" && change != "moves onto the layer";
        GameObject crate = change == "joins after the first cast" ? null
            : Box("Crate", new Vector2(0, 0), new Vector2(1, 1), body: RigidbodyType2D.Kinematic, layer: change == "moves onto the layer" ? 0 : Ground);
        string Cast() => Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 5, 1 << Ground).collider?.name;
        Assert.Equal(startsThere ? "Crate" : null, Cast());

        bool there;
        switch (change)
        {
            case "joins after the first cast": crate = Box("Crate", new Vector2(0, 0), new Vector2(1, 1), layer: Ground); there = true; break;
            case "moves onto the layer": crate.layer = Ground; there = true; break;
            case "moves off the layer": crate.layer = 0; there = false; break;
            case "is switched off": crate.GetComponent<Collider2D>().enabled = false; there = false; break;
            case "loses its body's simulation": crate.GetComponent<Rigidbody2D>().simulated = false; there = false; break;
            case "is switched off and on again":
                crate.GetComponent<Collider2D>().enabled = false;
                Assert.Null(Cast());
                crate.GetComponent<Collider2D>().enabled = true;
                there = true;
                break;
            case "is destroyed": Engine.DestroyImmediate(crate); there = false; break;
            default: throw new ArgumentException(change);
        }
        Assert.Equal(there ? "Crate" : null, Cast());
        // the ray goes on to the floor below once the crate is not in the way
        Assert.Equal(there ? 2.5f : 7.5f, Physics2D.Raycast(new Vector2(0, 3), Vector2.down, 10, 1 << Ground).distance, 3);
    }
}
