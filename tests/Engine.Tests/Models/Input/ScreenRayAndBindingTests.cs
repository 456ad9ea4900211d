/*
 * Tests the way between screen points and things in the world. One direction goes from a screen
 * point through the camera's ray to the collider there, as a touch does. The other uses
 * ScreenLocator to find the screen point of a named control or of an object, and one test joins
 * both to show that the point found hits the button. Frames must run after the scene is built and
 * before the lookups.
 */
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Models.Input;

public class ScreenRayAndBindingTests : ModelTest
{
    /// <summary>
    /// A trigger box of 1×1 units centred on (x, y). Without a control name it gets no
    /// ControlBinding, so it can be hit but not found by name.
    /// </summary>
    private static BoxCollider2D MakeButton(string name, float x, float y, string control = null)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1, 1);
        if (control != null) go.AddComponent<ControlBinding>().control = control;
        return box;
    }

    [Fact]
    public void A_ray_from_the_camera_through_a_screen_point_hits_the_world_collider_there()
    {
        var cam = MakeCamera(5f, x: 10, y: 2); // the camera follows the level somewhere
        var left = MakeButton("Left", 6, -2);
        var jump = MakeButton("Jump", 13, -2);
        Frames(1);

        // The point is off the centre but inside Jump's box, which spans 12.5 to 13.5 across and
        // -2.5 to -1.5 up. The ray has length 0, so it only asks what lies at its origin.
        Vector2 onJump = cam.WorldToScreenPoint(new Vector3(13.3f, -2.2f, 0));
        var ray = cam.ScreenPointToRay(onJump);
        var hit = Physics2D.Raycast(new Vector2(ray.origin.x, ray.origin.y), new Vector2(ray.direction.x, ray.direction.y), 0);
        Assert.Same(jump, hit.collider);

        // 9.5 lies between Left's right edge at 6.5 and Jump's left edge at 12.5.
        Vector2 between = cam.WorldToScreenPoint(new Vector3(9.5f, -2f, 0));
        ray = cam.ScreenPointToRay(between);
        Assert.Null(Physics2D.Raycast(new Vector2(ray.origin.x, ray.origin.y), Vector2.zero, 0).collider);
        Assert.NotNull(left);
    }

    [Fact]
    public void A_control_name_resolves_to_the_screen_centre_of_its_bound_button()
    {
        var cam = MakeCamera(5f);
        var jump = MakeButton("Jump", 3, -4, control: "Jump");
        MakeButton("Left", -3, -4, control: "Left");
        Frames(1);
        // Asked for in lower case although the binding says "Jump": letter case does not matter.
        var at = ScreenLocator.Control("jump");
        Assert.NotNull(at);
        Vector2 expected = cam.WorldToScreenPoint(new Vector3(3, -4, 0));
        Assert.Equal(expected, at.Value);
        // the touch the host would hold there lands on the button
        var ray = cam.ScreenPointToRay(at.Value);
        Assert.Same(jump, Physics2D.Raycast(new Vector2(ray.origin.x, ray.origin.y), Vector2.zero, 0).collider);

        // No keys were set on this binding, so these are the ones a Jump control has by itself.
        // After that, a switched-off button and an unknown name both give null.
        Assert.Equal(new[] { "Space", "Z", "K" }, jump.GetComponent<ControlBinding>().EffectiveKeys());
        jump.gameObject.SetActive(false);
        Assert.Null(ScreenLocator.Control("Jump"));
        Assert.Null(ScreenLocator.Control("Fire"));
    }

    [Fact]
    public void Object_centres_come_from_ui_rectangles_and_renderers()
    {
        MakeCamera(5f);
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var b = new GameObject("Play");
        var rt = b.AddComponent<RectTransform>();
        rt.SetParent(canvasGo.transform, false);
        // Anchored to the bottom right of a 1280×720 screen, the centre is at 1280 - 100 = 1180
        // across and 50 up.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0);
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = new Vector2(-100, 50);
        var sr = new GameObject("Princess").AddComponent<SpriteRenderer>();
        sr.sprite = BlankSprite(32, 64, 0.5f, 0f); // centre one unit above its feet
        // The sprite is 64 / 32 = 2 units high, so feet at -1 put its centre at 0, the middle of
        // the screen: (640, 360).
        sr.transform.position = new Vector3(0, -1, 0);
        Frames(1);
        Assert.Equal(new Vector2(1180, 50), ScreenLocator.ObjectCentre(b));
        Assert.Equal(new Vector2(640, 360), ScreenLocator.ObjectCentre(sr.gameObject));
        sr.transform.position = new Vector3(0, -50, 0);
        Assert.Null(ScreenLocator.ObjectCentre(sr.gameObject)); // off the screen
    }
}
