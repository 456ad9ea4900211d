/*
 * Fills the game's requests for a banner, an interstitial or a rewarded video from two ad
 * networks, trying the primary first. Awake obtains both networks and starts the first loads;
 * results arrive later through callbacks, which fill the ad fields and ready flags that the show
 * methods consult. Primary ads are single objects, replaced when they close or fail to show, while
 * the secondary network works by placement name and reports back through the listener methods. One
 * pause flag is shared by both networks' full-screen ads, but rewarded videos neither check nor
 * set it. Both reward paths end in the facade's ResultReward.
 */
using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The advertising controller, on the facade's object. The primary network gives the banner, interstitials and
/// rewarded videos; the secondary network a full-screen video when no primary interstitial is ready and a
/// rewarded video when no primary one is. A new ad is asked for once the last was shown and closed, or failed to
/// show; a shown interstitial or full-screen video holds off the next for 30 real seconds; rewards are paid
/// through <see cref="PluginService.ResultReward"/>.
/// </summary>
public class ADSANDROID : Behaviour, IAltAdsInitializationListener, IAltAdsLoadListener, IAltAdsShowListener
{
    private float delayShowInterstitial = 30f;
    /// <summary>
    /// Shared by the primary interstitial and the secondary full-screen video, so showing either
    /// one holds back both.
    /// </summary>
    private bool inDelayTimeShowInterstitial;
    private IBannerAd bannerView;
    private string bannerID = "ca-app-pub-3940256099942544/6300978111";
    private IInterstitialAd interstitial;
    private string interstitialID = "ca-app-pub-3940256099942544/1033173712";
    private string _adUnitId = "ca-app-pub-3940256099942544/5224354917";
    private IRewardedAd _rewardedAd;
    private string _gameId = "4211337";
    /// <summary>
    /// These two flags change only in the secondary network's load callbacks; showing a video
    /// leaves them as they are.
    /// </summary>
    private bool fullAdsReady;
    private bool rewardAdsReady;
    /// <summary>
    /// Which secondary video was shown last: 0 for the full-screen one, 1 for the rewarded one. A
    /// completed rewarded placement pays only while this is 1.
    /// </summary>
    private int typeAltVideo;

    /// <summary>
    /// These names tell the two placements apart in the load and show callbacks, and HouseAds
    /// compares against RewardedPlacement to pick the reward card, so both sides must use the same
    /// constants.
    /// </summary>
    public const string FullScreenPlacement = "Interstitial_Desktop", RewardedPlacement = "Rewarded_Desktop";

    /// <summary>
    /// Holds one factory per engine. While it is null the getter falls back to HouseAds.Networks,
    /// so setting null restores the default. Awake reads it once, so a replacement has to be set
    /// before the controller wakes.
    /// </summary>
    private static readonly EngineLocal<Func<Behaviour, (IPrimaryAdNetwork primary, ISecondaryAdNetwork secondary)>> networksSlot = new();
    /// <summary>The two networks the controller talks to; the game's own house advertising unless a caller sets others on this engine.</summary>
    public static Func<Behaviour, (IPrimaryAdNetwork primary, ISecondaryAdNetwork secondary)> networks
    {
        get => networksSlot.Value ?? HouseAds.Networks;
        set => networksSlot.Value = value;
    }

    private IPrimaryAdNetwork primary;
    private ISecondaryAdNetwork secondary;
    private WaitForSecondsRealtime pause;

    protected override void Awake()
    {
        // The networks must exist before either setup call uses them. An exception ends the setup
        // at that step and goes no further than this method, so the remaining steps are skipped.
        try
        {
            (primary, secondary) = networks(this);
            InitAds();
            InitAltAd();
        }
        catch (Exception) { }
    }

    // ---- called by the facade ----

    public void ShowBanner()
    {
        // RequestBanner assigns the banner object before its load finishes, so Show can follow at
        // once; the house banner remembers the request and displays its strip when the load
        // completes.
        if (bannerView == null) RequestBanner();
        bannerView.Show();
    }

    public void UnShowBanner()
    {
        // The banner is hidden rather than destroyed, so a later ShowBanner brings it back without
        // another load.
        if (bannerView != null) bannerView.Hide();
    }

