using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Tests.Level;

namespace GirderHero.Tests.Hero;

/// <summary>
/// How level 1 plays under the hero's feet: the pace across a girder and up a ladder, a barrel met head-on
/// on each girder jumped in a window of frames, and a held direction that never costs a life.
/// </summary>
public class Level1FeelTests : LevelTest
{
    private TarvoController hero;
    private GameManager gm;
    private Rigidbody2D body;

    /// <summary>Level 1 without its ape (no barrels but the test's own) and the hero standing at x on a girder.</summary>
    private GameObject Start(string girder, float x)
    {
        FreshEngine();
        gm = StartLevel();
        var template = EngineObject.FindObjectOfType<Grombal>().barel;
        EngineObject.Destroy(GameObject.Find("Level/Ape"));
        hero = gm.player;
        body = hero.GetComponent<Rigidbody2D>();
        Frames(1);
        hero.transform.position = new Vector3(x, Top(girder, x) + 0.02f, 0f);
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 60), "the hero did not stand on " + girder);
        Frames(5);
        return template;
    }

    private static float Top(string girder, float x) => Level1ScriptTests.GirderTop(girder, x);

    /// <summary>
    /// One meeting: a barrel rolling down the girder from <paramref name="from"/> at its running speed, the hero at
    /// <paramref name="at"/> standing or walking toward it, a jump <paramref name="jumpFrame"/> frames after the
    /// barrel was let go. True when the hero is alive and scored the barrel once he is down again.
    /// </summary>
    private bool Meet(string girder, float at, float from, bool running, int jumpFrame)
    {
        var template = Start(girder, at);
        float toward = Math.Sign(from - at);
        var barrel = EngineObject.Instantiate(template, new Vector3(from, Top(girder, from) + 0.24f, 0f), Quaternion.identity);
        barrel.SetActive(true);
        barrel.GetComponent<Barel>().canRotation = true;
        barrel.GetComponent<Barel>().canDropAtLadder = false;
        barrel.GetComponent<Rigidbody2D>().velocity = new Vector2(-3f * toward, 0f);
        for (int i = 0; i < 240 && !hero.playerDead; i++)
        {
            if (running) hero.Walk(toward < 0);
            if (i == jumpFrame) hero.Jump();
            Frames(1);
            // the room over the girder: at the top of the jump the head stays clear of the girder above
            Assert.False(hero.canJumpIgnoreGround, $"{girder}: the head met the girder above at {hero.transform.position}");
            if (!barrel || (barrel.transform.position.x - hero.transform.position.x) * toward < -1.5f) break;
        }
        hero.CancelWalk();
        Frames(40);
        return !hero.playerDead && gm.score == 100;
    }

    // each girder near the end where the barrels come onto it (clear of the push zones), under the girder above
    // or the princess's; the jump is tried at every frame of a stretch that holds the whole window
    [Theory]
    [InlineData("Girder 0", -4.6f, -7.8f, false, 30, 62)]
    [InlineData("Girder 0", -2.6f, -7.8f, true, 12, 52)]
    [InlineData("Girder 1", 4.6f, 7.8f, false, 30, 62)]
    [InlineData("Girder 1", 2.6f, 7.8f, true, 12, 52)]
    [InlineData("Girder 2", -4.6f, -7.8f, false, 30, 62)]
    [InlineData("Girder 2", -2.6f, -7.8f, true, 12, 52)]
    [InlineData("Girder 3", 4.6f, 7.8f, false, 30, 62)]
    [InlineData("Girder 3", 2.6f, 7.8f, true, 12, 52)]
    [InlineData("Girder 4", -2f, -5.2f, false, 30, 62)]
    [InlineData("Girder 4", 0f, -5.2f, true, 12, 52)]
    public void A_head_on_barrel_is_cleared_by_a_jump_started_in_any_of_six_frames_or_more(string girder, float at, float from, bool running, int firstTry, int lastTry)
    {
        int longest = 0, run = 0, last = -1;
        var cleared = new List<int>();
        for (int f = firstTry; f <= lastTry; f++)
        {
            if (Meet(girder, at, from, running, f)) { cleared.Add(f); run++; if (run > longest) { longest = run; last = f; } }
            else run = 0;
        }
        string tried = $"{girder} {(running ? "running" : "standing")}: cleared by jumps at frames [{string.Join(",", cleared)}] of {firstTry}..{lastTry}";
        Assert.True(longest >= 6, $"{tried}: {longest} in a row");
        // the whole window lies in the stretch tried: too late a jump is never a way over
        Assert.True(last < lastTry && cleared.Count == longest, tried);
        if (firstTry > 0) Assert.True(last - longest + 1 > firstTry, tried);
    }

    private const float hero0MaxSpeed = 3.6f;

    [Fact]
    public void The_hero_crosses_the_level_in_under_eight_seconds_and_climbs_a_floor_in_under_one_and_a_half()
    {
        Start("Girder 0", 7f);
        Assert.Equal(hero0MaxSpeed, hero.maxSpeed);
        // across the bottom girder from the start to the far wall: 17 units
        float x0 = hero.transform.position.x;
        Assert.True(FramesUntil(() => { gm.LeftControl(); return hero.transform.position.x < -9.5f; }, 8 * 60), $"after 8 s the hero is at {hero.transform.position.x}");
        float perSecond = (x0 - hero.transform.position.x) / (Time.frameCount - 0) * 60f;
        gm.CancelMoveLeft();

        // every full ladder, foot to standing on the girder above
        foreach (var (ladder, from, to) in new[] { ("Ladder 0", "Girder 0", "Girder 1"), ("Ladder 1", "Girder 1", "Girder 2"), ("Ladder 2", "Girder 2", "Girder 3"), ("Ladder 3", "Girder 3", "Girder 4"), ("Ladder 4", "Girder 4", "Girder Top") })
        {
            float lx = GameObject.Find("Level/Ladders/" + ladder).transform.position.x;
            Start(from, lx);
            int frames = 0;
            bool up = FramesUntil(() =>
            {
                frames++;
                gm.UpControl();
                return !body.isKinematic && hero.isOnGround && hero.transform.position.y > Top(to, lx) - 0.02f;
            }, 90);
            gm.CancelClimbUp();
            Assert.True(up, $"{ladder}: not on {to} after 1.5 s (at {hero.transform.position.y}, the top {Top(to, lx)})");
            // and he stays there: no bobbing back onto the ladder's last rung while Up is still held
            for (int i = 0; i < 30; i++)
            {
                gm.UpControl();
                Frames(1);
                Assert.False(body.isKinematic, $"{ladder}: back on the ladder {i} frames after leaving it");
                Assert.InRange(hero.transform.position.y, Top(to, lx) - 0.03f, Top(to, lx) + 0.03f);
            }
            gm.CancelClimbUp();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_a_direction_for_twenty_seconds_from_the_start_costs_no_life(bool left)
    {
        gm = StartLevel();
        hero = gm.player;
        int life = gm.Life;
        for (int i = 0; i < 20 * 60; i++)
        {
            if (left) gm.LeftControl(); else gm.RightControl();
            Frames(1);
            Assert.False(hero.playerDead, $"the hero died after {i / 60f:F1} s at x {hero.transform.position.x}");
        }
        Assert.Equal(life, gm.Life);
        // the walls held him in the level
        Assert.InRange(hero.transform.position.x, -10f, 10f);
    }

    [Fact]
    public void The_drum_stops_the_hero_like_a_wall_and_its_fire_kills()
    {
        Start("Girder 0", 7f);
        var drum = GameObject.Find("Level/DestroyZone").transform.position;
        for (int i = 0; i < 60; i++) { gm.RightControl(); Frames(1); }
        gm.CancelMoveRight();
        Assert.False(hero.playerDead);
        Assert.InRange(hero.transform.position.x, drum.x - 1f, drum.x - 0.5f);

        // dropped onto the flames (from under the girder above): dead at once
        body.velocity = Vector2.zero;
        hero.transform.position = new Vector3(drum.x, drum.y + 1.7f, 0f);
        Assert.True(FramesUntil(() => hero.playerDead, 30), $"the fire did not kill: the hero at {hero.transform.position}, on the ground {hero.isOnGround}");
    }

    [Theory]
    [InlineData("Girder 0", 0f, false)]
    [InlineData("Girder 0", 0f, true)]
    [InlineData("Girder 3", 2f, true)]
    public void A_landing_sinks_at_most_two_pixels_into_the_girder_and_only_while_running(string girder, float x, bool running)
    {
        Start(girder, x);
        float rest = hero.transform.position.y - Top(girder, hero.transform.position.x);
        hero.Jump();
        bool left = false;
        for (int i = 0; i < 90; i++)
        {
            if (running) hero.Walk(true);
            Frames(1);
            var p = hero.transform.position;
            float over = p.y - Top(girder, p.x);
            left |= over > 0.5f;
            // a pixel of the art is 1/32 of a unit: a standing jump lands without a pixel's sink, a running one
            // onto the slope for at most two, for one physics step (a landing at the old jump's speed sank four)
            float most = running ? 2.2f / 32f : 1f / 32f;
            if (left) Assert.True(over > rest - most, $"frame {i}: the feet are {rest - over:F3} under their resting height");
        }
        Assert.True(left && hero.isOnGround, "no jump and landing");
    }
}
