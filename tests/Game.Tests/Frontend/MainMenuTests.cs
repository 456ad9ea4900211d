/*
 * Works the main menu through its own buttons and the back key, then checks the stored
 * preferences, the static mode flags and the scene that follows. Tests write PlayerPrefs first,
 * then Open the menu, so that it starts from those values. Click runs a button's handlers at once,
 * so flags can be checked straight away, while panels need some Frames and scene changes need
 * LoadsScene. A second class covers the service facade, which outlives a scene change, and the
 * interstitial flag that the menu and the level select must lower before a game opens.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Frontend;

/// <summary>The main menu: the modes, the continue offer, the level select, the scores, settings, quitting, back.</summary>
public class MainMenuTests : FrontendTest
{
    /// <summary>
    /// Writes a saved game under keys that end in the mode number, 0 for endless and 2 for free.
    /// Because the modes share no key, a test can save both and check that using one leaves the
    /// other alone.
    /// </summary>
    private static void SaveGame(int mode, int level, int lives, int time, int score = 0)
    {
        PlayerPrefs.SetInt("CurrentLevel_" + mode, level);
        PlayerPrefs.SetInt("CurrentLive_" + mode, lives);
        PlayerPrefs.SetInt("CurrentLevelTime_" + mode, time);
        PlayerPrefs.SetInt("CurrentScore_" + mode, score);
    }

    /// <summary>
    /// Level, lives and time are given together or not at all, because a row with a level has all
    /// three read. A level above 1 or time gone from the 400 makes a game worth continuing: level 1
    /// at 321 is offered, level 1 at 400 is not. Endless also needs a life left, while in free mode
    /// lives of 0 or below decide nothing.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, null, false)] // a fresh install: endless starts at once
    [InlineData(0, 4, 0, 250, false)]        // endless with no lives left: a new game even at level 4
    [InlineData(0, 1, 3, 400, false)]        // nothing played yet
    [InlineData(0, 1, 2, 321, true)]         // level 1 with time gone: worth continuing
    [InlineData(2, 3, 0, 400, true)]         // free mode with 0 lives at level 3: the lives test is endless mode's only
    [InlineData(2, 1, -4, 400, false)]
    public void A_mode_button_offers_to_continue_only_a_saved_game_worth_continuing(int mode, int? level, int? lives, int? time, bool offered)
    {
        // Free mode is locked below five passed levels, so without this the mode 2 rows would
        // press a locked button.
        PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, 5);
        if (level.HasValue) SaveGame(mode, level.Value, lives.Value, time.Value);
        Open(Menu);
        Click(mode == 0 ? "Canvas/Endless" : "Canvas/Free");
        Assert.Equal(mode, StaticStrings.MODEPLAY);
        // Gives the dialog time to finish opening; its scale is expected to be exactly one below.
        Frames(20);
        Assert.Equal(offered, Shown("Canvas/AskContinue"));
        if (offered)
        {
            Assert.Equal(Vector3.one, GameObject.Find("Canvas/AskContinue").transform.localScale);
            Assert.Equal(0.588f, GameObject.Find("Canvas/BackBG").GetComponent<Image>().color.a, 3);
            Assert.Equal(Menu, SceneManager.GetActiveScene().buildIndex);
            // An offered game waits at the menu for an answer. What follows holds only for a mode
            // that started a new game at once.
            return;
        }
        LoadsScene(1);
        Assert.False(StaticStrings.LEVELMODE);
        // a new game: level 1 with the mode's lives and a full clock
        Assert.Equal(mode == 0 ? 3 : 0, PlayerPrefs.GetInt("CurrentLive_" + mode, -99));
        Assert.Equal("1", GameObject.Find("Canvas/HUD/Level/Text").GetComponent<Text>().text);
    }

    [Fact]
    public void Continuing_an_endless_game_saved_at_level_7_opens_scene_2_at_level_7_with_its_lives_and_score()
    {
        EveryLevelIsLevel1();
        SaveGame(0, 7, 2, 350, 4200);
        // A free-mode game saved beside the endless one, there to show at the end that continuing
        // endless doesn't touch it.
        SaveGame(2, 2, -3, 100, 900);
        Open(Menu);
        Click("Canvas/Endless");
        Frames(20);
        Click("Canvas/AskContinue/Continue");
        // Levels share five scenes in turn, so level 7 plays in scene 2 while the HUD still shows
        // 7.
        LoadsScene(2);
        Assert.Equal("7", GameObject.Find("Canvas/HUD/Level/Text").GetComponent<Text>().text);
        var gm = GameManager.instance;
        Assert.Equal((2, 4200), (gm.Life, gm.score));
        Assert.True(Screen.width > Screen.height); // levels open in landscape by default
        Assert.Equal(900, PlayerPrefs.GetInt("CurrentScore_2", 0)); // the other mode's game is untouched
    }

    [Fact]
    public void A_new_game_from_the_continue_dialog_resets_that_modes_saved_game_only()
    {
        PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, 5);
        SaveGame(0, 3, 1, 120, 5000);
        SaveGame(2, 4, -2, 200, 700);
        Open(Menu);
        Click("Canvas/Free");
        Frames(20);
        Click("Canvas/AskContinue/NewGame");
        LoadsScene(1);
        // Compared in the order level, lives, time, score. The default of -1 tells a missing key
        // from a stored 0, which is what lives and score must be here.
        Assert.Equal((1, 0, 400, 0), (PlayerPrefs.GetInt("CurrentLevel_2", -1), PlayerPrefs.GetInt("CurrentLive_2", -1),
            PlayerPrefs.GetInt("CurrentLevelTime_2", -1), PlayerPrefs.GetInt("CurrentScore_2", -1)));
        Assert.Equal((3, 1, 120, 5000), (PlayerPrefs.GetInt("CurrentLevel_0", -1), PlayerPrefs.GetInt("CurrentLive_0", -1),
            PlayerPrefs.GetInt("CurrentLevelTime_0", -1), PlayerPrefs.GetInt("CurrentScore_0", -1)));
        Assert.Equal(2, StaticStrings.MODEPLAY);
    }

    /// <summary>
    /// From level 1 up the rows follow (level - 1) % 5 + 1: level 5 gives 4 + 1 = 5, level 6 gives
    /// 0 + 1 = 1 and level 12 gives 1 + 1 = 2. Levels below 1 need their own case, because the
    /// remainder keeps its sign in C#: the same sum would give 0 for level 0 and -1 for level -6.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(12, 2)]
    [InlineData(0, 1)]   // a damaged store: a level below 1 plays level 1
    [InlineData(-6, 1)]
    public void A_saved_level_plays_in_its_scene(int level, int scene) => Assert.Equal(scene, MainMenu.LevelScene(level));

    /// <summary>
    /// The two rows stand on either side of the limit: four passed levels still lock the mode, the
    /// fifth opens it.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Free_mode_is_locked_below_five_passed_levels_with_its_look_and_a_message(int completed, bool locked)
    {
        PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, completed);
        Open(Menu);
        Assert.Equal(locked ? "button_free_locked" : "button_free", GameObject.Find("Canvas/Free").GetComponent<Image>().sprite.name);
        Click("Canvas/Free");
        if (locked)
        {
            // The refused tap must not switch the mode, or the next game would be played and saved
            // as free mode.
            Assert.Equal(0, StaticStrings.MODEPLAY);
            // the service facade's toast
            var toast = EngineObject.FindObjectOfType<ToastText>();
            Assert.NotNull(toast);
            Assert.Equal(MainMenu.FreeModeLockedMessage, toast.textContent.text);
            // The message belongs to the facade's toast, so the menu's own one must stay hidden or
            // it would show twice.
            Assert.False(Shown("Canvas/Toast"));
            Assert.Equal("Pass 5 levels in endless mode to unlock!", MainMenu.FreeModeLockedMessage);
            // Three seconds are 180 frames at 60 a second; the other five are slack.
            Frames(185); // three seconds later it is gone
            // The variable still holds its reference, so this relies on the engine's == counting a
            // destroyed object as null. Assert.Null would look at the reference itself.
            Assert.True(toast == null);
            Assert.Equal(Menu, SceneManager.GetActiveScene().buildIndex);
        }
        else
        {
            Assert.Equal(2, StaticStrings.MODEPLAY);
            LoadsScene(1);
        }
    }

    [Fact]
    public void Levels_opens_the_level_select_upright_in_level_mode_whatever_the_orientation_setting()
    {
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, 1);
        Open(Menu);
        Click("Canvas/Levels");
        Assert.True(StaticStrings.LEVELMODE);
        LoadsScene(LevelSelectScene);
        Assert.True(Screen.height > Screen.width);
    }

    [Fact]
    public void The_score_table_shows_the_current_modes_ten_best_with_dots_for_empty_ranks()
    {
        var stored = new[] { 900, 0, 5000, 120, 0, 0, 0, 0, 0, 0 }; // out of order on purpose
        for (int r = 0; r < 10; r++) PlayerPrefs.SetInt("HighScore_2_" + r, stored[r]);
        // An endless score that must not turn up in the free-mode table.
        PlayerPrefs.SetInt("HighScore_0_0", 777);
        StaticStrings.MODEPLAY = 2; // after a free-mode game
        Open(Menu);
        Click("Canvas/HighScores");
        Frames(20);
        Assert.True(Shown("Canvas/HighScore"));
        // The lines are named 1 to 10 while the stored ranks run from 0 to 9. The table sorts what
        // it reads and turns each 0 into dots.
        string Line(int i) => GameObject.Find("Canvas/HighScore/" + i).GetComponent<Text>().text;
        Assert.Equal(new[] { "5000", "900", "120", "...", "...", "...", "...", "...", "...", "..." }, Enumerable.Range(1, 10).Select(Line));
        Back(); // the back key closes the panel
        Frames(20);
        Assert.False(Shown("Canvas/HighScore"));
        Assert.False(Shown("Canvas/BackBG"));
    }

    /// <summary>
    /// Each press undoes one thing only, in a fixed order: the scores, then the settings, and the
    /// quit dialog only when neither is open. That is why the settings are opened first and the
    /// scores over them.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_scores_then_slides_the_settings_out_then_toggles_the_quit_dialog()
    {
        Open(Menu);
        var group = GameObject.Find("Canvas/Settings/Options/Group").transform;
        var gear = GameObject.Find("Canvas/Settings/Options/Settings").transform;
        // The settings group rests at y = 640 when it is out of view and at 0 when it is open.
        Assert.Equal(640f, group.localPosition.y, 1);
        Click("Canvas/Settings/Options/Settings");
        Frames(6);
        Assert.InRange(group.localPosition.y, 1f, 554f); // on its way in
        Frames(10);
        Assert.Equal(0f, group.localPosition.y, 1);
        // DeltaAngle folds a full turn back to 0, so a gear that stops a hair short of 360 degrees
        // still passes.
        Assert.Equal(0f, Mathf.DeltaAngle(0, gear.localEulerAngles.z), 1); // a whole turn
        Click("Canvas/HighScores");
        Frames(20);

        Back();
        Frames(20);
        Assert.False(Shown("Canvas/HighScore"));
        Assert.Equal(0f, group.localPosition.y, 1);
        Back();
        Frames(20);
        Assert.Equal(640f, group.localPosition.y, 1);
        Assert.False(Shown("Canvas/QuitDialog"));
        Back();
        Frames(20);
        Assert.True(Shown("Canvas/QuitDialog"));
        Back();
        Frames(20);
        Assert.False(Shown("Canvas/QuitDialog"));
    }

    [Fact]
    public void Yes_in_the_quit_dialog_ends_the_game_and_no_keeps_the_menu()
    {
        Open(Menu);
        Click("Canvas/Services/Quit");
        Frames(20);
        // No is tried before Yes, since a quit request already raised would hide whether No raises
        // one.
        Click("Canvas/QuitDialog/No");
        Frames(20);
        Assert.False(Shown("Canvas/QuitDialog"));
        Assert.False(Engine.quitRequested);
        Click("Canvas/Services/Quit");
        Frames(20);
        Click("Canvas/QuitDialog/Yes");
        Assert.True(Engine.quitRequested);
    }

    [Fact]
    public void Rate_and_more_games_open_their_store_pages_and_the_other_services_only_click_without_a_facade()
    {
        Open(Menu);
        Click("Canvas/Services/Rate");
        // Only the last opened address is kept, so each button is checked before the next is
        // pressed.
        Assert.Equal("https://girderhero.example/", Application.lastOpenedURL); // the build's settings name both pages
        Click("Canvas/Services/MoreGames");
        Assert.Equal("https://girderhero.example/games", Application.lastOpenedURL);
        foreach (var b in new[] { "Share", "Feedback", "Leaderboard", "Achievement" }) Click("Canvas/Services/" + b);
        Frames(2);
        Assert.Empty(Errors());
        Assert.Equal(Menu, SceneManager.GetActiveScene().buildIndex);
    }
}

/// <summary>The menu and the level select with the service facade of their scenes.</summary>
public class FrontendFacadeTests : FrontendTest
{
    /// <summary>
    /// The level select is a plain 6 here because attribute arguments must be constants, while
    /// LevelSelectScene is worked out from the scene count. A scene added to the build means
    /// changing this row too.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Endless", 1)]
    [InlineData("Canvas/Levels", 6)]
    public void Leaving_the_menu_for_a_game_asks_the_next_scene_for_no_interstitial(string button, int scene)
    {
        Open(Menu);
        var facade = PluginService.INSTANCE;
        Assert.NotNull(facade);
        // Raised by hand, so that the false below can only come from the button.
        facade.canShowInterstitial = true;
        Click(button);
        Assert.False(facade.canShowInterstitial);
        LoadsScene(scene);
        Assert.Same(facade, PluginService.INSTANCE); // the one facade lives on
    }

    [Fact]
    public void Playing_a_level_from_the_level_select_asks_for_no_interstitial()
    {
        // One passed level unlocks page 1; on a locked page Play does nothing and the flag would
        // stay raised.
        PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, 1);
        Open(LevelSelectScene);
        PluginService.INSTANCE.canShowInterstitial = true;
        Click("Canvas/Play");
        Assert.False(PluginService.INSTANCE.canShowInterstitial);
        LoadsScene(1);
    }
}
