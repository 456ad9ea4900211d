using GirderHero.Platform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Tests.Physics;

/// <summary>What a new world is given before the game's colliders join it.</summary>
public class WorldSetupTests : PhysicsTest
{
    [Fact]
    public void A_new_worlds_colliders_get_the_proxy_ids_of_a_bare_Aether_world_though_its_contact_pool_was_filled_first()
    {
        // the broad phase sorts its pairs by proxy id, so other ids would be another order of contacts: other play
        var colliders = new[]
        {
            Box("ground", new Vector2(0, 0), new Vector2(10, 1)).GetComponent<Collider2D>(),
            Ball("ball", new Vector2(0, 2), 0.5f).GetComponent<Collider2D>(),
            Box("zone", new Vector2(3, 2), new Vector2(1, 1), trigger: true).GetComponent<Collider2D>(),
            Ball("rider", new Vector2(-3, 2), 0.5f, RigidbodyType2D.Kinematic).GetComponent<Collider2D>(),
        };
        Physics2D.SyncTransforms();
        var ids = colliders.Select(c => c.fixtures[0].Proxies[0].ProxyId).Order().ToArray();

        var bare = new AWorld();
        var expected = new int[colliders.Length];
        for (int i = 0; i < expected.Length; i++)
            expected[i] = bare.CreateBody(new AVec(3 * i, 0), 0, ABodyType.Static).CreateCircle(0.5f, 1f).Proxies[0].ProxyId;
        Assert.Equal(expected.Order().ToArray(), ids);
    }
}
