/*
 * These tests put the hero against enemies and a flame on the fixture's floor and check who dies,
 * what is scored and how the enemy carries on. The fixture's Load must run first, since it
 * precedes every use of hero and gm. Falls and walks are then played out frame by frame until a
 * flag such as enemyDie or playerDead changes, whereas the score-zone and tolerance tests hold the
 * hero at an exact height. Waits are counted in frames at 60 a second and set just short of or
 * just past the time under test.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Enemies;

/// <summary>Stomps, side contacts, the score zone and the rest after a kill, on the fixture's floor.</summary>
public class EnemyContactTests : EnemyTest
{
    private const float EnemyX = 0f;

    /// <summary>An enemy standing still on the floor (speed 0 would never kill, so it walks slowly in place).</summary>
    private EnemyControllerBase StandingEnemy(string prefab)
    {
        // Spawned slightly above the floor, the enemy gets ten frames to settle. Its speedMove is
        // left as SpawnEnemy returned it, so a test that needs it motionless must set zero itself.
        var e = SpawnEnemy(prefab, EnemyX, FloorTop + 0.02f);
        Frames(10);
        return e;
    }

    private float Top(EnemyControllerBase e) => e.GetComponent<BoxCollider2D>().bounds.max.y;

    /// <summary>Drops the hero from 1.2 over the enemy's top onto it.</summary>
    private void DropHeroOnto(EnemyControllerBase e)
    {
        // The hero may have been kinematic or moving; clearing both makes the fall start from rest
        // under gravity alone.
        var body = hero.GetComponent<Rigidbody2D>();
        body.isKinematic = false;
        body.velocity = Vector2.zero;
        hero.transform.position = new Vector3(e.transform.position.x, Top(e) + 1.2f, 0f);
    }

    [Theory]
    // a walker pays its stomp points and, on the way down, its score zone's; a fire enemy pays nothing
    [InlineData("Walker", 200)]
    [InlineData("FireEnemy", 0)]
    public void LandingOnAnEnemyKillsItAndBouncesTheHero(string prefab, int points)
    {
        Load();
        var e = StandingEnemy(prefab);
        // The walker's 200 is 100 from its score zone, the amount the score-zone test measures,
        // plus 100 for the stomp.
        int before = gm.score;
        DropHeroOnto(e);
        var body = hero.GetComponent<Rigidbody2D>();
        Assert.True(FramesUntil(() => e.enemyDie, 90), "the enemy was not stomped");
        // the bounce: three quarters of a jump, up (read in the frame of the stomp)
        Assert.Equal(0.75f * hero.jumpSpeed, body.velocity.y, 3);
        Frames(1);
        Assert.False(hero.playerDead);
        Assert.Equal(before + points, gm.score);
        // With its collider off and its body kinematic, the dead enemy can neither touch the hero
        // again nor fall through the floor while it plays its animation.
        Assert.False(e.GetComponent<BoxCollider2D>().enabled);
        Assert.True(e.GetComponent<Rigidbody2D>().isKinematic);
        Assert.Equal("die", e.GetComponent<SkeletonAnimation>().AnimationName);
        Assert.Contains(Engine.AllObjects, o => o.name == "enemyDie" + SoundManager.VoiceSuffix);
        // gone a second after the stomp
        var go = e.gameObject;
        // Together with the frame above this makes 63 frames, just over a second. The game object
        // was fetched beforehand because it converts to false once the engine has destroyed it.
        Frames(62);
        Assert.False(go);
    }

    [Fact]
    public void An_enemy_that_cannot_be_stomped_kills_the_hero_who_lands_on_it()
    {
        Load();
        var e = StandingEnemy("Walker");
        e.canJumpDie = false;
        DropHeroOnto(e);
        Assert.True(FramesUntil(() => hero.playerDead, 90), "the hero was not killed");
        Assert.False(e.enemyDie);
        // Killing the hero also stops the enemy, by setting its speed to zero.
        Assert.Equal(0f, e.speedMove);
    }

    [Fact]
    public void Walking_into_a_walker_kills_the_hero_and_the_walker_stands_three_seconds()
    {
        Load();
        var e = SpawnEnemy("Walker", -5f, FloorTop + 0.02f, faceLeft: true);
        int before = gm.score;
        Assert.True(FramesUntil(() =>
        {
            // The walk order is given again before each check, so the hero keeps going until the
            // contact.
            hero.Walk(false);
            return hero.playerDead;
        }, 240), "the hero walked through the walker");
        hero.CancelWalk();
        Assert.False(e.enemyDie);
        Assert.Equal(0f, e.speedMove);
        float x = e.transform.position.x;
        // 170 frames end short of three seconds (180), so the walker must not have moved; the next
        // 15 bring the total to 185, when its speed must be back to the saved one.
        Frames(170);
        Assert.Equal(x, e.transform.position.x, 3);
        Frames(15);
        Assert.Equal(e.BackupSpeedMove, e.speedMove);
        Frames(30);
        Assert.True(e.transform.position.x < x - 0.1f, "the walker did not walk on");
        // Death by side contact pays no points, neither for a stomp nor for the score zone.
        Assert.Equal(before, gm.score);
    }

    [Fact]
    public void An_invisible_hero_survives_but_the_enemy_still_stops()
    {
        Load();
        // a respawn leaves the hero invisible for a while
        hero.PlayerDie(0f);
        // The enemy is spawned as soon as the hero is alive again, so that they meet while the
        // invisibility lasts.
        Assert.True(FramesUntil(() => !hero.playerDead, 60));
        var e = SpawnEnemy("FireEnemy", hero.transform.position.x + 1.5f, FloorTop + 0.02f, faceLeft: true);
        // The speed dropping to zero is the sign of contact here, as the hero shows no effect.
        Assert.True(FramesUntil(() => e.speedMove == 0f, 240), "the enemy never met the hero");
        Assert.False(hero.playerDead);
        float x = e.transform.position.x;
        // Two seconds, inside the three for which the walker test shows an enemy standing after
        // contact.
        Frames(120);
        Assert.Equal(x, e.transform.position.x, 3);
    }

    [Fact]
    public void The_score_zone_pays_once_per_entry()
    {
        Load();
        var e = StandingEnemy("Walker");
        // A moving enemy would carry its zone away from the held hero and cause extra exits and
        // entries.
        e.speedMove = 0f;
        int before = gm.score;
        // over the walker's body, inside the thin zone above it
        HoldHero(EnemyX, Top(e) + 0.3f);
        // Twenty frames inside the zone must pay a single 100; stepping 2 units aside then pays
        // nothing, and coming back pays the second 100.
        Frames(20);
        Assert.Equal(before + 100, gm.score);
        HoldHero(EnemyX - 2f, Top(e) + 0.3f);
        Frames(5);
        Assert.Equal(before + 100, gm.score);
        HoldHero(EnemyX, Top(e) + 0.3f);
        Frames(5);
        Assert.Equal(before + 200, gm.score);
        Assert.False(e.enemyDie);
    }

    [Theory]
    // feet below the top by: landscape tolerance 0.09, portrait 0.055
    [InlineData(1, 0.04f, true)]
    [InlineData(0, 0.04f, true)]
    [InlineData(1, 0.07f, true)]
    [InlineData(0, 0.07f, false)]
    [InlineData(1, 0.11f, false)]
    [InlineData(0, 0.11f, false)]
    public void TheStompToleranceDependsOnTheOrientation(int screenMode, float below, bool stomps)
    {
        Load();
        // read at each decision (set after the load, which would turn a portrait screen)
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, screenMode);
        var e = StandingEnemy("Walker");
        e.GetComponent<Rigidbody2D>().isKinematic = true;
        // Slow but not zero, because an enemy with no speed does not kill and the failing cases
        // expect the hero to die.
        e.speedMove = 0.01f;
        // Held 3 units to the side, the hero meets no collider by himself, so the direct call
        // below makes the only decision, and it rests on height. At 0.07 below the top, landscape
        // (1) still stomps as 0.07 < 0.09, while portrait (0) does not as 0.07 > 0.055.
        HoldHero(EnemyX + 3f, Top(e) - below);
        e.TriggerStay2D(HeroCollider(hero));
        Assert.Equal(stomps, e.enemyDie);
        Assert.Equal(!stomps, hero.playerDead);
    }

    [Fact]
    public void A_stomped_enemy_that_comes_back_walks_again_after_its_time()
    {
        Load();
        var e = StandingEnemy("Walker");
        e.canRestateEnemy = true;
        e.timeRetateEnemy = 2f;
        DropHeroOnto(e);
        Assert.True(FramesUntil(() => e.enemyDie, 90));
        // 100 frames fall short of the two seconds set above (120 frames), and 25 more pass them,
        // so the enemy must still be dead at the first check and alive at the second.
        Frames(100);
        Assert.True(e, "a walker that comes back is not destroyed");
        Assert.True(e.enemyDie);
        Frames(25);
        Assert.False(e.enemyDie);
        // Coming back has to undo everything the stomp changed: collider, body and animation.
        Assert.True(e.GetComponent<BoxCollider2D>().enabled);
        Assert.False(e.GetComponent<Rigidbody2D>().isKinematic);
        Assert.Equal("walk", e.GetComponent<SkeletonAnimation>().AnimationName);
    }

    [Fact]
    public void A_walker_turns_back_at_the_end_of_its_girder()
    {
        Load();
        var e = SpawnEnemy("Walker", 4f, UpperTop + 0.02f);
        float maxX = float.MinValue;
        for (int i = 0; i < 8 * 60; i++)
        {
            Engine.Frame(Frame60);
            maxX = Math.Max(maxX, e.transform.position.x);
        }
        // A negative x scale means the walker now faces left. The farthest x shows that it turned
        // near the girder's end and not early, and the height that it stayed on top.
        Assert.True(e.transform.localScale.x < 0f, "the walker did not turn");
        Assert.InRange(maxX, 5.3f, 6f);
        Assert.True(e.transform.position.y > UpperTop - 0.05f, "the walker fell off");
    }

    [Fact]
    public void A_flame_kills_the_hero_who_walks_into_it()
    {
        Load();
        Spawn("Flame", new Vector3(-5.5f, FloorTop, 0f));
        Assert.True(FramesUntil(() =>
        {
            // Walking is ordered anew each frame, with three seconds allowed to reach the flame.
            hero.Walk(false);
            return hero.playerDead;
        }, 180));
    }
}
