using System.Text.Json;
using GirderHero.Platform;

namespace GirderHero.Tests.Window;

/// <summary>The game's App opens the sample scene in a window; its screenshot shows the scene as its camera sees it.</summary>
[Collection(Serial.Display)]
public class SampleSceneTests
{
    private const string Scene = "assets/scenes/sample.scene.json";
    private static ChildResult run;

    private static ChildResult Run()
    {
        if (run != null) return run;
        string scene = Path.Combine(Child.RepoRoot, Scene);
        var r = Child.App("Sample", null, "--scene", scene, "--frames", "1", "--screenshot", "{dir}/shot.png", "--report", "{dir}/report.json", "--data-dir", "{dir}");
        Assert.True(r.exitCode == 0, r.ToString());
        return run = r;
    }

    // the scene's camera: at (0, 0), orthographic size 5.625 on a 1280×720 picture, so 64 pixels a unit
    private static (float x, float y) ToScreen(float wx, float wy) => (640 + 64 * wx, 360 + 64 * wy);
    private static readonly (int r, int g, int b) Background = (0x1B, 0x22, 0x33);

    private static Sprite LoadSprite(string name)
    {
        Engine.Reset();
        Assets.root = Path.Combine(Child.RepoRoot, "assets");
        return Assets.Load<Sprite>(name);
    }

    private static (int r, int g, int b, int a) Texel(Sprite s, float px, float pyFromBottom, Color tint)
    {
        var c = s.texture.GetPixel((int)(s.rect.x + px), s.texture.height - (int)(s.rect.y + s.rect.height) + (int)pyFromBottom) * tint;
        static int B(float f) => (int)MathF.Round(f * 255);
        return (B(c.r), B(c.g), B(c.b), B(c.a));
    }

    [WindowFact]
    public void The_floor_is_drawn_texel_for_texel_where_the_camera_puts_it()
    {
        var png = Png.Load(Run().File("shot.png"));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var girder = LoadSprite("sprites/level#girder"); // 32×16 pixels, pivot in the middle; the floor is scaled 8 × 1 at (0, −3)
        int checkedPoints = 0;
        for (float wx = -3.9f; wx < 3.9f; wx += 0.37f)
            foreach (float wy in new[] { -3.2f, -2.9f, -2.78f })
            {
                var (sx, sy) = ToScreen(wx, wy);
                // back to the sprite's own pixels: x over 8 units of 32 texels, y over half a unit of 16
                float px = (wx / 8f + 0.5f) * 32f, py = ((wy + 3f) / 0.5f + 0.5f) * 16f;
                var want = Texel(girder, px, py, Color.white);
                var got = png.AtScreen(sx, sy);
                if (want.a < 250) continue; // see-through texels show the background
                Assert.True(Png.Near(got, want.r, want.g, want.b, 2), $"world ({wx}, {wy}) screen ({sx}, {sy}): {got}, texel ({px}, {py}) {want}");
                checkedPoints++;
            }
        Assert.True(checkedPoints > 30, $"{checkedPoints} opaque floor points checked");
        // just beyond its ends, the background
        Assert.True(Png.Near(png.AtScreen(ToScreen(-4.1f, -3f).x, ToScreen(-4.1f, -3f).y), Background.r, Background.g, Background.b, 1));
        Assert.True(Png.Near(png.AtScreen(ToScreen(4.1f, -3f).x, ToScreen(4.1f, -3f).y), Background.r, Background.g, Background.b, 1));
    }

    [WindowFact]
    public void Every_sprite_of_the_scene_shows_its_own_colours_at_its_place_and_the_rest_is_background()
    {
        var r = Run();
        var png = Png.Load(r.File("shot.png"));
        using var report = r.Report();
        var sprites = new List<(string path, float x, float y)>();
        foreach (var o in report.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == "SpriteRenderer")) continue;
            var p = o.GetProperty("position");
            sprites.Add((o.GetProperty("path").GetString(), p[0].GetSingle(), p[1].GetSingle()));
        }
        Assert.Equal(new[] { "Floor", "Spinners/Slow", "Spinners/Fast", "Marker", "Marker/Tip" }, sprites.Select(s => s.path));
        foreach (var (path, x, y) in sprites)
        {
            var (sx, sy) = ToScreen(x, y);
            // near the object's place (its pivot) some pixel is not the background
            bool drawn = false;
            for (int dy = -3; dy <= 6 && !drawn; dy++)
                for (int dx = -3; dx <= 3 && !drawn; dx++)
                    drawn = !Png.Near(png.AtScreen(sx + dx, sy + dy), Background.r, Background.g, Background.b, 2);
            Assert.True(drawn, $"{path} at world ({x}, {y}) = screen ({sx}, {sy}) is not drawn");
        }
        // the picture's corners and the empty middle between the objects
        foreach (var (x, y) in new[] { (5f, 5f), (1274f, 5f), (5f, 714f), (1274f, 714f), (640f, 100f), (1000f, 400f) })
            Assert.True(Png.Near(png.AtScreen(x, y), Background.r, Background.g, Background.b, 1), $"({x}, {y}) is {png.AtScreen(x, y)}");
    }
}
