using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Enemies;

/// <summary>Cart floors and their carts on the belts of the cart test scene (scenes/test/carts).</summary>
public class CartTests : GameTest
{
    private XedaFloor loop, drop;
    private Transform zone;

    /// <summary>Loads the scene with only the named floor running; the other never starts.</summary>
    private XedaFloor Load(string floor, int seed = 1)
    {
        Rand.InitState(seed);
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/carts", SceneManager.SceneExtension));
        loop = GameObject.Find("Loop").GetComponent<XedaFloor>();
        drop = GameObject.Find("Drop").GetComponent<XedaFloor>();
        zone = GameObject.Find("DestroyZone/Zone").transform;
        (floor == "Loop" ? drop : loop).gameObject.SetActive(false);
        return floor == "Loop" ? loop : drop;
    }

    private static List<Xeda> CartsOf(XedaFloor floor) =>
        floor.GetComponentsInChildren<Xeda>().ToList();

    [Fact]
    public void A_floor_whose_carts_never_arrive_stops_at_its_maximum()
    {
        var floor = Load("Loop");
        int most = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            Frames(1);
            most = Math.Max(most, CartsOf(floor).Count);
        }
        Assert.Equal(3, most);
        Assert.Equal(3, floor.numberXeDa);
        var carts = CartsOf(floor);
        Assert.Equal(3, carts.Count);
        // still riding round between the two ends
        Assert.All(carts, c => Assert.InRange(c.transform.position.x, floor.minPos.position.x - 0.1f, floor.maxPos.position.x + 0.1f));
        Assert.All(carts, c => Assert.Equal(floor.minPos.position.y, c.transform.position.y, 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Carts_start_at_the_floors_ends(bool appearRandomAt)
    {
        var floor = Load("Loop");
        floor.appearRandomAt = appearRandomAt;
        floor.maxNumberXeda = 1000;
        var seen = new HashSet<Xeda>();
        int atMin = 0, atMax = 0;
        for (int i = 0; i < 60 * 15; i++)
        {
            Frames(1);
            foreach (var cart in CartsOf(floor))
            {
                if (!seen.Add(cart)) continue;
                // seen in the frame it was added, before any belt has moved it
                Vector3 p = cart.transform.position;
                if (Vector3.Distance(p, floor.minPos.position) < 1e-4f) atMin++;
                else if (Vector3.Distance(p, floor.maxPos.position) < 1e-4f) atMax++;
                else Assert.Fail($"a cart started at {p}");
                Assert.Same(floor, cart.parent);
                Assert.Same(floor.transform, cart.transform.parent);
            }
        }
        Assert.True(seen.Count >= 25, $"{seen.Count} carts");
        if (appearRandomAt) Assert.InRange(atMax, seen.Count / 4, seen.Count * 3 / 4);
        else Assert.Equal(0, atMax);
        Assert.Equal(seen.Count, atMin + atMax);
    }

    [Theory]
    [InlineData(0.05f, -3f, "MinPos")]   // moving right past the far end: back at the near end, at its height
    [InlineData(-0.05f, 2f, "MaxPos")]   // left of the near end: at the far end
    public void A_cart_past_an_end_comes_back_at_the_other_end(float beyond, float y, string end)
    {
        var floor = Load("Loop");
        floor.minTime = floor.maxTime = 1000f;
        Frames(1);
        var cart = EngineObject.Instantiate(floor.xeda, floor.minPos.position, Quaternion.identity).GetComponent<Xeda>();
        cart.minPos = floor.minPos;
        cart.maxPos = floor.maxPos;
        float x = beyond > 0 ? floor.maxPos.position.x + beyond : floor.minPos.position.x + beyond;
        cart.transform.position = new Vector3(x, y, 0f);
        Frames(1);
        var target = GameObject.Find("Loop/" + end).transform.position;
        Assert.Equal(target.x, cart.transform.position.x, 4);
        Assert.Equal(target.y, cart.transform.position.y, 4);
    }

    [Fact]
    public void A_cart_rides_its_belt_then_falls_into_the_destroy_zone_and_leaves_in_smoke()
    {
        var floor = Load("Drop");
        floor.maxNumberXeda = 1;
        floor.minTime = floor.maxTime = 0.1f;
        Assert.True(FramesUntil(() => CartsOf(floor).Count == 1, 30));
        var cart = CartsOf(floor)[0];
        float startY = cart.transform.position.y;
        // carried right along the belt, level
        Frames(30);
        Assert.True(cart.transform.position.x > floor.minPos.position.x + 1f);
        Assert.Equal(startY, cart.transform.position.y, 4);
        // off the end it falls straight down into the zone
        Assert.True(FramesUntil(() => cart.transform.position.y < startY - 0.5f, 120), "never fell");
        float fallX = cart.transform.position.x;
        Assert.True(FramesUntil(() => cart == null, 240), "the zone never took the cart");
        Assert.InRange(fallX, 4.3f, 4.5f); // once its trigger, 0.35 either side, has left the belt's end at x 4
        Assert.Equal(0, floor.numberXeDa);
    }

    /// <summary>
    /// A zone already holding six children used to ignore carts: they fell on for ever, stayed counted and the
    /// floor soon stopped. Every cart now leaves and the floor keeps sending them.
    /// </summary>
    [Fact]
    public void A_zone_with_many_children_still_takes_every_cart()
    {
        var floor = Load("Drop");
        floor.maxNumberXeda = 3;
        for (int i = 0; i < 4; i++) new GameObject("Extra " + i).transform.SetParent(zone, false);
        Assert.True(zone.childCount > 5);

        var seen = new HashSet<Xeda>();
        for (int i = 0; i < 60 * 30; i++)
        {
            Frames(1);
            foreach (var c in CartsOf(floor))
            {
                seen.Add(c);
                Assert.True(c.transform.position.y > zone.position.y - 1f, "a cart fell through the zone");
            }
        }
        Assert.True(seen.Count >= 20, $"{seen.Count} carts in 30 s");
        Assert.Equal(CartsOf(floor).Count, floor.numberXeDa);
    }

    /// <summary>Runs the drop floor and keeps the carts and fire enemies it produced, in the order first seen.</summary>
    private (List<Xeda> carts, List<EnemyControllerBase> enemies) RunDrop(int seconds, Action perFrame = null)
    {
        var carts = new List<Xeda>();
        var enemies = new List<EnemyControllerBase>();
        var seenCarts = new HashSet<Xeda>();
        var seenEnemies = new HashSet<EnemyControllerBase>();
        for (int i = 0; i < 60 * seconds; i++)
        {
            Frames(1);
            foreach (var c in EngineObject.FindObjectsOfType<Xeda>()) if (seenCarts.Add(c)) carts.Add(c);
            foreach (var e in zone.GetComponentsInChildren<EnemyControllerBase>(true)) if (seenEnemies.Add(e)) enemies.Add(e);
            perFrame?.Invoke();
        }
        return (carts, enemies);
    }

    [Fact]
    public void About_one_cart_in_seven_releases_a_fire_enemy()
    {
        var floor = Load("Drop", seed: 3);
        floor.xeda.GetComponent<Xeda>().maxFireEnemies = 10000;
        var (carts, _) = RunDrop(60, null);
        floor.maxNumberXeda = 0; // no more: let the last ones arrive
        Assert.True(FramesUntil(() => EngineObject.FindObjectsOfType<Xeda>().Length == 0, 600), "carts left over");
        int released = zone.GetComponentsInChildren<EnemyControllerBase>(true).Length;
        Assert.True(carts.Count >= 500, $"{carts.Count} carts");
        double share = (double)released / carts.Count;
        Assert.InRange(share, 0.11, 0.19);
        Assert.Equal(0, floor.numberXeDa);
    }

    [Fact]
    public void A_released_fire_enemy_rises_out_of_the_zone_steps_aside_and_walks()
    {
        var floor = Load("Drop", seed: 5);
        float riseTo = zone.Find("MaxHigh").position.y;
        EnemyControllerBase enemy = null;
        Xeda carrier = null;
        Assert.True(FramesUntil(() =>
        {
            enemy = zone.GetComponentInChildren<EnemyControllerBase>(true);
            return enemy != null;
        }, 60 * 30), "no cart released an enemy");
        // the cart that carries it is hidden in the zone, its trigger off
        carrier = zone.GetComponentsInChildren<Xeda>().Single();
        Assert.False(carrier.GetComponent<SpriteRenderer>().enabled);
        Assert.False(carrier.GetComponent<Collider2D>().enabled);
        var look = enemy.GetComponent<Renderer>();
        var body = enemy.GetComponent<Rigidbody2D>();
        Assert.False(enemy.enabled);
        Assert.True(body.isKinematic);
        Assert.Equal("Default", look.sortingLayerName);
        Assert.Equal(-1, look.sortingOrder);

        // up out of the zone, 0.06 a step, behind it
        float y = enemy.transform.position.y, x = enemy.transform.position.x;
        Assert.True(FramesUntil(() => enemy.transform.position.y >= riseTo, 120));
        Assert.InRange(enemy.transform.position.y, riseTo, riseTo + 0.06f + 1e-4f);
        Assert.Equal(x, enemy.transform.position.x, 4);
        Assert.False(enemy.enabled);
        // then half a unit to one side, in front again, and off it walks
        Assert.True(FramesUntil(() => enemy.enabled, 60), "never set walking");
        Assert.Equal("Enemy", look.sortingLayerName);
        Assert.Equal(0, look.sortingOrder);
        Assert.InRange(Math.Abs(enemy.transform.position.x - x), 0.5f, 0.56f + 0.05f);
        Assert.False(body.isKinematic); // it drops onto the floor beside the drum
        Frames(1);
        Assert.True(carrier == null, "the carrying cart stayed");
        Assert.Same(zone, enemy.transform.parent);
    }

    [Fact]
    public void A_zone_with_its_fill_of_fire_enemies_ends_every_cart_in_smoke()
    {
        var floor = Load("Drop", seed: 2);
        int cap = floor.xeda.GetComponent<Xeda>().maxFireEnemies;
        var (carts, enemies) = RunDrop(90);
        Assert.Equal(cap, enemies.Count);
        Assert.Equal(cap, zone.GetComponentsInChildren<EnemyControllerBase>(true).Length);
        // the floor went on sending carts, and every one that arrived left
        Assert.True(carts.Count >= 600, $"{carts.Count} carts");
        Assert.Equal(EngineObject.FindObjectsOfType<Xeda>().Length, floor.numberXeDa);
        Assert.InRange(floor.numberXeDa, 1, 40);
    }

    [Fact]
    public void A_cart_kills_the_hero()
    {
        Load("Loop");
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        Frames(10);
        var cart = EngineObject.Instantiate(loop.xeda, hero.transform.position + new Vector3(2f, 0f, 0f), Quaternion.identity);
        Frames(2);
        Assert.False(hero.playerDead);
        cart.transform.position = hero.transform.position + new Vector3(0.3f, 0f, 0f);
        Frames(2);
        Assert.True(hero.playerDead);
    }
}
