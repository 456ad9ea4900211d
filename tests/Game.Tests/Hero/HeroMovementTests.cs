using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

public class HeroMovementTests : HeroTest
{
    private TarvoController hero;
    private Rigidbody2D body;

    private void Load()
    {
        LoadFixture("hero-ground");
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120), "the hero never settled on the floor");
    }

    [Fact]
    public void StandsOnTheFloor()
    {
        Load();
        Frames(30);
        Assert.True(hero.isOnGround);
        Assert.InRange(hero.transform.position.y, -2.80f, -2.70f);
    }
}
