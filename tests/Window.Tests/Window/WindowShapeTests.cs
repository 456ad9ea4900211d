using System.Diagnostics;

namespace GirderHero.Tests.Window;

/// <summary>The window keeps its shape while the picture follows the game's orientation; F3, F11 and F12 work.</summary>
[Collection(Serial.Display)]
public class WindowShapeTests
{
    private static Dictionary<string, string> State(ChildResult r) =>
        File.ReadAllLines(r.File("state.txt")).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");

    [WindowFact]
    public void Asking_for_portrait_keeps_the_window_and_fits_an_upright_picture_with_the_sides_filled()
    {
        var env = new Dictionary<string, string> { ["GIRDER_HERO_WINDOW"] = "960x540" };
        string windowShot = null;
        var r = Child.Run(Child.SelfDll, "Portrait", env, new[] { "scenario", "WindowState", "{dir}", "150", "portrait" }, (p, d) =>
        {
            if (Xdotool == null || Import == null) return;
            string win = X("search", "--sync", "--onlyvisible", "--name", GirderHero.Desktop.DesktopWindow.Title).Split('\n')[0];
            Thread.Sleep(1200); // well past frame 10, when the game turned upright
            windowShot = Path.Combine(d, "window.png");
            var psi = new ProcessStartInfo(Import) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-window", win, "PNG24:" + windowShot }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display.Get();
            using var cap = Process.Start(psi);
            cap.WaitForExit(20000);
        });
        Assert.True(r.exitCode == 0, r.ToString());
        var s = State(r);
        Assert.Equal("Portrait", s["orientation"]);
        Assert.Equal("960x540", s["window"]); // the window did not jump shape
        Assert.Equal("303x540", s["screen"]); // the game draws an upright 9:16 picture inside it
        var png = Png.Load(r.File("shot.png"));
        Assert.Equal((303, 540), (png.Width, png.Height));
        // the camera (size 5, at x = 1) shows 10 units of height, 54 pixels each: the green square at (1, 0) in the middle
        Assert.True(Png.Near(png.AtScreen(151, 270), 0, 255, 0, 3), $"centre {png.AtScreen(151, 270)}");

        if (Import == null) Assert.Fail("ImageMagick's import is not installed (apt-get install imagemagick); it captures the window");
        var win = Png.Load(windowShot);
        Assert.Equal((960, 540), (win.Width, win.Height));
        Assert.True(Png.Near(win.At(480, 270), 0, 255, 0, 3), $"window centre {win.At(480, 270)}");
        // beside the picture: not black bars but the picture's own colours (its clear colour there), dimmed
        var frame = png.AtScreen(20, 270);
        Assert.True(Png.Near(frame, 204, 153, 51, 3), $"picture {frame}");
        foreach (int x in new[] { 40, 900 })
        {
            var side = win.At(x, 270);
            Assert.True(Png.Near(side, 204 * 64 / 255, 153 * 64 / 255, 51 * 72 / 255, 4), $"the side at {x} is {side}");
        }
    }

    private static string Import => Display.FindOnPath("import");

    [WindowFact]
    public void A_landscape_game_keeps_a_wide_window()
    {
        var env = new Dictionary<string, string> { ["GIRDER_HERO_WINDOW"] = "960x540" };
        var r = Child.Scenario("WindowState", env, "5", "landscape");
        Assert.True(r.exitCode == 0, r.ToString());
        var s = State(r);
        Assert.Equal(("960x540", "960x540", "LandscapeLeft"), (s["window"], s["screen"], s["orientation"]));
        // 54 pixels a unit: the cyan square at (6, 3) is whole on the wide picture
        Assert.Equal(54 * 54, Png.Load(r.File("shot.png")).Count(0, 255, 255, 3));
    }

    private static string Xdotool => Display.FindOnPath("xdotool");

    private static string X(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Get();
        using var p = Process.Start(psi);
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        return output;
    }

