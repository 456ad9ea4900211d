using System.Diagnostics;
using GirderHero.Desktop;

namespace GirderHero.Tests.Window;

/// <summary>
/// Real key presses and mouse clicks, sent to the window through the X server (xdotool), reach the game
/// as touches on the buttons the controls are bound to.
/// </summary>
public class KeyTouchTests
{
    private static string Xdotool => Display.FindOnPath("xdotool");

    private static void X(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Get();
        using var p = Process.Start(psi);
        p.WaitForExit(20000);
    }

    private static string WindowId()
    {
        var psi = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--name", DesktopWindow.Title }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Get();
        using var p = Process.Start(psi);
        if (!p.WaitForExit(20000)) { p.Kill(); return null; }
        return p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    private record Event(int frame, string kind, string button, int finger, float x, float y);

    private static List<Event> Events(ChildResult r) =>
        File.ReadAllLines(r.File("events.txt")).Select(l => l.Split(' ')).Select(p => new Event(int.Parse(p[0]), p[1], p[2], int.Parse(p[3]),
            float.Parse(p[4], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[5], System.Globalization.CultureInfo.InvariantCulture))).ToList();

    [WindowFact]
    public void Held_keys_touch_their_bound_buttons_and_the_mouse_is_touch_zero_with_the_letterbox_removed()
    {
        if (Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it sends the window real key presses"); }
        // a window taller than the picture: 90-pixel bars above and below the 1280×720 picture
        var env = new Dictionary<string, string> { ["GIRDER_HERO_WINDOW"] = "1280x900" };
        string dir = null;
        var r = Child.Run(Child.SelfDll, "Controls", env, new[] { "scenario", "Controls", "{dir}", "420" }, (p, d) =>
        {
            dir = d;
            string win = WindowId();
            Assert.NotNull(win);
            X("mousemove", "--window", win, "640", "450");
            Thread.Sleep(300);
            X("keydown", "space");        // Jump alone
            Thread.Sleep(500);
            X("keydown", "Left");         // then Left as well: two touches at once
            Thread.Sleep(400);
            X("keyup", "space");
            Thread.Sleep(200);
            X("keyup", "Left");
            Thread.Sleep(300);
            // the mouse on the Left button: game (100, 80) is window (100, 90 + 720 − 80)
            X("mousemove", "--window", win, "100", "730");
            Thread.Sleep(100);
            X("mousedown", "1");
            Thread.Sleep(300);
            X("mouseup", "1");
        });
        Assert.True(r.exitCode == 0, r.ToString());
        var events = Events(r);
        int jumpFinger = DesktopInput.ControlFingerBase + (int)Control.Jump, leftFinger = DesktopInput.ControlFingerBase + (int)Control.Left;

        var jumpDown = Assert.Single(events, e => e.kind == "down" && e.button == "JumpButton");
        Assert.Equal((jumpFinger, 1180f, 80f), (jumpDown.finger, jumpDown.x, jumpDown.y));
        var jumpUp = Assert.Single(events, e => e.kind == "up" && e.button == "JumpButton");
        Assert.Equal(jumpFinger, jumpUp.finger);
        // held while the key was held (0.9 s: some 54 frames at 60 a second; a loaded machine draws fewer)
        Assert.InRange(jumpUp.frame - jumpDown.frame, 10, 120);

        var leftKeyDown = Assert.Single(events, e => e.kind == "down" && e.button == "LeftButton" && e.finger == leftFinger);
        Assert.Equal((100f, 80f), (leftKeyDown.x, leftKeyDown.y));
        Assert.True(leftKeyDown.frame > jumpDown.frame && leftKeyDown.frame < jumpUp.frame, "both keys held at once: two touches");

        var mouseDown = Assert.Single(events, e => e.kind == "down" && e.finger == 0);
        Assert.Equal(("LeftButton", 100f, 80f), (mouseDown.button, mouseDown.x, mouseDown.y));
        Assert.Contains(events, e => e.kind == "click" && e.finger == 0 && e.button == "LeftButton");
    }
}
