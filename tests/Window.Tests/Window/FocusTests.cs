/*
 * Runs the App on scene 1 in a child process, takes the focus from its window while the game
 * plays, and judges the outcome from the report.json left in the run's folder. The callback given
 * to Child.Run acts on the live window, and the assertions follow once the child has exited.
 * Object and Members pick single entries out of that report.
 */
using System.Text.Json;

namespace GirderHero.Tests.Window;

/// <summary>Level 1 in a real window whose keyboard focus is taken away during play, as switching to another program does.</summary>
[Collection(Serial.Display)]
public class FocusTests
{
    [WindowFact]
    public void The_window_losing_its_focus_during_play_opens_the_pause_panel_and_it_stays_open()
    {
        if (KeyTouchTests.Xdotool == null) Assert.Fail("xdotool is not installed (apt-get install xdotool); it finds and focuses the window");
        var r = Child.Run(Child.AppDll, "Focus", null,
            new[] { "--scene", "1", "--frames", "400", "--report", "{dir}/report.json", "--data-dir", "{dir}" }, (p, d) =>
        {
            string win = KeyTouchTests.WindowId();
            Assert.NotNull(win);
            // The window must hold the focus before it can lose it; --sync makes xdotool wait
            // until it does.
            KeyTouchTests.X("windowfocus", "--sync", win);
            Thread.Sleep(1500); // past the scene-start wipe
            X11.TakeFocusAway(Display.Get());
        });
        Assert.True(r.exitCode == 0, r.ToString());
        using var report = r.Report();
        var root = report.RootElement;
        Assert.Equal(0, root.GetProperty("timeScale").GetDouble());
        var gm = Members(root, "GameManager", "GameManager");
        Assert.True(gm.GetProperty("isPaused").GetBoolean());
        Assert.True(Object(root, "Canvas/Dialogs/Pause").GetProperty("active").GetBoolean());
        Assert.True(Object(root, "Canvas/Dialogs/Backdrop").GetProperty("active").GetBoolean());
    }

    /// <summary>
    /// Single throws when the path is absent or occurs twice, so a renamed object fails the test.
    /// The element is readable only until the report is disposed.
    /// </summary>
    private static JsonElement Object(JsonElement report, string path) =>
        report.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    private static JsonElement Members(JsonElement report, string path, string type) =>
        Object(report, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("members");
}
