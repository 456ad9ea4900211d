using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Goals;

/// <summary>The gate finale of the "gate-finale" scene, started by the hero at the gate or by the princess.</summary>
public class GateFinaleTests : GoalTest
{
    private Level2OpenGate finale;
    private Grombal ape;
    private SkeletonAnimation apeLook;
    private Transform gate;

    // the scene's heights: the floor top, the princess's girder top, the end of the climb
    private const float StartY = -3.75f, TakeY = 0.75f, EndY = 5.5f;

    private void LoadFinale()
    {
        Load("gate-finale");
        finale = EngineObject.FindObjectOfType<Level2OpenGate>();
        ape = EngineObject.FindObjectOfType<Grombal>();
        apeLook = ape.GetComponent<SkeletonAnimation>();
        gate = finale.gate.transform;
    }

    public enum Start { HeroAtGate, Princess, BothAndAgain }

    /// <summary>Starts the finale; the time it started.</summary>
    private float StartFinale(Start how)
    {
        if (how != Start.Princess) Assert.True(WalkUntil(false, () => apeLook.AnimationName == "dance" && ape.speedMove == 0f));
        if (how != Start.HeroAtGate)
        {
            hero.transform.position = new Vector3(2f, 0.75f, 0f);
            Assert.True(FramesUntil(() => apeLook.AnimationName == "dance" && ape.speedMove == 0f, 10));
        }
        float started = Time.time;
        if (how == Start.BothAndAgain)
        {
            // out of the gate and back in, and the finale asked for again by hand
            hero.transform.position = new Vector3(-6f, -3.75f, 0f);
            Frames(5);
            hero.transform.position = new Vector3(-3.5f, -3.75f, 0f);
            Frames(5);
            finale.OpenGate();
        }
        return started;
    }

    [Theory]
    [InlineData(Start.HeroAtGate)]
    [InlineData(Start.Princess)]
    [InlineData(Start.BothAndAgain)]
    public void The_finale_runs_its_steps_once_and_ends_the_level(Start how)
    {
        LoadFinale();
        float t0 = StartFinale(how);
        var body = ape.GetComponent<Rigidbody2D>();
        Assert.True(body.isKinematic);
        Assert.False(ape.transform.Find("GBAttack").gameObject.activeSelf);
        Assert.True(ape.GetComponent<MeshRenderer>().enabled);
        Assert.False(gate.Find("lock").gameObject.activeSelf);
        Assert.False(MusicPlaying);
        Assert.True(Voice("winSound"));
        Assert.Equal(0, gm.score);
        // the hero cannot die while the finale runs, whichever way it started
        hero.PlayerDie(3f);
        Assert.False(hero.playerDead);

        // the gate slides open in 1 s, then the ape is put at the foot of its climb
        Assert.True(FramesUntil(() => apeLook.AnimationName == "climb", 70));
        Assert.InRange(Time.time - t0, 0.98f, 1.04f);
        Assert.Equal(1.9f, gate.localPosition.y, 3);
        Assert.Equal(7000, gm.score);
        Assert.Equal(1.2f, ape.transform.position.x, 3);
        float climbStart = Time.time;

        // up to the princess at 0.58 units a second, whatever was authored
        Assert.True(FramesUntil(() => apeLook.AnimationName == "climb_princess", 1200));
        Assert.InRange(Time.time - climbStart, (TakeY - StartY) / 0.58f - 0.02f, (TakeY - StartY) / 0.58f + 0.02f);
        Assert.Equal(TakeY, ape.transform.position.y, 2);
        Assert.False(finale.princes.activeSelf);

        float second = Time.time;
        Assert.True(FramesUntil(() => gm.levelCompleted.activeSelf, 1200));
        Assert.InRange(Time.time - second, (EndY - TakeY) / 0.58f - 0.02f, (EndY - TakeY) / 0.58f + 0.02f);
        Assert.Equal(EndY, ape.transform.position.y, 2);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(7000, gm.score);
        Assert.Equal(3 + 1, gm.Life); // none lost, and the completed level's bonus life
    }

    [Fact]
    public void Without_a_gate_the_ape_dances_one_second_then_climbs()
    {
        LoadFinale();
        finale.gate = null;
        float y = gate.localPosition.y;
        finale.OpenGate();
        float t0 = Time.time;
        Assert.Equal("dance", apeLook.AnimationName);
        Assert.True(FramesUntil(() => apeLook.AnimationName == "climb", 70));
        Assert.InRange(Time.time - t0, 0.98f, 1.04f);
        Assert.Equal(y, gate.localPosition.y);
        Assert.True(gate.Find("lock").gameObject.activeSelf);
    }

    [Fact]
    public void The_hero_at_the_gate_after_the_level_is_complete_starts_nothing()
    {
        LoadFinale();
        gm.levelComplete = true;
        hero.transform.position = new Vector3(-3.5f, -3.75f, 0f);
        Frames(70);
        Assert.False(ape.GetComponent<Rigidbody2D>().isKinematic);
        Assert.True(gate.Find("lock").gameObject.activeSelf);
        Assert.Equal(0, gm.score);
    }
}
