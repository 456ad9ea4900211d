using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>The hero riding the belts of the belt test scene (scenes/test/belts).</summary>
public class BeltCarryTests : HeroTest
{
    private TarvoController hero;
    private Rigidbody2D body;
    private BangTruyen lower, upper;

    private void Load(Vector2 at)
    {
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/belts", SceneManager.SceneExtension));
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        lower = GameObject.Find("Belt Right").GetComponent<BangTruyen>();
        upper = GameObject.Find("Belt Left").GetComponent<BangTruyen>();
        hero.transform.position = at;
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120), "the hero never landed");
        Frames(15); // dropped from a little above the belt: settled on it
    }

    /// <summary>How far the hero moves in x over some frames, and the sign of every single move.</summary>
    private (float total, List<int> signs) Track(int frames)
    {
        var signs = new List<int>();
        float start = hero.transform.position.x, last = start;
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            float x = hero.transform.position.x;
            if (Math.Abs(x - last) > 1e-5f) signs.Add(Math.Sign(x - last));
            last = x;
        }
        return (last - start, signs);
    }

    [Fact]
    public void Belt_carries_the_hero_its_speed_every_step()
    {
        Load(new Vector2(-3f, -1f));
        var (moved, signs) = Track(60);
        // a 0.02 s wait is over every second frame at 60 frames a second: 30 steps of 0.015
        Assert.InRange(moved, 29 * 0.015f - 1e-3f, 31 * 0.015f + 1e-3f);
        Assert.All(signs, s => Assert.Equal(1, s));
    }

    [Fact]
    public void Carry_follows_a_reversal_at_the_next_step()
    {
        Load(new Vector2(-3f, -1f));
        Track(20);
        lower.ChangeDirectMove();
        var (_, signs) = Track(20);
        Assert.NotEmpty(signs);
        Assert.All(signs, s => Assert.Equal(-1, s));
        lower.ChangeDirectMove();
        (_, signs) = Track(6);
        Assert.All(signs, s => Assert.Equal(1, s));
    }

    [Fact]
    public void Belt_authored_leftward_carries_left_from_the_start()
    {
        Load(new Vector2(2f, 1.8f));
        Assert.Equal(-1, upper.colliderBangTruyen.directMove);
        var (moved, signs) = Track(30);
        Assert.True(moved < -0.1f, $"moved {moved}");
        Assert.All(signs, s => Assert.Equal(-1, s));
    }

    [Fact]
    public void Carry_stops_in_the_air_and_starts_again_on_landing()
    {
        Load(new Vector2(-3f, -1f));
        Track(10);
        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 10));
        float x = hero.transform.position.x;
        Assert.True(FramesUntil(() => hero.isOnGround && body.velocity.y <= 0.01f, 120));
        Assert.Equal(x, hero.transform.position.x, 3);
        var (moved, _) = Track(30);
        Assert.True(moved > 0.1f, "carried again after landing");
    }

    [Fact]
    public void Losing_ground_while_still_on_the_belt_stops_the_carry_until_the_contact_begins_anew()
    {
        Load(new Vector2(-3f, -1f));
        Track(10);
        var ground = hero.groundLayer;
        hero.groundLayer = 0; // the probes find nothing: in the air as far as the hero knows, still touching the belt
        Frames(4);
        var (moved, _) = Track(30);
        Assert.Equal(0f, moved, 4);
        hero.groundLayer = ground;
        (moved, _) = Track(30);
        Assert.Equal(0f, moved, 4);

        // off the belt and back on: carried again
        hero.Jump();
        Assert.True(FramesUntil(() => hero.isOnGround && body.velocity.y <= 0.01f, 120));
        (moved, _) = Track(30);
        Assert.True(moved > 0.1f);
    }
}
