using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>Reports its scene as a screen view to analytics a second after the scene starts (nothing without the facade).</summary>
public class PluginJava : Behaviour
{
    public string ScreenName;

    protected override void Start()
    {
        if (PluginService.INSTANCE != null) Invoke(nameof(CallLateStart), 1f);
    }

    private void CallLateStart()
    {
        var facade = PluginService.INSTANCE;
        if (facade != null) facade.GA_AddOncreat(ScreenName);
    }
}
