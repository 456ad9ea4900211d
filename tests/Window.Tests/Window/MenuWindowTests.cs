namespace GirderHero.Tests.Window;

/// <summary>The game's own menu in a window.</summary>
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
}