    [WindowFact]
    public void A_resized_window_letterboxes_the_picture_and_the_game_draws_at_its_new_size()
    {
        if (Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it resizes the window"); }
        var r = Child.Run(Child.SelfDll, "Resize", null, new[] { "scenario", "WindowState", "{dir}", "120", "landscape" }, (p, d) =>
        {
            string win = X("search", "--sync", "--onlyvisible", "--name", GirderHero.Desktop.DesktopWindow.Title).Split('\n')[0];
            X("windowsize", win, "1000", "700");
        });
        Assert.True(r.exitCode == 0, r.ToString());
        var s = State(r);
        Assert.Equal("1000x700", s["window"]);
        Assert.Equal("1000x562", s["screen"]); // 16:9 inside, bars above and below
        var png = Png.Load(r.File("shot.png"));
        Assert.Equal((1000, 562), (png.Width, png.Height));
        // the camera keeps its view: the cyan square at (6, 3), 56.2 pixels a unit now
        Assert.InRange(png.Count(0, 255, 255, 3), 55 * 55, 57 * 57);
    }

    [WindowFact]
    public void F3_shows_the_numbers_F12_saves_a_screenshot_in_the_data_folder_and_F11_fills_the_monitor()
    {
        if (Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it sends the window real key presses"); }
        var r = Child.Run(Child.SelfDll, "Keys", null, new[] { "scenario", "WindowState", "{dir}", "240", "landscape" }, (p, d) =>
        {
            string win = X("search", "--sync", "--onlyvisible", "--name", GirderHero.Desktop.DesktopWindow.Title).Split('\n')[0];
            X("mousemove", "--window", win, "600", "300");
            Thread.Sleep(200);
            foreach (var key in new[] { "F3", "F12", "F11" }) { X("key", key); Thread.Sleep(400); }
        });
        Assert.True(r.exitCode == 0, r.ToString());
        var s = State(r);
        Assert.Equal("True", s["overlay"]);
        Assert.Contains("FPS ", s["overlayText"]);
        Assert.Contains("draw calls ", s["overlayText"]);
        Assert.Contains("objects ", s["overlayText"]);

        var shots = Directory.GetFiles(r.dir, "screenshot-*.png");
        var shot = Assert.Single(shots);
        Assert.Equal((1280, 720), (Png.Load(shot).Width, Png.Load(shot).Height));
        Assert.Contains(r.Log(), l => l.level == "info" && l.message == "Screenshot saved to " + shot);

        Assert.Equal("True", s["fullScreen"]);
        Assert.Equal(s["monitor"], s["window"]);
        // the picture keeps its 16:9 shape inside the whole monitor, as wide as it
        int mw = int.Parse(s["monitor"].Split('x')[0]);
        Assert.Equal($"{mw}x{mw * 9 / 16}", s["screen"]);
    }
}

[Collection(Serial.Display)]
public class SteadyFrameTests
{
    [WindowFact]
    public void Steady_frames_in_a_window_allocate_nothing()
    {
        // sprites, UI, the wipe and a looping sound on a device: 120 frames after the first 60
        var r = Child.Scenario("Steady", Child.NullSoundDevice(), "200");
        Assert.True(r.exitCode == 0, r.ToString());
        var lines = File.ReadAllLines(r.File("alloc.txt")).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => long.Parse(p[1]));
        Assert.Equal(120, lines["frames"]);
        Assert.Equal(0, lines["bytes"]);
        // every texture went up once, in the first frames; none again since
        Assert.Equal(0, lines["uploads"]);
        Assert.InRange(lines["textures"], 2, 20);
        // quads of one texture share a draw call: far fewer calls than quads
        Assert.True(lines["drawCalls"] < lines["quads"] / 2, $"{lines["drawCalls"]} draw calls for {lines["quads"]} quads");
    }
}

[Collection(Serial.Display)]
public class ShareTests
{
    [WindowFact]
    public void Sharing_puts_the_text_on_the_clipboard()
    {
        var r = Child.Scenario("Share", null, "3");
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal("shared True\nGirder Hero\nI reached level 3 with 12,500 points!", File.ReadAllText(r.File("share.txt")));
        Assert.Contains(r.Log(), l => l.level == "info" && l.message.StartsWith("Copied to the clipboard to share: Girder Hero"));
    }
}
