/*
 * Plays a recorded input file through a real GameRunner and checks the trail it leaves. Each test
 * gets a booted runner from Run, samples the scene, the screen and live objects after every Step
 * until Step returns false, then calls Finish and asserts on what was gathered and on the final
 * state. Sampling inside the loop is needed because the menu, a pause or a page is gone again by
 * the end. The engine and StaticStrings keep static state, so Dispose resets both.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Frontend;

/// <summary>The committed menu scripts, played headless from a fresh start as the App plays them.</summary>
public class FrontendScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one its own folder and no
    /// saved game carries over from another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gh-menu-" + Guid.NewGuid().ToString("N"));

    public FrontendScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
        // A folder that can't be deleted because of an IOException is left behind rather than
        // failing a test that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Hands back a runner that is booted but not yet stepped: the caller steps it to the end,
    /// calls Finish and disposes it.
    /// </summary>
    private GameRunner Run(string script)
    {
        Screen.SetSize(1280, 720); // a headless screen as at start
        var options = new HostOptions
        {
            Headless = true,
            Seed = 1,
            Scene = "0", // as the App starts without --scene: the menu
            InputFile = Assets.FullPath("scripts/" + script, ".txt"),
            DataDir = Path.Combine(dir, "data"),
            GameAssemblies = new[] { typeof(MainMenu).Assembly },
            StandardOutput = new StringWriter(),
        };
        var runner = new GameRunner(options, new HeadlessHost());
        runner.Boot();
        return runner;
    }

    [Fact]
    public void From_a_fresh_start_the_menu_opens_upright_and_endless_plays_level_1_in_landscape()
    {
        using var runner = Run("menu-to-level1");
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        // NaN makes a missing hero fail the walk check below, since a comparison with NaN is
        // false.
        float startX = float.NaN, endX = float.NaN;
        bool menuUpright = false;
        while (runner.Step())
        {
            if (Time.frameCount == 40) menuUpright = Screen.height > Screen.width && EngineObject.FindObjectOfType<MainMenu>() != null;
            var hero = EngineObject.FindObjectOfType<TarvoController>();
            if (Time.frameCount == 129 && hero != null) startX = hero.transform.position.x;
            // Overwritten on each frame that has a hero, so it ends as the last position. The hero
            // walks left: from x = 10 it would have to end below 9.5.
            if (hero != null) endX = hero.transform.position.x;
        }
        runner.Finish();
        Assert.True(menuUpright, "the menu was not upright");
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(Screen.width > Screen.height, "level 1 is not in landscape");
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.currentOrientation);
        Assert.Same(GameObject.Find("LandscapeMode/Main Camera").GetComponent<Camera>(), Camera.main);
        Assert.False(StaticStrings.LEVELMODE);
        Assert.Equal(0, StaticStrings.MODEPLAY);
        Assert.True(endX < startX - 0.5f, $"the hero did not walk: {startX} to {endX}");
        Assert.InRange(GameManager.instance.timePlay, 390f, 399.9f); // the clock runs
        Assert.Equal(3, GameManager.instance.Life);
    }

    [Fact]
    public void The_level_select_pages_on_to_level_2_by_key_and_by_swipes_and_back_leads_to_the_menu()
    {
        using var runner = Run("menu-level-select");
        var pagesSeen = new List<(int frame, int page)>();
        int last = -1;
        while (runner.Step())
        {
            var view = EngineObject.FindObjectOfType<SnapPageView>();
            int page = view != null ? view.CurrentPage : -1;
            // Only changes are recorded, with -1 for no level select on screen. Starting last at
            // -1 keeps the opening menu out of the list, and the closing -1 is the way back to it.
            if (page != last) pagesSeen.Add((Time.frameCount, page));
            last = page;
            if (Time.frameCount == 120) Assert.True(Screen.height > Screen.width, "the level select is not upright");
        }
        runner.Finish();
        // into the level select on page 1, the arrow to 2, a swipe back to 1, one on to 2, then out
        Assert.Equal(new[] { 0, 1, 0, 1, -1 }, pagesSeen.Where(p => p.frame > 1).Select(p => p.page).SkipWhile(p => p == -1));
        Assert.True(StaticStrings.LEVELMODE);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(Screen.height > Screen.width);
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenu>());
    }

    [Fact]
    public void By_keys_alone_the_menu_starts_level_1_which_is_paused_restarted_paused_and_left_for_the_menu()
    {
        using var runner = Run("menu-by-keyboard");
        var path = new List<string>();
        int lastScene = -1;
        GameManager seen = null;
        bool paused = false, otherTouch = false;
        while (runner.Step())
        {
            int scene = SceneManager.GetActiveScene().buildIndex;
            // The manager has to be there on the frame its scene becomes active; one found a frame
            // later would add a second "level 1" to the path.
            var gm = scene == 1 ? EngineObject.FindObjectOfType<GameManager>() : null;
            // a restart is a fresh level 1: a new game manager in the same scene
            if (scene != lastScene || gm != seen) path.Add(scene == 0 ? "menu" : "level " + scene);
            lastScene = scene;
            seen = gm;
            // Latched with |=, because the pause is over long before the script ends.
            paused |= gm != null && gm.isPaused;
            for (int t = 0; t < Input.touchCount; t++) otherTouch |= Input.GetTouch(t).fingerId != FocusNavigator.FocusFinger;
        }
        runner.Finish();
        Assert.False(otherTouch, "a touch other than the focus's own pressed something");
        Assert.True(paused);
        Assert.Equal(new[] { "menu", "level 1", "level 1", "menu" }, path);
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenu>());
    }
}
