namespace GirderHero.Tests.Window;

/// <summary>An input script played in a real window keeps to its frames as a headless run does.</summary>
[Collection(Serial.Display)]
public class ScriptInWindowTests
{
    [WindowFact]
    public void Level_1s_winning_script_wins_in_a_window_too()
    {
        string script = Path.Combine(Child.RepoRoot, "assets/scripts/level1-complete.txt");
        // the script ends the run itself a moment after the dialog is up (some 27 s at 60 frames a second)
        var r = Child.Run(Child.AppDll, "WinInWindow", null,
            new[] { "--scene", "1", "--seed", "1", "--input", script, "--frames", "20000", "--report", "{dir}/report.json", "--data-dir", "{dir}" },
            timeoutSeconds: 240);
        Assert.True(r.exitCode == 0, r.ToString());
        using var report = r.Report();
        var root = report.RootElement;
        Assert.True(root.GetProperty("frame").GetInt32() < 20000, "the script did not end the run");
        var dialog = root.GetProperty("objects").EnumerateArray().SingleOrDefault(o => o.GetProperty("path").GetString() == "Canvas/Dialogs/LevelCompleted/Dialog");
        Assert.True(dialog.ValueKind != System.Text.Json.JsonValueKind.Undefined && dialog.GetProperty("active").GetBoolean(),
            $"no level-complete dialog at frame {root.GetProperty("frame")}");
        Assert.Equal(0, root.GetProperty("timeScale").GetDouble());
        Assert.Equal(1, root.GetProperty("prefs").GetProperty("LevelCompleted").GetInt32()); // the highest level passed
    }
}
