namespace GirderHero.Tests.Window;

/// <summary>The game's own menu in a window.</summary>
[Collection(Serial.Display)]
public class MenuWindowTests
{
    [WindowFact]
    public void Yes_in_the_menus_quit_dialog_closes_the_window_cleanly_with_the_settings_on_disk()
    {
        string script = Path.Combine(Path.GetTempPath(), "gh-quit-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "45 tap @Canvas/Services/Quit\n70 tap @Canvas/QuitDialog/Yes\n");
        try
        {
            // 100,000 frames: the run only ends because the menu quits
            var r = Child.App("MenuQuit", null, "--input", script, "--frames", "100000", "--report", "{dir}/report.json", "--data-dir", "{dir}");
            Assert.True(r.exitCode == 0, r.ToString());
            using var report = r.Report();
            var root = report.RootElement;
            Assert.InRange(root.GetProperty("frame").GetInt32(), 70, 75);
            Assert.Equal(0, root.GetProperty("scene").GetProperty("index").GetInt32());
            Assert.DoesNotContain(r.Log(), l => l.level == "error");
            // the orientation toggle stored what it showed; the store on disk has it for the next start
            GirderHero.Platform.Engine.Reset();
            GirderHero.Platform.LocalStore.Open(r.dir);
            try { Assert.Equal(1, GirderHero.Platform.PlayerPrefs.GetInt("ScreenMode", -1)); }
            finally { GirderHero.Platform.LocalStore.CloseCurrent(); GirderHero.Platform.Engine.Reset(); }
        }
        finally { File.Delete(script); }
    }

    [WindowFact]
    public void Real_key_presses_move_the_focus_to_the_settings_button_and_Enter_opens_the_settings_list()
    {
        if (KeyTouchTests.Xdotool == null) Assert.Fail("xdotool is not installed (apt-get install xdotool); it sends the window real key presses");
        // the script only says when the menu is ready for keys: past its reveal it writes ready.json beside itself
        string scripts = Child.NewDir("menu-keys-script");
        string script = Path.Combine(scripts, "ready.txt"), ready = Path.Combine(scripts, "ready.json");
        File.WriteAllText(script, "60 report ready.json\n");
        // 100,000 frames: the run ends when the test closes the window
        var r = Child.Run(Child.AppDll, "MenuKeys", null,
            new[] { "--input", script, "--frames", "100000", "--report", "{dir}/report.json", "--data-dir", "{dir}" }, (p, d) =>
        {
            string win = KeyTouchTests.WindowId();
            Assert.NotNull(win);
            for (int i = 0; i < 600 && !File.Exists(ready); i++) Thread.Sleep(50);
            Assert.True(File.Exists(ready), "the menu never reached frame 60");
            KeyTouchTests.X("windowfocus", "--sync", win);
            Thread.Sleep(200);
            // the first key shows the focus on Endless, Up takes it to the gear, Return presses it
            foreach (var key in new[] { "Down", "Up", "Return" })
            {
                KeyTouchTests.X("key", key);
                Thread.Sleep(400);
            }
            Thread.Sleep(800); // the list slides in for 0.2 s
            X11.RequestClose(Display.Get(), ulong.Parse(win));
        }, timeoutSeconds: 60);
        Assert.True(r.exitCode == 0, r.ToString());
        using var report = r.Report();
        var root = report.RootElement;
        Assert.Equal(0, root.GetProperty("scene").GetProperty("index").GetInt32()); // Return pressed the gear, not Endless
        var group = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Canvas/Settings/Options/Group");
        var rect = group.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "RectTransform").GetProperty("members");
        Assert.Equal(0, rect.GetProperty("anchoredPosition")[1].GetDouble(), 1); // slid in (it rests 555 above when closed)
        Assert.DoesNotContain(r.Log(), l => l.level == "error");
    }
}
