using GirderHero.Platform;

namespace GirderHero.Game;

// The five ways a level ends, the ten-score table and the achievements of a completed scene.
public partial class GameManager
{
    // set by the first LevelCompleted of the scene: a goal reached twice never completes the level twice
    [NonSerialized] private bool levelCompletedDone;

    private static readonly string[] NoAchievements = Array.Empty<string>();
    private static readonly string[][] SceneAchievements =
    {
        NoAchievements,
        new[] { Googleid.achievement_pass_level_1 },
        new[] { Googleid.achievement_pass_level_2 },
        new[] { Googleid.achievement_pass_level_3 },
        new[] { Googleid.achievement_pass_level_4 },
        new[] { Googleid.achievement_pass_level_5, Googleid.achievement_unlocked_free_mode },
    };

    /// <summary>Called by a goal the moment the hero reaches it, before its finale.</summary>
    public void GoalReached()
    {
        levelWon = true;
        canPause = false;
    }

    /// <summary>
    /// The level is won. In a mode game the stored highest level completed may rise, the player gets a life and
    /// the level-complete dialog offers the next level; level mode and the last level of free mode end the game.
    /// Runs once per scene, and not once the game has ended otherwise (a goal may have set levelComplete itself
    /// while its finale runs, so that flag does not stop it).
    /// </summary>
    public void LevelCompleted()
    {
        if (levelCompletedDone || resetGame) return;
        levelCompletedDone = true;

        if (FacadeOnline()) UpdateAchievement();
        if (levelMode)
        {
            GameCompleted();
            return;
        }
        ShowBanner();
        Time.timeScale = 0f;

        if (PlayerPrefs.GetInt(StaticStrings.LEVELCOMPLETED, 0) < currentLevel)
        {
            PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, currentLevel);
            AddScore(currentLevel, Googleid.leaderboard_top_level_passed);
        }

        if (SceneIndex >= 5 && StaticStrings.MODEPLAY == 2)
        {
            GameCompleted();
            return;
        }

