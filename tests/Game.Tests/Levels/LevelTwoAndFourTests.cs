using System.Text.Json;
using System.Text.RegularExpressions;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Levels;

/// <summary>Levels 2 and 4 played headless as the command line runs them: won by their committed scripts, and left alone.</summary>
public class LevelTwoAndFourTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-levels24-" + Guid.NewGuid().ToString("N"));

    public LevelTwoAndFourTests()
    {
        Directory.CreateDirectory(dir);
        Debug.echoToConsole = false;
        Screen.SetSize(1280, 720); // a landscape screen, as an earlier upright run may have left it turned
    }

    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private HostOptions Options(int scene, int frames, int seed, string input) => new()
    {
        Headless = true,
        Scene = scene.ToString(),
        Frames = frames,
        Seed = seed,
        InputFile = input,
        DataDir = Path.Combine(dir, "data"),
        GameAssemblies = new[] { typeof(TarvoController).Assembly },
        StandardOutput = new StringWriter(),
    };

    /// <summary>Stores values before the level starts, as the level before it would have left them.</summary>
    private void Store(params (string key, int value)[] values)
    {
        using var setup = new GameRunner(new HostOptions { Headless = true, Frames = 1, DataDir = Path.Combine(dir, "data"), StandardOutput = new StringWriter() }, new HeadlessHost());
        setup.Boot();
        foreach (var (key, value) in values) PlayerPrefs.SetInt(key, value);
        setup.Finish();
    }

    [Theory]
    [InlineData(2, "level2-complete")]
    [InlineData(4, "level4-complete")]
    public void The_winning_script_completes_the_level_in_landscape(int scene, string scriptName)
    {
        string script = Assets.FullPath("scripts/" + scriptName, ".txt");
        var seedLine = Regex.Match(File.ReadLines(script).First(), @"seed (\d+)");
        Assert.True(seedLine.Success, "the script's first line names its seed");
        // an endless game arriving at this level from the one before
        Store(("CurrentLevel_0", scene), ("CurrentLive_0", 3), ("CurrentScore_0", 0), ("ScreenMode", 1));

        using var runner = new GameRunner(Options(scene, 120 * 60, int.Parse(seedLine.Groups[1].Value), script), new HeadlessHost());
        runner.Boot();
        int openedAt = -1;
        while (runner.Step())
            if (openedAt < 0 && GameManager.instance.levelCompleted.activeInHierarchy) openedAt = Time.frameCount;
        var gm = GameManager.instance;
        Assert.True(openedAt > 0, $"no level-complete dialog in two minutes; score {gm.score}, lives {gm.Life}\n" + string.Join("\n", Debug.Lines.Select(l => l.message).Take(20)));
        Assert.True(Screen.width > Screen.height);
        Assert.True(gm.levelComplete);
        Assert.True(gm.score >= 7000, $"the goal's points are missing: {gm.score}");

        // the stored progress: the level counts as completed, the score and the life it earns are kept
        Assert.Equal(scene, PlayerPrefs.GetInt(StaticStrings.LEVELCOMPLETED, 0));
        Assert.Equal(gm.score, PlayerPrefs.GetInt("CurrentScore_0", -1));
        Assert.Equal(gm.Life, PlayerPrefs.GetInt("CurrentLive_0", -1));
        Assert.True(gm.Life >= 1);
        Assert.Empty(Debug.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message));
        runner.Finish();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Ten_minutes_without_input(int scene)
    {
        string script = Path.Combine(dir, "reports.txt");
        File.WriteAllText(script,
            "# a state report at minute 1, 5 and 10\n" +
            $"3600 report {Path.Combine(dir, "m1.json")}\n" +
            $"18000 report {Path.Combine(dir, "m5.json")}\n" +
            $"36000 report {Path.Combine(dir, "m10.json")}\n");
        // free mode: the hero always comes back, so only the timer ends the level
        var options = Options(scene, 36000, 1, script) with { PrepareEngine = () => StaticStrings.MODEPLAY = 2 };
        using (var runner = new GameRunner(options, new HeadlessHost()))
        {
            runner.Boot();
            while (runner.Step()) { }
            runner.Finish();
        }

        var reports = new[] { "m1", "m5", "m10" }.Select(n => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, n + ".json")))).ToArray();
        var objects = reports.Select(r => r.RootElement.GetProperty("objects").GetArrayLength()).ToArray();
        Assert.All(reports, r => Assert.Equal("level" + scene, r.RootElement.GetProperty("scene").GetProperty("name").GetString()));
        var errors = reports[2].RootElement.GetProperty("log").EnumerateArray()
            .Where(l => l.GetProperty("level").GetString() == "Error").Select(l => l.GetProperty("message").GetString()).ToArray();
        string summary = "live objects at minutes 1, 5, 10: " + string.Join(", ", objects);
        Assert.Empty(errors);
        Assert.True(objects[1] <= objects[0] + 30 && objects[2] <= objects[0] + 30, summary);
    }
}

/// <summary>The room levels 2 and 4 leave the hero: a jump from any floor clears what comes at him head-on.</summary>
public class LevelTwoAndFourLayoutTests : GameTest
{
    // the hero's highest jump puts his head points 1.825 over the floor: with 1.92 he never meets the girder above
    // (docs/level-design.md), and a barrel or an enemy coming head-on is cleared in a window of 13 frames standing
    private const float Headroom = 1.92f;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_floor_leaves_the_room_of_a_full_jump(int level)
    {
        SceneManager.LoadScene(level);
        Frames(2);
        int ground = LayerMask.GetMask("Ground");
        int floorsSeen = 0;
        for (float x = -9.75f; x <= 9.75f; x += 0.25f)
        {
            // every floor top under x, from the sky down
            foreach (var hit in Physics2D.RaycastAll(new Vector2(x, 12f), Vector2.down, 30f, ground))
            {
                if (hit.normal.y < 0.9f) continue;
                floorsSeen++;
                var up = Physics2D.Raycast(new Vector2(x, hit.point.y + 0.01f), Vector2.up, 10f, ground);
                if (up.collider == null) continue;
                Assert.True(up.distance + 0.01f >= Headroom,
                    $"at x {x} over {hit.collider.name} (top {hit.point.y:0.00}) {up.collider.name} leaves {up.distance + 0.01f:0.00}");
            }
        }
        Assert.True(floorsSeen >= 5 * 60, $"only {floorsSeen} floor tops found");
    }
}
