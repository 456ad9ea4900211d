using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>Every trap and lava pool of level 5 is cleared by a running jump taken in any of at least 6 frames.</summary>
public class Level5JumpTests : LevelTest
{
    // each met the way the floor is walked: floors 0 and 2 to the right, 1, 3 and 4 to the left
    public static TheoryData<string, bool> Jumpables() => new()
    {
        { "Trap 0", false }, { "Lava 0", false }, { "Trap 1", true }, { "Lava 1", true }, { "Trap 2", false },
        { "Lava 2", false }, { "Trap 3", true }, { "Lava 3", true }, { "Trap 4", true },
    };

    /// <summary>
    /// Level 5 with only the named hazard live and no goal to reach: the hero runs at it from 2.6 away and jumps
    /// after the given number of frames; true when he lands beyond it alive.
    /// </summary>
    private static bool Clears(string name, bool leftward, int jumpFrame)
    {
        StartLevel(5, waitForReveal: false);
        Frames(15);
        var hazards = GameObject.Find("Level/Hazards").transform;
        Transform target = null;
        for (int i = 0; i < hazards.childCount; i++)
        {
            var h = hazards.GetChild(i);
            if (h.name == name) target = h;
            else h.gameObject.SetActive(false);
        }
        Assert.NotNull(target);
        GameObject.Find("Level/ExitGate").SetActive(false);
        GameObject.Find("Level/Princess").SetActive(false);
        float side = leftward ? -1f : 1f;
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var at = target.position;
        hero.transform.position = new Vector3(at.x - side * 2.6f, at.y, 0f);
        Frames(2);
        for (int f = 0; f < 120; f++)
        {
            hero.Walk(leftward);
            if (f == jumpFrame) hero.Jump();
            Engine.Frame(Frame60);
            if (hero.playerDead) return false;
            if (f > jumpFrame && hero.isOnGround && side * (hero.transform.position.x - at.x) > 1f) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Jumpables))]
    public void A_running_jump_clears_it_from_at_least_six_frames(string name, bool leftward)
    {
        int best = 0, run = 0;
        var cleared = new List<int>();
        for (int k = 0; k < 40; k++)
        {
            if (Clears(name, leftward, k)) { run++; cleared.Add(k); }
            else run = 0;
            best = Math.Max(best, run);
        }
        Assert.True(best >= 6, $"{name}: cleared from frames {string.Join(" ", cleared)}");
    }
}
