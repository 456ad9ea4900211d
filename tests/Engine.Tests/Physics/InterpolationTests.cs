using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

/// <summary>Bodies drawn between their last two physics steps: the picture moves smoothly, the physics does not change.</summary>
public class InterpolationTests : PhysicsTest
{
    private static Sprite Blank()
    {
        var tex = new Texture2D(16, 16) { name = "blank" };
        return new Sprite(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 32, default, "blank");
    }

    /// <summary>A ball on a frictionless floor pushed to the right, drawn by a sprite on its object.</summary>
    private static (Rigidbody2D body, SpriteRenderer look) Rolling(RigidbodyInterpolation2D mode)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 5f;
        var ball = Ball("Ball", new Vector2(-3f, 0f), 0.25f);
        var body = ball.GetComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.interpolation = mode;
        body.velocity = new Vector2(3f, 1f);
        var look = ball.AddComponent<SpriteRenderer>();
        look.sprite = Blank();
        return (body, look);
    }

    /// <summary>The centre of the quad the frame drew for the renderer.</summary>
    private static Vector2 Drawn(Renderer r)
    {
        foreach (var q in DrawList.current.World)
            if (ReferenceEquals(q.owner, r)) return (q.tl + q.br) * 0.5f;
        throw new InvalidOperationException("the renderer was not drawn");
    }

    [Fact]
    public void Between_two_steps_the_body_is_drawn_between_its_two_step_poses_and_its_physics_is_unchanged()
    {
        var (body, look) = Rolling(RigidbodyInterpolation2D.Interpolate);
        Vector2 before = body.position, last = body.position;
        int between = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            Engine.Frame(1.0 / 60);
            if (body.position != last) { before = last; last = body.position; }
            if (frame < 2) continue; // two steps taken: there is a pose before the last one
            var drawn = Drawn(look);
            // on the segment from the step before last to the last step
            Vector2 seg = last - before, off = drawn - before;
            float along = Vector2.Dot(off, seg) / seg.sqrMagnitude;
            Assert.InRange(along, -1e-4f, 1f + 1e-4f);
            Assert.True((off - seg * along).magnitude < 1e-4f, $"frame {frame}: drawn {drawn} is off the line {before} -> {last}");
            if (along > 0.01f && along < 0.99f) between++;
            // the transform, which the game reads, holds the stepped pose
            Assert.Equal(last.x, body.transform.position.x, 5);
        }
        // at 60 frames a second and 50 steps, most frames fall between two steps
        Assert.True(between > 60, $"only {between} frames were drawn between two steps");
        // the same motion as a body drawn where it is
        Engine.Reset();
        var (plain, plainLook) = Rolling(RigidbodyInterpolation2D.None);
        for (int frame = 0; frame < 120; frame++)
        {
            Engine.Frame(1.0 / 60);
            Assert.Equal(plain.position.x, Drawn(plainLook).x, 4);
        }
        Assert.Equal(last.x, plain.position.x, 4);
        Assert.Equal(last.y, plain.position.y, 4);
    }

    [Fact]
    public void A_move_by_code_is_drawn_at_once_and_the_drawn_pose_is_no_move_by_code()
    {
        var (body, look) = Rolling(RigidbodyInterpolation2D.Interpolate);
        for (int i = 0; i < 30; i++) Engine.Frame(1.0 / 60);
        var v = body.velocity;
        body.transform.position = new Vector3(2f, -2f, 0f);
        Engine.Frame(1.0 / 60);
        // no slide from the old place: drawn where it was put, or on its way on from there
        var drawn = Drawn(look);
        Assert.InRange(drawn.x, 2f - 1e-4f, 2f + 3f / 50f + 1e-4f);
        // the drawing left the body alone: it keeps its speed (a teleport back would not wake it differently)
        for (int i = 0; i < 10; i++) Engine.Frame(1.0 / 60);
        Assert.Equal(v.x, body.velocity.x, 3);
        Assert.Equal(v.y, body.velocity.y, 3);
    }
}
