using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>A barrel at its running speed down a girder of level 1's slope, and the hero jumping it.</summary>
public class BarrelJumpTests : ApeTest
{
    // jump when the barrel's centre is this far ahead (null: never); a standing jump has the narrower window
    [Theory]
    [InlineData(false, 0.62f, true)]
    [InlineData(false, 1.1f, true)]
    [InlineData(true, 1.2f, true)]
    [InlineData(true, 2.4f, true)]
    [InlineData(false, null, false)]
    [InlineData(true, 0.6f, false)]  // too late: running, the barrel is under the feet before they are up
    [InlineData(true, 3.6f, false)]  // far too early: down again before the barrel arrives
    public void The_hero_can_jump_a_rolling_barrel(bool walkingToward, float? jumpAt, bool survives)
    {
        LoadFixture("jump");
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var gm = EngineObject.FindObjectOfType<GameManager>();
        Frames(30);
        var go = EngineObject.Instantiate(Template("Barrel"), new Vector3(7f, -1.6f, 0f), Quaternion.identity);
        go.GetComponent<Barel>().canRotation = true;
        var body = go.GetComponent<Rigidbody2D>();
        body.velocity = new Vector2(-3f, 0f);
        // its running speed down this slope: a steady 3 units a second
        Assert.True(FramesUntil(() => go.transform.position.x < 3f, 300));
        Assert.InRange(body.velocity.x, -3.1f, -2.8f);

        bool jumped = false;
        for (int i = 0; i < 300 && go && !hero.playerDead; i++)
        {
            if (walkingToward) hero.Walk(false);
            if (!jumped && jumpAt != null && go.transform.position.x - hero.transform.position.x <= jumpAt) { hero.Jump(); jumped = true; }
            Frames(1);
        }
        hero.CancelWalk();
        Frames(30);
        Assert.Equal(!survives, hero.playerDead);
        Assert.Equal(survives ? 100 : 0, gm.score);
    }
}
