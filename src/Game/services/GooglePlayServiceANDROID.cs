using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The games-service controller, on the facade's object: signs in at start, reports scores and achievements
/// while signed in (silently skipped otherwise), and opens the service's screens, or asks to sign in first.
/// </summary>
public class GooglePlayServiceANDROID : Behaviour
{
    private bool LoginSuccess;

    private static readonly Func<IGamesService> LocalService = () => new LocalGamesService();
    private static readonly EngineLocal<Func<IGamesService>> serviceSlot = new();
    /// <summary>The service the controller talks to; the machine's own unless a caller sets another on this engine.</summary>
    public static Func<IGamesService> service { get => serviceSlot.Value ?? LocalService; set => serviceSlot.Value = value; }

    [NonSerialized] private IGamesService games;
    private Action<bool> onSignIn, onReport;

    public IGamesService Service => games ??= service();

    protected override void Start()
    {
        Service.Activate();
        Service.Authenticate(false, onSignIn ??= OnSignInResult);
    }

    protected override void Update()
    {
        var facade = PluginService.INSTANCE;
        bool state = Service.IsAuthenticated;
        if (facade != null && facade.logined != state) facade.logined = state;
    }

    private void OnSignInResult(bool success) => LoginSuccess = success;

    public void SignIn()
    {
        Service.Activate();
        Service.Authenticate(true, onSignIn ??= OnSignInResult);
    }

    public void showLeaderBoard()
    {
        if (Service.IsAuthenticated) Service.ShowLeaderboardUI();
        else SignIn();
    }

    public void showAchievement()
    {
        if (Service.IsAuthenticated) Service.ShowAchievementsUI();
        else SignIn();
    }

    public void AddScore(long score, string id)
    {
        if (Service.IsAuthenticated) Service.ReportScore(score, id, onReport ??= Reported);
    }

    public void UnlockAchievement(string id)
    {
        if (Service.IsAuthenticated) Service.ReportProgress(id, 100.0, onReport ??= Reported);
    }

    public void IncrementingAchievement(string id, int step)
    {
        if (Service.IsAuthenticated) Service.IncrementAchievement(id, step, onReport ??= Reported);
    }

    private static void Reported(bool success) => Debug.Log(success ? "Update Score Success" : "Update Score Fail");

    internal bool SignedInLast => LoginSuccess;
}
