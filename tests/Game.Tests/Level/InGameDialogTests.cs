/*
 * Plays the level's dialogs as a player would, with taps, the back key and the window's focus, and
 * checks the controller's flags, the panels' scale and the time scale. The flags change as soon as
 * a dialog is asked for, while the panels grow and shrink over several frames, so tests run
 * Frames(Fade) before they look at a finished panel. The time scale stays 0 as long as a dialog is
 * up and returns to 1 only when the pause panel has shrunk away. OpenPause and LoseTheLastLife
 * bring the game to the two states from which most of the tests go on.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>
/// Level 1's pause panel, confirmation, rating request and the road of the last life, played through the
/// real prefabs: taps on their buttons, the back key and the window's focus.
/// </summary>
public class InGameDialogTests : LevelTest
{
    private static GameObject PauseButton() => GameObject.Find("Canvas/HUD/PauseButton");

    /// <summary>
    /// Returns with the panel fully grown and the game stopped, so a test can tap its buttons right
    /// away.
    /// </summary>
    private static GameManager OpenPause()
    {
        var gm = StartLevel();
        Tap(PauseButton());
        Frames(Fade);
        Assert.True(gm.isPaused);
        return gm;
    }

    [Fact]
    public void The_pause_button_stops_the_game_behind_a_panel_that_grows_in_at_time_scale_0_and_resume_lets_it_go_on()
    {
        var gm = StartLevel();
        Tap(PauseButton());
        Assert.True(gm.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Frames(Fade); // real-time tweens: they finish although game time stands still
        Assert.Equal(1f, Scale(gm.pause), 4);
        // The backdrop has faded to its final opacity, the same value the confirmation and the
        // rating request are checked against.
        Assert.Equal(0.585f, gm.blackBG.color.a, 4);

        float left = gm.timePlay;
        // The hero's place is compared as well as the timer, so that a world moving on behind the
        // panel would be noticed.
        var hero = gm.player.transform.position;
        Frames(120);
        Assert.Equal(left, gm.timePlay);
        Assert.Equal(hero, gm.player.transform.position);

        Tap(In(gm.pause, "Resume"));
        // The flag falls with the tap, but time stays stopped until the panel is gone. Between the
        // two the game is neither paused nor running.
        Assert.False(gm.isPaused);
        Assert.Equal(0f, Time.timeScale); // still shrinking away
        Frames(Fade);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(gm.pause.activeSelf);
        Assert.False(gm.blackBG.gameObject.activeSelf);
        Frames(60);
        // 60 frames take about one second off the timer; 0.9 leaves room for rounding.
        Assert.True(gm.timePlay < left - 0.9f);
    }

    [Theory]
    [InlineData(0, "confirm_restart")]
    [InlineData(1, "confirm_menu")]
    public void The_confirmation_takes_the_pause_panels_place_with_its_picture_and_no_brings_the_panel_back(int type, string picture)
    {
        var gm = OpenPause();
        Tap(In(gm.pause, type == 0 ? "Restart" : "Menu"));
        Frames(Fade);
        // The two panels swap: the confirmation stands at scale 1 and the pause panel at 0, while
        // isPaused stays true underneath and keeps the game stopped.
        Assert.True(gm.isConfirm);
        Assert.Equal(1f, Scale(gm.dialogConfirm), 4);
        Assert.Equal(0f, Scale(gm.pause), 4);
        Assert.Equal(picture, In(gm.dialogConfirm, "Picture").GetComponent<Image>().sprite.name);
        Assert.Equal(0.585f, gm.blackBG.color.a, 4); // the backdrop stays as it was

        Tap(In(gm.dialogConfirm, "No"));
        Frames(Fade);
        Assert.False(gm.isConfirm);
        Assert.False(gm.dialogConfirm.activeSelf);
        Assert.True(gm.isPaused);
        Assert.Equal(1f, Scale(gm.pause), 4);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData("Restart")]
    [InlineData("HighScore")]
    public void The_back_key_with_a_sub_dialog_open_closes_only_that_dialog_and_the_next_one_the_pause_panel(string button)
    {
        var gm = OpenPause();
        Tap(In(gm.pause, button));
        Frames(Fade);
        // Both dialogs open from the pause panel, so one test body covers them; only the panel and
        // its flag differ.
        var sub = button == "Restart" ? gm.dialogConfirm : gm.highScoreDialog;
        Assert.Equal(1f, Scale(sub), 4);
        // The first press may close only the upper dialog: the pause panel has to grow back and
        // time has to stay at 0.
        Back();
        Frames(Fade);
        Assert.False(gm.isConfirm);
        Assert.False(gm.isHighScore);
        Assert.False(sub.activeSelf);
        Assert.True(gm.isPaused);
        Assert.True(gm.pause.activeSelf);
        Assert.Equal(1f, Scale(gm.pause), 4);
        Assert.Equal(0f, Time.timeScale);

        // With no dialog above it any more, the same key now closes the pause panel and time runs
        // again.
        Back();
        Frames(Fade);
        Assert.False(gm.isPaused);
        Assert.False(gm.pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_panels_table_shows_the_modes_ten_best_with_dots_for_empty_ranks_and_ok_gives_the_panel_back()
    {
        // The best score has the key without a rank and fills row 1. The numbered keys follow from
        // row 2 on, so HighScore_0_0 is rank 2 and HighScore_0_1 is rank 3.
        PlayerPrefs.SetInt("HighScore_0", 900);
        PlayerPrefs.SetInt("HighScore_0_0", 800);
        PlayerPrefs.SetInt("HighScore_0_1", 350);
        PlayerPrefs.SetInt("HighScore_2_0", 5000); // free mode's table is another one
        var gm = OpenPause();
        Tap(In(gm.pause, "HighScore"));
        Frames(Fade);
        var rows = gm.highScoreDialog.transform.Find("HighScoreTable");
        // The rows are found by their names, which are the ranks counted from 1.
        string Row(int n) => rows.Find(n.ToString()).GetComponent<Text>().text;
        Assert.Equal(new[] { "900", "800", "350", "...", "..." }, Enumerable.Range(1, 5).Select(Row));
        Assert.Equal("...", Row(10));

        Tap(In(gm.highScoreDialog, "OK"));
        Frames(Fade);
        Assert.False(gm.isHighScore);
        Assert.False(gm.highScoreDialog.activeSelf);
        Assert.Equal(1f, Scale(gm.pause), 4);
    }

    [Fact]
    public void Closing_the_pause_panel_in_the_middle_of_a_swap_takes_the_half_shrunk_confirmation_with_it()
    {
        var gm = OpenPause();
        Tap(In(gm.pause, "Restart"));
        Frames(Fade);
        // A second call while the confirmation is up closes it again, as No does.
        gm.ShowDialogConfirm(0); // the swap back begins...
        // One frame sets the swap going but does not finish it, so both panels are partly scaled
        // when the pause panel is closed.
        Frames(1);
        gm.Paused();            // ...and the panel is closed before it is over
        Frames(Fade);
        Assert.False(gm.pause.activeSelf);
        // A confirmation left over here would stand on the screen while the game runs on behind
        // it.
        Assert.False(gm.dialogConfirm.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_sound_button_mutes_everything_and_shows_its_off_look_until_pressed_again()
    {
        var gm = OpenPause();
        var mute = In(gm.pause, "Mute");
        // The images are fetched again at each call, so the checks see the state of that moment.
        Image On() => In(mute, "On").GetComponent<Image>();
        Image Off() => In(mute, "Off").GetComponent<Image>();
        Assert.True(On().enabled);
        Assert.False(Off().enabled);

        Tap(mute);
        Assert.True(gm.mute);
        Assert.False(On().enabled);
        Assert.True(Off().enabled);
        Assert.Equal(0f, SoundManager.instance.volumeMusic);
        Assert.All(EngineObject.FindObjectsOfType<AudioSource>(), s => Assert.Equal(0f, s.volume));

        // closed and opened again, the panel reads the music's volume: still off
        gm.Paused();
        Frames(Fade);
        // Checked before any frame runs: Paused itself sets the two images as it opens the panel,
        // so the wrong look is not seen even briefly.
        gm.Paused();
        Assert.False(On().enabled);
        Assert.True(Off().enabled);
        Frames(Fade);

        Tap(mute);
        Assert.False(gm.mute);
        Assert.True(On().enabled);
        Assert.Equal(1f, SoundManager.instance.volumeSound);
    }

    [Fact]
    public void The_window_losing_its_focus_pauses_play_and_getting_it_back_leaves_the_panel_up()
    {
        var gm = StartLevel();
        Application.isFocused = false;
        // The loss of focus is acted on in the next frame, not when the property is set.
        Frames(1);
        Assert.True(gm.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Application.isFocused = true;
        Frames(60);
        // Unlike the back key or the button, losing the focus only ever opens the panel. If it
        // toggled, a second loss would set the game running in a window nobody looks at.
        Application.isFocused = false; // lost again while paused: nothing closes
        Frames(Fade);
        Assert.True(gm.isPaused);
        Assert.True(gm.pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // with the confirmation up the focus has nothing to do
        Application.isFocused = true;
        // A frame with the focus back is needed, so that the next change counts as a new loss.
        Frames(1);
        Tap(In(gm.pause, "Menu"));
        Application.isFocused = false;
        Frames(Fade);
        Assert.True(gm.isConfirm);
        Assert.True(gm.isPaused);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("focus")]
    public void A_pause_during_the_scene_start_hold_is_not_undone_when_the_hold_ends(string how)
    {
        // Returns without waiting for the level to be revealed. The 3 frames after it are about
        // 0.05 seconds, well inside the hold of 0.2.
        var gm = StartLevel(waitForReveal: false);
        Frames(3);
        if (how == "key") Back();
        else { Application.isFocused = false; Frames(1); }
        Assert.True(gm.isPaused);
        float left = gm.timePlay;
        // One second is longer than hold and wipe together (0.8), so whatever sets time going at
        // their end has had its turn.
        Frames(60); // the hold (0.2 s) and the wipe (0.6 s) are over
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(left, gm.timePlay);
    }

    [Theory]
    [InlineData("rating request")]
    [InlineData("time out")]
    [InlineData("game over")]
    public void Pausing_does_nothing_while_the_rating_request_or_an_end_dialog_is_up(string up)
    {
        var gm = StartLevel();
        switch (up)
        {
            case "rating request": gm.ShowRate(); break;
            // The time out needs a frame to be noticed, which the wait below supplies; the other
            // two cases call the controller directly.
            case "time out": gm.timePlay = -1f; break;
            case "game over": gm.GameOver(); break;
        }
        Frames(Fade);
        Assert.False(CanPause(gm));
        // Three ways to pause are tried in a row, the back key, the direct call and the loss of
        // focus, and none may open the panel over the dialog.
        Back();
        gm.Paused();
        Application.isFocused = false;
        Frames(Fade);
        Assert.False(gm.isPaused);
        Assert.False(gm.pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>An endless game on its last life: the hero falls once more and comes back no more.</summary>
    private static GameManager LoseTheLastLife(int rated)
    {
        // no advertising, so no video to offer: the roads without one
        PluginService.adsEnabled = false;
        // Read when the last life is gone: 0 leads to the rating request, 1 passes it over.
        PlayerPrefs.SetInt("Rated", rated);
        var gm = StartLevel();
        // Set after the start, because the start gives the game its own number of lives.
        gm.Life = 1;
        gm.player.PlayerDie(0f);
        // 40 frames are about 0.67 seconds, enough for the 0.5 seconds of growing and the count
        // that follows.
        Frames(40); // the instant respawn grows the hero back for 0.5 s, then counts the life
        Assert.Equal(0, gm.Life);
        Assert.True(gm.player.playerDead);
        return gm;
    }

    [Fact]
    public void The_last_life_of_a_game_never_rated_opens_the_rating_request_over_a_stopped_game()
    {
        // The helper's 40 frames already bring up the request, so its flag and the stopped time
        // are checked before the panel has finished growing.
        var gm = LoseTheLastLife(rated: 0);
        Assert.True(gm.isShowRate);
        Assert.True(gm.RateDialog.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(CanPause(gm));
        Frames(Fade);
        Assert.Equal(1f, Scale(gm.RateDialog), 4);
        Assert.Equal(0.585f, gm.blackBG.color.a, 4);
    }

    [Theory]
    [InlineData("Later")]
    [InlineData("RateNow")]
    public void Both_answers_to_the_rating_request_go_on_to_the_continue_offer_which_without_a_video_ends_the_game(string answer)
    {
        var gm = LoseTheLastLife(rated: 0);
        Frames(Fade);
        // No frame runs after the tap: hiding the request, finding no video to offer and ending
        // the game all happen within it.
        Tap(In(gm.RateDialog, answer));
        Assert.False(gm.RateDialog.activeSelf); // hidden at once, no shrinking
        Assert.False(gm.isAskVideo);
        Assert.True(gm.levelComplete);
        Assert.Equal(0f, Time.timeScale);
        // Later leaves the mark at 0, so a later game can ask again; only RateNow stores 1 and
        // opens the page.
        Assert.Equal(answer == "RateNow" ? 1 : 0, PlayerPrefs.GetInt("Rated"));
        Assert.Equal(answer == "RateNow" ? ProjectSettings.Address("storePage") : null, Application.lastOpenedURL);
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel_0")); // the saved game starts over
    }

    [Fact]
    public void The_last_life_of_a_rated_game_goes_straight_on_to_the_offer_and_without_a_video_to_game_over()
    {
        var gm = LoseTheLastLife(rated: 1);
        Assert.False(gm.isShowRate);
        Assert.False(gm.RateDialog.activeSelf);
        // The game has ended within the helper's frames, with no dialog waiting for an answer in
        // between.
        Assert.True(gm.levelComplete);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Only the scheme of the address decides: http and https are opened, a mail address is
    /// refused, and null stands for settings without the entry.
    /// </summary>
    [Theory]
    [InlineData("https://girderhero.example/rate", true)]
    [InlineData("http://girderhero.example/rate", true)]
    [InlineData("mailto:someone@girderhero.example", false)]
    [InlineData(null, false)]
    public void Rating_opens_the_settings_http_or_https_page_and_nothing_else(string address, bool opened)
    {
        var gm = LoseTheLastLife(rated: 0);
        string settings = File.ReadAllText(Assets.FullPath("settings", ".json"));
        // no store page: the entry gives way to one of another name, so the other addresses stay a valid list
        string page = address == null ? "\"notTheStorePage\": \"https://girderhero.example/\"" : $"\"storePage\": \"{address}\"";
        // Exchanges the one entry in the real settings text and loads the result before RateNow
        // looks the address up. The pattern expects the name, a colon, one space and a quoted
        // value, so a file laid out differently would be loaded unchanged.
        ProjectSettings.LoadFromText(System.Text.RegularExpressions.Regex.Replace(settings, "\"storePage\": \"[^\"]*\"", page), "settings.json");

        gm.RateNow();
        Assert.Equal(opened ? address : null, Application.lastOpenedURL);
        // The warning has to appear exactly when the page is not opened, so a refused address
        // always leaves a trace in the log.
        Assert.Equal(!opened, LogHas(LogLevel.Warning, "The game's page is not opened"));
        Assert.Equal(1, PlayerPrefs.GetInt("Rated")); // the player asked to rate: the request is not shown again
    }
}
