namespace GirderHero.Game;

/// <summary>
/// The games service's identifiers of the game's three leaderboards and six achievements, as configured for
/// the game at the service.
/// </summary>
public static class Googleid
{
    /// <summary>Best score of a mode, sent when a game ends.</summary>
    public const string leaderboard_top_the_best_score = "gh_leaderboard_001";
    /// <summary>Highest level passed, sent when the stored "LevelCompleted" rises.</summary>
    public const string leaderboard_top_level_passed = "gh_leaderboard_002";
    /// <summary>Fewest deaths of a completed free-mode game.</summary>
    public const string leaderboard_smallest_dead_when_passed_free_mode = "gh_leaderboard_003";

    /// <summary>One per level scene, unlocked when the scene with that build index is completed.</summary>
    public const string achievement_pass_level_1 = "gh_achievement_001";
    public const string achievement_pass_level_2 = "gh_achievement_002";
    public const string achievement_pass_level_3 = "gh_achievement_003";
    public const string achievement_pass_level_4 = "gh_achievement_004";
    public const string achievement_pass_level_5 = "gh_achievement_005";
    /// <summary>Unlocked right after the fifth level's.</summary>
    public const string achievement_unlocked_free_mode = "gh_achievement_006";
}
