using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>A barrel handed out again by its pool, after a use that left it dropping or dead, behaves as a new one.</summary>
public class BarrelReuseTests : ApeTest
{
    private static Barel Throw(GameObject go, float vx)
    {
        var b = go.GetComponent<Barel>();
        b.canRotation = true;
        go.GetComponent<Rigidbody2D>().velocity = new Vector2(vx, 0f);
        return b;
    }

    /// <summary>Where the barrel is, frame by frame, as it rolls to the ladder, takes it and rolls back below.</summary>
    private static List<(Vector3 at, bool dropping, Sprite look)> Path(Barel b, int frames)
    {
        var path = new List<(Vector3, bool, Sprite)>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            path.Add((b.transform.position, b.Dropping, b.look.sprite));
        }
        return path;
    }

    [Fact]
    public void A_barrel_given_back_while_dropping_rolls_drops_and_lands_again_exactly_as_a_new_one()
    {
        LoadFixture("barrels");
        Frames(2);
        var start = new Vector3(1.5f, 3.42f, 0f);
        var middle = GameObject.Find("Girders/Middle").GetComponent<Collider2D>();
        // 86 or more on the first draw: the barrel takes the ladder
        int seed = Enumerable.Range(1, 1000).First(s => { Rand.InitState(s); return Rand.Range(0, 101) >= 86; });

        Rand.InitState(seed);
        int startFrame = Time.frameCount;
        var fresh = Throw(EngineObject.Instantiate(Template("Barrel"), start, Quaternion.identity), 1.2f);
        var expected = Path(fresh, 240);
        Assert.Contains(expected, p => p.dropping);
        Assert.Same(middle, fresh.Ground);
        EngineObject.Destroy(fresh.gameObject);
        Frames(2);

        var pool = PrefabPool.Of(Template("Barrel"));
        Rand.InitState(seed);
        var first = Throw(pool.Take(start, Quaternion.identity), 1.2f);
        Assert.True(FramesUntil(() => first.Dropping, 200), "the barrel never took the ladder");
        // given back in the middle of its drop: turned off the girder it falls through, facing front
        PrefabPool.Release(first.gameObject);
        Frames(2);
        Assert.False(first.gameObject.activeInHierarchy);

        // thrown at the same point of the 60-frame, 50-step pattern (it repeats every 6 frames)
        while ((Time.frameCount - startFrame) % 6 != 0) Frames(1);
        Rand.InitState(seed);
        var again = Throw(pool.Take(start, Quaternion.identity), 1.2f);
        Assert.Same(first, again);
        Assert.False(again.Dropping);
        Assert.Equal(Quaternion.identity, again.look.transform.localRotation);
        Assert.Equal(expected, Path(again, 240));
        Assert.Same(middle, again.Ground);
    }

    [Fact]
    public void A_reused_barrel_kills_the_hero_and_then_is_smashed_by_the_hammer_with_its_points_and_puff()
    {
        LoadFixture("contacts");
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(30);
        var pool = PrefabPool.Of(Template("Barrel"));

        // a new one rolls a while and is given back
        var first = Throw(pool.Take(new Vector3(-1f, -2.5f, 0f), Quaternion.identity), 3f);
        Frames(20);
        PrefabPool.Release(first.gameObject);
        Frames(2);
        int before = gm.score;

        // the same one again, into the hero
        var killer = Throw(pool.Take(new Vector3(-1f, -2.5f, 0f), Quaternion.identity), -3f);
        Assert.Same(first, killer);
        Assert.True(FramesUntil(() => hero.playerDead, 60), "the reused barrel reached the hero");
        Frames(1);
        Assert.False(killer.gameObject.activeInHierarchy);
        Assert.Equal(before, gm.score);
        Assert.True(FramesUntil(() => !hero.playerDead, 400), "the hero did not come back");
        Frames(400); // past the hero's time out of reach

        // and again, smashed: the points and the puff as the first time
        hero.OnHammer();
        hero.colliderHammer.SetActive(true);
        before = gm.score;
        var again = Throw(pool.Take(new Vector3(-2.45f, -1.9f, 0f), Quaternion.identity), 0f);
        Assert.Same(first, again);
        Frames(3);
        Assert.False(again.gameObject.activeInHierarchy, "the reused barrel is smashed");
        Assert.Equal(before + 300, gm.score);
        Assert.Equal(-2.45f, Engine.AllObjects.Single(o => o.name == "Smoke(Clone)").transform.position.x, 1);
        Assert.False(hero.playerDead);
    }
}
