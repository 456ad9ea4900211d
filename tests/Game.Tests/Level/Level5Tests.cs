using System.Text.RegularExpressions;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Level;

/// <summary>
/// Level 5 played headless: won by the committed script in both orientations, ten minutes left alone, and what
/// winning it leads to in each mode.
/// </summary>
public class Level5Tests : LevelTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-level5-" + Guid.NewGuid().ToString("N"));
    private static readonly string Script = Assets.FullPath("scripts/level5-complete", ".txt");

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The seed the script names in its first comment line, and its last frame.</summary>
    private static (int seed, int lastFrame) ReadScript()
    {
        var lines = File.ReadAllLines(Script);
        var seed = Regex.Match(lines.First(l => l.StartsWith('#')), @"seed (\d+)");
        Assert.True(seed.Success, "the script's first comment line names no seed");
        int last = lines.Select(l => Regex.Match(l, @"^\s*(\d+)\s")).Where(m => m.Success).Max(m => int.Parse(m.Groups[1].Value));
        return (int.Parse(seed.Groups[1].Value), last);
    }

    private GameRunner Runner(int seed, int frames, string input)
    {
        var options = new HostOptions
        {
            Headless = true,
            Scene = "5",
            Frames = frames,
            Seed = seed,
            InputFile = input,
            DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(TarvoController).Assembly },
            StandardOutput = new StringWriter(),
        };
        return new GameRunner(options, new HeadlessHost());
    }

    /// <summary>The stored orientation the menu would write, in the data folder the run will use.</summary>
    private void StoreScreenMode(int mode)
    {
        using var setup = Runner(1, 1, null);
        setup.Boot();
        PlayerPrefs.SetInt("ScreenMode", mode);
        setup.Finish();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_committed_script_wins_level_5_without_losing_a_life(bool landscape)
    {
        Screen.SetSize(1280, 720);
        if (!landscape) StoreScreenMode(0);
        var (seed, last) = ReadScript();
        using var runner = Runner(seed, last + 600, Script);
        runner.Boot();
        var gm = EngineObject.FindObjectOfType<GameManager>();
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        int lives = gm.Life, deaths = 0;
        bool wasDead = false;
        while (runner.Step() && !gm.levelComplete)
        {
            if (hero.playerDead && !wasDead) deaths++;
            wasDead = hero.playerDead;
        }
        Assert.Equal(landscape, Screen.width > Screen.height);
        Assert.True(gm.levelComplete, $"not won by frame {Time.frameCount}: the hero is at {hero.transform.position}");
        Assert.Equal(0, deaths);
        Assert.Equal(lives + 1, gm.Life); // none lost, and the completed level's bonus life
        runner.Finish();
    }

    [Fact]
    public void Ten_minutes_left_alone_raise_no_error_and_keep_the_objects_bounded()
    {
        var gm = StartLevel(5);
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var counts = new List<int>();
        for (int minute = 0; minute < 10; minute++)
        {
            for (int f = 0; f < 3600; f++)
            {
                Engine.Frame(Frame60);
                Assert.False(hero.playerDead, $"the hero died where he starts, at {Time.time:0.0} s");
            }
            counts.Add(Engine.AllObjects.Count);
        }
        Assert.Empty(Errors());
        Assert.True(counts.Max() - counts.Min() <= 10, "live objects by minute: " + string.Join(", ", counts));
        Assert.True(gm.levelComplete); // the timer ran out at 400 s
    }

    /// <summary>Level 5 won by the hero walking into the exit gate, until its end dialog stands open.</summary>
    private static GameManager WinAtTheExitGate()
    {
        var gm = StartLevel(5);
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var gate = GameObject.Find("Level/ExitGate").transform.position;
        hero.transform.position = new Vector3(gate.x + 0.6f, gate.y, 0f);
        // walking in with Left and Jump still held, as a player does: the gate has the hero, not the keys
        Assert.True(FramesUntil(() =>
        {
            gm.LeftControl();
            gm.JumpControl();
            return gm.levelComplete && Time.timeScale == 0f;
        }, 600), $"the exit gate did not end the level: the hero is at {hero.transform.position}");
        Frames(15);
        return gm;
    }

    [Fact]
    public void Winning_level_5_in_endless_mode_goes_on_with_level_6_in_the_first_scene()
    {
        StaticStrings.MODEPLAY = 0;
        PlayerPrefs.SetInt("CurrentLevel_0", 5);
        var gm = WinAtTheExitGate();
        Assert.Equal(5, gm.currentLevel);
        Assert.True(gm.levelCompleted.activeInHierarchy);
        gm.levelCompleted.transform.Find("Dialog/Next").GetComponent<Button>().onClick.Invoke();
        Assert.True(FramesUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && GameManager.instance != null, 600));
        Frames(40);
        Assert.Equal(6, GameManager.instance.currentLevel);
        Assert.Equal(6, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Contains("6", HudText("Level/Text").text);
    }

    [Fact]
    public void Winning_level_5_in_free_mode_ends_the_game_with_the_summary()
    {
        StaticStrings.MODEPLAY = 2;
        PlayerPrefs.SetInt("CurrentLevel_2", 5);
        PlayerPrefs.SetInt("CurrentLive_2", 2); // four levels gave four lives: two deaths on the way
        var gm = WinAtTheExitGate();
        Assert.False(gm.levelCompleted.activeSelf);
        Assert.True(gm.freeModeGameComplete.activeInHierarchy);
        Assert.StartsWith("2/", gm.freeModeGameComplete.transform.Find("Dialog/TotalDead-SmallestDead").GetComponent<Text>().text);
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel_2")); // the saved free game is over
    }
}
