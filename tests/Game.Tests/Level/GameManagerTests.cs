/*
 * Runs the level controller inside a simulated level and checks what it leaves in its own fields,
 * in the HUD texts and in PlayerPrefs. A test first stores the saved game and sets the static mode
 * switches, then calls StartLevel, because the controller takes both up as the level starts. After
 * that it calls the controller directly or sets timePlay, and steps time with Frames, where 60
 * frames make one second. Stored keys end in the mode's number, 0 for endless and 2 for free mode,
 * while level mode keeps a best per scene. The relay tests at the end hang small hand-built object
 * trees on the controller in place of the level's own controls and pause panel.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>The level controller of level 1: resuming, the timer, score, lives, stored progress, leaving, relays.</summary>
public class GameManagerTests : LevelTest
{
    private static readonly string[] ModeGameKeys = { "CurrentLevel_0", "CurrentLive_0", "CurrentLevelTime_0", "CurrentScore_0" };

    /// <summary>
    /// Must run before StartLevel to be resumed. The values all differ from those of a fresh game
    /// (level 1, 3 lives, 400 seconds, score 0, best 0), so a reset or a fresh start cannot pass
    /// for a resumed game.
    /// </summary>
    private static void SaveEndlessGame()
    {
        PlayerPrefs.SetInt("CurrentLevel_0", 3);
        PlayerPrefs.SetInt("CurrentLive_0", 2);
        PlayerPrefs.SetInt("CurrentLevelTime_0", 250);
        PlayerPrefs.SetInt("CurrentScore_0", 700);
        PlayerPrefs.SetInt("HighScore_0", 900);
    }

    /// <summary>
    /// Counterpart of SaveEndlessGame: the numbers here repeat the ones stored there, so the two
    /// must change together.
    /// </summary>
    private static void AssertEndlessGameKept()
    {
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLive_0"));
        Assert.Equal(250, PlayerPrefs.GetInt("CurrentLevelTime_0"));
        Assert.Equal(700, PlayerPrefs.GetInt("CurrentScore_0"));
        Assert.Equal(900, PlayerPrefs.GetInt("HighScore_0"));
    }

    [Fact]
    public void A_fresh_endless_game_shows_x3_at_level_1_with_400_seconds_and_the_first_death_shows_x2_in_the_same_format()
    {
        // Nothing is stored beforehand, so the values below are the controller's starting values.
        var gm = StartLevel();
        Assert.Same(gm, GameManager.instance);
        Assert.Equal("x3", HudText("Lives/Text").text);
        Assert.Equal("1", HudText("Level/Text").text);
        Assert.Equal("0", HudText("Score/Text").text);
        Assert.Equal("0", HudText("Best/Value").text);
        Assert.Equal("400", HudText("Time/Text").text);
        Assert.Equal(Color.white, HudText("Time/Text").color);
        Assert.Equal(60, Application.targetFrameRate);

        // No frame runs before the checks, so the call itself has to update both the HUD and the
        // stored lives.
        gm.UpdateLife();
        Assert.Equal("x2", HudText("Lives/Text").text);
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLive_0"));
    }

    /// <summary>
    /// Halves go to the even neighbour: 398.5 shows 398 and 12.5 shows 12, but 13.5 shows 14. The
    /// colour follows the rounded second and not the raw time: 19.4 is above 19, yet it shows as 19
    /// and is red, while 19.6 shows as 20 and is white.
    /// </summary>
    [Theory]
    [InlineData(19.6f, "20", true)]
    [InlineData(19.4f, "19", false)]
    [InlineData(20.4f, "20", true)]
    [InlineData(398.5f, "398", true)]
    [InlineData(12.5f, "12", false)]
    [InlineData(13.5f, "14", false)]
    public void The_timer_shows_the_nearest_second_halves_to_even_white_above_19_red_from_19(float left, string shown, bool white)
    {
        var gm = StartLevel();
        Time.timeScale = 0f; // the timer stands still, the shown second is worked out every frame
        gm.timePlay = left;
        Frames(1);
        var time = HudText("Time/Text");
        Assert.Equal(shown, time.text);
        Assert.Equal(white ? new Color(1, 1, 1, 1) : new Color(1, 0, 0, 1), time.color);
        // The stored time is the same rounded second as the shown one, so a resumed game starts
        // from what the player last saw.
        Assert.Equal(int.Parse(shown), PlayerPrefs.GetInt("CurrentLevelTime_0"));
    }

    [Fact]
    public void The_timer_counts_game_time_and_stands_still_while_the_time_scale_is_0()
    {
        var gm = StartLevel();
        // Read after the start, because the timer may already have run a little by then and an
        // exact 400 cannot be assumed.
        float before = gm.timePlay;
        // 60 frames are one second of game time; the check allows for float error by comparing two
        // decimals.
        Frames(60);
        Assert.Equal(before - 1f, gm.timePlay, 2);
        Assert.Equal("399", HudText("Time/Text").text);

        Time.timeScale = 0f;
        float frozen = gm.timePlay;
        Frames(120);
        // Compared without a tolerance: at time scale 0 not even a tiny step may be taken off.
        Assert.Equal(frozen, gm.timePlay);
        Assert.Equal("399", HudText("Time/Text").text);
    }

    [Fact]
    public void Leaving_at_123_7_seconds_and_continuing_later_resumes_at_124()
    {
        var gm = StartLevel();
        // Stops the timer so that the frame below stores 123.7 rounded, and not a value already
        // counted down.
        Time.timeScale = 0f;
        gm.timePlay = 123.7f;
        Frames(1);
        Assert.Equal(124, PlayerPrefs.GetInt("CurrentLevelTime_0"));

        // the level is opened again: the controller resumes from the stored game
        gm = StartLevel(waitForReveal: false);
        Frames(1);
        // The resumed time comes from the stored whole second, so 123.7 comes back as 124. The
        // range leaves a tenth of a second for the frames run since the level opened.
        Assert.InRange(gm.timePlay, 123.9f, 124f);
        Assert.Equal("124", HudText("Time/Text").text);
    }

    [Fact]
    public void A_score_above_the_best_is_stored_at_once_and_a_later_time_out_keeps_it()
    {
        PlayerPrefs.SetInt("HighScore_0", 40);
        var gm = StartLevel();
        Assert.Equal("40", HudText("Best/Value").text);

        // Points add up: 30 stays below the best of 40 and leaves it alone, the next 20 make 50
        // and replace it in the store, the field and the HUD within the same call.
        gm.UpdateScore(30, new Vector3(1, 2, 0));
        Assert.Equal(40, PlayerPrefs.GetInt("HighScore_0"));
        Assert.Equal("40", HudText("Best/Value").text);
        gm.UpdateScore(20, new Vector3(1, 2, 0));
        Assert.Equal(50, PlayerPrefs.GetInt("HighScore_0"));
        Assert.Equal(50, gm.highScoreValue);
        Assert.Equal("50", HudText("Best/Value").text);
        Assert.Equal("50", HudText("Score/Text").text);
        Assert.Equal(50, PlayerPrefs.GetInt("CurrentScore_0"));

        // The time out is noticed by the next frame and not by setting the field, so one frame has
        // to run before the checks.
        gm.timePlay = -0.5f;
        Frames(1);
        Assert.True(gm.levelComplete);
        Assert.Equal(0f, Time.timeScale);
        // The reset clears the running score but must leave the best, which has a key of its own.
        Assert.Equal(50, PlayerPrefs.GetInt("HighScore_0"));
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentScore_0")); // the saved game is reset
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(400, PlayerPrefs.GetInt("CurrentLevelTime_0"));
    }

    [Fact]
    public void A_score_shows_a_floating_label_with_the_points_for_1_1_seconds()
    {
        var gm = StartLevel();
        gm.UpdateScore(300, new Vector3(2, -1, 0));
        var label = GameObject.Find("Score(Clone)");
        Assert.NotNull(label);
        Assert.Equal(new Vector3(2, -1, 0), label.transform.position);
        Assert.Equal("300", label.transform.GetChild(0).GetComponent<Text>().text);
        // 60 frames are 1.0 second, just short of the label's 1.1.
        Frames(60);
        Assert.NotNull(GameObject.Find("Score(Clone)"));
        // 68 frames in all are about 1.13 seconds, so the label has to be gone; 1.1 seconds end at
        // frame 66.
        Frames(8);
        Assert.Null(GameObject.Find("Score(Clone)"));
    }

    [Fact]
    public void NextLevel_from_scene_5_in_endless_mode_loads_scene_1_and_the_level_number_goes_on_at_6()
    {
        EveryLevelIsLevel1();
        // Scene and level number are separate: the stored number feeds the HUD, the argument of
        // StartLevel picks the scene. Both are 5 here, so that the step below shows them parting.
        PlayerPrefs.SetInt("CurrentLevel_0", 5);
        var gm = StartLevel(5);
        Assert.Equal("5", HudText("Level/Text").text);

        gm.NextLevel();
        // Checked before any frame runs: the new number and the full time must be stored before
        // the scene changes, since the next controller resumes from them.
        Assert.Equal(6, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(400, PlayerPrefs.GetInt("CurrentLevelTime_0"));
        Frames(10);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // Gives the new scene time to start its own controller, which then replaces the old one as
        // the instance.
        Frames(40);
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal("6", HudText("Level/Text").text);
        Assert.InRange(GameManager.instance.timePlay, 399f, 400f); // a fresh 400 seconds
    }

    [Fact]
    public void NextLevel_from_scene_5_in_free_mode_ends_the_game_loads_nothing_and_stores_400_seconds()
    {
        EveryLevelIsLevel1();
        // Set before the level starts, so that the controller reads and writes the keys ending in
        // 2.
        StaticStrings.MODEPLAY = 2;
        var gm = StartLevel(5);
        gm.timePlay = 250.2f;
        // Stores 250 first, so that the 400 found at the end can only come from the end of the
        // game.
        Frames(1);
        Assert.Equal(250, PlayerPrefs.GetInt("CurrentLevelTime_2"));

        gm.NextLevel();
        // Three times the 10 frames in which the endless test sees its scene change, so a load
        // would have shown by now.
        Frames(30);
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(gm, GameManager.instance);
        Assert.True(gm.levelComplete);
        Assert.Equal(400, PlayerPrefs.GetInt("CurrentLevelTime_2"));
        // The endless game's key must not even be created by a game in free mode.
        Assert.False(PlayerPrefs.HasKey("CurrentLevel_0"));
    }

    [Fact]
    public void NextLevel_below_scene_5_asks_for_the_next_scene_and_a_missing_one_leaves_the_game_where_it_is()
    {
        // Takes scene 2 away before the level starts, so that the load asked for below fails.
        WithoutLevel(2);
        var gm = StartLevel();
        gm.NextLevel();
        // The level number is stored before the load is tried, so it stands at 2 although scene 1
        // stays open.
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
        Frames(10);
        Assert.True(LogHas(LogLevel.Error, "build index 2"));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(gm, GameManager.instance);
        // After the failed load the loading panel must be hidden and time running, or the player
        // would be stuck in a level that is still there.
        Assert.False(GameObject.Find("LoadingScreen").transform.Find("LoadingPanel").gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_confirmed_restart_resets_the_saved_game_and_the_way_to_the_menu_keeps_it()
    {
        SaveEndlessGame();
        var gm = StartLevel();
        Assert.Equal("x2", HudText("Lives/Text").text);
        Assert.Equal("3", HudText("Level/Text").text);
        Assert.Equal("700", HudText("Score/Text").text);
        Assert.Equal("900", HudText("Best/Value").text);

        // The argument is the type that YesConfirm then acts on, so the dialog has to be shown
        // before it is confirmed.
        gm.ShowDialogConfirm(1);
        gm.YesConfirm(); // type 1: the menu, which is not built: the game stays
        Frames(5);
        // The orientation turns before the menu is loaded, so it changes even though the load does
        // not succeed.
        Assert.Equal(ScreenOrientation.Portrait, Screen.currentOrientation);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(700, PlayerPrefs.GetInt("CurrentScore_0"));

        gm.ShowDialogConfirm(0);
        gm.YesConfirm(); // type 0: restart, resetting the saved game
        // No frame has run since the confirmation: the reset comes before the reload, so the new
        // controller finds the cleared values. The best of 900 is not part of the reset.
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0"));
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentScore_0"));
        Assert.Equal(400, PlayerPrefs.GetInt("CurrentLevelTime_0"));
        Assert.Equal(900, PlayerPrefs.GetInt("HighScore_0"));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.currentOrientation);
        Frames(50);
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal("x3", HudText("Lives/Text").text);
        Assert.Equal("0", HudText("Score/Text").text);
    }

    [Fact]
    public void Level_mode_never_touches_a_saved_mode_game()
    {
        SaveEndlessGame();
        // Level mode has progress of its own. It is stored as 2 to show at the end that neither
        // the time out nor the restart of level 1 changes it.
        PlayerPrefs.SetInt("LevelCompleted", 2);
        StaticStrings.LEVELMODE = true;
        var gm = StartLevel();
        Assert.Equal("x3", HudText("Lives/Text").text); // the authored text
        Assert.Equal("1", HudText("Level/Text").text);  // the build index
        Assert.Equal("0", HudText("Best/Value").text);  // this scene's own best

        // From here on come the actions that write to the store in a mode game: scoring, losing a
        // life, two seconds of timer, a reset, a time out and a restart. The checks follow only
        // after the last one.
        gm.UpdateScore(1200, Vector3.zero);
        gm.UpdateLife();
        Assert.Equal("x2", HudText("Lives/Text").text);
        Frames(120);
        gm.ResetAttribute();
        gm.timePlay = -1f;
        Frames(1); // time out
        Assert.True(gm.levelComplete);
        gm.Restart();
        Frames(50);

        AssertEndlessGameKept();
        Assert.Equal(2, PlayerPrefs.GetInt("LevelCompleted"));
        // The 1200 points go to the best of build index 1, although they also beat the endless
        // best of 900.
        Assert.Equal(1200, PlayerPrefs.GetInt("HighScore_levelMode_1"));
        // Free mode's keys and SmallestDead must be absent altogether, so a stored 0 would fail
        // here too.
        foreach (var key in new[] { "CurrentLevel_2", "CurrentLive_2", "CurrentLevelTime_2", "CurrentScore_2", "HighScore_2", "SmallestDead" })
            Assert.False(PlayerPrefs.HasKey(key), key);
    }

    [Fact]
    public void Keys_of_different_modes_never_overwrite_each_other()
    {
        SaveEndlessGame();
        StaticStrings.MODEPLAY = 2;
        var gm = StartLevel();
        // Free mode starts at 0 lives and counts down from there, so deaths appear as negative
        // numbers.
        Assert.Equal("x0", HudText("Lives/Text").text);
        Assert.Equal("1", HudText("Level/Text").text);
        Assert.Equal("0", HudText("Score/Text").text);
        Assert.Equal("0", HudText("Best/Value").text);

        gm.UpdateScore(300, Vector3.zero);
        gm.UpdateLife();
        // Below zero the HUD shows the bare number without the x.
        Assert.Equal("-1", HudText("Lives/Text").text);
        Time.timeScale = 0f;
        // 100.2 is stored as 100, under free mode's key, while the endless game's 250 has to stay.
        gm.timePlay = 100.2f;
        Frames(1);
        Assert.Equal(300, PlayerPrefs.GetInt("CurrentScore_2"));
        Assert.Equal(300, PlayerPrefs.GetInt("HighScore_2"));
        Assert.Equal(-1, PlayerPrefs.GetInt("CurrentLive_2"));
        Assert.Equal(100, PlayerPrefs.GetInt("CurrentLevelTime_2"));
        AssertEndlessGameKept();

        // back to endless mode: its saved game resumes untouched
        StaticStrings.MODEPLAY = 0;
        StartLevel();
        Assert.Equal("x2", HudText("Lives/Text").text);
        Assert.Equal("3", HudText("Level/Text").text);
        Assert.Equal("700", HudText("Score/Text").text);
        Assert.Equal("900", HudText("Best/Value").text);
        Assert.Equal("250", HudText("Time/Text").text);
        // The check in the other direction: resuming the endless game leaves free mode's score
        // alone.
        Assert.Equal(300, PlayerPrefs.GetInt("CurrentScore_2"));
    }

    // ---- control relays ----

    /// <summary>A control group as the relays expect it: "Jump" with its own image, the others with an image child.</summary>
    private static GameObject MakeControls()
    {
        var controls = new GameObject("Controls");
        var jump = new GameObject("Jump");
        jump.transform.SetParent(controls.transform, false);
        jump.AddComponent<Image>();
        // The image sits on the first child, where Look reads it for the directions; Jump carries
        // its image itself.
        foreach (var name in new[] { "Left", "Right", "Up", "Down" })
        {
            var b = new GameObject(name);
            b.transform.SetParent(controls.transform, false);
            var icon = new GameObject("Icon");
            icon.transform.SetParent(b.transform, false);
            icon.AddComponent<Image>();
        }
        return controls;
    }

    /// <summary>
    /// Gives the name of the sprite a button shows now, or null while none is set. It relies on the
    /// layout built by MakeControls.
    /// </summary>
    private static string Look(GameObject controls, string button) =>
        (button == "Jump" ? controls.transform.Find("Jump") : controls.transform.Find(button).GetChild(0)).GetComponent<Image>().sprite?.name;

    /// <summary>
    /// The first two values are method names of the controller, called by name through SendMessage.
    /// A renamed method is therefore not caught by the compiler, only by running this test.
    /// </summary>
    [Theory]
    [InlineData("LeftControl", "CancelMoveLeft", "Left", "control_left_pressed", "control_left_released")]
    [InlineData("RightControl", "CancelMoveRight", "Right", "control_right_pressed", "control_right_released")]
    [InlineData("UpControl", "CancelClimbUp", "Up", "control_up_pressed", "control_up_released")]
    [InlineData("DownControl", "CancelClimbDown", "Down", "control_down_pressed", "control_down_released")]
    public void Holding_a_direction_vibrates_once_and_pressing_again_vibrates_again(string press, string release, string button, string pressedLook, string releasedLook)
    {
        // Stored before the level starts, because the controller takes the setting over into
        // vibrationControl at that point.
        PlayerPrefs.SetInt("Vibration", 1);
        var gm = StartLevel();
        Assert.True(gm.vibrationControl);
        var controls = gm.controls = MakeControls();

        for (int i = 0; i < 20; i++) { gm.gameObject.SendMessage(press); Frames(1); } // a held button repeats its press
        // Only the first of the 20 presses counts, since no release came between them. The 20 in
        // the next check is a length in milliseconds and has nothing to do with the number of
        // presses.
        Assert.Equal(1, Handheld.vibrationCount);
        Assert.Equal(20, Handheld.lastVibrationMilliseconds);
        Assert.Equal(pressedLook, Look(controls, button));

        // The release ends the hold, which is what lets the next press vibrate again.
        gm.gameObject.SendMessage(release);
        Assert.Equal(releasedLook, Look(controls, button));
        gm.gameObject.SendMessage(press);
        Assert.Equal(2, Handheld.vibrationCount);
    }

    [Fact]
    public void With_vibration_off_no_press_vibrates_and_jump_only_changes_its_look()
    {
        var gm = StartLevel();
        Assert.False(gm.vibrationControl);
        var controls = gm.controls = MakeControls();
        gm.LeftControl();
        gm.UpControl();
        gm.JumpControl();
        Assert.Equal(0, Handheld.vibrationCount);
        Assert.Equal("control_jump_pressed", Look(controls, "Jump"));
        gm.CancelJump();
        Assert.Equal("control_jump_released", Look(controls, "Jump"));
        // Jump shows the pressed look just as JumpControl does, here starting from the released
        // look.
        gm.Jump();
        Assert.Equal("control_jump_pressed", Look(controls, "Jump"));

        // the vibration setting switched on inside the level takes effect at once
        gm.vibrationControl = true;
        // The left press made above is still held, so it has to be released before a new press can
        // count as one.
        gm.CancelMoveLeft();
        gm.LeftControl();
        Assert.Equal(1, Handheld.vibrationCount);
    }

    [Fact]
    public void Mute_silences_every_source_and_shows_the_off_image_and_unmute_brings_them_back()
    {
        var gm = StartLevel();
        // Builds the path Pause, Mute, On and Off with an image on each of the last two, the ones
        // that Mute switches over.
        var pause = new GameObject("Pause");
        var mute = new GameObject("Mute");
        mute.transform.SetParent(pause.transform, false);
        var on = new GameObject("On"); on.transform.SetParent(mute.transform, false);
        var off = new GameObject("Off"); off.transform.SetParent(mute.transform, false);
        var onImage = on.AddComponent<Image>();
        var offImage = off.AddComponent<Image>();
        gm.pause = pause;
        var sound = SoundManager.instance;
        sound.clickedSound();

        // Mute is a toggle: this call silences, the same call further down brings the volumes back
        // to 1.
        gm.Mute();
        Assert.True(gm.mute);
        Assert.False(onImage.enabled);
        Assert.True(offImage.enabled);
        Assert.Equal(0f, sound.volumeSound);
        Assert.Equal(0f, sound.volumeMusic);
        Assert.All(EngineObject.FindObjectsOfType<AudioSource>(), s => Assert.Equal(0f, s.volume));
        Assert.False(PlayerPrefs.HasKey("MusicVolume")); // nothing is stored

        gm.Mute();
        Assert.True(onImage.enabled);
        Assert.False(offImage.enabled);
        Assert.Equal(1f, sound.volumeMusic);
        Assert.All(EngineObject.FindObjectsOfType<AudioSource>(), s => Assert.Equal(1f, s.volume));
    }
}
