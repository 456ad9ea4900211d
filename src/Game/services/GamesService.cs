namespace GirderHero.Game;

/// <summary>The games service, as far as the games-service controller uses it.</summary>
public interface IGamesService
{
    void Activate();
    /// <summary>Signs in; <paramref name="userInitiated"/> is false for the automatic sign-in at start.</summary>
    void Authenticate(bool userInitiated, Action<bool> done);
    bool IsAuthenticated { get; }
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ReportProgress(string achievementId, double progress, Action<bool> done);
    void IncrementAchievement(string achievementId, int steps, Action<bool> done);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}

/// <summary>The analytics service, as far as the analytics controller uses it.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks its dependencies; the continuation runs on the main thread whatever the result.</summary>
    void CheckAndFixDependencies(Action<bool> continuation);
    void SetCollectionEnabled(bool enabled);
    void LogEvent(string name, string parameterName, string parameterValue);
}
