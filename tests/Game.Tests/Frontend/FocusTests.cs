/*
 * Walks the focus over the game's screens with simulated keys and checks where it lands and what
 * pressing it does. OpenScreen brings up a named screen, Key feeds one key press through
 * InputFeed, and Focused reads the result back as a path in the scene. One theory compares the
 * visited paths with an expected list; another runs the same screen twice, once with Return and
 * once with a finger, and compares game state and sounds. The remaining tests cover dialogs over
 * other screens, touch, Return without a focus, and play with no dialog open.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Frontend;

/// <summary>Every screen's buttons by keys alone: the focus's order on the real scenes, its presses, when it shows.</summary>
public class FocusTests : FrontendTest
{
    /// <summary>
    /// One frame down and 40 after the release, 41 in all. The tap in the Return comparison is
    /// timed to the same total, so change both together.
    /// </summary>
    private static void Key(KeyCode k)
    {
        InputFeed.KeyDown(k);
        Frames(1);
        InputFeed.KeyUp(k);
        Frames(40);
    }

    /// <summary>
    /// With no focus the text "(none)" goes into the list, so a mismatch shows which key lost the
    /// focus instead of throwing.
    /// </summary>
    private static string Focused() => FocusNavigator.Focused?.transform.GetPath() ?? "(none)";

    /// <summary>
    /// Capitals are the arrow keys and small letters are WASD, so "D" moves down while "d" moves
    /// right.
    /// </summary>
    private static KeyCode KeyOf(char c) => c switch
    {
        'U' => KeyCode.Up, 'D' => KeyCode.Down, 'L' => KeyCode.Left, 'R' => KeyCode.Right,
        'w' => KeyCode.W, 's' => KeyCode.S, 'a' => KeyCode.A, 'd' => KeyCode.D,
        _ => throw new ArgumentException($"no key {c}"),
    };

    /// <summary>Opens a screen the way a player reaches it; returns nothing, the scene is left at that screen.</summary>
    private void OpenScreen(string screen)
    {
        // Screens that lie over others are reached through them: the confirm dialog needs Restart
        // on the pause dialog, and the table needs its HighScore button. An unknown name throws,
        // so a mistyped row cannot pass on the wrong screen.
        switch (screen)
        {
            case "menu": Open(Menu); break;
            case "settings": Open(Menu); Click("Canvas/Settings/Options/Settings"); Frames(60); break;
            case "quit": Open(Menu); Back(); Frames(40); break;
            case "controls": Open(Menu); Click("Canvas/Settings/Options/Settings"); Frames(60); Click("Canvas/Settings/Options/Group/List/Controls"); Frames(10); break;
            case "level select": Open(LevelSelectScene); break;
            case "pause": StartLevel(1); Back(); Frames(40); break;
            case "confirm": { var gm = StartLevel(1); Back(); Frames(40); Tap(gm.pause.transform.Find("Restart").gameObject); Frames(40); break; }
            case "table": { var gm = StartLevel(1); Back(); Frames(40); Tap(gm.pause.transform.Find("HighScore").gameObject); Frames(40); break; }
            // no advertising where a house card would come up over the dialog
            case "rating request": PluginService.adsEnabled = false; StartLevel(1).ShowRate(); Frames(40); break;
            case "continue offer": { var gm = StartLevel(1); Frames(70); gm.AskVideo(); Frames(40); break; } // a video has loaded
            case "level complete": PluginService.adsEnabled = false; StartLevel(1).LevelCompleted(); Frames(40); break;
            case "game over": PluginService.adsEnabled = false; StartLevel(1).GameOver(); Frames(40); break;
            case "free mode complete": PluginService.adsEnabled = false; StartLevel(1).GameCompletedFreeMode(); Frames(40); break;
            case "house card": StartLevel(1); Frames(70); PluginService.INSTANCE.ShowInterstitial(); Frames(140); break; // its close button comes after 2 s
            case "service panel": Open(Menu); Click("Canvas/Services/Leaderboard"); Frames(40); break;
            case "menu table": Open(Menu); Click("Canvas/HighScores"); Frames(40); break;
            case "continue or new":
                // The save must be written before the menu's Endless button is clicked, because it
                // is what makes the click ask whether to continue.
                PlayerPrefs.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVEL, 0), 2); // a saved endless game at level 2
                Open(Menu); Click("Canvas/Endless"); Frames(40);
                break;
            default: throw new ArgumentException(screen);
        }
    }

    // the first key shows the focus on the screen's first button; each next key moves it
    [Theory]
    [InlineData("menu", "DDDDDD", "Endless,Free,Levels,HighScores,Services/Feedback,Services/Feedback")]
    [InlineData("menu", "ssssdaw", "Endless,Free,Levels,HighScores,Help,HighScores,Levels")]
    [InlineData("menu", "DDDDDRRRRLLLLLLL", "Endless,Free,Levels,HighScores,Services/Feedback,Services/Leaderboard,Services/Achievement,Services/MoreGames,Services/Quit,Services/MoreGames,Services/Achievement,Services/Leaderboard,Services/Feedback,Services/Share,Services/Rate,Services/Rate")]
    [InlineData("settings", "DRUUUUUUU", "Endless,Settings/Options/Group/List/Vibration,Settings/Options/Group/List/Orientation,Settings/Options/Group/List/WakeUp,Settings/Options/Group/List/Sound,Settings/Options/Group/List/Music,Settings/Options/Settings,Settings/Options/Settings,Settings/Options/Settings")]
    [InlineData("controls", "DDDDDDDDDUU", "Controls/Shown/Panel/Close,Controls/Shown/Panel/Rows/Left,Controls/Shown/Panel/Rows/Right,Controls/Shown/Panel/Rows/Up,Controls/Shown/Panel/Rows/Down,Controls/Shown/Panel/Rows/Jump,Controls/Shown/Panel/Rows/Back,Controls/Shown/Panel/Reset,Controls/Shown/Panel/Reset,Controls/Shown/Panel/Rows/Back,Controls/Shown/Panel/Rows/Jump")]
    [InlineData("quit", "DRRL", "QuitDialog/Yes,QuitDialog/No,QuitDialog/No,QuitDialog/Yes")]
    [InlineData("level select", "DLURDR", "Play,Previous,Back,Next,Play,Next")]
    [InlineData("pause", "DLRRDL", "Dialogs/Pause/Resume,Dialogs/Pause/Restart,Dialogs/Pause/Resume,Dialogs/Pause/Menu,Dialogs/Pause/Mute,Dialogs/Pause/HighScore")]
    [InlineData("confirm", "DRL", "Dialogs/Confirm/Yes,Dialogs/Confirm/No,Dialogs/Confirm/Yes")]
    [InlineData("table", "DRL", "Dialogs/TopTen/OK,Dialogs/TopTen/OK,Dialogs/TopTen/OK")]
    [InlineData("rating request", "DRL", "Dialogs/RateDialog/RateNow,Dialogs/RateDialog/Later,Dialogs/RateDialog/RateNow")]
    [InlineData("continue offer", "DRL", "Dialogs/AskVideo/Watch,Dialogs/AskVideo/No,Dialogs/AskVideo/Watch")]
    [InlineData("level complete", "DLR", "Dialogs/LevelCompleted/Dialog/Next,Dialogs/LevelCompleted/Dialog/Menu,Dialogs/LevelCompleted/Dialog/Next")]
    [InlineData("game over", "DRL", "Dialogs/GameOver/Dialog/Restart,Dialogs/GameOver/Dialog/Menu,Dialogs/GameOver/Dialog/Restart")]
    [InlineData("free mode complete", "DRL", "Dialogs/FreeModeGameComplete/Dialog/Restart,Dialogs/FreeModeGameComplete/Dialog/Menu,Dialogs/FreeModeGameComplete/Dialog/Restart")]
    [InlineData("house card", "DRD", "HouseAd/Close,HouseAd/Close,HouseAd/Close")]
    [InlineData("service panel", "DRD", "GamesServicePanel/Panel/Close,GamesServicePanel/Panel/Close,GamesServicePanel/Panel/Close")]
    [InlineData("menu table", "DRD", "HighScore/Close,HighScore/Close,HighScore/Close")]
    [InlineData("continue or new", "DDRL", "AskContinue/Continue,AskContinue/NewGame,AskContinue/Close,AskContinue/Continue")]
    public void The_keys_move_the_focus_over_each_screens_buttons_in_a_natural_order(string screen, string keys, string visited)
    {
        OpenScreen(screen);
        // Opening a screen, even by clicks, must not show the focus; only the first key does.
        Assert.Null(FocusNavigator.Focused);
        var seen = new List<string>();
        foreach (char k in keys)
        {
            Key(KeyOf(k));
            // One path is noted per key, so the expected list needs as many entries as there are
            // keys. For "confirm", "DRL" gives Yes, No, Yes: D shows the focus, R moves it and L
            // brings it back. A repeated path means the key found nothing further that way.
            seen.Add(Focused().Replace("Canvas/", ""));
        }
        Assert.Equal(visited.Split(','), seen);
    }

    /// <summary>
    /// The whole state report but its log and wall clock: what the press changed in the game. Left out as well:
    /// the buttons' sparks (they draw from a sequence of their own that runs on from the test's first run).
    /// </summary>
    private static string GameState()
    {
        var report = System.Text.Json.Nodes.JsonNode.Parse(GirderHero.Platform.Hosting.StateReport.Build())!.AsObject();
        report.Remove("log");
        report.Remove("wallClock");
        var objects = report["objects"]!.AsArray();
        // Runs from the end, so removing an entry does not shift those still to be checked.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i]!["path"]!.GetValue<string>().EndsWith("/Spark", StringComparison.Ordinal)) objects.RemoveAt(i);
        }
        return report.ToJsonString();
    }

    // two runs with the same history: the focus taken to the button, then Return or a finger's tap on the button
    [Theory]
    [InlineData("menu", "DDD", "Canvas/Levels")]
    [InlineData("settings", "DR", "Canvas/Settings/Options/Group/List/Vibration")]
    [InlineData("quit", "DR", "Canvas/QuitDialog/No")]
    [InlineData("pause", "DLRR", "Canvas/Dialogs/Pause/Menu")]
    [InlineData("confirm", "DR", "Canvas/Dialogs/Confirm/No")]
    [InlineData("level complete", "D", "Canvas/Dialogs/LevelCompleted/Dialog/Next")]
    [InlineData("game over", "DR", "Canvas/Dialogs/GameOver/Dialog/Menu")]
    [InlineData("continue or new", "DD", "Canvas/AskContinue/NewGame")]
    public void Return_on_a_focused_button_does_exactly_what_a_tap_on_it_does_with_the_same_sounds(string screen, string keys, string button)
    {
        (string state, List<string> sounds) Press(bool byKey)
        {
            // Both runs start from a fresh engine, so nothing left by the key run can show up as a
            // difference in the tap run.
            FreshEngine();
            OpenScreen(screen);
            // The tap run moves the focus with the same keys too, so the two runs differ only in
            // the final press.
            foreach (char k in keys) Key(KeyOf(k));
            Assert.Equal(button, Focused());
            var heard = new HeardSounds();
            // Attached only after the focus has arrived, so the sounds of opening the screen and
            // moving the focus are not in the list.
            AudioSystem.backend = heard;
            if (byKey) Key(KeyCode.Return);
            else
            {
                // the focus puts its finger down in the frame after the key's: the tap's lands then too. A finger
                // of the keys' range, as a control key's: a mouse's would bring the faded on-screen controls back
                Frames(1);
                var at = ControlBinding.ScreenCentre(GameObject.Find(button));
                Assert.NotNull(at);
                InputFeed.FingerDown(150, at.Value);
                Frames(1);
                InputFeed.FingerUp(150);
                // 1 + 1 + 39 frames make 41, the same as Key takes; a different count would leave
                // clocks and animations in the two reports apart.
                Frames(39);
            }
            // Gives both runs the same further second at 60 frames a second, so delayed effects of
            // the press are in the report as well.
            Frames(60);
            AudioSystem.backend = null;
            return (GameState(), heard.clips);
        }

        var key = Press(byKey: true);
        var tap = Press(byKey: false);
        // Two silent runs would be equal, so this makes sure the press was heard at all.
        Assert.NotEmpty(key.sounds);
        Assert.Equal(tap.sounds, key.sounds);
        Assert.Equal(tap.state, key.state);
    }

    [Fact]
    public void Each_dialog_over_a_screen_takes_the_focus_and_leaves_the_buttons_under_it_out()
    {
        // Here the table lies over the pause dialog, which lies over the level, so two layers of
        // buttons have to be left out.
        OpenScreen("table");
        Key(KeyCode.Down);
        var reachable = FocusNavigator.Reachable().Select(s => s.transform.GetPath()).ToList();
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(reachable);
        Assert.All(reachable, p => Assert.StartsWith("Canvas/Dialogs/TopTen", p));
        Assert.StartsWith("Canvas/Dialogs/TopTen", Focused());
    }

    [Fact]
    public void Return_on_the_focused_button_runs_what_a_click_runs_and_space_does_the_same()
    {
        Open(Menu);
        // Three Downs: the first shows the focus on Endless, the next two move it to Free and
        // Levels.
        foreach (var k in new[] { KeyCode.Down, KeyCode.Down, KeyCode.Down }) Key(k);
        Assert.Equal("Canvas/Levels", Focused());
        Key(KeyCode.Return);
        LoadsScene(LevelSelectScene);
        // The scene alone does not prove the button's handler ran in full; this flag is part of
        // what it sets.
        Assert.True(StaticStrings.LEVELMODE);

        var gm = StartLevel(1);
        Back();
        Frames(40);
        Assert.True(gm.isPaused);
        // Pausing shows no focus by itself, so one Down is needed before Space has a button to
        // press.
        Key(KeyCode.Down);
        Assert.Equal("Canvas/Dialogs/Pause/Resume", Focused());
        Key(KeyCode.Space);
        Frames(40);
        Assert.False(gm.isPaused);
    }

    [Fact]
    public void Return_with_no_focus_shown_leaves_the_screens_main_button_to_its_own_binding_and_shows_no_focus()
    {
        Open(Menu);
        Key(KeyCode.Return);
        Assert.Null(FocusNavigator.Focused);
        Assert.Equal(Menu, SceneManager.GetActiveScene().buildIndex);
        // The next key starts at the first button, so the Return before it has not moved a hidden
        // focus.
        Key(KeyCode.Down);
        Assert.Equal("Canvas/Endless", Focused());
    }

    [Fact]
    public void A_touch_hides_the_focus_and_the_next_key_brings_it_back_where_it_was()
    {
        Open(Menu);
        Key(KeyCode.Down);
        Key(KeyCode.Down);
        Assert.Equal("Canvas/Free", Focused());
        // A touch near the screen's corner, meant to hide the focus without pressing a button.
        InputFeed.FingerDown(0, new Vector2(5, 5));
        Frames(1);
        InputFeed.FingerUp(0);
        Frames(1);
        Assert.Null(FocusNavigator.Focused);
        // Up would move from Free to Endless if the focus were showing; after a touch it only
        // shows it again, so Free is expected.
        Key(KeyCode.Up);
        Assert.Equal("Canvas/Free", Focused());
    }

    [Fact]
    public void While_the_level_is_played_the_keys_show_no_focus_and_press_nothing()
    {
        var gm = StartLevel(1);
        // No dialog is open, so these keys belong to the game: Return and Space must not reach a
        // button, and the level must not end up paused.
        foreach (var k in new[] { KeyCode.Down, KeyCode.Return, KeyCode.Space, KeyCode.Up }) Key(k);
        Assert.Null(FocusNavigator.Focused);
        Assert.False(gm.isPaused);
    }
}
