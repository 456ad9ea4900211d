/*
 * Ends levels and games in their different ways and checks the stored preferences, the end dialogs
 * and the scene that follows. A test usually writes the saved game to PlayerPrefs first, then
 * calls StartLevel, which reads it, then triggers an ending on the GameManager. Keys carry the
 * mode as a suffix, 0 for the endless game and 2 for free mode, and a ranking table adds the rank
 * after that. Mode and level mode are static settings, so they have to be set before StartLevel.
 * After a scene change the manager has to be fetched again from GameManager.instance.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>The ends of a level and of a game in level 1: what each stores, resets and shows.</summary>
public class EndingsTests : LevelTest
{
    /// <summary>
    /// The three titles share one dialog, so a test checks that the expected one is active and the
    /// other two are not.
    /// </summary>
    private static readonly string[] Titles = { "Title-GameCompleted", "Title-Timeout", "Title-GameOver" };

    /// <summary>
    /// The inner part, which is what grows when the dialog opens; the outer object keeps its size
    /// and is only switched on or off.
    /// </summary>
    private static Transform DialogOf(GameObject endDialog) => endDialog.transform.Find("Dialog");

    private static string TextOf(GameObject endDialog, string child) => DialogOf(endDialog).Find(child).GetComponent<Text>().text;

    /// <summary>
    /// The row objects are named "1" to "10", so row i shows the stored rank i - 1.
    /// </summary>
    private static string[] Rows(GameObject endDialog)
    {
        var table = DialogOf(endDialog).Find("HighScoreTable");
        return Enumerable.Range(1, 10).Select(i => table.Find(i.ToString()).GetComponent<Text>().text).ToArray();
    }

    /// <summary>
    /// Writes ranks from 0 up: StoreTable("HighScore_0", 900, 700) sets HighScore_0_0 and
    /// HighScore_0_1. Ranks not given stay without a key, which is how a short table looks.
    /// </summary>
    private static void StoreTable(string bestKey, params int[] ranks)
    {
        for (int r = 0; r < ranks.Length; r++) PlayerPrefs.SetInt(bestKey + "_" + r, ranks[r]);
    }

    /// <summary>
    /// The default of -1 tells a rank that was never written from one stored as 0.
    /// </summary>
    private static int[] StoredTable(string bestKey) =>
        Enumerable.Range(0, 10).Select(r => PlayerPrefs.GetInt(bestKey + "_" + r, -1)).ToArray();

    /// <summary>
    /// The lives differ by mode: an endless game starts again with 3, a free mode game with 0,
    /// because there the number is a balance and not a supply.
    /// </summary>
    private static void AssertSavedGameIsNew(int mode, int lives)
    {
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel_" + mode));
        Assert.Equal(lives, PlayerPrefs.GetInt("CurrentLive_" + mode));
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentScore_" + mode));
        Assert.Equal(400, PlayerPrefs.GetInt("CurrentLevelTime_" + mode));
    }

    /// <summary>The dialog has grown in over the darkened backdrop: 0.2 real seconds while game time stands still.</summary>
    private static void AssertOpened(GameManager gm, GameObject endDialog)
    {
        // Has to be called right after the ending, before a frame runs, because it first checks
        // that the dialog is still at scale 0. The 13 frames are the 12 of the tween and one to
        // spare.
        Assert.True(endDialog.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, DialogOf(endDialog).localScale.x);
        Frames(13);
        Assert.Equal(1f, DialogOf(endDialog).localScale.x, 4);
        Assert.True(gm.blackBG.gameObject.activeInHierarchy);
        Assert.Equal(new Color(0f, 0f, 0f, 0.585f), gm.blackBG.color);
    }

    /// <summary>
    /// The 2 saved lives become 3, and a second LevelCompleted must leave 3, not 4. The saved level
    /// number moves on only with NextLevel, not with the completion itself.
    /// </summary>
    [Fact]
    public void A_completed_endless_level_adds_a_life_stores_it_and_opens_the_level_complete_dialog_once()
    {
        PlayerPrefs.SetInt("CurrentLive_0", 2);
        var gm = StartLevel();
        gm.LevelCompleted();
        Assert.Equal(3, gm.Life);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0"));
        Assert.Equal("x3", HudText("Lives/Text").text);
        Assert.True(gm.levelComplete);
        AssertOpened(gm, gm.levelCompleted);
        Assert.False(gm.gameOver.activeSelf);

        gm.LevelCompleted(); // a goal touched again
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0"));

        gm.NextLevel();
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0"));
    }

    /// <summary>
    /// The expected value is the larger of the stored level and the one just completed, which is
    /// taken from the saved game. A stored value of 0 leaves the key unset, as on a first start.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)] // completing level 3 after level 5 was reached leaves 5
    [InlineData(3, 3, 3)]
    [InlineData(2, 3, 3)]
    [InlineData(0, 1, 1)]
    public void The_stored_highest_level_completed_never_goes_down(int stored, int level, int expected)
    {
        if (stored > 0) PlayerPrefs.SetInt("LevelCompleted", stored);
        PlayerPrefs.SetInt("CurrentLevel_0", level);
        var gm = StartLevel();
        gm.LevelCompleted();
        Assert.Equal(expected, PlayerPrefs.GetInt("LevelCompleted"));
    }

    [Fact]
    public void A_free_mode_game_of_five_levels_with_five_deaths_shows_five_deaths_and_makes_the_record()
    {
        EveryLevelIsLevel1();
        StaticStrings.MODEPLAY = 2;
        int[] deathsPerLevel = { 2, 0, 1, 2, 0 };
        var gm = StartLevel();
        for (int level = 1; level <= 5; level++)
        {
            Assert.Equal(level, SceneManager.GetActiveScene().buildIndex);
            for (int d = 0; d < deathsPerLevel[level - 1]; d++) gm.UpdateLife();
            gm.LevelCompleted();
            // The fifth completion ends the game, so there is no next level to go to, and gm stays
            // the manager whose dialog is checked below.
            if (level == 5) break;
            Assert.True(gm.levelCompleted.activeSelf);
            gm.NextLevel();
            Frames(50);
            // Loading the next scene brings a new manager; the old reference would go on showing
            // the level already left.
            gm = GameManager.instance;
        }
        // Traced from 0 lives: -2 after two deaths, -1 with the bonus, 0 after level 2, then -1
        // and back to 0 in level 3, -2 and back to -1 in level 4. Level 5 adds no bonus, so the
        // deaths come out as 4 - (-1) = 5.
        Assert.Equal(-1, gm.Life); // 4 levels' bonus lives less 5 deaths: the balance is not the count
        Assert.False(gm.levelCompleted.activeSelf);
        AssertOpened(gm, gm.freeModeGameComplete);
        Assert.Equal("5/5", TextOf(gm.freeModeGameComplete, "TotalDead-SmallestDead"));
        Assert.Equal(5, PlayerPrefs.GetInt("SmallestDead"));
        AssertSavedGameIsNew(2, 0);
    }

    [Theory]
    [InlineData(null, 3, 3, "3/3")]  // the first completed game makes the record
    [InlineData(2, 3, 2, "3/2")]     // a worse game leaves it
    [InlineData(4, 3, 3, "3/3")]     // a better one replaces it
    [InlineData(null, 0, 0, "0/0")]  // a game without a death is a record ...
    [InlineData(0, 1, 0, "1/0")]     // ... that a later game with a death cannot beat
    public void The_fewest_deaths_record_of_free_mode(int? record, int deaths, int expectedRecord, string shown)
    {
        EveryLevelIsLevel1();
        StaticStrings.MODEPLAY = 2;
        // A record counts only together with its flag, so both are stored; this is what lets a
        // record of 0 deaths stand.
        if (record is int r)
        {
            PlayerPrefs.SetInt("SmallestDead", r);
            PlayerPrefs.SetInt("SmallestDeadSet", 1);
        }
        PlayerPrefs.SetInt("CurrentLevel_2", 5);
        // The balance on entering level 5 holds 4 bonus lives less the deaths so far. With 3
        // deaths it is 1, and the dialog works back to 4 - 1 = 3.
        PlayerPrefs.SetInt("CurrentLive_2", 4 - deaths);
        PlayerPrefs.SetInt("CurrentScore_2", 1200);
        PlayerPrefs.SetInt("HighScore_2", 3400);
        var gm = StartLevel(5);
        gm.LevelCompleted();

        Assert.True(gm.freeModeGameComplete.activeSelf);
        Assert.Equal("1200/3400", TextOf(gm.freeModeGameComplete, "Score-HighScore"));
        Assert.Equal(shown, TextOf(gm.freeModeGameComplete, "TotalDead-SmallestDead"));
        Assert.Equal(expectedRecord, PlayerPrefs.GetInt("SmallestDead"));
        Assert.Equal(5, PlayerPrefs.GetInt("LevelCompleted"));
    }

    /// <summary>
    /// Only SmallestDead is stored, without SmallestDeadSet, so the 0 must be ignored. The balance
    /// of 2 means 4 - 2 = 2 deaths, which becomes the record and is shown as "2/2". Were the 0
    /// taken as a record, the text would be "2/0".
    /// </summary>
    [Fact]
    public void A_stored_record_of_0_from_before_the_record_flag_still_means_no_record()
    {
        EveryLevelIsLevel1();
        StaticStrings.MODEPLAY = 2;
        PlayerPrefs.SetInt("SmallestDead", 0);
        PlayerPrefs.SetInt("CurrentLevel_2", 5);
        PlayerPrefs.SetInt("CurrentLive_2", 2);
        var gm = StartLevel(5);
        gm.LevelCompleted();
        Assert.Equal("2/2", TextOf(gm.freeModeGameComplete, "TotalDead-SmallestDead"));
    }

    /// <summary>
    /// A single level has no bonus lives from earlier ones, so its two deaths are counted from the
    /// starting lives alone. Such a game neither reads nor writes the record, hence "N/A", and it
    /// leaves the highest completed level unset as well.
    /// </summary>
    [Fact]
    public void Free_mode_in_level_mode_counts_deaths_from_the_starting_lives_and_keeps_the_record()
    {
        StaticStrings.MODEPLAY = 2;
        StaticStrings.LEVELMODE = true;
        var gm = StartLevel();
        gm.UpdateLife();
        gm.UpdateLife();
        gm.LevelCompleted();
        Assert.True(gm.freeModeGameComplete.activeSelf);
        Assert.Equal("2/N/A", TextOf(gm.freeModeGameComplete, "TotalDead-SmallestDead"));
        Assert.False(PlayerPrefs.HasKey("SmallestDead"));
        Assert.False(PlayerPrefs.HasKey("LevelCompleted"));
    }

    /// <summary>
    /// Only a game over enters the score: 650 goes between 700 and 500, and the ranks left over are
    /// written as 0. The other two endings leave the stored table untouched, so its missing ranks
    /// still read -1. The best of 900 survives the reset of the saved game.
    /// </summary>
    [Theory]
    [InlineData("GameOver", "Title-GameOver", true)]
    [InlineData("TimeOut", "Title-Timeout", false)]
    [InlineData("GameCompleted", "Title-GameCompleted", false)]
    public void A_game_ends_on_its_title_with_score_best_and_table_and_the_saved_game_starts_over(string ending, string title, bool entered)
    {
        PlayerPrefs.SetInt("CurrentLevel_0", 4);
        PlayerPrefs.SetInt("CurrentLive_0", 1);
        PlayerPrefs.SetInt("CurrentScore_0", 650);
        PlayerPrefs.SetInt("HighScore_0", 900);
        StoreTable("HighScore_0", 900, 700, 500);
        var gm = StartLevel();
        // Calls the ending by its method name, which lets one test body serve all three.
        gm.gameObject.SendMessage(ending);

        AssertOpened(gm, gm.gameOver);
        foreach (var t in Titles) Assert.Equal(t == title, DialogOf(gm.gameOver).Find(t).gameObject.activeSelf);
        Assert.Equal("650", TextOf(gm.gameOver, "Score"));
        Assert.Equal("900", TextOf(gm.gameOver, "HighScore"));
        var rows = Rows(gm.gameOver);
        Assert.Equal(entered ? new[] { "900", "700", "650", "500", "..." } : new[] { "900", "700", "500", "...", "..." }, rows[..5]);
        Assert.Equal(entered ? new[] { 900, 700, 650, 500, 0, 0, 0, 0, 0, 0 } : new[] { 900, 700, 500, -1, -1, -1, -1, -1, -1, -1 },
            StoredTable("HighScore_0"));
        AssertSavedGameIsNew(0, 3);
        Assert.Equal(900, PlayerPrefs.GetInt("HighScore_0"));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 0)]
    public void After_game_over_the_saved_game_is_level_1_with_the_default_lives_score_0_and_400_seconds(int mode, int lives)
    {
        StaticStrings.MODEPLAY = mode;
        PlayerPrefs.SetInt("CurrentLevel_" + mode, 3);
        PlayerPrefs.SetInt("CurrentScore_" + mode, 300);
        PlayerPrefs.SetInt("CurrentLevelTime_" + mode, 120);
        var gm = StartLevel();
        gm.GameOver();
        AssertSavedGameIsNew(mode, lives);
        // A timer still running would overwrite the 400 with its own remaining seconds during
        // these frames.
        Frames(100); // the timer no longer stores its seconds
        Assert.Equal(400, PlayerPrefs.GetInt("CurrentLevelTime_" + mode));
    }

    [Theory]
    [InlineData("TimeOut")]
    [InlineData("GameOver")]
    public void Once_the_level_is_completed_a_time_out_or_a_game_over_does_nothing(string ending)
    {
        PlayerPrefs.SetInt("CurrentLevel_0", 2);
        var gm = StartLevel();
        gm.LevelCompleted();
        // With the time below 0 the level's own clock could also end the game during the 20
        // frames, so both the direct call and that path are covered.
        gm.timePlay = -1f;
        gm.gameObject.SendMessage(ending);
        Frames(20);
        Assert.False(gm.gameOver.activeSelf);
        Assert.True(gm.levelCompleted.activeSelf);
        // An ending that went through would have reset this to 1, and a game over would have
        // written the table's first rank.
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.False(PlayerPrefs.HasKey("HighScore_0_0"));
    }

    /// <summary>
    /// The reverse order of the case above: whichever end comes first holds. The lives stay at the
    /// 3 of the new saved game; a completion would have made them 4.
    /// </summary>
    [Theory]
    [InlineData("TimeOut")]
    [InlineData("GameOver")]
    public void A_goal_reached_after_the_game_has_ended_completes_nothing(string ending)
    {
        var gm = StartLevel();
        gm.gameObject.SendMessage(ending);
        gm.LevelCompleted();
        Assert.False(gm.levelCompleted.activeSelf);
        Assert.True(gm.gameOver.activeSelf);
        Assert.False(PlayerPrefs.HasKey("LevelCompleted"));
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0"));
    }

    [Fact]
    public void The_time_running_out_in_play_ends_the_game_once_on_the_time_up_title()
    {
        // One second is left on the clock. The reveal is not waited for, and the 200 frames leave
        // room for both it and that second.
        PlayerPrefs.SetInt("CurrentLevelTime_0", 1);
        var gm = StartLevel(waitForReveal: false);
        Assert.True(FramesUntil(() => gm.gameOver.activeSelf, 200));
        Assert.True(DialogOf(gm.gameOver).Find("Title-Timeout").gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Frames(60);
        AssertSavedGameIsNew(0, 3);
    }

    /// <summary>
    /// A rank of 0 is shown as dots, so the rows look empty although the game over has stored ten
    /// zeros.
    /// </summary>
    [Fact]
    public void An_empty_table_shows_dots_in_every_row_and_a_game_over_at_0_writes_all_ten_ranks()
    {
        var gm = StartLevel();
        Assert.Equal(new int[10], gm.top10HighScore);
        gm.GameOver();
        Assert.All(Rows(gm.gameOver), row => Assert.Equal("...", row));
        Assert.Equal(new int[10], StoredTable("HighScore_0"));
    }

    /// <summary>
    /// A tie counts by the lowest rank: 100 against a lowest of 100 changes nothing, while 1000 is
    /// entered beside the equal 1000 and pushes the 100 out. In the table of two, the missing ranks
    /// count as 0, so a third 500 gets in.
    /// </summary>
    [Theory]
    // a result equal to the lowest changes nothing (and the ten ranks are written again)
    [InlineData(new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 }, 100, new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 })]
    [InlineData(new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 }, 150, new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 150 })]
    [InlineData(new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 }, 1000, new[] { 1000, 1000, 900, 800, 700, 600, 500, 400, 300, 200 })]
    [InlineData(new[] { 500, 500 }, 500, new[] { 500, 500, 500, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_game_over_enters_the_score_when_it_beats_the_lowest_rank(int[] stored, int score, int[] expected)
    {
        StoreTable("HighScore_0", stored);
        // The best score equals the first rank, so the level start finds it in the table and adds
        // no entry of its own.
        PlayerPrefs.SetInt("HighScore_0", stored[0]);
        PlayerPrefs.SetInt("CurrentScore_0", score);
        var gm = StartLevel();
        gm.GameOver();
        Assert.Equal(expected, StoredTable("HighScore_0"));
        Assert.Equal(expected, gm.top10HighScore);
    }

    /// <summary>
    /// The best score is added only to the table in memory; the stored ranks are compared
    /// afterwards to show that reading has not changed them.
    /// </summary>
    [Theory]
    // the best of 900 from a game that never reached a game over: entered as a result, 800 stays
    [InlineData(900, new[] { 800, 600 }, new[] { 900, 800, 600, 0, 0, 0, 0, 0, 0, 0 })]
    // a best already in the table is not entered twice
    [InlineData(800, new[] { 800, 600 }, new[] { 800, 600, 0, 0, 0, 0, 0, 0, 0, 0 })]
    // a full table: the best takes the lowest rank's place and pushes nothing else out
    [InlineData(2000, new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 }, new[] { 2000, 1000, 900, 800, 700, 600, 500, 400, 300, 200 })]
    public void The_table_read_at_level_start_enters_the_best_score_without_losing_a_stored_result(int best, int[] stored, int[] shown)
    {
        PlayerPrefs.SetInt("HighScore_0", best);
        StoreTable("HighScore_0", stored);
        var gm = StartLevel();
        Assert.Equal(shown, gm.top10HighScore);
        for (int r = 0; r < stored.Length; r++) Assert.Equal(stored[r], PlayerPrefs.GetInt("HighScore_0_" + r)); // reading stores nothing
    }

    /// <summary>
    /// The 5000 points are both the running score and the best when the level starts again, so they
    /// must not be entered yet. The game ends at 5000 + 1000 = 6000, and the table then holds 6000
    /// and 3000. An early entry would have left 5000 between them.
    /// </summary>
    [Fact]
    public void The_running_game_s_own_best_enters_the_table_once_when_the_game_is_over()
    {
        StoreTable("HighScore_0", 3000);
        var gm = StartLevel();
        gm.UpdateScore(5000, Vector3.zero); // a new best, in the middle of the game
        gm.LevelCompleted();
        gm.NextLevel();

        gm = StartLevel(); // the saved game goes on with its 5000 points, which are also the best
        Assert.Equal(new[] { 3000, 0 }, gm.top10HighScore[..2]);
        gm.UpdateScore(1000, Vector3.zero);
        gm.GameOver();
        Assert.Equal(new[] { 6000, 3000, 0 }, StoredTable("HighScore_0")[..3]);
    }

    /// <summary>
    /// A mode game keeps its table under the mode number, a level mode game under the scene's
    /// index. The 450 therefore goes above the 300 of HighScore_levelMode_1, while mode 0 keeps its
    /// 900 and mode 2 gets no table although it is the mode set.
    /// </summary>
    [Fact]
    public void Each_mode_and_level_mode_scene_has_its_own_table()
    {
        StoreTable("HighScore_0", 900);
        StoreTable("HighScore_levelMode_1", 300);
        StaticStrings.MODEPLAY = 2;
        var gm = StartLevel();
        Assert.Equal(0, gm.top10HighScore[0]);

        StaticStrings.LEVELMODE = true;
        gm = StartLevel();
        Assert.Equal(300, gm.top10HighScore[0]);
        gm.UpdateScore(450, Vector3.zero);
        gm.GameOver();
        Assert.Equal(new[] { 450, 300 }, StoredTable("HighScore_levelMode_1")[..2]);
        Assert.Equal(900, PlayerPrefs.GetInt("HighScore_0_0"));
        Assert.False(PlayerPrefs.HasKey("HighScore_2_0"));
    }

    /// <summary>
    /// Scene 5 unlocks two, the level's own first and then free mode. Indices just outside 1 to 5
    /// give an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { Googleid.achievement_pass_level_1 })]
    [InlineData(4, new[] { Googleid.achievement_pass_level_4 })]
    [InlineData(5, new[] { Googleid.achievement_pass_level_5, Googleid.achievement_unlocked_free_mode })]
    [InlineData(0, new string[0])]
    [InlineData(6, new string[0])]
    public void Completing_a_scene_unlocks_its_achievements_in_order(int scene, string[] unlocked)
    {
        Assert.Equal(unlocked, GameManager.AchievementsOf(scene));
    }

    /// <summary>
    /// The clock is run out first, so the restart comes from an ended game. The scene index stays
    /// 3, so only the different manager object proves that the level was loaded afresh.
    /// </summary>
    [Fact]
    public void Restart_in_level_mode_plays_the_running_level_again()
    {
        EveryLevelIsLevel1();
        StaticStrings.LEVELMODE = true;
        var gm = StartLevel(3);
        gm.timePlay = -1f;
        Frames(1);
        gm.Restart();
        Frames(50);
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// Unlike level mode, a mode game follows its saved game, which the game over has put back to
    /// level 1.
    /// </summary>
    [Fact]
    public void Restart_after_a_game_over_in_a_mode_game_starts_again_at_scene_1()
    {
        EveryLevelIsLevel1();
        PlayerPrefs.SetInt("CurrentLevel_0", 3);
        var gm = StartLevel(3);
        gm.GameOver();
        gm.Restart();
        Frames(50);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("1", HudText("Level/Text").text);
    }

    /// <summary>
    /// The endless game goes from 1 to 0 and stores 0 again on the second loss. Free mode starts at
    /// 0, stores -1 after one death and shows it without the "x".
    /// </summary>
    [Fact]
    public void Lives_of_an_endless_game_are_never_stored_below_0_while_a_free_mode_balance_is()
    {
        PlayerPrefs.SetInt("CurrentLive_0", 1);
        var gm = StartLevel();
        gm.UpdateLife();
        gm.UpdateLife();
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentLive_0"));

        StaticStrings.MODEPLAY = 2;
        gm = StartLevel();
        gm.UpdateLife();
        Assert.Equal(-1, PlayerPrefs.GetInt("CurrentLive_2"));
        Assert.Equal("-1", HudText("Lives/Text").text);
    }

    /// <summary>
    /// All of the saved game is dropped, not just its lives: the 700 points become 0 and the 35
    /// seconds become 400. The range for the time allows for what has run since the level started.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)] // stored before lives were kept from going below 0
    public void A_saved_endless_game_with_no_lives_left_starts_a_new_game(int lives)
    {
        PlayerPrefs.SetInt("CurrentLevel_0", 1);
        PlayerPrefs.SetInt("CurrentLive_0", lives);
        PlayerPrefs.SetInt("CurrentScore_0", 700);
        PlayerPrefs.SetInt("CurrentLevelTime_0", 35);
        var gm = StartLevel();
        Assert.Equal(3, gm.Life);
        Assert.Equal("x3", HudText("Lives/Text").text);
        Assert.Equal("0", HudText("Score/Text").text);
        Assert.InRange(gm.timePlay, 399f, 400f);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLive_0"));
    }

    /// <summary>
    /// The saved scene is not scene 1, so the new game needs a scene change. That is why the reveal
    /// of scene 3 is not waited for and 50 frames are given to the change.
    /// </summary>
    [Fact]
    public void A_lost_endless_game_saved_at_a_later_scene_starts_again_in_scene_1()
    {
        EveryLevelIsLevel1();
        PlayerPrefs.SetInt("CurrentLevel_0", 3);
        PlayerPrefs.SetInt("CurrentLive_0", 0);
        StartLevel(3, waitForReveal: false);
        Frames(50);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("1", HudText("Level/Text").text);
        Assert.Equal("x3", HudText("Lives/Text").text);
    }

    [Fact]
    public void Tapping_next_plays_the_next_level_and_restart_after_a_game_over_plays_scene_1_anew()
    {
        PluginService.adsEnabled = false; // no interstitial card over the game-over dialog
        EveryLevelIsLevel1();
        var gm = StartLevel();
        gm.LevelCompleted();
        // The dialog has to grow to full size before its button is tapped, since it starts at
        // scale 0.
        Frames(13);
        Tap(DialogOf(gm.levelCompleted).Find("Next").gameObject);
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel_0"));
        Frames(50);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);

        gm = GameManager.instance;
        gm.UpdateScore(300, Vector3.zero);
        gm.GameOver();
        Frames(13);
        Tap(DialogOf(gm.gameOver).Find("Restart").gameObject);
        Frames(50);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("1", HudText("Level/Text").text);
        Assert.Equal("0", HudText("Score/Text").text);
    }

    /// <summary>
    /// Before the ending the control has no place on the screen, so its key does nothing in play.
    /// Once the dialog is shown, the raycast at its centre must hit the control itself, which fails
    /// if something else lies over it.
    /// </summary>
    [Theory]
    [InlineData("LevelCompleted", "Next")]
    [InlineData("GameOver", "Restart")]
    [InlineData("GameCompletedFreeMode", "Restart")]
    public void The_first_way_on_of_each_end_dialog_is_bound_to_a_control_only_while_it_is_shown(string ending, string control)
    {
        var gm = StartLevel();
        Assert.Null(ControlBinding.ScreenCentreOf(control));
        gm.gameObject.SendMessage(ending);
        Frames(13);
        var at = ControlBinding.ScreenCentreOf(control);
        Assert.NotNull(at);
        Assert.Equal(control, EventSystem.RaycastUI(at.Value)?.name);
        Assert.Contains("Enter", ControlBinding.Find(control).EffectiveKeys());
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so two points are enough for the box. Min and Abs
    /// keep width and height positive whichever way round the camera projects them.
    /// </summary>
    private static Rect ScreenRectOfControl(Transform button)
    {
        var corners = new Vector3[4];
        ((RectTransform)button).GetWorldCorners(corners);
        var cam = Camera.main;
        Vector2 a = cam.WorldToScreenPoint(corners[0]), b = cam.WorldToScreenPoint(corners[2]);
        return new Rect(Mathf.Min(a.x, b.x), Mathf.Min(a.y, b.y), Mathf.Abs(b.x - a.x), Mathf.Abs(b.y - a.y));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_dialogs_stay_on_the_screen_clear_of_the_HUD_and_the_control_buttons(bool landscape)
    {
        // Set before StartLevel, because the level start is what turns the screen; a value of 0
        // means upright.
        if (!landscape) PlayerPrefs.SetInt(StaticStrings.SCREENMODE, 0);
        var gm = StartLevel();
        Assert.Equal(landscape, Screen.width > Screen.height);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var controls = GameObject.Find("Controls").transform;
        // The control buttons are projected through the camera to screen pixels, while the
        // rectangles of the HUD and the dialogs are compared with the screen as they are.
        var buttons = Enumerable.Range(0, controls.childCount).Select(i => ScreenRectOfControl(controls.GetChild(i))).ToArray();
        var hud = GameObject.Find("Canvas/HUD").transform;
        var hudParts = Enumerable.Range(0, hud.childCount).Select(i => ((RectTransform)hud.GetChild(i)).WorldRect()).ToArray();
        Assert.NotEmpty(buttons);

        foreach (var endDialog in new[] { gm.levelCompleted, gm.gameOver, gm.freeModeGameComplete })
        {
            // Switched on directly, without an ending, so no tween shrinks the box being measured.
            // It is switched off again so that one dialog at a time is shown.
            endDialog.SetActive(true);
            var box = ((RectTransform)DialogOf(endDialog)).WorldRect();
            Assert.True(box.xMin >= screen.xMin && box.xMax <= screen.xMax && box.yMin >= screen.yMin && box.yMax <= screen.yMax, $"{endDialog.name} {box} leaves the screen {screen}");
            foreach (var b in buttons) Assert.False(box.Overlaps(b), $"{endDialog.name} {box} covers a control button at {b}");
            foreach (var h in hudParts) Assert.False(box.Overlaps(h), $"{endDialog.name} {box} covers the HUD at {h}");
            endDialog.SetActive(false);
        }
    }
}