        canPause = false;
        Life++;
        StoreLives();
        ShowLives();
        levelComplete = true;
        OpenEndDialog(levelCompleted);
    }

    /// <summary>The lives are used up and no continue was taken: the result enters the ten-score table.</summary>
    public void GameOver()
    {
        if (yesNoAskVideo || levelComplete) return;
        StopForGameEnd(interstitial: true);
        SetTop10HighScore();
        ShowGameEnd("Title-GameOver");
        ResetAttribute();
    }

    /// <summary>The timer ran out: the game is over, without a table entry.</summary>
    public void TimeOut()
    {
        if (levelComplete || levelWon) return;
        StopForGameEnd(interstitial: true);
        var sound = SoundManager.instance;
        if (sound != null)
        {
            sound.StopAllMusic();
            sound.PlaySound(sound.gameOverSound, sound.volumeSound);
        }
        ShowGameEnd("Title-Timeout");
        ResetAttribute();
    }

    /// <summary>The last level of a mode game, or a level of level mode, is done (free mode has its own summary).</summary>
    public void GameCompleted()
    {
        if (StaticStrings.MODEPLAY == 2)
        {
            GameCompletedFreeMode();
            return;
        }
        StopForGameEnd();
        ShowGameEnd("Title-GameCompleted");
        ResetAttribute();
    }

    /// <summary>
    /// Free mode is done: the summary shows score/best and deaths/fewest deaths, and a mode game with fewer
    /// deaths than the record (or the first one completed) becomes the record.
    /// </summary>
    public void GameCompletedFreeMode()
    {
        StopForGameEnd();
        int deaths = DeathsThisGame();
        bool hasRecord = SmallestDead.TryRead(out int record);
        if (!levelMode && (!hasRecord || deaths < record))
        {
            SmallestDead.Store(deaths);
            hasRecord = true;
            record = deaths;
        }
        if (hasRecord) AddScore(record, Googleid.leaderboard_smallest_dead_when_passed_free_mode);

        var dialog = freeModeGameComplete != null ? freeModeGameComplete.transform.Find("Dialog") : null;
        SetText(dialog, "Score-HighScore", Number(score) + "/" + Number(highScoreValue));
        SetText(dialog, "TotalDead-SmallestDead", Number(deaths) + "/" + (hasRecord ? Number(record) : "N/A"));
        OpenEndDialog(freeModeGameComplete);
        ResetAttribute();
    }

    /// <summary>
    /// Deaths in this game. A free-mode balance starts at 0, loses one per death and gains one per completed
    /// level, so a mode game has died (levels completed before this one) − Life times; level mode counts from
    /// the lives it started with.
    /// </summary>
    private int DeathsThisGame()
    {
        int deaths = levelMode ? lifeAtStart - Life : currentLevel - 1 - Life;
        return Math.Max(0, deaths);
    }

    // ---- the ten-score table ----

    /// <summary>
    /// Reads the table of the running mode or level scene and enters the stored best score as a result when
    /// the table lacks it (a best set in a game that timed out or was completed). A best no higher than the
    /// resumed game's score is that game's own score so far, which enters when the game ends. Nothing is stored.
    /// </summary>
    private void GetTop10HighScore()
    {
        if (top10HighScore == null || top10HighScore.Length != HighScoreTable.Size) top10HighScore = new int[HighScoreTable.Size];
        HighScoreTable.Read(BestScoreKey(), top10HighScore);
        if (highScoreValue > score) HighScoreTable.EnterBest(top10HighScore, highScoreValue);
    }

    /// <summary>Enters the finished game's score and stores all ten ranks.</summary>
    private void SetTop10HighScore()
    {
        HighScoreTable.Enter(top10HighScore, score);
        HighScoreTable.Store(BestScoreKey(), top10HighScore);
    }

    /// <summary>Fills the ten rows of the table dialog (its "HighScoreTable", or its own children "1" to "10").</summary>
    private void ShowTop10()
    {
        if (highScoreDialog == null) return;
        var rows = highScoreDialog.transform.Find("HighScoreTable");
        HighScoreTable.Show(rows != null ? rows : highScoreDialog.transform, top10HighScore);
    }

    // ---- achievements ----

    /// <summary>What completing a level scene unlocks, in the order it is asked for.</summary>
    public static IReadOnlyList<string> AchievementsOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < SceneAchievements.Length ? SceneAchievements[buildIndex] : NoAchievements;

    private void UpdateAchievement()
    {
        foreach (var id in AchievementsOf(SceneIndex)) UnlockAchievement(id);
    }

    // ---- the end dialogs ----

    /// <summary>What every ending of a game does first: banner, best score reported, the game stopped and marked over.</summary>
    private void StopForGameEnd(bool interstitial = false)
    {
        ShowBanner();
        AddScore(highScoreValue, Googleid.leaderboard_top_the_best_score);
        if (interstitial) ShowInterstitial();
        Time.timeScale = 0f;
        resetGame = true;
        levelComplete = true;
        canPause = false;
    }

    /// <summary>The game-over dialog with one of its three titles, the score, the best and the ten-score table.</summary>
    private void ShowGameEnd(string title)
    {
        if (gameOver == null) return;
        var dialog = gameOver.transform.Find("Dialog");
        if (dialog != null)
        {
            foreach (var name in GameEndTitles)
            {
                var t = dialog.Find(name);
                if (t != null) t.gameObject.SetActive(name == title);
            }
            SetText(dialog, "Score", Number(score));
            SetText(dialog, "HighScore", Number(highScoreValue));
            HighScoreTable.Show(dialog.Find("HighScoreTable"), top10HighScore);
        }
        OpenEndDialog(gameOver);
    }

    private static readonly string[] GameEndTitles = { "Title-GameCompleted", "Title-Timeout", "Title-GameOver" };

    /// <summary>The backdrop darkens while the dialog's child "Dialog" grows in, in real time.</summary>
    private void OpenEndDialog(GameObject dialog)
    {
        if (dialog == null) return;
        var inner = dialog.transform.Find("Dialog");
        DialogScheme.Open(dialog, inner != null ? inner : dialog.transform, blackBG, DialogScheme.Level);
    }

    private static void SetText(Transform parent, string child, string value)
    {
        var t = parent != null ? parent.Find(child) : null;
        var text = t != null ? t.GetComponent<Text>() : null;
        if (text != null) text.text = value;
    }
}
