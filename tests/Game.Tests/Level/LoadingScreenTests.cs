/*
 * Tests the loading screen from its text formatting up to complete scene changes. The wipe,
 * loading and fade tests count frames of 1/60 second, since the loading screen runs on real time
 * while it sets Time.timeScale to 0 or 1. LoadingScreen.instance tells when a load has finished,
 * because the new scene brings its own instance. The orientation tests rely on the store being
 * empty at the start, so that a missing ScreenMode can be tested.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>The loading screen of level 1: the scene-start wipe, the progress text, fades and orientation.</summary>
public class LoadingScreenTests : LevelTest
{
    /// <summary>
    /// Dividing by 0.9 turns 0.45 into 50. A progress of 1 would come to 111, so that row also
    /// holds the text to its cap of 100.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true, "50%")]
    [InlineData(0.45f, false, "50")]
    [InlineData(0.9f, true, "100%")]
    [InlineData(1f, true, "100%")]
    [InlineData(0f, true, "0%")]
    public void The_progress_is_shown_against_0_9_as_a_whole_percentage(float progress, bool showPercent, string shown)
    {
        Assert.Equal(shown, LoadingScreen.ProgressText(progress, showPercent));
    }

    /// <summary>
    /// Rounding halves up would give 13 for 12.5 and 1 for 0.5. These halves are exact in a float,
    /// so no rounding error decides the row.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12%")]
    [InlineData(13.5f, "14%")]
    [InlineData(0.5f, "0%")]
    [InlineData(99.5f, "100%")]
    [InlineData(33.4f, "33%")]
    public void A_percentage_exactly_half_way_goes_to_the_even_number(float percent, string shown)
    {
        Assert.Equal(shown, LoadingScreen.PercentText(percent, true));
    }

    [Fact]
    public void A_progress_whose_share_of_0_9_is_exactly_one_eighth_shows_12()
    {
        float progress = 0.9f * 0.125f; // exact: 0.125 is a power of two
        // Checks the arithmetic on its own first, so that a wrong text below points to the
        // rounding and not to float error.
        Assert.Equal(12.5f, progress / 0.9f * 100f);
        Assert.Equal("12%", LoadingScreen.ProgressText(progress, true));
    }

    [Fact]
    public void The_scene_starts_with_game_time_held_for_0_2_real_seconds_while_the_wipe_runs_0_5()
    {
        // The reveal must not be waited for, as its 40 frames would run past everything measured
        // here.
        StartLevel(waitForReveal: false);
        var effect = GameObject.Find("LoadingScreen/FadePanel").GetComponent<ScreenTransitionImageEffect>();
        Assert.NotNull(effect.maskTexture); // picked from the masks under FadeScene/Masks
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(effect.enabled);
        float held = Time.time;
        float lastMask = effect.maskValue;
        Assert.InRange(lastMask, 0.9f, 1f);

        // 0.2 real seconds: game time stands still, the wipe goes on
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            Assert.Equal(held, Time.time);
            Assert.True(effect.maskValue < lastMask);
            lastMask = effect.maskValue;
        }
        // Brings the count to 14 frames, or 0.233 s, just past the hold; the loop ended at 11
        // frames, or 0.183 s.
        Frames(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > held);

        // the wipe is clear at 0.5 s and the effect off at 0.6 s
        Frames(17);
        // Now at 31 frames, or 0.517 s: the mask is done but the effect is still on. Seven more
        // frames make 0.633 s, past the point where it switches off.
        Assert.Equal(0f, effect.maskValue);
        Assert.True(effect.enabled);
        Frames(7);
        Assert.False(effect.enabled);
    }

    [Fact]
    public void OpenLevel_shows_the_loading_panel_with_the_progress_until_the_new_scene_starts()
    {
        StartLevel();
        var old = LoadingScreen.instance;
        var panel = GameObject.Find("LoadingScreen").transform.Find("LoadingPanel").gameObject;
        var percent = panel.transform.Find("Percent").GetComponent<Text>();
        // Stopped on purpose, to show that OpenLevel sets game time running again.
        Time.timeScale = 0f;

        old.OpenLevel(1);
        Assert.True(panel.activeSelf);
        Assert.True(old.isLoading);
        Assert.Equal(1f, Time.timeScale);
        var seen = new List<string>();
        // The limit of 20 entries ends the loop if the new scene never starts; the NotSame check
        // then fails.
        while (LoadingScreen.instance == old && seen.Count < 20)
        {
            seen.Add(percent.text);
            Frames(1);
        }
        Assert.NotSame(old, LoadingScreen.instance);
        // the platform's progress climbs 0.3 a frame to 0.9, where the text reaches 100 %
        Assert.Equal(new[] { "0%", "33%", "67%", "100%" }, seen.Distinct().ToArray());
        // Looked up again, because the panel variable belongs to the scene that was left.
        Assert.False(GameObject.Find("LoadingScreen").transform.Find("LoadingPanel").gameObject.activeSelf);
    }

    [Fact]
    public void FadeIn_fades_the_panel_to_black_in_real_time_then_loads()
    {
        StartLevel();
        var old = LoadingScreen.instance;
        var fade = GameObject.Find("LoadingScreen/FadePanel").GetComponent<CanvasGroup>();
        old.FadeIn(1);
        Assert.Equal(0f, Time.timeScale);
        // Game time is held at 0, so an alpha near one half shows that the fade follows real time.
        // The next 16 frames bring it to 0.517 s, when loading has taken over.
        Frames(15); // a quarter second
        Assert.InRange(fade.alpha, 0.4f, 0.6f);
        Frames(16);
        Assert.True(old.isLoading);
        Assert.False(fade.gameObject.activeSelf);
        Assert.True(GameObject.Find("LoadingScreen").transform.Find("LoadingPanel").gameObject.activeSelf);
        Frames(10);
        Assert.NotSame(old, LoadingScreen.instance);
    }

    /// <summary>
    /// A screenMode of -1 means that nothing is stored, and levels then open in landscape. Targets
    /// 0 and 6 stay upright even with 1 stored.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(6, -1, false)]
    [InlineData(0, 1, false)]
    [InlineData(6, 1, false)]
    [InlineData(1, -1, true)]
    [InlineData(3, -1, true)]
    [InlineData(5, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(4, 0, false)]
    public void Menu_and_level_select_open_upright_and_levels_follow_ScreenMode_with_landscape_when_missing(int target, int screenMode, bool landscape)
    {
        if (screenMode >= 0) PlayerPrefs.SetInt("ScreenMode", screenMode);
        // start from the other orientation so the rule has to turn the screen
        LoadingScreen.ApplyOrientation(!landscape);
        LoadingScreen.ApplyOrientationFor(target);
        Assert.Equal(landscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait, Screen.currentOrientation);
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientation);
        Assert.Equal(landscape, Screen.autorotateToLandscapeLeft && Screen.autorotateToLandscapeRight);
        Assert.Equal(!landscape, Screen.autorotateToPortrait && Screen.autorotateToPortraitUpsideDown);
        Assert.Equal(landscape, Screen.width > Screen.height);
    }

    [Fact]
    public void The_level_controller_sends_the_menu_upright_and_a_level_by_ScreenMode()
    {
        var gm = StartLevel();
        PlayerPrefs.SetInt("ScreenMode", 0);
        // The orientation is checked before a frame runs, so Reload itself has to turn the screen
        // and not the scene it loads.
        gm.Reload(1);
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);
        Frames(10);
        // the new level keeps the portrait setting
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);
        Assert.False(Screen.autorotateToLandscapeLeft);

        PlayerPrefs.SetInt("ScreenMode", 1);
        // Lets the reloaded level finish its 0.6 s reveal before the next Reload.
        Frames(40);
        GameManager.instance.Reload(6); // the level select is upright whatever the setting
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);
        Assert.True(FramesUntil(() => SceneManager.GetActiveScene().buildIndex == 6, 120));
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);
        Assert.False(Screen.autorotateToLandscapeRight);
    }

    [Fact]
    public void Without_a_fade_panel_the_main_camera_carries_the_wipe()
    {
        // The tagged camera has to exist before the LoadingScreen component is added, since
        // fadePanel is expected to be that camera with no frame run in between.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var ls = new GameObject("LoadingScreen").AddComponent<LoadingScreen>();
        Assert.Same(ls, LoadingScreen.instance);
        Assert.Same(cam, ls.fadePanel);
        var effect = cam.GetComponent<ScreenTransitionImageEffect>();
        Assert.NotNull(effect);
        Assert.NotNull(effect.maskTexture);
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(effect.enabled);
    }
}