    public void ShowInterstitial()
    {
        if (inDelayTimeShowInterstitial) return;
        if (interstitial == null || !interstitial.CanShowAd())
        {
            // The new primary ad arrives by callback and serves a later call; this call turns to
            // the secondary network. If that has nothing ready either, no pause starts and the
            // next call may try again immediately.
            RequestInterstitial();
            ShowAltVideo();
            return;
        }
        interstitial.Show();
        StartCoroutine(delayShowInterstitia());
    }

    public void UserOptToWatchAd()
    {
        // The reward callback is deliberately empty: the reward is paid by the ad's Paid handler,
        // and paying here as well would give it twice.
        if (_rewardedAd != null && _rewardedAd.CanShowAd()) _rewardedAd.Show(_ => { });
        else ShowAltVideoReward();
    }

    /// <summary>
    /// True when either network can serve a rewarded video, matching the two choices of
    /// UserOptToWatchAd.
    /// </summary>
    public bool CheckVideoReadyShow() => (_rewardedAd != null && _rewardedAd.CanShowAd()) || rewardAdsReady;

    // ---- primary network ----

    private void InitAds()
    {
        primary.Initialize(() => { });
        RequestBanner();
        RequestInterstitial();
        LoadRewardedAd();
    }

    private void RequestBanner()
    {
        if (bannerView != null) bannerView.Destroy();
        bannerView = primary.CreateBanner(bannerID);
        // Handlers go on the new banner object after it is created and before Load, so that no
        // load result is missed.
        ListenToAdEvents();
        Debug.Log("Loading banner ad.");
        bannerView.Load();
    }

    private void ListenToAdEvents()
    {
        bannerView.Loaded += response => Debug.Log("Banner view loaded an ad with response : " + response);
        bannerView.LoadFailed += error => Debug.LogError("Banner view failed to load an ad with error : " + error);
        bannerView.Paid += (value, currency) => Debug.Log(string.Format("Banner view paid {0} {1}.", value, currency));
        bannerView.ImpressionRecorded += () => Debug.Log("Banner view recorded an impression.");
        bannerView.Clicked += () => Debug.Log("Banner view was clicked.");
        bannerView.FullScreenContentOpened += () => Debug.Log("Banner view full screen content opened.");
        bannerView.FullScreenContentClosed += () => Debug.Log("Banner view full screen content closed.");
    }

    private void RequestInterstitial()
    {
        // The old ad is released and the field cleared first, so while the load is pending, or
        // after it fails, the field is null and ShowInterstitial takes its fallback path.
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        primary.LoadInterstitial(interstitialID, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Debug.LogError("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Debug.Log("Interstitial ad loaded with response : " + ad.ResponseInfo);
            interstitial = ad;
            RegisterEventHandlers(ad);
        });
    }

    private void RegisterEventHandlers(IInterstitialAd ad)
    {
        ad.Paid += (value, currency) => Debug.Log(string.Format("Interstitial ad paid {0} {1}.", value, currency));
        ad.ImpressionRecorded += () => Debug.Log("Interstitial ad recorded an impression.");
        ad.Clicked += () => Debug.Log("Interstitial ad was clicked.");
        ad.FullScreenContentOpened += () => Debug.Log("Interstitial ad full screen content opened.");
        // Closing and failing to show both use up the ad, so each asks for a replacement.
        ad.FullScreenContentClosed += () =>
        {
            Debug.Log("Interstitial ad full screen content closed.");
            RequestInterstitial();
        };
        ad.FullScreenContentFailed += error =>
        {
            Debug.LogError("Interstitial ad failed to open full screen content with error : " + error);
            RequestInterstitial();
        };
    }

