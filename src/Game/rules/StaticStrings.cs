using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Stored-preference key names, the dialog fade time, and the two run-wide values that live only in memory
/// for the run, one pair per engine: the play mode number and the level-mode flag.
/// Keys of a mode game are stem + "_" + mode number (CurrentLevel_0); level-mode best scores are
/// "HighScore_levelMode_" + build index; a ten-score table adds "_" + rank 0..9 to its best-score key.
/// </summary>
public static class StaticStrings
{
    public const string SCREENMODE = "ScreenMode";
    /// <summary>"ScreenMode" when the key is missing, for every reader: landscape levels.</summary>
    public const int SCREENMODE_DEFAULT = 1;
    public const float timeFade = 0.2f;
    public const string MUSIC = "MusicVolume";
    public const string SOUND = "SoundVolume";
    public const string HIGHSCORE = "HighScore";
    public const string WAKEUP = "WakeUp";
    public const string VIBRATION = "Vibration";
    public const string RATED = "Rated";
    public const string CURRENTLEVEL = "CurrentLevel";
    public const string CURRENTLIVE = "CurrentLive";
    public const string CURRENTLEVELTIME = "CurrentLevelTime";
    public const string CURRENTSCORE = "CurrentScore";
    public const string SMALLESTDEAD = "SmallestDead";
    /// <summary>1 once a free-mode record exists, so that "SmallestDead" 0 can be a record of no deaths.</summary>
    public const string SMALLESTDEADSET = "SmallestDeadSet";
    /// <summary>Highest level number completed in any mode game.</summary>
    public const string LEVELCOMPLETED = "LevelCompleted";

    // the run values are the current engine's: a new engine starts at 0 and false
    private static readonly EngineLocal<bool> levelMode = new();
    private static readonly EngineLocal<int> modePlay = new();

    /// <summary>Level mode is active (single levels from the level select).</summary>
    public static bool LEVELMODE { get => levelMode.Value; set => levelMode.Value = value; }
    /// <summary>Play mode number: 0 endless, 2 free.</summary>
    public static int MODEPLAY { get => modePlay.Value; set => modePlay.Value = value; }

    /// <summary>A mode-game key: stem + "_" + the decimal mode number.</summary>
    public static string ModeKey(string stem, int mode) => stem + "_" + Dec(mode);

    /// <summary>A mode-game key for the current play mode.</summary>
    public static string ModeKey(string stem) => ModeKey(stem, MODEPLAY);

    /// <summary>The best-score key of a level scene in level mode: HighScore_levelMode_s.</summary>
    public static string LevelModeHighScoreKey(int buildIndex) => HIGHSCORE + "_levelMode_" + Dec(buildIndex);

    /// <summary>One rank (0 = best) of the ten-score table kept under a best-score key.</summary>
    public static string RankKey(string bestScoreKey, int rank) => bestScoreKey + "_" + Dec(rank);

    /// <summary>Forgets the run-wide values, as at a fresh start of the application.</summary>
    public static void ResetRunValues()
    {
        LEVELMODE = false;
        MODEPLAY = 0;
    }

    private static string Dec(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
