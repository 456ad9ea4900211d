/*
 * Runs the ape of two fixture scenes frame by frame at 60 frames a second and checks what it
 * throws, which animation it shows and what touching it does. "ape-throw" holds the ape with a
 * skeleton animation, "ape-sprite" the one whose animator clip makes and releases barrels. Timing
 * tests step the engine through Run, which lets a BarrelLog note new barrels after each frame.
 * Others call RLBarel, or MakeBarel and then ReleaseBarel, and inspect the barrel left in
 * BarelTemp. Random draws are seeded after loading, so results repeat.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>The ape's throwing and dancing cycles, its barrels, its fade and the hero touching it.</summary>
public class ApeTests : ApeTest
{
    private Grombal ape;

    /// <summary>
    /// Sets canAttack before any frame has run, so the ape's first cycle already follows it.
    /// </summary>
    private void Load(bool canAttack = true)
    {
        LoadFixture("ape-throw");
        ape = EngineObject.FindObjectOfType<Grombal>();
        ape.canAttack = canAttack;
    }

    /// <summary>Records every barrel the frame it appears (its time and whether it is blue).</summary>
    private sealed class BarrelLog
    {
        /// <summary>
        /// Instance ids already logged. A barrel stays in the scene for many frames, and Add
        /// returns false after its first sighting, so it is recorded once.
        /// </summary>
        private readonly HashSet<int> seen = new();
        public readonly List<(float time, bool blue, Barel barel)> barrels = new();

        public void Look()
        {
            foreach (var go in Engine.AllObjects)
            {
                var b = go.GetComponent<Barel>();
                if (b != null && seen.Add(go.GetInstanceID())) barrels.Add((Time.time, b.isBlueBarrel, b));
            }
        }
    }

    /// <summary>
    /// Steps whole frames and returns the log; passing an earlier log continues it, so barrels
    /// already seen are not counted again.
    /// </summary>
    private static BarrelLog Run(float seconds, BarrelLog log = null)
    {
        log ??= new BarrelLog();
        // Rounded because a float product just below a whole number would lose a frame in the
        // cast. 40 s gives 2400 frames.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(Frame60);
            log.Look();
        }
        return log;
    }

    [Fact]
    public void The_throwing_ape_releases_one_barrel_every_366_seconds()
    {
        Load();
        var log = Run(40f);
        // The first throw comes at 1.2 s and the others 3.66 s apart, so the eleventh falls at 1.2
        // + 10 × 3.66 = 37.8 s. The range allows one fewer.
        Assert.InRange(log.barrels.Count, 10, 11);
        // A barrel is seen at the end of a frame, so a gap can be off by one frame, about 0.017 s;
        // 0.02 covers that.
        for (int i = 1; i < log.barrels.Count; i++)
            Assert.InRange(log.barrels[i].time - log.barrels[i - 1].time, 3.66f - 0.02f, 3.66f + 0.02f);
        // thrown at the release point, toward +x, rolling
        var first = log.barrels[0].barel;
        Assert.True(first.canRotation);
    }

    [Fact]
    public void About_one_barrel_in_ten_is_blue_and_each_throw_draws_once()
    {
        Load();
        const int seed = 99;
        // Seeded after Load, so draws made while loading cannot shift the sequence.
        Rand.InitState(seed);
        var log = Run(30 * 3.66f);
        int blue = log.barrels.Count(b => b.blue);

        // the same seed replayed: one draw per barrel, blue from 91 up
        Rand.InitState(seed);
        int expected = 0;
        // The upper bound is exclusive, so the draw is 0 to 100 and 91 to 100 are ten values out
        // of 101. The replay matches only while a throw makes one draw and nothing else in the
        // scene draws; an added Rand call would put the two out of step.
        for (int i = 0; i < log.barrels.Count; i++) if (Rand.Range(0, 101) >= 91) expected++;
        Assert.Equal(expected, blue);
        Assert.InRange(log.barrels.Count, 29, 31);
    }

    [Fact]
    public void Over_many_throws_the_blue_share_is_ten_in_101()
    {
        Load();
        // Lets the scene run briefly before RLBarel is called directly.
        Frames(2);
        Rand.InitState(5);
        int blue = 0;
        const int throws = 2000;
        for (int i = 0; i < throws; i++)
        {
            ape.RLBarel();
            var b = ape.BarelTemp.GetComponent<Barel>();
            if (b.isBlueBarrel) blue++;
            // Removed at once because no frame runs inside this loop, and 2000 barrels would
            // otherwise pile up at the release point.
            Engine.DestroyImmediate(ape.BarelTemp);
        }
        // 10/101 = 0.099; three standard deviations over 2000 throws are about 0.02
        Assert.InRange(blue / (double)throws, 0.099 - 0.02, 0.099 + 0.02);
    }

    [Fact]
    public void A_released_barrel_is_on_the_move_from_the_release_point_with_the_apes_settings()
    {
        Load();
        // Set before the throw, because the barrel receives these values from the ape when it is
        // released.
        ape.canDropAtLadder = false;
        ape.canIgnoreLayerGround = true;
        ape.bounceBarrel = 0.45f;
        Frames(2);
        ape.RLBarel();
        var go = ape.BarelTemp;
        var b = go.GetComponent<Barel>();
        Assert.Equal(ape.barelReleasePosision.position.x, go.transform.position.x, 3);
        Assert.Equal(ape.barelReleasePosision.position.y, go.transform.position.y, 3);
        Assert.True(go.activeSelf);
        Assert.True(b.canRotation);
        Assert.False(b.canDropAtLadder);
        Assert.True(b.canIgnoreLayerGround);
        // A rolling barrel shows baseSpritel; one held at the hand shows faceFront, as the next
        // test checks.
        Assert.Same(b.baseSpritel, b.look.sprite);
        Assert.Equal(0.45f, go.GetComponent<CircleCollider2D>().sharedMaterial.bounciness);
        Assert.False(go.GetComponent<Rigidbody2D>().isKinematic);
        // The barrel becomes a sibling of the ape, not its child, so moving the ape does not drag
        // it along.
        Assert.Same(ape.transform.parent, go.transform.parent);
        Frames(30);
        Assert.True(go.GetComponent<Rigidbody2D>().velocity.x > 0f, "pushed toward +x");
    }

    [Fact]
    public void Make_then_release_holds_the_barrel_at_the_hand_first()
    {
        Load();
        Frames(2);
        ape.MakeBarel();
        var go = ape.BarelTemp;
        var b = go.GetComponent<Barel>();
        // Kinematic means gravity leaves the barrel alone; the 20 frames below confirm that its
        // height does not change.
        Assert.True(go.GetComponent<Rigidbody2D>().isKinematic);
        Assert.Same(b.faceFront, b.look.sprite);
        Assert.Equal(ape.barrelMakePosition.position.x, go.transform.position.x, 3);
        Assert.Equal(ape.barrelMakePosition.position.y, go.transform.position.y, 3);
        var held = go.transform.position;
        Frames(20);
        Assert.Equal(held.y, go.transform.position.y, 4);
        // Releases the same object, moving it from the hand to the release point and handing it
        // back to physics.
        ape.ReleaseBarel();
        Assert.False(go.GetComponent<Rigidbody2D>().isKinematic);
        Assert.Same(b.baseSpritel, b.look.sprite);
        Assert.Equal(ape.barelReleasePosision.position.x, go.transform.position.x, 3);
    }

    [Fact]
    public void The_dance_only_ape_never_throws_and_alternates_its_two_animations()
    {
        Load(canAttack: false);
        var skel = ape.GetComponent<SkeletonAnimation>();
        var names = new List<(float time, string name)>();
        var log = new BarrelLog();
        for (int i = 0; i < 30 * 60; i++)
        {
            Engine.Frame(Frame60);
            log.Look();
            string now = skel.AnimationName;
            // Adds an entry only when the name changes, so the gap between two entries is how long
            // the earlier animation lasted.
            if (names.Count == 0 || names[^1].name != now) names.Add((Time.time, now));
        }
        Assert.Empty(log.barrels);
        Assert.Equal("dance", names[0].name);
        for (int i = 1; i < names.Count; i++)
        {
            // The list starts with "dance", so odd entries are "idle". The time before an odd
            // entry is therefore the dance's 1.8 s, and before an even one the idle's 1 s.
            Assert.Equal(i % 2 == 1 ? "idle" : "dance", names[i].name);
            float held = names[i].time - names[i - 1].time;
            Assert.InRange(held, (i % 2 == 1 ? 1.8f : 1f) - 0.02f, (i % 2 == 1 ? 1.8f : 1f) + 0.02f);
        }
        // Keeps the loop above from passing on a list that is too short. One round takes 2.8 s, so
        // 30 s holds ten full rounds, or 20 entries, and a little more.
        Assert.True(names.Count >= 20);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_cycle()
    {
        Load();
        var log = Run(3f); // the first throw comes at 1.2 s, the second at 4.86 s
        Assert.Single(log.barrels);
        var skel = ape.GetComponent<SkeletonAnimation>();
        string animation = skel.AnimationName;
        float animationTime = skel.currentTime;
        Time.timeScale = 0f;
        Run(20f, log);
        Assert.Single(log.barrels);
        Assert.Equal(animation, skel.AnimationName);
        Assert.Equal(animationTime, skel.currentTime);
        Time.timeScale = 1f;
        // the cycle goes on where it stood: the next barrel 3.66 s of game time after the first
        Run(1.8f, log);
        // Game time stands at 3 + 1.8 = 4.8 s, just short of the second throw at 4.86 s. The next
        // 0.2 s passes it.
        Assert.Single(log.barrels);
        Run(0.2f, log);
        Assert.Equal(2, log.barrels.Count);
    }

    [Fact]
    public void Alpha_die_fades_the_ape_out_over_three_seconds()
    {
        Load();
        Frames(2);
        var skel = ape.GetComponent<SkeletonAnimation>();
        ape.AlphaDie();
        // 90 frames are 1.5 s, halfway through the fade. The 95 that follow bring it to about 3.08
        // s, just past the end.
        Frames(90);
        Assert.InRange(skel.skeleton.A, 0.01f, 0.99f);
        Frames(95);
        Assert.Equal(0f, skel.skeleton.A, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_the_ape_kills_the_hero_unless_it_is_invisible(bool invisible)
    {
        Load();
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        Frames(10);
        if (invisible)
        {
            // Dying and coming back is how the hero becomes invisible, so the test waits for
            // playerDead to clear before moving it.
            hero.PlayerDie(0f);
            Assert.True(FramesUntil(() => !hero.playerDead, 60));
        }
        // beside the ape, before its first throw
        hero.GetComponent<Rigidbody2D>().isKinematic = true;
        // Placed close enough to touch, and kinematic so that gravity does not pull it away; the
        // contact is noticed in the frames that follow.
        hero.transform.position = ape.transform.position + new Vector3(0.9f, 0.05f, 0f);
        Frames(3);
        Assert.Equal(!invisible, hero.playerDead);
    }

    [Fact]
    public void The_sprite_apes_clip_makes_a_barrel_at_the_hand_then_lets_it_go()
    {
        LoadFixture("ape-sprite");
        ape = EngineObject.FindObjectOfType<Grombal>();
        var log = new BarrelLog();
        GameObject held = null;
        bool sawHeld = false, released = false;
        for (int i = 0; i < 15 * 60; i++)
        {
            Engine.Frame(Frame60);
            log.Look();
            // Checked before the current barrel is examined, so it concerns the first barrel held
            // in an earlier frame.
            if (held && !held.GetComponent<Rigidbody2D>().isKinematic) released = true;
            var b = ape.BarelTemp;
            if (b && b.GetComponent<Rigidbody2D>().isKinematic)
            {
                sawHeld = true;
                // Keeps the first barrel: once assigned, later throws do not replace it.
                held ??= b;
                Assert.Equal(ape.barrelMakePosition.position.x, b.transform.position.x, 2);
            }
        }
        Assert.True(sawHeld, "a barrel was held at the hand before the throw");
        Assert.True(released, "the first held barrel was let go");
        // the looping throw clip lasts 18 frames at 5 a second
        Assert.InRange(log.barrels.Count, 4, 5);
        // 18 frames at 5 a second make a 3.6 s loop, with one barrel in each. 15 s holds four full
        // loops and part of a fifth, hence four or five barrels.
        for (int i = 1; i < log.barrels.Count; i++)
            Assert.InRange(log.barrels[i].time - log.barrels[i - 1].time, 3.6f - 0.02f, 3.6f + 0.02f);
        Assert.Equal("Throw", ape.GetComponent<Animator>().currentStateName);
    }

    [Theory]
    [InlineData(1, "Dance")]
    [InlineData(2, "Idle")]
    [InlineData(5, "Fall")]
    public void The_sprite_ape_shows_the_clip_its_clip_play_chooses(int clipPlay, string state)
    {
        LoadFixture("ape-sprite");
        ape = EngineObject.FindObjectOfType<Grombal>();
        ape.clipPlay = clipPlay;
        // Ten seconds outlast two of the 3.6 s throw loops, so an empty log shows that the
        // throwing clip was not running.
        var log = Run(10f);
        Assert.Equal(state, ape.GetComponent<Animator>().currentStateName);
        Assert.Empty(log.barrels);
    }
}
