/*
 * Follows an ape carried by its belt between two walls. Touching a wall raises CountHitWall and
 * reverses the belt's moveDirect, and each third hit also reverses the two belts under
 * "BottomFloor". Load finds the ape and the three belts afresh for each test, and the tests then
 * step frames until a count or a position is reached. The frame limits only stop a walk that never
 * arrives.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Ape;

/// <summary>The ape on its belt in the "ape-walls" fixture: the walk, the walls and the belts under "BottomFloor".</summary>
public class ApeWalkTests : ApeTest
{
    private Grombal ape;
    private BangTruyen apeBelt, beltA, beltB;

    private void Load()
    {
        LoadFixture("ape-walls");
        ape = EngineObject.FindObjectOfType<Grombal>();
        apeBelt = GameObject.Find("Level/TopFloor/ApeBelt").GetComponent<BangTruyen>();
        beltA = GameObject.Find("Level/BottomFloor/BeltA").GetComponent<BangTruyen>();
        beltB = GameObject.Find("Level/BottomFloor/BeltB").GetComponent<BangTruyen>();
    }

    [Fact]
    public void The_ape_walks_with_its_belt_and_turns_at_each_wall()
    {
        Load();
        Frames(30);
        float x0 = ape.transform.position.x;
        // 60 frames hold 30 of the waits described below, and 30 × 0.015 = 0.45 units.
        Frames(60);
        // 0.015 units per 0.02 s wait toward +x; such a wait is over every second frame at 60 frames a second
        Assert.InRange(ape.transform.position.x - x0, 0.45f - 0.02f, 0.45f + 0.02f);
        Assert.True(FramesUntil(() => ape.CountHitWall == 1, 600), "the ape never reached the right wall");
        // The belt starts at 1 and changes sign at each wall: -1 after the first, 1 again after
        // the second.
        Assert.Equal(-1, apeBelt.moveDirect);
        float xTurn = ape.transform.position.x;
        Frames(30);
        Assert.True(ape.transform.position.x < xTurn, "it walks back after the wall");
        Assert.True(FramesUntil(() => ape.CountHitWall == 2, 900), "the ape never reached the left wall");
        Assert.Equal(1, apeBelt.moveDirect);
    }

    [Fact]
    public void Every_third_wall_also_reverses_the_bottom_floor()
    {
        Load();
        int a0 = beltA.moveDirect, b0 = beltB.moveDirect;
        for (int wall = 1; wall <= 9; wall++)
        {
            Assert.True(FramesUntil(() => ape.CountHitWall == wall, 900), $"wall {wall} was never reached");
            // Whole-number division counts the reversals: walls 1 and 2 give 0, 3 to 5 give 1, 6
            // to 8 give 2, and 9 gives 3. An odd count means the bottom belts run opposite to
            // their starting direction.
            int flips = wall / 3;
            int sign = flips % 2 == 0 ? 1 : -1;
            Assert.Equal(a0 * sign, beltA.moveDirect);
            Assert.Equal(b0 * sign, beltB.moveDirect);
            Assert.Equal(wall % 2 == 1 ? -1 : 1, apeBelt.moveDirect);
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_the_walk()
    {
        Load();
        Frames(60);
        Time.timeScale = 0f;
        float x = ape.transform.position.x;
        Frames(300);
        Assert.Equal(x, ape.transform.position.x);
        Time.timeScale = 1f;
        Frames(60);
        // A second of walking covers about 0.45 units, so 0.4 shows that it resumed at its usual
        // pace.
        Assert.True(ape.transform.position.x > x + 0.4f);
    }

    [Fact]
    public void An_ape_without_a_belt_ignores_the_walls()
    {
        Load();
        // Turning depends on this link. Without it the hit is not even counted, and the belt keeps
        // its direction.
        ape.bangtruyen = null;
        Assert.True(FramesUntil(() => ape.transform.position.x > 3.5f, 900), "the ape walks on past where the wall stands");
        Assert.Equal(0, ape.CountHitWall);
        Assert.Equal(1, apeBelt.moveDirect);
    }

    [Fact]
    public void Setting_the_speed_to_zero_stops_the_walk()
    {
        Load();
        Frames(60);
        ape.speedMove = 0f;
        // Lets a step already under way finish before the resting position is read.
        Frames(2);
        float x = ape.transform.position.x;
        Frames(120);
        Assert.Equal(x, ape.transform.position.x, 3);
    }
}
