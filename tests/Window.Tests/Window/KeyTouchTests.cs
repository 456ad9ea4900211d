/*
 * Each test starts a child window, drives it from the callback passed to Child.Run and, once the
 * child has exited, checks what it left in its folder: the touch events, a recorded script, the
 * report or the preference store. WindowId waits for the window and gives the id that X and the
 * close request aim at. The sleeps between inputs let the child's frame loop see them as separate
 * steps. Other window test classes share Xdotool, X and WindowId.
 */
using System.Diagnostics;
using GirderHero.Desktop;

namespace GirderHero.Tests.Window;

/// <summary>
/// Real key presses and mouse clicks, sent to the window through the X server (xdotool), reach the game
/// as touches on the buttons the controls are bound to.
/// </summary>
[Collection(Serial.Display)]
public class KeyTouchTests
{
    /// <summary>
    /// Looked up on the PATH at each access and null when not installed, so a test checks it before
    /// starting a child.
    /// </summary>
    internal static string Xdotool => Display.FindOnPath("xdotool");

    /// <summary>
    /// Runs one xdotool command on the same display the child windows use and waits up to 20 s for
    /// it, so consecutive calls arrive in order.
    /// </summary>
    internal static void X(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Get();
        using var p = Process.Start(psi);
        p.WaitForExit(20000);
    }

