/*
 * Plays out single barrel contacts on the "contacts" fixture and checks what each leaves behind in
 * score, lives and objects. Each test calls Load first, since it fills the hero and gm that the
 * other helpers read. Spawn then puts a barrel in place, and the test steps the engine with Frames
 * or FramesUntil until the contact has happened. Results are read from gm.score, gm.Life and the
 * names of live objects, against values noted just before the contact.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>What a barrel does when it meets the hero, the hammer, the destroy zone, a push zone and the edge of the view.</summary>
public class BarrelContactTests : ApeTest
{
    private TarvoController hero;
    private GameManager gm;

    /// <summary>
    /// The 30 frames, half a second, let the hero settle on the floor before a test moves it, and
    /// the last check proves it starts alive.
    /// </summary>
    private void Load()
    {
        LoadFixture("contacts");
        hero = EngineObject.FindObjectOfType<TarvoController>();
        gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(30);
        Assert.False(hero.playerDead);
    }

    /// <summary>
    /// The speed is written straight to the body, so a test fixes the time of contact by distance
    /// and vx; a vx of 0 leaves the barrel where it is put.
    /// </summary>
    private Barel Spawn(string template, Vector3 at, float vx = 0f)
    {
        var go = EngineObject.Instantiate(Template(template), at, Quaternion.identity);
        var b = go.GetComponent<Barel>();
        b.canRotation = true;
        go.GetComponent<Rigidbody2D>().velocity = new Vector2(vx, 0f);
        return b;
    }

    private static int Count(string name) => Engine.AllObjects.Count(o => o.name == name);

    /// <summary>
    /// Uses a death without delay to get an invisible hero quickly. It costs a life, so take any
    /// reference value of gm.Life after this call.
    /// </summary>
    private void Respawn()
    {
        hero.PlayerDie(0f);
        Assert.True(FramesUntil(() => !hero.playerDead, 60), "the hero did not come back");
    }

    [Fact]
    public void Smashed_by_the_hammer_gives_300_and_a_puff_at_the_heros_height()
    {
        Load();
        hero.OnHammer();
        // The hammer's collider otherwise goes on and off by turns, so it is switched on here to
        // be out when the barrel appears.
        hero.colliderHammer.SetActive(true);
        int before = gm.score;
        // in the hammer's reach (in front of the hero), clear of the hero's body
        var b = Spawn("Barrel", new Vector3(-2.45f, -1.9f, 0f));
        // Taken while the barrel lives: the reference tests false once the object is destroyed,
        // which is how the removal is seen.
        var go = b.gameObject;
        Frames(3);
        Assert.False(go, "the barrel is smashed");
        Assert.Equal(before + 300, gm.score);
        Assert.Contains(Engine.AllObjects, o => o.name == "hammerSound" + SoundManager.VoiceSuffix);
        var puff = Engine.AllObjects.Single(o => o.name == "Smoke(Clone)");
        // The puff takes its x from the barrel and its y from the hero, not from the barrel's own
        // -1.9.
        Assert.Equal(-2.45f, puff.transform.position.x, 1);
        Assert.Equal(hero.transform.position.y, puff.transform.position.y, 3);
        Frames(31);
        Assert.Equal(0, Count("Smoke(Clone)"));
        Assert.False(hero.playerDead);
    }

    [Fact]
    public void Jumping_over_scores_100_once_per_pass_when_the_hero_is_back_on_its_feet()
    {
        Load();
        var b = Spawn("Barrel", new Vector3(0f, -2.5f, 0f));
        Frames(10);
        var body = hero.GetComponent<Rigidbody2D>();
        int start = gm.score;

        // the hero's body over the barrel, in the zone above it, clear of the barrel itself: nothing yet
        body.isKinematic = true;
        hero.transform.position = new Vector3(0f, -1.8f, 0f);
        Frames(10);
        Assert.Equal(start, gm.score);
        // down on the floor beyond it, alive: the pass counts, once
        Land(-3f);
        Assert.Equal(start + 100, gm.score);
        // Standing on for 20 frames would show a pass that is paid again while the hero is on the
        // ground.
        Frames(20);
        Assert.Equal(start + 100, gm.score);

        // Kinematic again, so that gravity does not drop the hero onto the barrel. The second pass
        // ends on the other side, and the total of 200 shows that one barrel can pay for several
        // passes.
        body.isKinematic = true;
        hero.transform.position = new Vector3(0f, -1.8f, 0f);
        Frames(5);
        Land(3f);
        Assert.Equal(start + 200, gm.score);
        Assert.True(b, "jumping over leaves the barrel alone");
        Assert.False(hero.playerDead);
    }

    /// <summary>
    /// Puts the hero just above its standing height of about -2.75 and hands it back to gravity, so
    /// that it really touches down. The two extra frames leave time for the points that follow the
    /// landing.
    /// </summary>
    private void Land(float x)
    {
        var body = hero.GetComponent<Rigidbody2D>();
        hero.transform.position = new Vector3(x, -2.7f, 0f);
        body.isKinematic = false;
        Assert.True(FramesUntil(() => hero.isOnGround, 30));
        Frames(2);
    }

    [Fact]
    public void A_hero_that_dies_after_going_into_the_zone_scores_nothing()
    {
        Load();
        Spawn("Barrel", new Vector3(0f, -2.5f, 0f));
        Frames(10);
        int start = gm.score;
        hero.GetComponent<Rigidbody2D>().isKinematic = true;
        hero.transform.position = new Vector3(0f, -1.8f, 0f);
        Frames(5);
        hero.PlayerDie(gm.delayDieBeforeStartAgain); // comes down on the barrel: the barrel kills it
        Assert.True(FramesUntil(() => !hero.playerDead, 300), "the hero did not come back");
        // The hero must stand alive on the floor for a while, because that is when a pass left
        // over from before the death would be paid.
        Frames(30);
        Assert.True(hero.isOnGround);
        Assert.Equal(start, gm.score);
    }

    [Fact]
    public void Touching_the_hero_kills_and_removes_the_barrel()
    {
        Load();
        int score = gm.score;
        // The hero stands at x -3, two units away: at 3 units a second that is at most 40 frames,
        // inside the limit of 60.
        var b = Spawn("Barrel", new Vector3(-1f, -2.5f, 0f), -3f);
        var go = b.gameObject;
        Assert.True(FramesUntil(() => hero.playerDead, 60), "the barrel reached the hero");
        Frames(1);
        Assert.False(go);
        Assert.Equal(score, gm.score);
    }

    [Fact]
    public void A_barrel_touching_an_invisible_hero_vanishes_without_points()
    {
        Load();
        Respawn();
        int life = gm.Life, score = gm.score;
        var b = Spawn("Barrel", new Vector3(-1f, -2.5f, 0f), -3f);
        var go = b.gameObject;
        Assert.True(FramesUntil(() => !go, 60), "the barrel reached the hero");
        // Two more seconds would bring out a late death, and still end within the five seconds of
        // invisibility.
        Frames(120);
        Assert.False(hero.playerDead);
        Assert.Equal(life, gm.Life);
        Assert.Equal(score, gm.score);
    }

    /// <summary>
    /// The way a barrel ends; the test's switch turns it into a starting place and speed.
    /// </summary>
    public enum End { DestroyZone, Hammer, Hero }

    /// <summary>
    /// The rows change one thing at a time: an ordinary barrel in the same zone, then a blue one
    /// ended by the hammer or the hero. Colour and place are both needed for an enemy.
    /// </summary>
    [Theory]
    [InlineData(End.DestroyZone, "BarrelBlue", 1)]
    [InlineData(End.DestroyZone, "Barrel", 0)]
    [InlineData(End.Hammer, "BarrelBlue", 0)]
    [InlineData(End.Hero, "BarrelBlue", 0)]
    public void Only_a_blue_barrel_in_the_destroy_zone_leaves_a_fire_enemy(End end, string template, int enemies)
    {
        Load();
        var marker = GameObject.FindObjectsOfType<Transform>(true).First(t => t.name == "FireMarker").gameObject;
        Barel b;
        switch (end)
        {
            case End.DestroyZone: b = Spawn(template, new Vector3(5f, -2.5f, 0f), 3f); break;
            case End.Hammer:
                hero.OnHammer();
                hero.colliderHammer.SetActive(true);
                b = Spawn(template, new Vector3(-2.45f, -1.9f, 0f));
                break;
            default: b = Spawn(template, new Vector3(-1f, -2.5f, 0f), -3f); break;
        }
        // Both templates get the marker, so a count of 0 for the ordinary barrel cannot come from
        // a missing prefab.
        b.fireEnemy = marker;
        var go = b.gameObject;
        var lastPosition = Vector3.zero;
        // A removed barrel has no position to read, so it is noted on each frame while the barrel
        // lives. At 3 units a second the last note is about 0.05 behind, hence the comparison to
        // one decimal.
        Assert.True(FramesUntil(() => { if (go) lastPosition = go.transform.position; return !go; }, 120), "the barrel was not removed");
        Assert.Equal(enemies, Count("FireMarker(Clone)"));
        Assert.Equal(end == End.Hero ? 0 : 1, Count("Smoke(Clone)"));
        if (enemies > 0)
        {
            var enemy = Engine.AllObjects.First(o => o.name == "FireMarker(Clone)");
            Assert.Equal(lastPosition.x, enemy.transform.position.x, 1);
        }
        if (end == End.DestroyZone)
        {
            // the puff stands at the drum's foot, the zone's parent
            var puff = Engine.AllObjects.First(o => o.name == "Smoke(Clone)");
            Assert.Equal(GameObject.Find("DestroyZone").transform.position.y, puff.transform.position.y, 3);
        }
    }

    [Fact]
    public void A_push_zone_gives_its_force_for_one_step()
    {
        Load();
        var zone = new GameObject("Push");
        zone.transform.position = new Vector3(2f, -2.4f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 1f);
        zone.AddComponent<AddForce>().AddFore = new Vector2(-50f, 0f);
        var b = Spawn("Barrel", new Vector3(1f, -2.5f, 0f), 0.5f);
        var body = b.GetComponent<Rigidbody2D>();
        float last = 0f;
        // Keeps the last speed to the right, so that the change can be measured across the very
        // step that turned the barrel round.
        Assert.True(FramesUntil(() => { if (body.velocity.x > 0f) last = body.velocity.x; return body.velocity.x < 0f; }, 200),
            "the zone never pushed the barrel");
        // 50 units of force for 0.02 s on a mass of 1: one unit per second the other way
        Assert.InRange(body.velocity.x, last - 1f - 0.04f, last - 1f + 0.01f);
        float after = body.velocity.x;
        // Ten frames hold about eight physics steps; a force still acting would change the speed
        // by one unit in each, far outside the 0.05 allowed.
        Frames(10);
        Assert.InRange(body.velocity.x, after - 0.05f, after + 0.05f);
    }

    [Fact]
    public void A_barrel_pushed_out_of_view_sideways_is_removed_at_once()
    {
        Load();
        var zone = new GameObject("Push");
        zone.transform.position = new Vector3(-6f, -2.4f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.5f, 1f);
        // 600 units of force for one 0.02 s step add 12 units a second to the left, enough to
        // leave the view quickly.
        zone.AddComponent<AddForce>().AddFore = new Vector2(-600f, 0f);
        var b = Spawn("Barrel", new Vector3(-5f, -2.5f, 0f), -1f);
        var go = b.gameObject;
        var sprite = b.look;
        float viewLeft = Camera.main.viewRect.xMin;
        // -1 means not yet seen outside. The loop looks before it steps: the first look outside
        // sets 0, and a barrel gone after the next step leaves it at 0. One that survives that
        // step makes it 1, and one removed while still in view leaves -1, so both fail.
        int framesOut = -1;
        for (int i = 0; i < 180 && go; i++)
        {
            if (framesOut >= 0) framesOut++;
            else if (sprite.bounds.max.x < viewLeft) framesOut = 0;
            Frames(1);
        }
        Assert.False(go, "the barrel was removed");
        // gone in the frame its picture was first wholly outside the view
        Assert.Equal(0, framesOut);
    }
}
