/*
 * Builds a single conveyor belt from a generated scene file and checks its balls against positions
 * worked out by hand. Belt writes and loads the scene, and Dispose deletes the file after the
 * test. The belt stands at (1, 2), and the expected numbers follow from that, a ball spacing of
 * 0.08 and a ball radius of 0.04. Layout tests set the speed to 0 so that the balls stay where
 * they were laid. Motion tests run one frame first, then compare later positions with those read
 * at that point.
 */
using System.Globalization;
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>Conveyor belts: the layout of their balls, the balls' motion, reversing, and the surface riders read.</summary>
public class BeltTests : HeroTest
{
    /// <summary>
    /// Stays null until Belt has chosen a path, which Dispose checks before deleting.
    /// </summary>
    private string tempScene;

    public override void Dispose()
    {
        base.Dispose();
        if (tempScene != null) File.Delete(tempScene);
    }

    /// <summary>One belt of the given box at (1, 2), built from a scene file like a level's.</summary>
    private BangTruyen Belt(float width, float height, int moveDirect = 1, float speedMove = 0.015f)
    {
        // The invariant culture keeps the decimal point: under a comma culture 0.015 would be
        // written 0,015 and break the JSON. "R" writes enough digits to read back the same float.
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON can stand as they are.
        string text = $$"""
        { "objects": [
          { "name": "Belt", "position": [1, 2],
            "components": [
              { "type": "BoxCollider2D", "fields": { "size": [{{F(width)}}, {{F(height)}}] } },
              { "type": "BangTruyen", "fields": { "ball": { "prefab": "prefabs/belt_ball" },
                "leftPoint": "Belt/LeftPoint", "rightPoint": "Belt/RightPoint", "colliderBangTruyen": "Surface",
                "moveDirect": {{moveDirect}}, "speedMove": {{F(speedMove)}} } } ],
            "children": [ { "name": "Top" }, { "name": "Right" }, { "name": "Bottom" }, { "name": "Left" },
                          { "name": "LeftPoint" }, { "name": "RightPoint" } ] },
          { "name": "Surface", "tag": "Ball", "layer": "Ground", "position": [1, 2],
            "components": [ { "type": "BoxCollider2D", "fields": { "size": [{{F(width)}}, 0.3] } }, { "type": "ColliderBangtruyen" } ] }
        ] }
        """;
        // The Guid gives each belt its own file, so tests running side by side do not overwrite
        // one another's scene.
        tempScene = Path.Combine(Path.GetTempPath(), "gh-belt-" + Guid.NewGuid().ToString("N") + SceneManager.SceneExtension);
        File.WriteAllText(tempScene, text);
        SceneManager.LoadSceneFile(tempScene);
        return EngineObject.FindObjectOfType<BangTruyen>();
    }

    private static Transform Group(BangTruyen belt, string side) => belt.transform.Find(side);

