using GirderHero.Platform;

namespace GirderHero.Tests.Window;

/// <summary>Level 1's end dialogs in a real window: drawn over the darkened game, and answering the keyboard.</summary>
[Collection(Serial.Display)]
public class EndDialogTests
{
    private static Png Run(string ending)
    {
        var r = Child.Scenario("EndDialog", null, "90", ending);
        Assert.True(r.exitCode == 0, r.ToString());
        return Png.Load(r.File("shot.png"));
    }

    private static float Luminance((byte r, byte g, byte b, byte a) c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    [WindowFact]
    public void The_game_over_dialog_is_drawn_over_the_level_darkened_to_0_415_of_its_brightness()
    {
        var plain = Run("None");
        var ended = Run("GameOver");
        Assert.Equal((1280, 720), (ended.Width, ended.Height));

        // the dialog: 620 × 490 centred 6 above the middle, so x 330..950 and rows 109..599 from the top;
        // its left margin shows the panel's own fill
        Engine.Reset();
        Assets.root = Path.Combine(Child.RepoRoot, "assets");
        var panel = Assets.Load<Sprite>("sprites/ui#panel");
        var fill = panel.texture.GetPixel((int)(panel.rect.x + panel.rect.width / 2), panel.texture.height - 1 - (int)(panel.rect.y + panel.rect.height / 2));
        static int B(float f) => (int)MathF.Round(f * 255);
        foreach (var (x, y) in new[] { (350, 200), (350, 420), (930, 300) })
            Assert.True(Png.Near(ended.At(x, y), B(fill.r), B(fill.g), B(fill.b), 3), $"({x}, {y}): {ended.At(x, y)}");

        // everything around it, HUD and control buttons included, at 1 − 0.585 of the plain frame's brightness
        // (the median of a grid of points, so the ape, barrels and the animated hero do not count)
        var ratios = new List<float>();
        for (int y = 8; y < 720; y += 24)
            for (int x = 8; x < 1280; x += 24)
            {
                if (x is >= 320 and < 960 && y is >= 100 and < 610) continue;
                float before = Luminance(plain.At(x, y));
                if (before < 40f) continue;
                ratios.Add(Luminance(ended.At(x, y)) / before);
            }
        Assert.True(ratios.Count > 200, $"{ratios.Count} bright points");
        ratios.Sort();
        Assert.InRange(ratios[ratios.Count / 2], 0.415f - 0.05f, 0.415f + 0.05f);
    }

    [WindowFact]
    public void Enter_on_the_level_complete_dialog_goes_on_to_the_next_level()
    {
        if (KeyTouchTests.Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it sends the window real key presses"); }
        var r = Child.Run(Child.SelfDll, "EndDialogEnter", null, new[] { "scenario", "EndDialog", "{dir}", "300", "LevelCompleted" }, (p, d) =>
        {
            string win = KeyTouchTests.WindowId();
            Assert.NotNull(win);
            Thread.Sleep(2500); // the dialog opens on frame 50
            KeyTouchTests.X("key", "--window", win, "Return");
        });
        Assert.True(r.exitCode == 0, r.ToString());
        using var report = r.Report();
        var prefs = report.RootElement.GetProperty("prefs");
        Assert.Equal(4, prefs.GetProperty("CurrentLevel_0").GetInt32()); // saved level 3 completed: level 4 next
        // the next scene (level 1's dialog opened it) is playing, its timer started from a full 400 s
        Assert.Equal(2, report.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.InRange(prefs.GetProperty("CurrentLevelTime_0").GetInt32(), 390, 400);
    }
}
