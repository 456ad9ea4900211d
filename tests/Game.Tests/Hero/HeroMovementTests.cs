/*
 * Checks the hero's movement physics: standing, jumping, walking, sliding, climbing, passing
 * through girders and dying out of view. Each test calls Load, which fills hero and body and waits
 * for the hero to settle, then steers and compares position and velocity with values worked out
 * from the hero's own speeds. Frames count as sixtieths of a second, so a distance is expected to
 * be speed * frames / 60 within a tolerance. Operations that must act at once are checked before
 * any frame has passed.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>The hero on the fixture floor with a ladder up through a girder (Fixtures/hero-ground).</summary>
public class HeroMovementTests : HeroTest
{
    /// <summary>
    /// Heights are compared directly with Pos.y, so the hero's position is the height of its feet.
    /// </summary>
    private const float FloorTop = -2.75f, UpperTop = 0.5f, LadderX = -2f;
    private TarvoController hero;
    private Rigidbody2D body;

    private Vector3 Pos => hero.transform.position;
    /// <summary>A ladder is climbed at half the walking speed.</summary>
    private float ClimbSpeed => 0.5f * hero.maxSpeed;

    /// <summary>
    /// Without a position the hero stays where the fixture puts it. A given position is set before
    /// the wait, so the hero may still drop a little onto the ground below.
    /// </summary>
    private void Load(Vector2? at = null)
    {
        LoadFixture("hero-ground");
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        if (at.HasValue) hero.transform.position = at.Value;
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120), "the hero never settled on the ground");
    }

    /// <summary>Calls a steering operation before every frame, as a held button does every physics step.</summary>
    private static void Hold(Action steer, int frames)
    {
        for (int i = 0; i < frames; i++) { steer(); Frames(1); }
    }

    [Fact]
    public void Stands_on_the_floor_with_its_probes()
    {
        Load();
        Frames(30);
        Assert.True(hero.isOnGround);
        Assert.InRange(Pos.y, FloorTop - 0.03f, FloorTop + 0.03f);
        // Half of this probe height, 0.265, is the ladder reach that the test with the short
        // ladder depends on.
        Assert.Equal(0.53f, hero.bottomPosition.y, 3);
    }

    [Fact]
    public void Jump_in_the_air_or_twice_before_landing_does_nothing()
    {
        Load();
        hero.Jump();
        Assert.Equal(hero.jumpSpeed, body.velocity.y, 3);
        Assert.True(FramesUntil(() => !hero.isOnGround, 12), "the probes still touched the floor 12 frames into the jump");
        // Taken once the hero is off the ground, when it differs from the jump speed; an accepted
        // second jump would set the speed back to jumpSpeed.
        float vy = body.velocity.y;
        hero.Jump();
        Assert.Equal(vy, body.velocity.y, 4);

        // one jump's height, however often Jump is called on the way
        float peak = Pos.y;
        // The landing is checked before the next Jump call, so the loop ends before a new jump
        // from the floor could raise the peak.
        for (int i = 0; i < 60 && !(hero.isOnGround && body.velocity.y <= 0); i++)
        {
            hero.Jump();
            Frames(1);
            peak = Math.Max(peak, Pos.y);
        }
        // Height of a throw, v² / 2g, with gravity scaled by the body: a speed of 4 at scale 1
        // would give 16 / 19.62, about 0.82. The band around it allows for stepped physics.
        float oneJump = hero.jumpSpeed * hero.jumpSpeed / (2 * 9.81f * body.gravityScale);
        Assert.InRange(peak - FloorTop, oneJump * 0.8f, oneJump * 1.1f);
    }

    [Fact]
    public void Jump_while_dead_does_nothing()
    {
        Load();
        hero.playerDead = true;
        hero.Jump();
        Frames(2);
        Assert.InRange(body.velocity.y, -0.5f, 0.5f);
        Assert.InRange(Pos.y, FloorTop - 0.05f, FloorTop + 0.05f);
    }

    [Fact]
    public void Jump_while_walking_keeps_the_horizontal_speed()
    {
        Load();
        Hold(() => hero.Walk(false), 10);
        hero.Walk(false);
        hero.Jump();
        Assert.Equal(hero.maxSpeed, body.velocity.x, 4);
        Assert.Equal(hero.jumpSpeed, body.velocity.y, 4);
        float x0 = Pos.x;
        Hold(() => hero.Walk(false), 12);
        Assert.False(hero.isOnGround);
        Assert.Equal(hero.maxSpeed, body.velocity.x, 3);
        // Twelve frames are 0.2 s, so the hero should cover a fifth of maxSpeed, give or take a
        // tenth.
        Assert.InRange(Pos.x - x0, 12 / 60f * hero.maxSpeed * 0.9f, 12 / 60f * hero.maxSpeed * 1.1f);
    }

    [Fact]
    public void Walk_and_cancel_walk_face_and_stop()
    {
        Load();
        Hold(() => hero.Walk(true), 30);
        Assert.Equal(-1f, hero.transform.localScale.x);
        Assert.Equal(-hero.maxSpeed, body.velocity.x, 3);
        hero.CancelWalk();
        // Stopping takes effect without a frame in between, and the facing set by the walk stays.
        Assert.Equal(0f, body.velocity.x);
        Frames(5);
        Assert.InRange(body.velocity.x, -0.01f, 0.01f);
        Assert.Equal(-1f, hero.transform.localScale.x);
    }

    [Fact]
    public void Slippery_floor_ramps_up_in_sixty_frames_glides_down_in_one_hundred_twenty_and_resets_in_the_air()
    {
        Load();
        hero.maxSpeed = 1.2f; // the defaults' case: full speed after 60 frames of 0.02
        // Walking gains twice this step each frame and gliding loses it once: 30 frames * 0.02
        // give 0.6 and 60 give 1.2, then 60 frames * 0.01 lead back to 0.6 and 120 to the resting
        // speed.
        hero.stepChangeSpeed = 0.01f;
        hero.canSlide = true;
        hero.speed = 0f;
        Hold(() => hero.Walk(false), 30);
        Assert.Equal(0.6f, hero.speed, 3);
        Hold(() => hero.Walk(false), 30);
        Assert.Equal(hero.maxSpeed, hero.speed, 3);
        Assert.Equal(hero.maxSpeed, body.velocity.x, 2);
        Hold(() => hero.Walk(false), 10);
        Assert.Equal(hero.maxSpeed, hero.speed, 5);

        // released: glides on in the same direction, 0.01 slower each frame
        hero.CancelWalk();
        Assert.Equal(hero.maxSpeed, body.velocity.x, 2);
        Frames(60);
        Assert.Equal(0.6f, hero.speed, 3);
        Assert.Equal(0.6f, body.velocity.x, 2);
        Frames(60);
        Assert.Equal(hero.staticSpeed, hero.speed, 3);
        // Ten more frames show that the glide stops at staticSpeed and does not run on below it.
        Frames(10);
        Assert.Equal(hero.staticSpeed, hero.speed, 5);
        Assert.InRange(body.velocity.x, -0.01f, 0.01f);

        // in the air the speed is the walking speed again
        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 12));
        Frames(1);
        Assert.Equal(hero.maxSpeed, hero.speed);
    }

    [Theory]
    [InlineData(0.30f, false)] // beyond half the probe height (0.265) above the feet: out of reach
    [InlineData(0.20f, true)]
    public void Up_reaches_only_a_ladder_that_starts_within_half_the_probe_height(float ladderStartAboveFeet, bool climbs)
    {
        Load(new Vector2(4f, FloorTop));
        float feet = Pos.y;
        // The ladder is 2 high and centred 1 above its start, so its lower end lies exactly
        // ladderStartAboveFeet over the feet.
        Box("Short ladder", "Ladder", new Vector2(4f, feet + ladderStartAboveFeet + 1f), new Vector2(0.5f, 2f), trigger: true);
        Hold(hero.UpControl, 20);
        if (climbs)
        {
            Assert.True(body.isKinematic);
            // Twenty frames of Up may lift the hero for one frame more or less, hence 19 to 21
            // frames of climbing.
            Assert.InRange(Pos.y - feet, ClimbSpeed * 19 / 60f, ClimbSpeed * 21 / 60f);
        }
        else
        {
            Assert.False(body.isKinematic);
            Assert.False(hero.canClimb);
            Assert.Equal(0, hero.dirClimb);
            Assert.InRange(Pos.y - feet, -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Up_at_a_ladder_lifts_at_half_the_walking_speed()
    {
        Load(new Vector2(LadderX, FloorTop));
        float y0 = Pos.y;
        Hold(hero.UpControl, 30);
        Assert.True(body.isKinematic);
        Assert.Equal(ClimbSpeed, body.velocity.y, 3);
        Assert.Equal(0f, body.velocity.x);
        float y1 = Pos.y;
        Hold(hero.UpControl, 30);
        // The second half second is measured in full climb, so it must come close to 0.5 *
        // ClimbSpeed; the first span has a lower limit that leaves room for the start from the
        // floor.
        Assert.InRange(Pos.y - y1, ClimbSpeed * 0.48f, ClimbSpeed * 0.52f);
        Assert.InRange(y1 - y0, ClimbSpeed * 0.42f, ClimbSpeed * 0.52f);
    }

    [Fact]
    public void Down_at_a_ladder_below_the_feet_lowers_at_the_same_speed()
    {
        Load(new Vector2(LadderX, UpperTop + 0.02f));
        Assert.InRange(Pos.y, UpperTop - 0.03f, UpperTop + 0.03f);
        Hold(hero.DownControl, 15);
        Assert.True(body.isKinematic);
        Assert.Equal(-ClimbSpeed, body.velocity.y, 3);
        float y1 = Pos.y;
        Hold(hero.DownControl, 30);
        Assert.InRange(y1 - Pos.y, ClimbSpeed * 0.48f, ClimbSpeed * 0.52f);
    }

    [Fact]
    public void Releasing_up_halfway_hangs_frozen_and_walking_off_falls()
    {
        Load(new Vector2(LadderX, FloorTop));
        Hold(hero.UpControl, 30); // about a third of the way up
        hero.CancelClimb();
        float y = Pos.y;
        Frames(60);
        Assert.Equal(y, Pos.y, 4);
        // A kinematic body is not pulled by gravity, which is what keeps the hero hanging with no
        // key held.
        Assert.True(body.isKinematic);
        Assert.Equal(Vector2.zero, body.velocity);
        // The field is looked up by its name as a string, so renaming animState breaks this check
        // without a compile error.
        Assert.Equal(3, Field<int>(hero, "animState"));
        Assert.False(hero.isOnGround);

        // walking sideways: still at the ladder the hero stays up; off it, it drops
        Hold(() => hero.Walk(false), 60);
        Hold(() => hero.Walk(false), 1);
        Assert.False(body.isKinematic);
        hero.CancelWalk();
        Frames(20);
        Assert.True(Pos.y < y - 0.3f, $"the hero did not fall: {y} -> {Pos.y}");
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120));
        Assert.InRange(Pos.y, FloorTop - 0.05f, FloorTop + 0.05f);
    }

    [Fact]
    public void Climbs_up_through_the_girder_and_lands_on_it()
    {
        Load(new Vector2(LadderX, FloorTop));
        bool passedThrough = false;
        // dirClimb is still 0 before the first UpControl, so i == 0 lets the loop begin; after
        // that it ends when the climb is over, or after 600 frames.
        for (int i = 0; i < 600 && (hero.dirClimb != 0 || i == 0); i++)
        {
            hero.UpControl();
            Frames(1);
            // The flag holds only while the girder is being passed, so it is collected on every
            // frame instead of read at the end.
            passedThrough |= hero.canJumpIgnoreGround;
        }
        Assert.True(passedThrough, "the girder never lay between the head points");
        // Up stays held after the climb to show that the hero is not taken back onto the ladder,
        // then 60 frames without steering let it settle.
        Hold(hero.UpControl, 30);
        Frames(60);
        Assert.False(body.isKinematic);
        Assert.True(hero.isOnGround);
        Assert.False(hero.canJumpIgnoreGround);
        Assert.InRange(Pos.y, UpperTop - 0.05f, UpperTop + 0.05f);

        // and it walks away on the girder
        Hold(() => hero.Walk(true), 60);
        Assert.InRange(Pos.y, UpperTop - 0.05f, UpperTop + 0.05f);
        Assert.True(Pos.x < LadderX - 1f);
    }

    [Theory]
    [InlineData(1.12f)]   // a girder low over the head, as in a cramped corner
    [InlineData(1.084f)]  // just clear of the head points
    public void Low_girder_overhead_neither_drops_the_hero_nor_stops_its_jump(float headroom)
    {
        Load(new Vector2(4f, FloorTop));
        // With a height of 0.5 and its centre 0.25 above the headroom, the girder's underside is
        // exactly headroom over the floor: 1.12 puts it at -1.63.
        Box("Low girder", "Ground", new Vector2(4f, FloorTop + headroom + 0.25f), new Vector2(3f, 0.5f));
        Frames(30);
        Assert.False(hero.canJumpIgnoreGround);
        // The setting covers the whole Player and Ground layers, so left on it would also let the
        // hero fall through its own floor.
        Assert.False(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Ground")));
        Assert.True(hero.isOnGround);
        Assert.InRange(Pos.y, FloorTop - 0.03f, FloorTop + 0.03f);

        // a jump under it: the head goes into the girder while it lies between the head points, and the
        // hero comes back down onto its floor
        hero.Jump();
        bool ignored = false;
        for (int i = 0; i < 90; i++) { Frames(1); ignored |= hero.canJumpIgnoreGround; }
        Assert.True(ignored);
        Assert.True(hero.isOnGround);
        Assert.InRange(Pos.y, FloorTop - 0.03f, FloorTop + 0.03f);
        Assert.False(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Ground")));
    }

    [Fact]
    public void Up_without_a_ladder_has_no_lasting_effect()
    {
        Load(new Vector2(1.5f, FloorTop)); // clear of the upper girder, a second's walk from the gap
        // Up is held first so that any climbing state left behind would spoil the second of plain
        // walking that follows.
        Hold(hero.UpControl, 10);
        Assert.Equal(0, hero.dirClimb);
        Assert.False(body.isKinematic);
        float x0 = Pos.x;
        Hold(() => hero.Walk(false), 60);
        Assert.InRange(Pos.x - x0, hero.maxSpeed * 0.9f, hero.maxSpeed * 1.02f);
        Assert.InRange(Pos.y, FloorTop - 0.03f, FloorTop + 0.03f);
    }

    [Theory]
    [InlineData(-9f, true)]   // out of view below the camera's centre
    [InlineData(9f, false)]   // out of view above it
    [InlineData(-4f, false)]  // in view below the centre
    public void Falling_out_of_view_below_the_camera_centre_kills(float y, bool dies)
    {
        Load();
        // Without gravity the hero stays at the height under test, so only the position decides
        // whether it dies.
        body.isKinematic = true;
        hero.transform.position = new Vector3(-5f, y, 0f);
        Frames(2);
        Assert.Equal(dies, hero.playerDead);
    }
}
