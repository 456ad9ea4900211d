/*
 * Checks what reaches the local tables when the game reports scores, achievements and events
 * through the facade, and what the panel then shows of them. Reports go in through facade, while
 * results are read straight from ServiceTables or from the text of the open panel. Load has to run
 * first, since it sets both facade and local. Signing in and out and swapping panels are given a
 * frame before they are checked.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Services;

/// <summary>The local games service and analytics behind the facade of the "services" scene.</summary>
public class GamesServiceTests : ServiceTest
{
    /// <summary>
    /// The service behind the facade, kept so that tests can sign out and read the player's name
    /// directly.
    /// </summary>
    private LocalGamesService local;

    private void Load()
    {
        LoadServices(2);
        // The cast makes a test fail at once if the facade runs on another kind of service.
        local = (LocalGamesService)facade.Games.Service;
    }

    /// <summary>
    /// Searches the scene anew on each read, so it gives the panel open at that moment, or null
    /// when there is none.
    /// </summary>
    private static GamesServicePanel Panel => EngineObject.FindObjectOfType<GamesServicePanel>();

    [Fact]
    public void The_player_is_signed_in_as_the_os_user_and_scores_go_to_the_store()
    {
        Load();
        Assert.True(facade.logined);
        Assert.True(facade.CheckSigninGoogle());
        Assert.Equal(Environment.UserName, local.player);
        facade.AddScore(1200, Googleid.leaderboard_top_the_best_score);
        facade.AddScore_Ex(3400L, Googleid.leaderboard_top_the_best_score);
        // Goes to another board, so the 3 must not turn up in the list read below.
        facade.AddScore(3, Googleid.leaderboard_top_level_passed);
        var top = ServiceTables.TopScores(Googleid.leaderboard_top_the_best_score, 10);
        // The lower score was reported first, so this order shows that TopScores sorts from the
        // highest down.
        Assert.Equal(new long[] { 3400, 1200 }, top.Select(s => s.score));
        Assert.All(top, s => Assert.Equal(Environment.UserName, s.player));
        Assert.True(LogHas(LogLevel.Information, "Update Score Success"));
    }

    [Fact]
    public void While_signed_out_reports_are_dropped_silently_and_a_screen_asks_to_sign_in()
    {
        Load();
        local.SignOut();
        Frames(1);
        Assert.False(facade.logined);
        // Counting the log lines before and after the three reports is what proves "silently": a
        // single new line would fail the test.
        int lines = Debug.Lines.Count;
        facade.AddScore(500, Googleid.leaderboard_top_the_best_score);
        facade.UnlockAchievement(Googleid.achievement_pass_level_1);
        facade.IncrementingAchievement(Googleid.achievement_pass_level_2, 5);
        Assert.Equal(lines, Debug.Lines.Count);
        Assert.Empty(ServiceTables.TopScores(Googleid.leaderboard_top_the_best_score, 10));
        Assert.Null(ServiceTables.FindAchievement(Googleid.achievement_pass_level_1, local.player));

        // the leaderboard button signs in instead of showing; the next press shows the board
        facade.showLeaderBoard();
        // The first press opens no panel; the sign-in it starts is checked a frame later.
        Assert.Null(Panel);
        Frames(1);
        Assert.True(facade.logined);
        facade.showLeaderBoard();
        Assert.Equal("LEADERBOARDS", Panel.title.text);
    }

    [Fact]
    public void The_screens_show_top_scores_and_achievements_with_their_dates()
    {
        Load();
        facade.AddScore(9800, Googleid.leaderboard_top_the_best_score);
        facade.AddScore(7400, Googleid.leaderboard_top_the_best_score);
        facade.UnlockAchievement(Googleid.achievement_pass_level_5);
        facade.UnlockAchievement(Googleid.achievement_pass_level_5);
        // Taken in UTC, so the screens must print the UTC day and not the local one.
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd");

        facade.showLeaderBoard();
        // The text is copied now because the achievements screen opened further down replaces this
        // panel.
        string board = Panel.rows.text;
        Assert.Contains("BEST SCORE\n  1.  9800   " + today + "\n  2.  7400   " + today, board);
        // A board without scores keeps its heading and shows dots in place of rows.
        Assert.Contains("FEWEST DEATHS IN FREE MODE\n  ...", board);

        facade.showAchievement();
        // Gives the leaderboard panel a frame to go, so that the count below finds the new one
        // alone.
        Frames(1);
        Assert.Single(EngineObject.FindObjectsOfType<GamesServicePanel>());
        Assert.Equal("ACHIEVEMENTS", Panel.title.text);
        Assert.Contains("Pass level 5   unlocked " + today, Panel.rows.text);
        Assert.Contains("Pass level 1   locked", Panel.rows.text);
        Panel.Close();
        Frames(1);
        Assert.Null(Panel);
    }

    [Fact]
    public void Steps_unlock_an_achievement_when_they_reach_the_total()
    {
        Load();
        facade.IncrementingAchievement(Googleid.achievement_unlocked_free_mode, 60);
        // The ?. lets this pass both when no record exists yet and when one exists without an
        // unlock date.
        Assert.Null(ServiceTables.FindAchievement(Googleid.achievement_unlocked_free_mode, local.player)?.unlockedAt);
        // Steps add up across calls: 60 + 40 = 100. The unlock date appears only now, so the total
        // lies above 60 and no higher than 100.
        facade.IncrementingAchievement(Googleid.achievement_unlocked_free_mode, 40);
        var a = ServiceTables.FindAchievement(Googleid.achievement_unlocked_free_mode, local.player);
        Assert.Equal(100, a?.steps);
        Assert.NotNull(a?.unlockedAt);
    }

    /// <summary>
    /// Names are trimmed, put in lower case, given underscores for spaces and held to 39
    /// characters. In the long row the 39th character is the 20th letter, t, so u, v and w are
    /// lost.
    /// </summary>
    [Theory]
    [InlineData("  Level Completed  ", "level_completed")]
    [InlineData("MENU", "menu")]
    // 45 characters: cut to the first 39 before the spaces are replaced
    [InlineData("a b c d e f g h i j k l m n o p q r s t u v w", "a_b_c_d_e_f_g_h_i_j_k_l_m_n_o_p_q_r_s_t")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefghijklm", "abcdefghijklmnopqrstuvwxyzabcdefghijklm")] // 39: whole
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefghijklmn", "abcdefghijklmnopqrstuvwxyzabcdefghijklm")] // 40: cut
    public void EventNamesAreNormalisedAndStoredAsNameParameterAndValue(string given, string stored)
    {
        Load();
        facade.GA_GetEvent(given);
        facade.GA_AddOncreat(given);
        var events = ServiceTables.Events();
        // Each of the two calls stores one event, and both must apply the same rules to the name.
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal((stored, stored, stored), (e.name, e.param, e.value)));
    }

    [Fact]
    public void A_screen_view_is_reported_a_second_after_the_scene_starts()
    {
        Load();
        var reporter = new GameObject("Screen").AddComponent<PluginJava>();
        // Set before any frame runs, so the name is in place when the report is made.
        reporter.ScreenName = "Level Select";
        // At sixty frames a second, 55 frames fall just short of the second and the 10 after them
        // pass it. Single then also shows that the view was reported once.
        Frames(55);
        Assert.Empty(ServiceTables.Events());
        Frames(10);
        Assert.Equal("level_select", ServiceTables.Events().Single().name);
    }
}
