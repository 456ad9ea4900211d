using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Decoration;

/// <summary>The follow camera: inside its box at every step, the followed object never out of the picture.</summary>
public class CompleteCameraControllerTests : GameTest
{
    private static (Camera cam, CompleteCameraController follow, Transform player) Make(float viewWidth, float smoothSpeed)
    {
        Screen.SetSize(720, 1280);
        var player = new GameObject("Hero") { tag = "Player" };
        player.transform.position = new Vector3(-2f, -3f, 0f);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        var follow = go.AddComponent<CompleteCameraController>();
        follow.viewWidth = viewWidth;
        follow.smoothSpeed = smoothSpeed;
        follow.boxMin = new Vector2(-10f, -12f);
        follow.boxMax = new Vector2(10f, 9.5f);
        return (cam, follow, player.transform);
    }

    [Theory]
    [InlineData(12f, 4f, 9f)]    // the level's upright view at the hero's top speed
    [InlineData(12f, 0.5f, 25f)] // a lazy camera and a target far faster than any hero
    [InlineData(30f, 4f, 9f)]    // asked for more than the box holds: shrunk to the box
    public void The_view_stays_in_the_box_and_keeps_the_target_on_a_run_to_each_corner(float viewWidth, float smooth, float speed)
    {
        var (cam, follow, player) = Make(viewWidth, smooth);
        Frames(1);
        // the first frame starts on the target, no glide from where the camera was authored
        Assert.Equal(-2f, cam.transform.position.x, 3);
        // as wide as asked, unless the box's 21.5 units of height hold less at this aspect
        Assert.Equal(Math.Min(viewWidth, 21.5f * 720f / 1280f), cam.viewRect.width, 2);

        var corners = new[] { new Vector2(9.7f, 9.2f), new Vector2(-9.7f, -11.7f), new Vector2(-9.7f, 9.2f), new Vector2(9.7f, -11.7f) };
        foreach (var corner in corners)
        {
            for (int i = 0; i < 600; i++)
            {
                var p = player.position;
                var to = new Vector2(corner.x - p.x, corner.y - p.y);
                float step = speed / 60f;
                if (to.magnitude <= step) player.position = new Vector3(corner.x, corner.y, 0);
                else player.position = p + (Vector3)(to.normalized * step);
                Frames(1);
                var v = cam.viewRect;
                Assert.True(v.xMin >= follow.boxMin.x - 1e-3f && v.xMax <= follow.boxMax.x + 1e-3f, $"across the box: {v}");
                Assert.True(v.yMin >= follow.boxMin.y - 1e-3f && v.yMax <= follow.boxMax.y + 1e-3f, $"up the box: {v}");
                var t = player.position;
                Assert.True(t.x >= v.xMin && t.x <= v.xMax && t.y >= v.yMin && t.y <= v.yMax, $"target {t} out of {v}");
            }
            // at rest in the corner, the view is pressed against the box's two sides
            var rest = cam.viewRect;
            Assert.Equal(corner.x > 0 ? follow.boxMax.x : follow.boxMin.x, corner.x > 0 ? rest.xMax : rest.xMin, 2);
            Assert.Equal(corner.y > 0 ? follow.boxMax.y : follow.boxMin.y, corner.y > 0 ? rest.yMax : rest.yMin, 2);
        }
    }

    [Fact]
    public void A_narrow_view_lags_behind_a_quick_target_no_farther_than_its_limit()
    {
        var (cam, follow, player) = Make(12f, 1f);
        Frames(1);
        float halfW = cam.viewRect.width / 2f, worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            player.position += new Vector3(9f / 60f, 0, 0);
            Frames(1);
            worst = Math.Max(worst, player.position.x - cam.transform.position.x);
        }
        Assert.True(worst > 0.3f * halfW, $"no smoothing: lag at most {worst}");
        Assert.True(worst <= follow.maxLag * halfW + 1e-3f, $"lagged {worst}, limit {follow.maxLag * halfW}");
    }

    [Fact]
    public void The_camera_finds_a_player_that_appears_later()
    {
        var (cam, _, player) = Make(12f, 4f);
        player.gameObject.tag = "Untagged";
        Frames(2);
        Assert.Equal(0f, cam.transform.position.x, 3);
        player.gameObject.tag = "Player";
        player.position = new Vector3(5f, 0, 0);
        Frames(120);
        Assert.Equal(10f - cam.viewRect.width / 2f, cam.transform.position.x, 2); // as far right as the box lets it
    }
}
