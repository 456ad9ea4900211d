using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Goals;

/// <summary>The locks of the "locks" scene, the ape's fall when the last is taken and the princess lowered.</summary>
public class LocksTests : GoalTest
{
    private LocksLv4 locks;
    private Grombal ape;

    private const float ApeStopY = -1.5f, LineStopY = -0.775f;

    private void LoadLocks()
    {
        Load("locks");
        locks = EngineObject.FindObjectOfType<LocksLv4>();
        ape = EngineObject.FindObjectOfType<Grombal>();
    }

    private static int LocksLeft => EngineObject.FindObjectsOfType<LockLevel4>().Length;

    [Fact]
    public void Each_lock_pays_once_and_the_third_starts_the_finale()
    {
        LoadLocks();
        Assert.Equal(3, locks.locks.Length);
        var body = hero.GetComponent<Rigidbody2D>();
        for (int taken = 1; taken <= 3; taken++)
        {
            Assert.False(locks.whenCompleted.activeSelf);
            Assert.True(WalkUntil(false, () => LocksLeft == 3 - taken, 300));
            // the hop: the force of the touch acts over the next physics step and lifts him off the girder
            float rise = 0f;
            for (int i = 0; i < 3; i++)
            {
                Frames(1);
                rise = Math.Max(rise, body.velocity.y);
            }
            Assert.True(rise > 0.5f);
            Assert.Equal(100 * taken, gm.score);
            Assert.Equal(taken, locks.locksCheck);
            Assert.True(Voice("hitItemSound"));
        }
        Assert.True(locks.whenCompleted.activeSelf);
        Assert.False(locks.whenNotCompleted.activeSelf);
        Assert.True(ape.GetComponent<Rigidbody2D>().isKinematic);
    }

    [Fact]
    public void The_ape_falls_upside_down_fades_and_the_line_comes_down_once()
    {
        LoadLocks();
        var anim = ape.GetComponent<Animator>();
        var look = ape.GetComponent<SpriteRenderer>();
        var line = locks.linePrinces.transform;
        float lineY = line.position.y, apeY = ape.transform.position.y;
        // take the three locks by hand through the real touch: put the hero on each in turn
        foreach (var name in new[] { "Locks/Lock 1", "Locks/Lock 2", "Locks/Lock 3" })
        {
            hero.transform.position = GameObject.Find(name).transform.position + new Vector3(0f, -0.55f, 0f);
            Frames(3);
        }
        Assert.Equal(300, gm.score);
        float t0 = Time.time;
        // a fourth count does nothing: no second finale, which would drop the ape twice as fast
        locks.CheckCompleted();

        Assert.True(FramesUntil(() => ape.transform.eulerAngles.z == 180f, 70));
        Assert.InRange(Time.time - t0, 0.95f, 1.05f);
        Assert.False(anim.enabled);
        Assert.Equal(apeY, ape.transform.position.y, 3);

        Assert.True(FramesUntil(() => anim.enabled, 70));
        Assert.InRange(Time.time - t0, 1.95f, 2.05f);
        Assert.Equal(5, anim.GetInteger("Finish"));
        Assert.True(Voice("GrombalDrop"));
        float y1 = ape.transform.position.y;
        Frames(10);
        Assert.Equal(y1 - 0.1f, ape.transform.position.y, 3);

        Assert.True(FramesUntil(() => ape.transform.position.y <= ApeStopY, 600));
        Assert.Equal(lineY, line.position.y);
        Frames(90);
        Assert.InRange(look.color.a, 0.01f, 0.99f); // fading over 3 s
        Assert.Equal(lineY, line.position.y);
        Assert.True(FramesUntil(() => line.position.y < lineY, 100));
        Assert.Equal(0f, look.color.a, 2);

        Assert.True(FramesUntil(() => gm.score == 7300, 600));
        Assert.InRange(line.position.y, LineStopY - 0.011f, LineStopY);
        Frames(60);
        Assert.Equal(300 + 7000, gm.score);
        Assert.InRange(line.position.y, LineStopY - 0.011f, LineStopY);
        Assert.False(gm.levelComplete);

        // the lowered princess ends the level
        var princess = line.GetComponentInChildren<Princes>();
        hero.transform.position = princess.transform.position + new Vector3(-1f, 0.1f, 0f);
        Assert.True(WalkUntil(false, () => gm.levelCompleted.activeSelf, 200));
        Assert.Equal(7300, gm.score);
    }
}
