using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Mechanisms;

/// <summary>The hero on ordinary and icy floor and the shoe (scenes/test/slippery).</summary>
public class SlipperyFloorTests : GameTest
{
    private const float Seam = -2f;
    private TarvoController hero;
    private Rigidbody2D body;

    private float X => hero.transform.position.x;
    private float Vx => body.velocity.x;

    private void Load(float x)
    {
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/slippery", SceneManager.SceneExtension));
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        hero.transform.position = new Vector3(x, -3.95f, 0f);
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120), "the hero never landed");
        Frames(30);
    }

    /// <summary>Frames a standing hero needs on ice to reach full speed (twice the step a frame).</summary>
    private int FramesToFullSpeed => (int)MathF.Ceiling(hero.maxSpeed / (2f * hero.stepChangeSpeed));

    private void Walk(bool left, int frames)
    {
        for (int i = 0; i < frames; i++) { hero.Walk(left); Frames(1); }
    }

    private void TakeShoe()
    {
        var shoe = GameObject.Find("Shoe");
        shoe.transform.position = hero.transform.position + new Vector3(0f, 0.4f, 0f);
        Frames(3);
        Assert.True(shoe == null, "the shoe was not taken");
        Assert.Equal(1, SoundManager.instance.transform.Cast<Transform>().Count(v => v.name == "hitItemSound_Audio"));
    }

    /// <summary>Frames after letting go of the direction until the hero stands still, and how far he went.</summary>
    private (int frames, float distance) Release()
    {
        float from = X;
        hero.CancelWalk();
        int n = 0;
        while (n < 600 && Math.Abs(Vx) > 1e-4f) { Frames(1); n++; }
        return (n, Math.Abs(X - from));
    }

    [Theory]
    [InlineData(-15f, false, false)]  // ordinary floor: stops at once
    [InlineData(-1f, false, true)]    // ice: glides
    [InlineData(-1f, true, false)]    // ice in the shoe: stops at once
    public void Letting_go_of_the_direction(float at, bool shoe, bool glides)
    {
        Load(at);
        if (shoe) TakeShoe();
        Walk(false, FramesToFullSpeed + 10);
        Assert.InRange(Vx, hero.maxSpeed * 0.9f, hero.maxSpeed); // the body's friction takes a little off a step
        Assert.Equal(glides, hero.canSlide);
        var (frames, distance) = Release();
        if (!glides)
        {
            Assert.InRange(frames, 0, 1);
            Assert.InRange(distance, 0f, 0.05f);
            return;
        }
        // the speed falls by stepChangeSpeed a frame: full speed to nothing in maxSpeed / stepChangeSpeed frames
        int expected = (int)MathF.Round(hero.maxSpeed / hero.stepChangeSpeed);
        Assert.InRange(frames, expected - 2, expected + 2);
        float glide = hero.maxSpeed * hero.maxSpeed / (2f * hero.stepChangeSpeed * 60f);
        Assert.InRange(distance, glide * 0.8f, glide * 1.2f);
    }

    [Fact]
    public void On_ice_a_standing_hero_gathers_speed_over_a_second()
    {
        Load(-1f);
        Assert.True(hero.canSlide);
        Frames(2 * FramesToFullSpeed + 10); // landed at walking speed: now slowed down to a stand
        Assert.Equal(hero.staticSpeed, hero.speed);
        Walk(false, FramesToFullSpeed / 2);
        Assert.InRange(Vx, hero.maxSpeed * 0.4f, hero.maxSpeed * 0.6f);
        Walk(false, FramesToFullSpeed / 2 + 3);
        Assert.Equal(hero.maxSpeed, hero.speed);
        Assert.InRange(Vx, hero.maxSpeed * 0.9f, hero.maxSpeed);
    }

    [Fact]
    public void The_shoe_grips_for_good()
    {
        Load(-1f);
        TakeShoe();
        Assert.False(hero.canSlide);
        // off the ice and back on: still gripping, full speed at the first step, no glide
        hero.Jump();
        Assert.True(FramesUntil(() => !hero.isOnGround, 10));
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120));
        Frames(5);
        Assert.False(hero.canSlide);
        Walk(true, 1);
        Assert.InRange(Vx, -hero.maxSpeed, -hero.maxSpeed * 0.9f);
        Walk(true, 20);
        Assert.InRange(Release().frames, 0, 1);
    }

    [Fact]
    public void A_glide_that_leaves_the_ice_ends_on_the_ordinary_floor()
    {
        Load(Seam + 6f);
        for (int i = 0; i < 900 && X > Seam + 0.3f; i++) Walk(true, 1); // nearly to the seam, at speed
        Assert.True(hero.canSlide);
        Assert.True(-Vx > hero.maxSpeed * 0.8f, $"only {Vx} at the seam");
        Release();
        Frames(5);
        Assert.False(hero.canSlide);
        // off the ice at nearly full speed: the ordinary floor stops him at once instead of letting him skate on
        Assert.InRange(X, Seam - 0.4f, Seam);
        Frames(30);
        Assert.InRange(Math.Abs(Vx), 0f, 1e-4f);
    }
}
