/*
 * Keeps one player's scores and achievements in the store's tables and shows them as text panels.
 * Activate has to come before Authenticate, because signing in succeeds only while active is set;
 * IsAuthenticated then gates the three reporting methods, which hand the outcome to their
 * callback. The two Show methods read the tables without checking the sign-in and pass plain text
 * rows to ShowPanel.
 */
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The games service of this machine: the player is the OS user, signed in at start; scores and achievements
/// live in the store's tables, and the service's screens are panels in the game (the resource "GamesService/Panel").
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string PanelResource = "GamesService/Panel", PanelName = "GamesServicePanel";
    /// <summary>Steps that complete an incremental achievement.</summary>
    public const int StepsToUnlock = 100;

    /// <summary>
    /// The leaderboard panel prints exactly these boards in this order; a board left out here does
    /// not appear on it.
    /// </summary>
    private static readonly (string id, string title)[] Boards =
    {
        (Googleid.leaderboard_top_the_best_score, "BEST SCORE"),
        (Googleid.leaderboard_top_level_passed, "HIGHEST LEVEL PASSED"),
        (Googleid.leaderboard_smallest_dead_when_passed_free_mode, "FEWEST DEATHS IN FREE MODE"),
    };

    private static readonly (string id, string title)[] AchievementList =
    {
        (Googleid.achievement_pass_level_1, "Pass level 1"),
        (Googleid.achievement_pass_level_2, "Pass level 2"),
        (Googleid.achievement_pass_level_3, "Pass level 3"),
        (Googleid.achievement_pass_level_4, "Pass level 4"),
        (Googleid.achievement_pass_level_5, "Pass level 5"),
        (Googleid.achievement_unlocked_free_mode, "Free mode unlocked"),
    };

    public string player = OsUser();
    private bool active, signedIn;

    public bool IsAuthenticated => active && signedIn;

    public void Activate() => active = true;

    public void Authenticate(bool userInitiated, Action<bool> done)
    {
        // Worked out afresh on each call, so a call before Activate, or with an empty player name,
        // leaves the player signed out and reports false; userInitiated plays no part.
        signedIn = active && !string.IsNullOrEmpty(player);
        done?.Invoke(signedIn);
    }

    /// <summary>Signs the player out (the panels' sign-out button).</summary>
    public void SignOut() => signedIn = false;

    /// <summary>
    /// The store call is the callback's argument: it runs only with a callback given and the player
    /// signed in; signed out, the callback gets false.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done) =>
        done?.Invoke(IsAuthenticated && ServiceTables.SubmitScore(leaderboardId, player, score));

    /// <summary>
    /// Only 100 or more unlocks; 40.0, for example, goes to the step counter with 0 steps, so the
    /// percentage itself is not passed on.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> done) =>
        done?.Invoke(IsAuthenticated && (progress >= 100.0 ? ServiceTables.UnlockAchievement(achievementId, player)
                                                           : ServiceTables.IncrementAchievement(achievementId, player, 0, StepsToUnlock)));

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done) =>
        done?.Invoke(IsAuthenticated && ServiceTables.IncrementAchievement(achievementId, player, steps, StepsToUnlock));

    public void ShowLeaderboardUI()
    {
        var lines = new System.Text.StringBuilder();
        foreach (var (id, title) in Boards)
        {
            lines.Append(title).Append('\n');
            var top = ServiceTables.TopScores(id, 3);
            if (top.Count == 0) lines.Append("  ...\n");
            // Ranks start at 1, and the first ten characters of the time are printed, so a shorter
            // text would throw.
            for (int i = 0; i < top.Count; i++)
                lines.Append("  ").Append(i + 1).Append(".  ").Append(top[i].score).Append("   ").Append(top[i].at[..10]).Append('\n');
        }
        ShowPanel("LEADERBOARDS", lines.ToString());
    }

    public void ShowAchievementsUI()
    {
        var lines = new System.Text.StringBuilder();
        foreach (var (id, title) in AchievementList)
        {
            var a = ServiceTables.FindAchievement(id, player);
            // A missing row and a row without an unlock time both give "locked".
            string state = a?.unlockedAt != null ? "unlocked " + a.Value.unlockedAt[..10] : "locked";
            lines.Append(title).Append("   ").Append(state).Append('\n');
        }
        ShowPanel("ACHIEVEMENTS", lines.ToString());
    }

    private static void ShowPanel(string title, string rows)
    {
        // The old panel goes before the template is looked up, so a missing template leaves no
        // panel. The new one takes PanelName because the next call finds it by that name.
        var old = GameObject.Find(PanelName);
        if (old != null) EngineObject.Destroy(old);
        var template = Resources.Load<GameObject>(PanelResource);
        if (template == null) return;
        var panel = EngineObject.Instantiate(template);
        panel.name = PanelName;
        var texts = panel.GetComponent<GamesServicePanel>();
        if (texts != null) texts.Fill(title, rows);
    }

    private static string OsUser()
    {
        // Only an exception leads to the fallback name; an empty name is kept and makes
        // Authenticate fail.
        try { return Environment.UserName; }
        catch (Exception) { return "player"; }
    }
}
