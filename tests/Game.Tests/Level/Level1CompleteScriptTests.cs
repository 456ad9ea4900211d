/*
 * Plays level 1 headless from a committed input script and checks that the hero wins it. Each test
 * takes the random seed from the script's first line, builds a GameRunner on a private data
 * folder, and calls Boot, then Step until it returns false, then Finish. The first test watches
 * the hero and the score frame by frame, then compares what it saw with the JSON report. The
 * second extends the script with a tap on Next and checks the scene and stored progress that
 * follow.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Level;

/// <summary>Level 1 won headless through the committed input script assets/scripts/level1-complete.txt.</summary>
public class Level1CompleteScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and no
    /// stored progress carries over from another run.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-level1-win-" + Guid.NewGuid().ToString("N"));

    public Level1CompleteScriptTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Engine and StaticStrings hold static state that outlives the instance, so both are reset
    /// after each case. A folder that can't be deleted because of an IOException is left behind
    /// without failing the test.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // upright: the same route, under the follow camera
    public void The_script_wins_level_1_from_a_fresh_start(bool landscape)
    {
        string script = Assets.FullPath("scripts/level1-complete", ".txt");
        var seed = Regex.Match(File.ReadLines(script).First(), @"seed (\d+)");
        Assert.True(seed.Success, "the script's first line names its seed");
        string report = Path.Combine(dir, "report.json"), data = Path.Combine(dir, "data");
        // Both cases start from a wide screen, so the upright case passes the later width and
        // height check only if the stored mode takes effect.
        Screen.SetSize(1280, 720);
        // A one-frame run writes the screen mode into the same data folder, and must finish before
        // the real run boots from it.
        if (!landscape)
        {
            using var setup = new GameRunner(new HostOptions { Headless = true, Frames = 1, DataDir = data, StandardOutput = new StringWriter() }, new HeadlessHost());
            setup.Boot();
            PlayerPrefs.SetInt(StaticStrings.SCREENMODE, 0);
            setup.Finish();
        }
        var options = new HostOptions
        {
            Headless = true, Scene = "1", Seed = int.Parse(seed.Groups[1].Value), InputFile = script, ReportFile = report,
            DataDir = data, GameAssemblies = new[] { typeof(TarvoController).Assembly }, StandardOutput = new StringWriter(),
        };
        int deaths = 0, jumped = 0, lastScore = 0;
        bool wasDead = false;
        using (var runner = new GameRunner(options, new HeadlessHost()))
        {
            runner.Boot();
            while (runner.Step())
            {
                var hero = EngineObject.FindObjectOfType<TarvoController>();
                var gm = GameManager.instance;
                if (hero == null || gm == null) continue;
                // Counts only the change from alive to dead, since playerDead can stay true over
                // many frames: false, true, true, false, true makes two deaths.
                if (hero.playerDead && !wasDead) deaths++;
                wasDead = hero.playerDead;
                // Counts frames in which the score rose, so 0, 100, 200 gives two, while a jump
                // straight from 0 to 200 gives one.
                if (gm.score > lastScore) { jumped++; lastScore = gm.score; }
            }
            Assert.Equal(landscape, Screen.width > Screen.height);
            var end = GameManager.instance;
            Assert.True(end.levelComplete);
            Assert.True(end.levelCompleted.activeInHierarchy, "the level-complete dialog is not shown");
            Assert.Equal(0f, Time.timeScale);
            runner.Finish();
        }
        Assert.Equal(0, deaths);
        Assert.True(jumped >= 2, $"the way up met {jumped} barrels");

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        var prefs = root.GetProperty("prefs");
        // Single throws unless exactly one object has this path, so a missing or duplicate manager
        // fails the test here.
        var gmEntry = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "GameManager");
        var members = gmEntry.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "GameManager").GetProperty("members");
        int score = members.GetProperty("score").GetInt32();
        Assert.Equal(lastScore, score);
        Assert.Equal(0, score % 100); // jumped barrels, 100 each
        // the stored progress: level 1 passed, the game's score and lives with the level's bonus life
        Assert.Equal(1, prefs.GetProperty("LevelCompleted").GetInt32());
        Assert.Equal(score, prefs.GetProperty("CurrentScore_0").GetInt32());
        Assert.Equal(4, prefs.GetProperty("CurrentLive_0").GetInt32());
        Assert.Equal(0f, root.GetProperty("timeScale").GetSingle());
    }

    [Fact]
    public void The_dialogs_next_button_after_the_script_saves_level_2_and_plays_it()
    {
        // the winning script, then a tap on the level-complete dialog's Next
        string committed = Assets.FullPath("scripts/level1-complete", ".txt");
        // The script's own quit lines are dropped, or the run could end before the added tap.
        var lines = File.ReadAllLines(committed).Where(l => !l.TrimStart().EndsWith("quit") && !l.Contains(" quit ")).ToList();
        var seed = int.Parse(Regex.Match(lines[0], @"seed (\d+)").Groups[1].Value);
        lines.Add("1650 tap @Canvas/Dialogs/LevelCompleted/Dialog/Next");
        // Leaves 110 frames after the tap for the next level to load and save, and ends the Step
        // loop below, as no frame limit is set.
        lines.Add("1760 quit");
        string script = Path.Combine(dir, "win-and-next.txt");
        File.WriteAllLines(script, lines);
        Screen.SetSize(1280, 720);
        var options = new HostOptions
        {
            Headless = true, Scene = "1", Seed = seed, InputFile = script, DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(TarvoController).Assembly }, StandardOutput = new StringWriter(),
        };
        using var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        while (runner.Step()) { }
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(1, PlayerPrefs.GetInt("LevelCompleted"));
        Assert.Equal(4, PlayerPrefs.GetInt("CurrentLive_0"));
        runner.Finish();
    }
}
