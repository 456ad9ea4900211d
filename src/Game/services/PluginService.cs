using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The one way from the game to the outside services: advertising, the games service, analytics, sharing,
/// rating, feedback and toasts. One facade lives for the whole run (the first made is kept across scene loads,
/// later copies remove themselves); it forwards each call to the controller on its own object.
/// </summary>
public class PluginService : Behaviour
{
    private static readonly EngineLocal<PluginService> instanceSlot = new();
    public static PluginService INSTANCE { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public bool canAds = true;
    public GameObject toast;
    private GameObject toastTemp;
    public bool logined;
    public bool canShowInterstitial;
    private int type = -1;

    // kept the other way round, so that a new engine, whose slots start empty, has advertising
    private static readonly EngineLocal<bool> adsSwitchedOff = new();
    /// <summary>Advertising for the run: the command line can switch it off, and then no facade shows ads.</summary>
    public static bool adsEnabled { get => !adsSwitchedOff.Value; set => adsSwitchedOff.Value = !value; }

    [NonSerialized] private ShareAndRate shareAndRate;
    [NonSerialized] private ADSANDROID ads;
    [NonSerialized] private GooglePlayServiceANDROID games;
    [NonSerialized] private GoogleAnalytic analytics;

    protected override void Awake()
    {
        if (INSTANCE != null && INSTANCE != this)
        {
            Destroy(gameObject);
            return;
        }
        INSTANCE = this;
        DontDestroyOnLoad(gameObject);
        if (!adsEnabled) canAds = false;
        shareAndRate = GetComponent<ShareAndRate>();
        analytics = GetComponent<GoogleAnalytic>();
        games = gameObject.AddComponent<GooglePlayServiceANDROID>();
        ads = gameObject.AddComponent<ADSANDROID>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(INSTANCE, this)) INSTANCE = null;
    }

    // ---- advertising: every failure is caught and ignored ----

    public void ShowBanner()
    {
        if (!canAds) return;
        try { ads?.ShowBanner(); }
        catch (Exception) { }
    }

    public void unShowBanner()
    {
        try { ads?.UnShowBanner(); }
        catch (Exception) { }
    }

    public void ShowInterstitial()
    {
        if (!canAds) return;
        canShowInterstitial = false;
        try { ads?.ShowInterstitial(); }
        catch (Exception) { }
    }

    /// <summary>Shows a rewarded video that pays reward kind <paramref name="t"/> (0: continue the game).</summary>
    public void ShowVideoReward(int t)
    {
        type = t;
        try { ads?.UserOptToWatchAd(); }
        catch (Exception) { }
    }

    /// <summary>Whether a rewarded video can be shown now (never with advertising switched off).</summary>
    public bool CheckVideoReadyShow()
    {
        try { return canAds && ads != null && ads.CheckVideoReadyShow(); }
        catch (Exception) { return false; }
    }

    // ---- rewarded video ----

    /// <summary>A rewarded video paid: the requested reward once; later reports of the same video do nothing.</summary>
    public void ResultReward()
    {
        if (type == -1) return;
        if (type == 0)
        {
            var gm = GameManager.instance;
            if (gm != null) gm.ResultVideoAds();
        }
        type = -1;
    }

    /// <summary>Always true: every service of the game works on this machine, network or not.</summary>
    public bool isOnline() => true;

    public bool CheckSigninGoogle() => logined;

    // ---- games service: reports are skipped while signed out ----

    public void showLeaderBoard() => games?.showLeaderBoard();

    public void AddScore(int score, string id) => games?.AddScore(score, id);

    public void AddScore_Ex(long score, string id) => games?.AddScore(score, id);

    public void showAchievement() => games?.showAchievement();

    public void UnlockAchievement(string id) => games?.UnlockAchievement(id);

    public void IncrementingAchievement(string id, int step) => games?.IncrementingAchievement(id, step);

    public void signinGoogle() => games?.SignIn();

    // ---- analytics ----

    public void GA_AddOncreat(string ScreenName) => analytics?.GA_AddOncreat(ScreenName);

    public void GA_GetEvent(string EventName) => analytics?.GA_GetEvent(EventName);

    // ---- toasts, sharing, rating, feedback ----

    public void ShowToast(string mes) => ShowToastIOSAndAndroid(mes);

    /// <summary>Shows a message for 3 seconds, a fifth of the screen up from the bottom; dropped while one is shown.</summary>
    public void ShowToastIOSAndAndroid(string content)
    {
        if (toast == null || toastTemp != null) return;
        var cam = Camera.main;
        var at = cam != null ? cam.ScreenToWorldPoint(new Vector3(Screen.width * 0.5f, Screen.height / 5f, 10f)) : Vector3.zero;
        toastTemp = Instantiate(toast, at, Quaternion.identity);
        toastTemp.SetActive(true);
        var text = toastTemp.GetComponent<ToastText>();
        if (text == null) return;
        text.content = content;
        text.ShowContent();
    }

    public void RateButton() => shareAndRate?.RateUs();

    public void ShareButton()
    {
        if (shareAndRate != null) shareAndRate.StartCoroutine(shareAndRate.ShareAndroidText());
    }

    public void FeedBackButton() => shareAndRate?.FeedBack();

    /// <summary>Opens the maker's page of games (the settings' "moreGames" address).</summary>
    public void MoreGame() => WebPage.Open(MainMenu.MoreGamesAddress, "The maker's page of games");

    // read by tests
    internal int RewardType { get => type; set => type = value; }
    internal GameObject ToastShown => toastTemp;
    internal ADSANDROID Ads => ads;
    internal GooglePlayServiceANDROID Games => games;
}
