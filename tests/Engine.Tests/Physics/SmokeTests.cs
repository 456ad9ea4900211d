/*
 * Runs one dynamic box through a hundred steps to check that gravity, collision and contact
 * callbacks work together.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

public class SmokeTests : PhysicsTest
{
    [Fact]
    public void A_falling_box_lands_on_the_ground_and_reports_it()
    {
        ContactLog.log.Clear();
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var box = Box("Crate", new Vector2(0, 2), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        ContactLog.On(box, "crate");
        Steps(100);
        // The ground's top is at 0.5 and the crate's half height is 0.5, so it rests near y = 1.
        Assert.InRange(box.transform.position.y, 0.95f, 1.05f);
        Assert.Contains("crate.CollisionEnter(Ground)", ContactLog.log);
        Assert.Equal("crate.CollisionStay(Ground)", ContactLog.log[^1]);
    }
}