    /// <summary>
    /// The search with --sync blocks until a visible window bears the title, so this can be called
    /// as soon as the child has started. Gives the first id printed, or null when there is none or
    /// 20 s have passed.
    /// </summary>
    internal static string WindowId()
    {
        var psi = new ProcessStartInfo(Xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--name", DesktopWindow.Title }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Get();
        using var p = Process.Start(psi);
        if (!p.WaitForExit(20000)) { p.Kill(); return null; }
        return p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
    }

    [WindowFact]
    public void A_key_tapped_between_two_frames_still_presses_and_releases_its_button()
    {
        if (Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it sends the window real key presses"); }
        var r = Child.Run(Child.SelfDll, "Tap", null, new[] { "scenario", "Controls", "{dir}", "150" }, (p, d) =>
        {
            string win = WindowId();
            Assert.NotNull(win);
            // Without --window, xdotool sends a key to whatever has the focus. On a bare X server
            // that can be the window under the pointer, so the pointer is placed over the window
            // first.
            X("mousemove", "--window", win, "640", "360");
            Thread.Sleep(300);
            X("key", "--delay", "0", "space"); // down and up at once, well inside one frame
        });
        Assert.True(r.exitCode == 0, r.ToString());
        var events = Events(r);
        // A control's finger number is the base plus its enum value, which keeps key touches apart
        // from the mouse, finger 0.
        int jump = DesktopInput.ControlFingerBase + (int)Control.Jump;
        var down = Assert.Single(events, e => e.kind == "down" && e.finger == jump);
        var up = Assert.Single(events, e => e.kind == "up" && e.finger == jump);
        // The release must come on a later frame than the press, or the game would have no frame
        // with the button held: down on frame 20 allows up on 21 to 23.
        Assert.InRange(up.frame - down.frame, 1, 3);
    }

    [WindowFact]
    public void A_window_session_records_its_mouse_and_back_key_as_a_script_that_plays_headless()
    {
        if (Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it sends the window real key presses"); }
        string scene = Path.Combine(Child.RepoRoot, "assets/scenes/sample.scene.json");
        var r = Child.Run(Child.AppDll, "Record", null,
            new[] { "--scene", scene, "--frames", "150", "--record", "{dir}/session.txt", "--data-dir", "{dir}" }, (p, d) =>
        {
            string win = WindowId();
            Assert.NotNull(win);
            X("mousemove", "--window", win, "200", "620"); // game (200, 100) on a 1280×720 window
            Thread.Sleep(200);
            X("mousedown", "1");
            Thread.Sleep(200);
            X("mousemove", "--window", win, "260", "620");
            Thread.Sleep(200);
            X("mouseup", "1");
            Thread.Sleep(100);
            X("key", "Escape");
        });
        Assert.True(r.exitCode == 0, r.ToString());
        // Script fields are split by spaces: frame, "touch", finger, kind, x, y for a touch, and
        // frame, "key", name for a key. So l[3] is the kind of a touch, and down[2..] runs from
        // the finger to y.
        var lines = File.ReadAllLines(r.File("session.txt")).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToList();
        var down = Assert.Single(lines, l => l[1] == "touch" && l[3] == "down");
        Assert.Equal(new[] { "0", "down", "200", "100" }, down[2..]);
        // Contains and not Single, as one drag may be recorded as several moves.
        Assert.Contains(lines, l => l[1] == "touch" && l[3] == "move" && l[4] == "260" && l[5] == "100");
        var up = Assert.Single(lines, l => l[1] == "touch" && l[3] == "up");
        Assert.True(int.Parse(up[0]) > int.Parse(down[0]));
        Assert.Single(lines, l => l[1] == "key" && l[2] == "Escape");
        Assert.Equal("quit", lines[^1][1]);

        // the script plays back headless without a complaint
        var replay = Child.App("Replay", null, "--headless", "--scene", scene, "--input", r.File("session.txt"), "--report", "{dir}/report.json", "--data-dir", "{dir}");
        Assert.True(replay.exitCode == 0, replay.ToString());
        Assert.DoesNotContain(replay.Log(), l => l.level != "info");
    }

    [WindowFact]
    public void Closing_the_window_ends_the_run_cleanly_with_the_stored_state_on_disk()
    {
        if (Xdotool == null) { Assert.Fail("xdotool is not installed (apt-get install xdotool); it finds the window"); }
        // 100,000 frames: the run only ends because the window is closed
        var r = Child.Run(Child.SelfDll, "Close", null, new[] { "scenario", "StoreAndWait", "{dir}", "100000" }, (p, d) =>
        {
            string win = WindowId();
            Assert.NotNull(win);
            string log = Path.Combine(d, "girder-hero.log");
            // Polls for up to 10 s (200 × 50 ms) until the log says the preference is stored;
            // closing earlier would test nothing about saving. The existence check comes first
            // because reading a log not yet created would throw.
            for (int i = 0; i < 200 && !(File.Exists(log) && File.ReadAllText(log).Contains("stored ClosedCleanly")); i++) Thread.Sleep(50);
            X11.RequestClose(Display.Get(), ulong.Parse(win));
        }, timeoutSeconds: 60);
        Assert.True(r.exitCode == 0, r.ToString());
        // the run finished as a run does: its report written...
        using (var report = r.Report())
            Assert.Equal(7, report.RootElement.GetProperty("prefs").GetProperty("ClosedCleanly").GetInt32());
        // ...and the store file holds the preference for the next start
        GirderHero.Platform.Engine.Reset();
        // Opens the child's store inside the test process, which is possible to judge only now
        // that the child has exited. The finally closes it and resets the engine even when the
        // assertion fails, so no later test inherits this static state.
        GirderHero.Platform.LocalStore.Open(r.dir);
        try { Assert.Equal(7, GirderHero.Platform.PlayerPrefs.GetInt("ClosedCleanly")); }
        finally { GirderHero.Platform.LocalStore.CloseCurrent(); GirderHero.Platform.Engine.Reset(); }
    }

    /// <summary>
    /// One line of events.txt, with its space-separated fields in this order.
    /// </summary>
    private record Event(int frame, string kind, string button, int finger, float x, float y);

    /// <summary>
    /// The invariant culture reads a decimal point as such on a machine whose own locale uses a
    /// comma.
    /// </summary>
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
            // The middle of the 1280×900 window, away from both buttons, so a touch found on one
            // of them during the key presses cannot owe its position to the pointer.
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
        // Left and Jump have a finger each, which is what lets them be held together as two
        // touches.
        int jumpFinger = DesktopInput.ControlFingerBase + (int)Control.Jump, leftFinger = DesktopInput.ControlFingerBase + (int)Control.Left;

        var jumpDown = Assert.Single(events, e => e.kind == "down" && e.button == "JumpButton");
        Assert.Equal((jumpFinger, 1180f, 80f), (jumpDown.finger, jumpDown.x, jumpDown.y));
        var jumpUp = Assert.Single(events, e => e.kind == "up" && e.button == "JumpButton");
        Assert.Equal(jumpFinger, jumpUp.finger);
        // held while the key was held (0.9 s: some 54 frames at 60 a second; a loaded machine draws fewer)
        Assert.InRange(jumpUp.frame - jumpDown.frame, 10, 120);

        // The finger is part of the condition because the mouse presses LeftButton later as well;
        // by button name alone, Single would find two.
        var leftKeyDown = Assert.Single(events, e => e.kind == "down" && e.button == "LeftButton" && e.finger == leftFinger);
        Assert.Equal((100f, 80f), (leftKeyDown.x, leftKeyDown.y));
        Assert.True(leftKeyDown.frame > jumpDown.frame && leftKeyDown.frame < jumpUp.frame, "both keys held at once: two touches");

        var mouseDown = Assert.Single(events, e => e.kind == "down" && e.finger == 0);
        // Window y 730 less the 90-pixel bar is 640 from the picture's top, and 720 − 640 = 80
        // counted from its bottom. With the bar left in, it would come out as 900 − 730 = 170.
        Assert.Equal(("LeftButton", 100f, 80f), (mouseDown.button, mouseDown.x, mouseDown.y));
        Assert.Contains(events, e => e.kind == "click" && e.finger == 0 && e.button == "LeftButton");
    }
}
