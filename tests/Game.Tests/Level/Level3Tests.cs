using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Level;

/// <summary>Level 3: won through its committed input script, and ten minutes left alone.</summary>
public class Level3Tests : LevelTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-level3-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Stored values a menu would have written before the level starts, in the run's data folder.</summary>
    private void Store(Action write)
    {
        using var setup = new GameRunner(new HostOptions { Headless = true, Frames = 1, DataDir = Path.Combine(dir, "data"), StandardOutput = new StringWriter() }, new HeadlessHost());
        setup.Boot();
        write();
        setup.Finish();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // upright: the follow camera, the same way up
    public void The_script_wins_level_3_at_the_exit_gate(bool landscape)
    {
        Screen.SetSize(1280, 720);
        // an endless game that has reached level 3 with three lives
        Store(() =>
        {
            if (!landscape) PlayerPrefs.SetInt("ScreenMode", 0);
            PlayerPrefs.SetInt("CurrentLevel_0", 3);
            PlayerPrefs.SetInt("CurrentLive_0", 3);
        });
        StaticStrings.MODEPLAY = 0;
        var options = new HostOptions
        {
            Headless = true, Scene = "3", Frames = 2700, Seed = 1,
            InputFile = Assets.FullPath("scripts/level3-complete", ".txt"),
            DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(TarvoController).Assembly },
            StandardOutput = new StringWriter(),
        };
        using var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        var gm = EngineObject.FindObjectOfType<GameManager>();
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var shuttle = GameObject.Find("Level/Ladders/Shuttle/Ladder").transform;
        var keyIcon = GameObject.Find("Canvas/HUD").transform.Find("Key").gameObject;
        var gate = GameObject.Find("Level/Goals").transform.Find("ExitGate").gameObject;
        float shuttleFrom = shuttle.position.y, shuttleHighest = shuttleFrom;
        var carts = new HashSet<Xeda>();
        bool slid = false;
        int wonAt = -1;
        while (runner.Step())
        {
            Assert.False(hero.playerDead, $"the hero died at frame {Time.frameCount}, at {hero.transform.position}");
            shuttleHighest = Math.Max(shuttleHighest, shuttle.position.y);
            foreach (var c in EngineObject.FindObjectsOfType<Xeda>()) carts.Add(c);
            slid |= hero.canSlide;
            if (wonAt < 0 && gm.levelComplete) wonAt = Time.frameCount;
        }
        runner.Finish();

        Assert.Equal(landscape, Screen.width > Screen.height);
        Assert.True(wonAt > 0, "the level never ended");
        // on the way: the ice (until the shoe), the key and the shuttle it started, the heart and the gate it showed
        Assert.True(slid, "the hero never slid on the ice");
        Assert.True(hero.hasGrip, "the shoe was not taken");
        Assert.True(keyIcon.activeSelf, "the key's marker is not shown");
        Assert.True(shuttleHighest > shuttleFrom + 2.6f, "the shuttle never rose");
        Assert.True(gate.activeSelf);
        Assert.True(carts.Count >= 6, $"{carts.Count} carts in the whole run");

        // the level-complete dialog, and what the endless game keeps of it
        Assert.True(gm.levelCompleted.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(3, gm.currentLevel);
        Assert.True(gm.score >= 500 + 2000 + 5000, $"score {gm.score}"); // shoe, heart, gate
        Assert.Equal(3, PlayerPrefs.GetInt("LevelCompleted"));
        Assert.Equal(4, PlayerPrefs.GetInt("CurrentLive_0")); // a life for the level
        Assert.Empty(Errors());
    }

    [Fact]
    public void Ten_minutes_left_alone_keep_the_carts_coming_and_the_objects_bounded()
    {
        StaticStrings.MODEPLAY = 2; // free mode: the hero always comes back, nothing ends the game
        var gm = StartLevel(3);
        var floors = EngineObject.FindObjectsOfType<XedaFloor>();
        Assert.Equal(2, floors.Length);
        var seen = new HashSet<Xeda>();
        var objects = new List<int>();
        var cartsByMinute = new List<int>();
        int mostCarts = 0, mostEnemies = 0;
        for (int minute = 0; minute < 10; minute++)
        {
            gm.timePlay = 400f; // the clock would end the level after 400 s
            int before = seen.Count;
            for (int f = 0; f < 3600; f++)
            {
                Engine.Frame(Frame60);
                if (f % 30 != 0) continue;
                var carts = EngineObject.FindObjectsOfType<Xeda>();
                foreach (var c in carts) seen.Add(c);
                mostCarts = Math.Max(mostCarts, carts.Length);
                mostEnemies = Math.Max(mostEnemies, EngineObject.FindObjectsOfType<EnemyControllerBase>().Length);
            }
            cartsByMinute.Add(seen.Count - before);
            objects.Add(Engine.AllObjects.Count);
        }
        string summary = $"carts by minute {string.Join("/", cartsByMinute)}, objects {string.Join("/", objects)}, most carts {mostCarts}, enemies {mostEnemies}";
        Assert.False(gm.levelComplete, summary);
        // both floors keep sending carts all along, and the carts keep leaving at the drums
        Assert.All(cartsByMinute, n => Assert.True(n >= 4, summary));
        Assert.All(floors, f => Assert.InRange(f.numberXeDa, 0, f.maxNumberXeda));
        Assert.InRange(mostCarts, 1, 6);
        // three fire enemies at most from each drum, and the one of the spawner
        Assert.InRange(mostEnemies, 0, 7);
        Assert.True(objects.Skip(2).Max() - objects.Skip(2).Min() <= 60, summary);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The hero running left on floor 1's belt meets a cart riding it the other way, jumping in a given frame of
    /// the run; whether he comes through alive.
    /// </summary>
    private static bool JumpCartHeadOn(int jumpFrame)
    {
        StartLevel(3, waitForReveal: false);
        foreach (var floor in EngineObject.FindObjectsOfType<XedaFloor>()) floor.maxNumberXeda = 0; // only our cart
        Frames(40);
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var floor1 = GameObject.Find("Level/Carts/Cart Floor 1").GetComponent<XedaFloor>();
        float top = floor1.minPos.position.y;
        hero.transform.position = new Vector3(2f, top + 0.05f, 0f);
        Frames(20);
        var cart = EngineObject.Instantiate(floor1.xeda, new Vector3(-3f, top, 0f), Quaternion.identity).GetComponent<Xeda>();
        cart.minPos = floor1.minPos;
        cart.maxPos = floor1.maxPos;
        for (int f = 0; f < 240 && cart.transform.position.x < hero.transform.position.x + 1.5f; f++)
        {
            hero.Walk(true);
            if (f == jumpFrame) hero.Jump();
            Frames(1);
            if (hero.playerDead) return false;
        }
        return true;
    }

    [Fact]
    public void A_cart_coming_head_on_is_cleared_by_a_jump_started_in_any_of_six_frames_or_more()
    {
        var cleared = Enumerable.Range(40, 70).Where(JumpCartHeadOn).ToList();
        Assert.True(cleared.Count >= 6, $"cleared when jumping in frames {string.Join(", ", cleared)}");
        // one unbroken window, not scattered lucky frames
        Assert.Equal(cleared.Count - 1, cleared[^1] - cleared[0]);
        Assert.False(JumpCartHeadOn(-1), "a hero who does not jump survives the cart");
    }
}