    /// <summary>
    /// Returned in child order, which the layout tests rely on: index 0 is the first ball of that
    /// run or cap.
    /// </summary>
    private static Vector3[] Positions(Transform group)
    {
        var list = new Vector3[group.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = group.GetChild(i).position;
        return list;
    }

    /// <summary>
    /// Brings an angle into 0 to 360, so that -90 and 270 compare as equal: -90 + 360 = 270, and
    /// 270 + 360 = 630, which leaves 270.
    /// </summary>
    private static float Degrees(float z) => ((z % 360f) + 360f) % 360f;

    private static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, found {actual}");

    [Fact]
    public void One_unit_wide_belt_has_fourteen_top_balls_the_last_on_the_end_point()
    {
        var belt = Belt(1.0f, 0.2f, speedMove: 0f); // still: only the layout
        Frames(1);
        // Thirteen balls at a spacing of 0.08 reach 0.96 from the left end, and the fourteenth
        // closes the run on the end point.
        Assert.Equal(14, belt.topBallNumber);
        Assert.Equal(14, belt.bottomBallNumber);
        Assert.Equal(3, belt.leftBallNumber);   // trunc(0.28 / 0.08)
        Assert.Equal(3, belt.rightBallNumber);
        // The end points lie half the width either side of the centre: 1 - 0.5 and 1 + 0.5, at the
        // belt's own height.
        Near(0.5f, belt.leftPoint.position.x);
        Near(1.5f, belt.rightPoint.position.x);
        Near(2f, belt.leftPoint.position.y);

        var top = Positions(Group(belt, "Top"));
        Assert.Equal(14, top.Length);
        for (int k = 0; k < 13; k++)
        {
            Near(0.5f + 0.08f * k, top[k].x);
            // Half the belt's height plus the ball's radius, so the balls rest on the edge of the
            // box.
            Near(2f + 0.1f + 0.04f, top[k].y);
        }
        Near(1.5f, top[13].x); // 1.04 from the left end would pass the end: placed on it

        var bottom = Positions(Group(belt, "Bottom"));
        Assert.Equal(14, bottom.Length);
        // The bottom run is laid from right to left, because the order of the balls goes clockwise
        // round the belt.
        Near(1.5f, bottom[0].x);
        Near(0.5f, bottom[13].x);
        Near(2f - 0.14f, bottom[0].y);

        // caps: evenly over each half-circle of radius h/2 + r, clockwise, ends excluded
        var right = Positions(Group(belt, "Right"));
        Assert.Equal(3, right.Length);
        for (int k = 1; k <= 3; k++)
        {
            // Three balls cut the half-circle into four parts of 45 degrees, which gives 45, 0 and
            // -45.
            float a = (90f - 45f * k) * Mathf.Deg2Rad;
            Near(1.5f + 0.14f * MathF.Cos(a), right[k - 1].x);
            Near(2f + 0.14f * MathF.Sin(a), right[k - 1].y);
        }
        var left = Positions(Group(belt, "Left"));
        Assert.Equal(3, left.Length);
        Near(0.5f - 0.14f, left[1].x);  // the middle one straight out to the left
        Near(2f, left[1].y);
        Assert.True(left[0].y < 2f && left[2].y > 2f, "the left cap runs from the bottom upward");

        Assert.Equal(14 + 3 + 14 + 3, belt.balls.Count);
        Assert.All(belt.balls, b => Assert.True(b.enabled));
        // The belt's own box is switched off by now; the Surface object carries a separate
        // collider.
        Assert.False(belt.GetComponent<BoxCollider2D>().enabled);
    }

    [Fact]
    public void Flat_belt_has_one_ball_on_each_cap_turned_ninety_degrees()
    {
        // With no height the cap is only as tall as a ball, so the count is 0.08 / 0.08 = 1 and
        // the radius is 0.04.
        var belt = Belt(1.0f, 0f, speedMove: 0f);
        Frames(1);
        Assert.Equal(1, belt.leftBallNumber);
        Assert.Equal(1, belt.rightBallNumber);
        var right = Group(belt, "Right").GetChild(0);
        Near(1.5f + 0.04f, right.position.x);
        Near(2f, right.position.y);
        Near(270f, Degrees(right.eulerAngles.z), 1e-3f);
        var left = Group(belt, "Left").GetChild(0);
        Near(0.5f - 0.04f, left.position.x);
        Near(2f, left.position.y);
        Near(270f, Degrees(left.eulerAngles.z), 1e-3f);
    }

    [Fact]
    public void Belt_narrower_than_a_ball_has_two_balls_on_each_run_on_the_end_points()
    {
        // The width of 0.05 is less than one spacing, yet both end points still get a ball.
        var belt = Belt(0.05f, 0.1f, speedMove: 0f);
        Frames(1);
        Assert.Equal(2, belt.topBallNumber);
        var top = Positions(Group(belt, "Top"));
        Assert.Equal(2, top.Length);
        Near(belt.leftPoint.position.x, top[0].x);
        Near(belt.rightPoint.position.x, top[1].x);
        var bottom = Positions(Group(belt, "Bottom"));
        Assert.Equal(2, bottom.Length);
        Near(belt.rightPoint.position.x, bottom[0].x);
        Near(belt.leftPoint.position.x, bottom[1].x);
    }

    [Fact]
    public void Change_direct_move_twice_restores_belt_surface_and_balls()
    {
        var belt = Belt(2f, 0.2f);
        Frames(1);
        var surface = belt.colliderBangTruyen;
        Assert.Equal(1, surface.directMove);
        // The direction is held by the belt, its surface and each ball. No frame runs before the
        // checks, so the call itself has to update them all.
        belt.ChangeDirectMove();
        Assert.Equal(-1, belt.moveDirect);
        Assert.Equal(-1, surface.directMove);
        Assert.All(belt.balls, b => Assert.Equal(-1, b.directMove));
        belt.ChangeDirectMove();
        Assert.Equal(1, belt.moveDirect);
        Assert.Equal(1, surface.directMove);
        Assert.All(belt.balls, b => Assert.Equal(1, b.directMove));
    }

    [Fact]
    public void Balls_circulate_clockwise_a_fixed_step_and_reverse_at_their_next_step()
    {
        var belt = Belt(2f, 0.2f);
        Frames(1);
        // The fourth ball starts 0.24 from the left end, far enough from both ends to stay on its
        // straight run during the test.
        var ball = belt.transform.Find("Top").GetChild(3);
        var bottomBall = belt.transform.Find("Bottom").GetChild(3);
        var cap = belt.transform.Find("Right").GetChild(1);
        var R = belt.rightPoint.position;
        float x0 = ball.position.x, y0 = ball.position.y, bx = bottomBall.position.x;
        float r0 = (cap.position - R).magnitude;
        // The middle cap ball starts at angle 0 and turns only a few steps, so Atan2 does not jump
        // between 180 and -180.
        float a0 = MathF.Atan2(cap.position.y - R.y, cap.position.x - R.x);

        Frames(4);
        float moved = ball.position.x - x0;
        Assert.True(moved > 0, "a top ball of a belt running right moves right");
        // The number of steps is worked back from the distance, as the belt does not step on every
        // frame: a move of 0.03 means two steps.
        float steps = moved / 0.015f;
        Near(MathF.Round(steps), steps, 1e-2f); // whole steps of speedMove
        Near(y0, ball.position.y);
        Assert.True(bottomBall.position.x < bx, "the bottom run goes the other way");
        Near(-moved, bottomBall.position.x - bx);

        // a cap ball orbits its end point by SpeedRotation a step, clockwise, and stays upright
        float a1 = MathF.Atan2(cap.position.y - R.y, cap.position.x - R.x);
        Near(r0, (cap.position - R).magnitude);
        // Clockwise is negative here, so two steps should turn the ball by -19.8 degrees.
        Near(-steps * 9.9f, (a1 - a0) * Mathf.Rad2Deg, 1e-2f);
        Near(0f, cap.eulerAngles.z, 1e-3f);

        belt.ChangeDirectMove();
        // Read after the reversal with no frame in between, so whatever changes next comes from
        // the new direction.
        float x1 = ball.position.x;
        float c1 = MathF.Atan2(cap.position.y - R.y, cap.position.x - R.x);
        Frames(2);
        Assert.True(ball.position.x < x1, "reversed, the top run goes left");
        Assert.True(MathF.Atan2(cap.position.y - R.y, cap.position.x - R.x) > c1, "and the caps turn anticlockwise");
    }

    [Fact]
    public void Ball_on_the_centre_line_does_not_move()
    {
        var belt = Belt(2f, 0.2f);
        Frames(1);
        var ball = belt.balls[2].transform;
        // At the height of the end points, halfway between the top and bottom runs, and well
        // inside the belt's ends.
        var onLine = new Vector3(1.2f, belt.leftPoint.position.y, 0f);
        ball.position = onLine;
        Frames(20);
        Assert.Equal(onLine, ball.position);
    }

    [Fact]
    public void Still_belt_moves_no_ball()
    {
        var belt = Belt(2f, 0.2f, speedMove: 0f);
        Frames(1);
        // ToArray takes the positions now; a lazy query would read them after the frames and
        // compare them with themselves.
        var before = belt.balls.Select(b => b.transform.position).ToArray();
        Frames(20);
        Assert.Equal(before, belt.balls.Select(b => b.transform.position).ToArray());
    }

    [Fact]
    public void Surface_takes_the_belts_speed_and_authored_leftward_direction()
    {
        var belt = Belt(2f, 0.2f, moveDirect: -1, speedMove: 0.02f);
        // No frame has run yet, so the surface must have its direction and speed as soon as the
        // scene is loaded.
        Assert.Equal(-1, belt.colliderBangTruyen.directMove);
        Assert.Equal(0.02f, belt.colliderBangTruyen.speedMove);
    }
}
