using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Goals;

/// <summary>The heart and the exit gate it reveals, in the "exit-gate" scene.</summary>
public class ExitGateTests : GoalTest
{
    private const float FloorTop = -3.75f, GateX = 1f;

    private static GameObject Gate => FindInactive("ExitGate");

    private static GameObject FindInactive(string name) => Engine.AllObjects.First(o => o.name == name);

    [Fact]
    public void The_heart_pays_once_and_reveals_the_gate()
    {
        Load("exit-gate");
        var heart = EngineObject.FindObjectOfType<Heart>();
        Assert.False(Gate.activeSelf);
        // the hero put right on it, both of his colliders inside it in one step; then he walks over its place
        hero.transform.position = heart.transform.position + new Vector3(0f, -0.3f, 0f);
        Frames(2);
        Assert.True(heart == null);
        Assert.True(Voice("hitItemSound"));
        Assert.True(Gate.activeSelf);
        Assert.True(WalkUntil(true, () => hero.transform.position.x < -3.5f, 200));
        Assert.Equal(2000, gm.score);
    }

    [Theory]
    [InlineData(false)] // walking right, into the doorway from its left
    [InlineData(true)]  // facing left, from its right
    public void The_hero_sinks_his_height_and_the_level_ends(bool goLeft)
    {
        Load("exit-gate");
        Gate.SetActive(true);
        hero.transform.position = new Vector3(goLeft ? GateX + 1.5f : GateX - 1.5f, FloorTop, 0f);
        Frames(5);
        float y0 = 0f;
        var body = hero.GetComponent<Rigidbody2D>();
        // his height while he still walks: the frame he enters, he starts sinking at once
        Assert.True(WalkUntil(goLeft, () => { if (hero.enabled) y0 = hero.transform.position.y; return !hero.enabled; }, 300));
        Assert.Equal(goLeft ? -1f : 1f, Mathf.Sign(hero.transform.localScale.x));
        Assert.Equal(GateX, hero.transform.position.x, 4);
        Assert.True(body.isKinematic);
        var mrd = hero.GetComponent<MeshRenderer>();
        Assert.Equal("Background", mrd.sortingLayerName);
        Assert.Equal(-1, mrd.sortingOrder);
        Assert.False(hero.GetComponent<SkeletonAnimation>().enabled);
        Assert.Contains(hero.GetComponents<Collider2D>(), c => !c.enabled);
        Assert.Equal(5000, gm.score);

        // a barrel's call while he sinks does nothing; he goes down 0.01 a frame
        hero.PlayerDie(3f);
        int frames = 0;
        Assert.True(FramesUntil(() => { frames++; return gm.levelCompleted.activeSelf; }, 300));
        float depth = y0 - hero.transform.position.y;
        float expected = hero.spriteBound.y + 0.05f;
        Assert.InRange(depth, expected, expected + 0.011f);
        Assert.InRange(frames, (int)(expected / 0.01f) - 1, (int)(expected / 0.01f) + 3);
        Assert.False(hero.playerDead);
        Assert.True(Voice("winSound"));
        Assert.False(MusicPlaying);
        Assert.Equal(5000, gm.score);
        Assert.Equal(0f, Time.timeScale);
    }
}
