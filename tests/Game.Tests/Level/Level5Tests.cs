using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>Level 5 played headless: ten minutes left alone, and what winning it leads to in each mode.</summary>
public class Level5Tests : LevelTest
{
    [Fact]
    public void TenMinutesLeftAloneRaiseNoErrorAndKeepTheObjectsBounded()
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
        hero.transform.position = new Vector3(gate.x + 0.3f, gate.y, 0f);
        hero.Walk(true);
        Assert.True(FramesUntil(() => gm.levelComplete && Time.timeScale == 0f, 600), "the exit gate did not end the level");
        Frames(15);
        return gm;
    }

    [Fact]
    public void WinningLevel5InEndlessModeGoesOnWithLevel6InTheFirstScene()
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
    public void WinningLevel5InFreeModeEndsTheGameWithTheSummary()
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