    private void LoadRewardedAd()
    {
        if (_rewardedAd != null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        Debug.Log("Loading the rewarded ad.");
        primary.LoadRewarded(_adUnitId, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Debug.LogError("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Debug.Log("Rewarded ad loaded with response : " + ad.ResponseInfo);
            _rewardedAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    private void RegisterEventHandlers(IRewardedAd ad)
    {
        // This is where a primary rewarded video pays. The house network raises Paid only for a
        // video watched to its end, and does so before the closed event, so the reward comes
        // before the reload below.
        ad.Paid += (value, currency) =>
        {
            Debug.Log(string.Format("Rewarded ad paid {0} {1}.", value, currency));
            var facade = PluginService.INSTANCE;
            if (facade != null) facade.ResultReward();
        };
        ad.ImpressionRecorded += () => Debug.Log("Rewarded ad recorded an impression.");
        ad.Clicked += () => Debug.Log("Rewarded ad was clicked.");
        ad.FullScreenContentOpened += () => Debug.Log("Rewarded ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Debug.Log("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            Debug.LogError("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }

    /// <summary>At most one interstitial or full-screen video in any 30 real seconds.</summary>
    private IEnumerator delayShowInterstitia()
    {
        // The flag is raised before the wait and lowered after it. For example, an ad shown at
        // real second 100 makes ShowInterstitial return at its first check at second 110, and
        // requests are accepted again from about 130. Real time matters because a house card sets
        // the time scale to 0 while it is up. The wait object is created once and reused, so
        // changing the delay after the first use has no effect.
        inDelayTimeShowInterstitial = true;
        yield return pause ??= new WaitForSecondsRealtime(delayShowInterstitial);
        inDelayTimeShowInterstitial = false;
    }

    // ---- secondary network ----

    private void InitAltAd()
    {
        secondary.Initialize(_gameId, false, this);
    }

    private void LoadAdFullScreen() => secondary.Load(FullScreenPlacement, this);

    private void LoadAdRewardVideo() => secondary.Load(RewardedPlacement, this);

    private void ShowAltVideo()
    {
        // ShowInterstitial has checked this already; the repeat keeps the rule within this method
        // for any other caller.
        if (inDelayTimeShowInterstitial) return;
        if (!secondary.isInitialized)
        {
            // Initialization is requested again and nothing is shown this time; its completion
            // callback starts the loads that a later call can use.
            InitAltAd();
            return;
        }
        if (!fullAdsReady) return;
        secondary.Show(FullScreenPlacement, this);
        StartCoroutine(delayShowInterstitia());
        typeAltVideo = 0;
    }

    private void ShowAltVideoReward()
    {
        if (!rewardAdsReady) return;
        secondary.Show(RewardedPlacement, this);
        // Set after Show returns, which relies on completion being reported later; the house
        // network reports it when the player closes the card.
        typeAltVideo = 1;
    }

    public void OnInitializationComplete()
    {
        Debug.Log("Secondary ad network initialization complete.");
        // Loads start only from here, once the network has reported itself ready, one for each
        // placement.
        LoadAdFullScreen();
        LoadAdRewardVideo();
    }

    public void OnInitializationFailed(string error, string message) =>
        Debug.LogError($"Secondary ad network initialization failed: {error} - {message}");

    public void OnAltAdsAdLoaded(string placementId)
    {
        Debug.Log("Ad Loaded: " + placementId);
        if (placementId == FullScreenPlacement) fullAdsReady = true;
        else if (placementId == RewardedPlacement) rewardAdsReady = true;
    }

    public void OnAltAdsFailedToLoad(string placementId, string error, string message)
    {
        Debug.LogError("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
        if (placementId == FullScreenPlacement) fullAdsReady = false;
        else if (placementId == RewardedPlacement) rewardAdsReady = false;
    }

    public void OnAltAdsShowFailure(string placementId, string error, string message) =>
        Debug.LogError("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnAltAdsShowStart(string placementId) { }

    public void OnAltAdsShowClick(string placementId) { }

    public void OnAltAdsShowComplete(string placementId, AltAdsShowCompletionState state)
    {
        // A video closed before its end arrives as SKIPPED and stops here, so it pays nothing.
        if (state != AltAdsShowCompletionState.COMPLETED) return;
        if (placementId == FullScreenPlacement) LoadAdFullScreen();
        else if (placementId == RewardedPlacement)
        {
            Debug.Log("Secondary rewarded video completed.");
            if (typeAltVideo == 1)
            {
                var facade = PluginService.INSTANCE;
                if (facade != null) facade.ResultReward();
            }
            LoadAdRewardVideo();
        }
    }

    // read by tests
    internal bool InPause => inDelayTimeShowInterstitial;
    internal bool FullAdsReady => fullAdsReady;
    internal bool RewardAdsReady => rewardAdsReady;
    /// <summary>
    /// Tells whether an ad object is held, not whether it can still be shown: a shown interstitial
    /// stays in the field until its close or failure handler replaces it.
    /// </summary>
    internal bool HasInterstitial => interstitial != null;
    internal bool HasRewarded => _rewardedAd != null;
    internal bool HasBanner => bannerView != null;
}
