using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>The analytics controller, on the facade's object: screen views and named events under a normalised name.</summary>
public class GoogleAnalytic : Behaviour
{
    private static readonly Func<IAnalyticsService> LocalService = () => new LocalAnalytics();
    private static readonly EngineLocal<Func<IAnalyticsService>> serviceSlot = new();
    /// <summary>The service events go to; the machine's own unless a caller sets another on this engine.</summary>
    public static Func<IAnalyticsService> service { get => serviceSlot.Value ?? LocalService; set => serviceSlot.Value = value; }

    [NonSerialized] private IAnalyticsService analytics;

    public IAnalyticsService Service => analytics ??= service();

    protected override void Start()
    {
        Service.CheckAndFixDependencies(_ => Service.SetCollectionEnabled(true));
    }

    public void GA_AddOncreat(string ScreenName) => Send(ScreenName);

    public void GA_GetEvent(string EventName) => Send(EventName);

    private void Send(string name)
    {
        string n = Normalise(name);
        Service.LogEvent(n, n, n);
    }

    /// <summary>Trimmed, lower case, cut to 39 characters when 40 or longer, spaces as "_".</summary>
    public static string Normalise(string name)
    {
        string n = (name ?? "").Trim().ToLowerInvariant();
        if (n.Length >= 40) n = n.Substring(0, 39);
        return n.Replace(' ', '_');
    }
}
