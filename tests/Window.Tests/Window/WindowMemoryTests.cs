using GirderHero.Desktop;

namespace GirderHero.Tests.Window;

/// <summary>The window's size and full screen kept in the store from one run to the next, in real windows.</summary>
[Collection(Serial.Display)]
public class WindowMemoryTests
{
    private static readonly Dictionary<string, string> FittedWindow = new() { ["GIRDER_HERO_WINDOW"] = null };

    private static (int w, int h, bool full) Stored(ChildResult r)
    {
        Assert.True(r.exitCode == 0, r.ToString());
        using var report = r.Report();
        var prefs = report.RootElement.GetProperty("prefs");
        return (prefs.GetProperty(WindowMemory.WidthKey).GetInt32(), prefs.GetProperty(WindowMemory.HeightKey).GetInt32(),
            prefs.GetProperty(WindowMemory.FullScreenKey).GetInt32() != 0);
    }

    private static ChildResult Run(string name, string data, Action<string> whileRunning = null) =>
        Child.Run(Child.AppDll, name, FittedWindow,
            new[] { "--scene", "1", "--frames", "150", "--report", "{dir}/report.json", "--data-dir", data }, (p, d) =>
            {
                if (whileRunning == null) return;
                string win = KeyTouchTests.WindowId();
                Assert.NotNull(win);
                whileRunning(win);
            });

    [WindowFact]
    public void The_windows_size_and_full_screen_come_back_at_the_next_start()
    {
        if (KeyTouchTests.Xdotool == null) Assert.Fail("xdotool is not installed (apt-get install xdotool); it resizes the window and presses F11");
        string data = Child.NewDir("window-memory-data");

        // first run: the player makes the window 1000×640
        var first = Stored(Run("Remember1", data, win =>
        {
            KeyTouchTests.X("windowsize", "--sync", win, "1000", "640");
            Thread.Sleep(500);
        }));
        Assert.Equal((1000, 640, false), first);

        // second run: it opens at that size by itself (what it stores is what it has), then goes full screen
        var second = Stored(Run("Remember2", data, win =>
        {
            Thread.Sleep(700);
            KeyTouchTests.X("windowfocus", "--sync", win);
            KeyTouchTests.X("key", "F11");
            Thread.Sleep(500);
        }));
        Assert.Equal((1000, 640, true), second);

        // third run: full screen from the start, the windowed size kept for when it leaves full screen
        var third = Stored(Run("Remember3", data));
        Assert.Equal((1000, 640, true), third);
    }
}
