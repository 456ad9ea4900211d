/*
 * Steers the hero through standing, walking, jumping, climbing, hanging and dying, and checks
 * which animation plays in each case. Each test calls Load first, because it fills the shared hero
 * and body fields and waits until the hero rests on the floor. The tests then steer with Hold or
 * Jump, let frames pass and read the outcome: Skeletal gives it as one tuple for the skeletal
 * hero, while the sprite hero is read from its Animator's state number and state name.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>
/// The animation the hero shows for each situation: the skeletal hero of the levels, and the sprite-drawn hero
/// whose state machine reads "TarvoState".
/// </summary>
public class HeroAnimationTests : HeroTest
{
    private const float LadderX = -2f, FloorTop = -2.75f;
    private TarvoController hero;
    private Rigidbody2D body;

    private void Load(string fixture, float x)
    {
        LoadFixture(fixture);
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        hero.transform.position = new Vector2(x, FloorTop);
        // Both conditions are needed, since the ground flag can be set while the body is still
        // moving, and the speed is also near zero before a fall begins.
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120));
        Frames(2);
    }

    /// <summary>
    /// Steers before each frame, so the state read afterwards is that of a direction still held.
    /// </summary>
    private static void Hold(Action steer, int frames)
    {
        for (int i = 0; i < frames; i++) { steer(); Frames(1); }
    }

    private (string name, bool loop, float timeScale) Skeletal()
    {
        var s = hero.GetComponent<SkeletonAnimation>();
        return (s.AnimationName, s.loop, s.timeScale);
    }

    [Fact]
    public void Skeletal_hero_plays_the_animation_of_each_situation()
    {
        Load("hero-ground", 4f);
        Assert.Equal(("idle", true, 1f), Skeletal());

        Hold(() => hero.Walk(true), 10);
        Assert.Equal(("walk", true, 2f), Skeletal());
        hero.CancelWalk();
        Frames(3);
        Assert.Equal(("idle", true, 1f), Skeletal());

        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 10));
        Frames(1);
        Assert.Equal(("jump", false, 10f), Skeletal());
        // The ground flag alone could still be true during the rise, so the speed condition makes
        // sure this is the landing.
        Assert.True(FramesUntil(() => hero.isOnGround && body.velocity.y <= 0.01f, 120));
        Frames(2);
        Assert.Equal("idle", Skeletal().name);

        // in the air at a ladder without moving sideways: the climbing picture
        hero.transform.position = new Vector2(LadderX, FloorTop);
        Frames(2);
        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 10));
        Frames(1);
        Assert.Equal("climb", Skeletal().name);
        Assert.True(FramesUntil(() => hero.isOnGround && body.velocity.y <= 0.01f, 120));

        // climbing at 0.6, hanging frozen, climbing on: the running animation is not restarted
        Hold(hero.UpControl, 40);
        Assert.Equal(("climb", true, 0.6f), Skeletal());
        hero.CancelClimb();
        Frames(5);
        Assert.Equal(("climb", true, 0f), Skeletal());
        // The track entry and its time are kept to tell resuming from restarting: at time scale 0
        // the time must stand still for ten frames, and later the same entry must run on past t. A
        // restart would put a new entry on the track.
        var track = hero.GetComponent<SkeletonAnimation>().state.GetCurrent(0);
        float t = track.TrackTime;
        Frames(10);
        Assert.Equal(t, track.TrackTime);
        Hold(hero.UpControl, 5);
        Assert.Same(track, hero.GetComponent<SkeletonAnimation>().state.GetCurrent(0));
        Assert.Equal(0.6f, Skeletal().timeScale);
        Assert.True(track.TrackTime > t);

        hero.playerDead = true;
        Frames(1);
        Assert.Equal(("die", false, 0.2f), Skeletal());
    }

    [Fact]
    public void Switching_to_the_playing_animation_keeps_its_time_scale()
    {
        Load("hero-ground", 4f);
        var player = hero.GetComponent<SkeletonAnimation>();
        // 0.5 differs from the 1 passed in the next call, so finding it unchanged shows that
        // asking for the animation already playing leaves the time scale alone.
        player.timeScale = 0.5f;
        hero.SwicthAnimation("idle", true, 1f);
        Assert.Equal(0.5f, player.timeScale);
        Assert.Equal("idle", hero.current.Name);
        hero.SwicthAnimation("walk", true, 2f);
        Assert.Equal(("walk", true, 2f), Skeletal());
        // An unknown name must leave the name, the loop flag and the time scale of the running
        // animation as they were.
        hero.SwicthAnimation("no such animation", false, 3f);
        Assert.Equal(("walk", true, 2f), Skeletal());
    }

    [Fact]
    public void State_machine_hero_reads_the_state_number()
    {
        Load("hero-sprite", 4f);
        var anim = hero.GetComponent<Animator>();
        Assert.Null(hero.GetComponent<SkeletonAnimation>());
        // The state numbers checked in this test pair up as 0 Idle, 1 Walk, 2 Jump and 3 Climb.
        Assert.Equal(0, anim.GetInteger("TarvoState"));
        Assert.Equal("Idle", anim.currentStateName);

        Hold(() => hero.Walk(false), 10);
        Assert.Equal(1, anim.GetInteger("TarvoState"));
        Assert.Equal("Walk", anim.currentStateName);
        hero.CancelWalk();
        Frames(3);

        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 10));
        Frames(2);
        Assert.Equal(2, anim.GetInteger("TarvoState"));
        Assert.Equal("Jump", anim.currentStateName);
        Assert.True(FramesUntil(() => hero.isOnGround && body.velocity.y <= 0.01f, 120));
        Frames(2);
        Assert.Equal(0, anim.GetInteger("TarvoState"));

        hero.transform.position = new Vector2(LadderX, FloorTop);
        Frames(2);
        Hold(hero.UpControl, 30);
        Assert.Equal(3, anim.GetInteger("TarvoState"));
        Assert.Equal("Climb", anim.currentStateName);
        Assert.True(anim.enabled);

        // hanging: the state machine is switched off, so its picture stands still; walking switches it on
        hero.CancelClimb();
        Frames(3);
        Assert.False(anim.enabled);
        Assert.Equal(3, anim.GetInteger("TarvoState"));
        // No frame passes before the next check, so Walk itself has to switch the animator back
        // on.
        hero.Walk(false);
        Assert.True(anim.enabled);
    }
}
