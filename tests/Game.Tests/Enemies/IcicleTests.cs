/*
 * Checks when an icicle lets go and what its fall does to the hero, an enemy or the girder. Each
 * test calls Load first, then Hang, and reads the body's kinematic flag to tell hanging from
 * falling. Two tests let the hero's position start the fall; the other two clear the flag by hand.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Enemies;

/// <summary>Icicles hung under the fixture's upper girder (its underside is at -1.25).</summary>
public class IcicleTests : EnemyTest
{
    private const float Underside = -1.25f;

    private static IceShoot Hang(float x) => Spawn("Icicle", new Vector3(x, Underside, 0f)).GetComponent<IceShoot>();

    private static bool Hanging(IceShoot ice) => ice.GetComponent<Rigidbody2D>().isKinematic;

    [Theory]
    // the prefab's window: 0.7 to either side, 4 down
    [InlineData(0.5f, FloorTop, true)]
    [InlineData(-0.5f, FloorTop, true)]
    [InlineData(0.9f, FloorTop, false)]
    [InlineData(0f, 1f, false)]          // above the icicle
    [InlineData(0f, -5.5f, false)]       // too far below
    public void AnIcicleFallsOnlyForAHeroBelowItInItsWindow(float dx, float heroY, bool falls)
    {
        Load();
        var ice = Hang(3f);
        // The hero is held kinematic, so he stays put even in mid-air. At heroY -3.75 he is 2.5
        // below the icicle, inside the 4; at -5.5 he is 4.25 below, outside it.
        HoldHero(3f + dx, heroY);
        Frames(5);
        Assert.Equal(falls, !Hanging(ice));
        if (falls) Assert.Contains(Engine.AllObjects, o => o.name == "IceDrop" + SoundManager.VoiceSuffix);
    }

    [Fact]
    public void A_falling_icicle_kills_the_hero_and_vanishes()
    {
        Load();
        // The hero stays where the scene puts him, so this place must have him in the icicle's
        // window.
        var ice = Hang(-7f);
        var go = ice.gameObject;
        Assert.True(FramesUntil(() => hero.playerDead, 120), "the icicle did not kill the hero");
        Frames(1);
        // The reference is not null; it converts to false once the object is destroyed.
        Assert.False(go);
    }

    [Fact]
    public void A_falling_icicle_kills_an_enemy_without_points()
    {
        Load();
        var e = SpawnEnemy("Walker", 4f, FloorTop + 0.02f);
        e.speedMove = 0f;
        var ice = Hang(4f);
        var go = ice.gameObject;
        Frames(5);
        int before = gm.score;
        // Dropped by hand, since no hero stands below to set it off.
        ice.GetComponent<Rigidbody2D>().isKinematic = false;
        Assert.True(FramesUntil(() => e.enemyDie, 120), "the icicle did not kill the walker");
        Frames(1);
        Assert.False(go);
        Assert.Equal(before, gm.score);
        Assert.False(hero.playerDead);
    }

    [Fact]
    public void A_falling_icicle_breaks_on_the_girder_below()
    {
        Load();
        var ice = Hang(7f);
        var go = ice.gameObject;
        Frames(5);
        Assert.True(Hanging(ice));
        ice.GetComponent<Rigidbody2D>().isKinematic = false;
        Assert.True(FramesUntil(() => !go, 120), "the icicle did not break");
        Assert.False(hero.playerDead);
    }
}
