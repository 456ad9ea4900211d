using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>Analytics kept on this machine: every event is a row of the store's table; nothing leaves the machine.</summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    private bool collecting;

    public void CheckAndFixDependencies(Action<bool> continuation) => continuation?.Invoke(true);

    public void SetCollectionEnabled(bool enabled) => collecting = enabled;

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (collecting) ServiceTables.AppendEvent(name, parameterName, parameterValue);
    }
}
