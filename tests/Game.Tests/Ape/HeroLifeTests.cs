/*
 * Follows the hero through death, return, invisibility, hammer and stomp, with time counted as 60
 * frames to the second. Load must come first in each test, as it finds the hero, its body and the
 * GameManager that the checks read. A test then calls the hero's own methods or puts a barrel,
 * pickup or deadly object in its way, and steps frames up to the moment of interest. PlayerDie(0f)
 * gives a quick death of about half a second, while PlayerDie(3f) plays the long one. A return
 * starts five seconds of invisibility, which tests that kill again must wait out.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>The hero's death, respawn, invisibility, hammer and bounce, on the flat floor of the "contacts" fixture.</summary>
public class HeroLifeTests : ApeTest
{
    private TarvoController hero;
    private Rigidbody2D body;
    private GameManager gm;
    /// <summary>
    /// The point a respawn must return to, written as a constant so that the checks do not depend
    /// on where the hero has settled.
    /// </summary>
    private Vector3 start;

    private void Load()
    {
        LoadFixture("contacts");
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(30);
        start = new Vector3(-3f, -2.75f, 0f); // where the scene puts the hero
        Assert.False(hero.playerDead);
    }

    private Barel Barrel(Vector3 at, float vx)
    {
        var go = EngineObject.Instantiate(Template("Barrel"), at, Quaternion.identity);
        var b = go.GetComponent<Barel>();
        b.canRotation = true;
        go.GetComponent<Rigidbody2D>().velocity = new Vector2(vx, 0f);
        return b;
    }

    /// <summary>
    /// A sound counts as played when an object named after its clip exists, so this has to be asked
    /// while that object is still there.
    /// </summary>
    private static bool Voice(string clip) => Engine.AllObjects.Any(o => o.name == clip + SoundManager.VoiceSuffix);

    /// <summary>
    /// Reads a private field by name. Renaming the field still compiles, but GetField then gives
    /// null and each test that uses this fails with a null reference.
    /// </summary>
    private bool Invisible => (bool)typeof(TarvoController).GetField("invisible", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(hero)!;

    [Fact]
    public void Two_barrels_in_one_frame_take_one_life()
    {
        Load();
        int life = gm.Life;
        var x = hero.transform.position.x;
        // The barrels stand 0.35 to either side of the hero, so both touch it at once and neither
        // death is over before the other begins.
        var a = Barrel(new Vector3(x - 0.35f, -2.5f, 0f), 0f).gameObject;
        var b = Barrel(new Vector3(x + 0.35f, -2.5f, 0f), 0f).gameObject;
        Frames(2);
        Assert.False(a);
        Assert.False(b);
        Assert.True(hero.playerDead);
        // Five seconds outlast the whole death and return, so a second life taken by the other
        // barrel would show in the count.
        Frames(5 * 60);
        Assert.Equal(life - 1, gm.Life);
        Assert.False(hero.playerDead);
    }

    [Fact]
    public void A_full_death_tips_shrinks_and_comes_back_at_the_start_after_one_and_a_half_seconds()
    {
        Load();
        // Moved two units away, since a hero that died at the start point would not show that it
        // is taken back there.
        hero.transform.position = start + new Vector3(2f, 0f, 0f);
        Frames(2);
        int life = gm.Life;
        var music = SoundManager.instance.GetComponent<AudioSource>();
        Assert.True(music.isPlaying);
        hero.PlayerDie(3f);
        Assert.True(body.isKinematic);
        Assert.True(Voice("dieSound"));
        Assert.False(music.isPlaying, "the music is paused");
        Frames(30); // 0.5 s: tipped over by 30 degrees
        Assert.Equal(30f, hero.transform.eulerAngles.z, 1);
        Frames(31); // 1.02 s: back at the start, upright, growing from nothing
        Assert.Equal(start.x, hero.transform.position.x, 3);
        Assert.Equal(0f, hero.transform.eulerAngles.z, 3);
        Assert.InRange(hero.transform.localScale.x, 0f, 0.6f);
        Assert.True(hero.playerDead);
        // The life is taken only when the hero comes back, not when it is hit, so the count is
        // still the old one here.
        Assert.Equal(life, gm.Life);
        Frames(32); // 1.55 s: one life taken, alive and invisible
        Assert.Equal(life - 1, gm.Life);
        Assert.False(hero.playerDead);
        Assert.False(body.isKinematic);
        Assert.True(Invisible);
        Assert.True(hero.invisibleEffect.activeSelf);
        Assert.Equal(1f, hero.transform.localScale.x, 3);
        Assert.True(music.isPlaying, "the level music again");
        Frames(5 * 60 + 2); // invisibility ends 5 s after the respawn
        Assert.False(Invisible);
        Assert.False(hero.invisibleEffect.activeSelf);
    }

    [Fact]
    public void Killers_within_five_seconds_of_a_respawn_do_nothing_but_finish_kills_at_once()
    {
        Load();
        hero.PlayerDie(0f);
        Assert.True(FramesUntil(() => !hero.playerDead, 60));
        // Read after the first return, so the life that death cost is not counted again below.
        int life = gm.Life;

        // a barrel at 2 s: nothing
        Frames(120);
        var barrel = Barrel(hero.transform.position + new Vector3(1f, 0.25f, 0f), -3f).gameObject;
        Assert.True(FramesUntil(() => !barrel, 60));
        // A direct call is ignored as well, so the protection lies in the hero and not in the
        // barrel's contact.
        hero.PlayerDie(3f);
        Frames(30);
        Assert.False(hero.playerDead);
        Assert.Equal(life, gm.Life);

        // a deadly object at 3 s: dead, and back at the start point in the same frame
        Assert.True(Invisible);
        // At most 210 frames, 3.5 s, have passed since the return, so the hero is still invisible
        // when it meets the spikes.
        hero.transform.position = new Vector3(2f, -2.75f, 0f);
        // The "Finish" tag marks the object as deadly even to an invisible hero. Its box spans x
        // 2.1 to 2.5 and so reaches the hero placed at x 2.
        var spikes = new GameObject("Spikes") { tag = "Finish" };
        spikes.transform.position = new Vector3(2.3f, -2.5f, 0f);
        spikes.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.5f);
        Assert.True(FramesUntil(() => hero.playerDead, 10), "the deadly object did not kill");
        Assert.Equal(start.x, hero.transform.position.x, 3);
        Assert.Equal(start.y, hero.transform.position.y, 3);
        Assert.False(Invisible);
        Assert.False(hero.invisibleEffect.activeSelf);
        // 31 frames are just over half a second, which is all that this kind of death needs before
        // the hero is alive again.
        Frames(31);
        Assert.False(hero.playerDead);
        Assert.Equal(life - 1, gm.Life);
        Assert.True(Invisible, "a new respawn, a new invisibility");
    }

    /// <summary>
    /// The count drops by one in each row, and the mode decides what follows. In mode 0, two lives
    /// become 1 and the hero returns, while one life becomes 0 and it stays dead. In mode 2, -4
    /// becomes -5 and it still returns.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]   // free mode: always back
    [InlineData(2, -4, true)]
    [InlineData(0, 2, true)]   // endless mode with lives left
    [InlineData(0, 1, false)]  // endless mode, last life: the dialogs take over
    [InlineData(1, 1, false)]  // any other mode stops at 0
    public void Respawn_depends_on_the_play_mode_and_the_lives_left(int mode, int lives, bool comesBack)
    {
        Load();
        StaticStrings.MODEPLAY = mode;
        gm.Life = lives;
        hero.PlayerDie(0f);
        Frames(60);
        Assert.Equal(lives - 1, gm.Life);
        Assert.Equal(!comesBack, hero.playerDead);
        // The game over sound belongs to mode 0 alone: in mode 1 the hero also stays dead, but
        // without it.
        Assert.Equal(mode == 0 && !comesBack, Voice("gameOverSound"));
        if (!comesBack)
        {
            // Ten seconds show that no timer brings the hero back by itself.
            Frames(10 * 60);
            Assert.True(hero.playerDead, "the hero stays dead until a continue");
            Assert.Equal(lives - 1, gm.Life);
        }
    }

    [Fact]
    public void Free_mode_keeps_respawning_with_lives_below_zero()
    {
        Load();
        StaticStrings.MODEPLAY = 2;
        gm.Life = 0;
        for (int i = 1; i <= 3; i++)
        {
            hero.PlayerDie(0f);
            Assert.True(FramesUntil(() => !hero.playerDead, 60));
            Assert.Equal(-i, gm.Life);
            // Waits out the five seconds of invisibility; without this the next PlayerDie would be
            // ignored and the loop would stop at -1.
            Frames(5 * 60 + 5);
        }
    }

    [Fact]
    public void A_continue_brings_the_last_life_back()
    {
        // the hero's side of a continue only: no house card may stand the game still under the rating request
        PluginService.adsEnabled = false;
        Load();
        StaticStrings.MODEPLAY = 0;
        // With one life in mode 0 the next death leaves 0, and the hero stays dead until something
        // calls for its return.
        gm.Life = 1;
        hero.PlayerDie(3f);
        Frames(3 * 60);
        Assert.True(hero.playerDead);
        gm.Life = 2; // what a granted continue leaves: two lives, and the game running again behind the rating request
        Time.timeScale = 1f;
        // Called directly, this takes up the return that the last death withheld; with lives in
        // hand again it runs to its end.
        hero.EffectDie();
        Assert.True(FramesUntil(() => !hero.playerDead, 60));
        Assert.Equal(start.x, hero.transform.position.x, 3);
    }

    [Fact]
    public void The_hammer_ends_exactly_ten_seconds_after_it_was_taken()
    {
        Load();
        hero.OnHammer();
        // Ten seconds are 600 frames. Checking at 599 and again at 600 catches an end that is one
        // frame early or late.
        Frames(599);
        Assert.True(hero.isHammer);
        Frames(1);
        Assert.False(hero.isHammer);
    }

    [Fact]
    public void Dying_ends_the_hammer_and_the_next_one_has_a_fresh_timer()
    {
        Load();
        hero.OnHammer();
        Frames(120);
        hero.PlayerDie(0f);
        Assert.False(hero.isHammer);
        Assert.True(FramesUntil(() => !hero.playerDead, 60));
        Frames(60);
        // 3.5 s after the first was taken
        hero.OnHammer();
        // The first hammer's ten seconds would run out 6.5 s into this wait. The second is then 8
        // s old, and the two seconds that follow bring it to its own end.
        Frames(8 * 60); // past the first hammer's 10 s
        Assert.True(hero.isHammer, "the first hammer's timer was cancelled by the death");
        Frames(2 * 60);
        Assert.False(hero.isHammer);
    }

    [Fact]
    public void A_hammer_pickup_arms_the_hero_only_when_it_holds_none()
    {
        Load();
        var pickups = new List<GameObject>();
        foreach (float x in new[] { -1f, 1f })
        {
            var p = new GameObject("HammerPickup");
            p.transform.position = new Vector3(x, -2.2f, 0f);
            var box = p.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(0.6f, 0.6f);
            p.AddComponent<Hammer>();
            pickups.Add(p);
        }
        // Without gravity the hero stays exactly where it is put, so the moves below alone decide
        // which pickup it touches.
        body.isKinematic = true;
        hero.transform.position = new Vector3(-1f, -2.75f, 0f);
        Frames(3);
        Assert.True(hero.isHammer);
        Assert.False(pickups[0], "the first hammer is taken");
        Frames(60);
        hero.transform.position = new Vector3(1f, -2.75f, 0f);
        Frames(3);
        Assert.True(pickups[1], "a hero holding a hammer leaves the second one lying");
        // the time did not stack: the first hammer ends 10 s after it was taken
        Frames(9 * 60 - 3);
        // 3 + 60 + 3 + 537 makes 603 frames since the hero was put on the first pickup, just past
        // the 600 of one hammer. Added time would still leave it armed.
        Assert.False(hero.isHammer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stomp_bounces_at_three_quarters_of_the_jump_speed(bool inTheAir)
    {
        Load();
        if (inTheAir)
        {
            // Three units up and ten frames of falling give the body a downward speed before the
            // bounce.
            hero.transform.position = start + new Vector3(0f, 3f, 0f);
            Frames(10);
            Assert.False(hero.isOnGround);
        }
        body.velocity = new Vector2(0.8f, body.velocity.y);
        hero.PlayerBound();
        // The same value is expected standing and falling, so the bounce replaces the vertical
        // speed instead of adding to it, and leaves the horizontal speed alone.
        Assert.Equal(0.75f * hero.jumpSpeed, body.velocity.y, 4);
        Assert.Equal(0.8f, body.velocity.x, 4);
    }

    [Fact]
    public void A_slippery_levels_respawned_hero_starts_from_speed_zero()
    {
        Load();
        hero.canSlide = true;
        // False walks to the right. On a slippery level the speed has to build up, hence the 90
        // frames before it is checked.
        hero.Walk(false);
        Frames(90);
        Assert.True(hero.speed > 1f);
        hero.PlayerDie(0f);
        Assert.True(FramesUntil(() => !hero.playerDead, 60));
        Assert.Equal(0f, hero.speed);
        // Shows that the walk begun before the death is not taken up again, as no CancelWalk was
        // called.
        Frames(20);
        Assert.Equal(0f, hero.speed);
        Assert.Equal(0f, body.velocity.x, 3);
    }

    [Fact]
    public void On_an_ordinary_level_the_respawned_hero_has_its_walking_speed()
    {
        Load();
        hero.PlayerDie(0f);
        Assert.True(FramesUntil(() => !hero.playerDead, 60));
        // The counterpart of the slippery case: without canSlide the speed is at its maximum on
        // return, before any call to Walk.
        Assert.Equal(hero.maxSpeed, hero.speed);
    }

    /// <summary>
    /// No frames run between the calls, so only ActiveHammerCollier itself can have switched the
    /// collider.
    /// </summary>
    [Fact]
    public void The_hammer_collider_shows_and_hides_by_turns()
    {
        Load();
        Assert.False(hero.colliderHammer.activeSelf);
        hero.ActiveHammerCollier();
        Assert.True(hero.colliderHammer.activeSelf);
        hero.ActiveHammerCollier();
        Assert.False(hero.colliderHammer.activeSelf);
        hero.ActiveHammerCollier();
        Assert.True(hero.colliderHammer.activeSelf);
    }

    [Fact]
    public void A_completed_level_makes_the_hero_immortal()
    {
        Load();
        gm.levelComplete = true;
        hero.PlayerDie(3f);
        hero.PlayerDie(0f);
        // Two seconds are longer than a full death of about 1.5 s, so a life taken at its end
        // would be seen. The 3 below is the count the level starts with.
        Frames(120);
        Assert.False(hero.playerDead);
        Assert.Equal(3, gm.Life);
    }

    [Fact]
    public void With_the_hammer_the_collider_strikes_every_second_frame_standing_or_running_and_not_in_the_air()
    {
        Load();
        hero.OnHammer();
        var shown = new List<bool>();
        for (int i = 0; i < 12; i++) { Frames(1); shown.Add(hero.colliderHammer.activeSelf); }
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);

        shown.Clear();
        hero.Walk(false);
        // Walk is called again on each frame to keep the hero running.
        for (int i = 0; i < 12; i++) { Frames(1); hero.Walk(false); shown.Add(hero.colliderHammer.activeSelf); }
        // The comparison starts at the fourth frame, because the change from standing to running
        // may break the rhythm in the first ones.
        for (int i = 3; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        hero.CancelWalk();

        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 12));
        for (int i = 0; i < 8; i++) { Frames(1); Assert.False(hero.colliderHammer.activeSelf); }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // dying: the hammer stays where it lies, and the hero comes back without one
    public void A_hammer_pickup_arms_a_living_hero_only(bool dying, bool taken)
    {
        Load();
        // The death has to begin before the pickup exists, otherwise the hero could take it while
        // still alive.
        if (dying) hero.PlayerDie(gm.delayDieBeforeStartAgain);
        // a pickup as the level's hammers are made: a trigger on "Item" with the Hammer behaviour
        var pickup = new GameObject("Hammer pickup") { layer = LayerMask.NameToLayer("Item") };
        pickup.transform.position = hero.transform.position + new Vector3(0f, 0.5f, 0f);
        var box = pickup.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.6f, 0.6f);
        pickup.AddComponent<Hammer>();
        Frames(5);
        Assert.Equal(taken, !pickup);
        Assert.Equal(taken, hero.isHammer);
        if (!dying) return;
        Assert.True(FramesUntil(() => !hero.playerDead, 300), "the hero did not come back");
        // The hero died at its start point and so comes back where the pickup still lies; even
        // then it must not be armed.
        Frames(5);
        Assert.False(hero.isHammer);
    }
}
