using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The game's own advertising, serving both networks: a banner strip at the bottom of the screen and full-screen
/// cards that promote the game itself (the resources "Ads/Banner" and "Ads/Card"). Loads complete after a short
/// real-time delay, or fail when the settings say so; video cards count down and pay only when watched to the end.
/// </summary>
public static class HouseAds
{
    public const string BannerResource = "Ads/Banner", CardResource = "Ads/Card";
    /// <summary>The name of a card on screen (its close button is "HouseAd/Close").</summary>
    public const string CardName = "HouseAd", BannerName = "HouseBanner";
    public static readonly string[] PromotionCards = { "sprites/ads#card_modes", "sprites/ads#card_levels", "sprites/ads#card_free", "sprites/ads#card_settings" };
    public const string RewardCard = "sprites/ads#card_reward";
    // the promotion card shown next, counted per engine
    private static readonly EngineLocal<int> nextCard = new();

    /// <summary>Both house networks, timed by <paramref name="host"/>'s sequences.</summary>
    public static (IPrimaryAdNetwork, ISecondaryAdNetwork) Networks(Behaviour host) => (new Primary(host), new Secondary(host));

    private static AdvertisingSettings Settings => ProjectSettings.advertising;

    /// <summary>Runs an action after some real seconds on the host; nothing when the host is gone.</summary>
    private static void After(Behaviour host, float seconds, Action action)
    {
        if (host != null) host.StartCoroutine(Wait(seconds, action));
    }

    private static IEnumerator Wait(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    private static string NextPromotion()
    {
        int card = nextCard.Value;
        nextCard.Value = card + 1;
        return PromotionCards[card % PromotionCards.Length];
    }

    /// <summary>Puts a card on screen over everything; it outlives a scene change.</summary>
    private static HouseAdCard ShowCard(string sprite, bool video, Action<bool> closed, Action rewarded)
    {
        var template = Resources.Load<GameObject>(CardResource);
        if (template == null) return null;
        var go = EngineObject.Instantiate(template);
        go.name = CardName;
        EngineObject.DontDestroyOnLoad(go);
        var card = go.GetComponent<HouseAdCard>();
        var s = Settings;
        card.Present(PictureOf(sprite), s.closeAfterSeconds, video ? s.videoSeconds : 0f, closed, rewarded);
        return card;
    }

    private static Sprite PictureOf(string sprite)
    {
        try { return Assets.Load<Sprite>(sprite); }
        catch (Exception e)
        {
            Debug.LogWarning($"House advertising: no picture {sprite}: {e.Message}");
            return null;
        }
    }

    private const string Response = "house advertising";
    private const string NoFill = "No fill: the settings make this network's loads fail";

    // ---- primary ----

    private sealed class Primary : IPrimaryAdNetwork
    {
        private readonly Behaviour host;
        public Primary(Behaviour host) => this.host = host;

        public void Initialize(Action onComplete) => After(host, 0f, () => onComplete?.Invoke());

        public IBannerAd CreateBanner(string adUnitId) => new Banner(host);

        public void LoadInterstitial(string adUnitId, Action<IInterstitialAd, string> loaded) =>
            After(host, Settings.loadSeconds, () =>
            {
                if (Settings.primaryLoadsFail) loaded(null, NoFill);
                else loaded(new FullScreen(false), null);
            });

        public void LoadRewarded(string adUnitId, Action<IRewardedAd, string> loaded) =>
            After(host, Settings.loadSeconds, () =>
            {
                if (Settings.primaryLoadsFail) loaded(null, NoFill);
                else loaded(new FullScreen(true), null);
            });
    }

    private class Events : IAdEvents
    {
        public event Action<long, string> Paid;
        public event Action ImpressionRecorded, FullScreenContentOpened, FullScreenContentClosed;
        // house cards lead nowhere when touched: no click is ever reported
        public event Action Clicked { add { } remove { } }
        protected void OnPaid() => Paid?.Invoke(0, "USD");
        protected void OnImpression() => ImpressionRecorded?.Invoke();
        protected void OnOpened() => FullScreenContentOpened?.Invoke();
        protected void OnClosed() => FullScreenContentClosed?.Invoke();
    }

    private sealed class Banner : Events, IBannerAd
    {
        private readonly Behaviour host;
        private GameObject strip;
        // a desktop game lays no strip over play: the banner shows once asked for, not when it arrives
        private bool hidden = true, destroyed, loading;
        public event Action<string> Loaded, LoadFailed;

        public Banner(Behaviour host) => this.host = host;

        public void Load()
        {
            if (loading || destroyed) return;
            loading = true;
            After(host, Settings.loadSeconds, () =>
            {
                loading = false;
                if (destroyed) return;
                if (Settings.primaryLoadsFail)
                {
                    LoadFailed?.Invoke(NoFill);
                    return;
                }
                var template = Resources.Load<GameObject>(BannerResource);
                if (template == null) return;
                strip = EngineObject.Instantiate(template);
                strip.name = BannerName;
                EngineObject.DontDestroyOnLoad(strip);
                strip.SetActive(!hidden);
                Loaded?.Invoke(Response);
                if (!hidden) OnImpression();
            });
        }

        public void Show()
        {
            hidden = false;
            if (strip != null) strip.SetActive(true);
        }

        public void Hide()
        {
            hidden = true;
            if (strip != null) strip.SetActive(false);
        }

        public void Destroy()
        {
            destroyed = true;
            if (strip != null) EngineObject.Destroy(strip);
            strip = null;
        }
    }

    /// <summary>A primary interstitial (a card closed after a moment) or rewarded ad (a video card that pays at its end).</summary>
    private sealed class FullScreen : Events, IInterstitialAd, IRewardedAd
    {
        private readonly bool rewarded;
        private bool used, destroyed;
        public event Action<string> FullScreenContentFailed;
        public string ResponseInfo => Response;

        public FullScreen(bool rewarded) => this.rewarded = rewarded;

        public bool CanShowAd() => !used && !destroyed;

        public void Destroy() => destroyed = true;

        public void Show() => Show(null);

        public void Show(Action<string> onReward)
        {
            if (!CanShowAd())
            {
                FullScreenContentFailed?.Invoke("The ad was shown already");
                return;
            }
            used = true;
            var card = ShowCard(rewarded ? RewardCard : NextPromotion(), rewarded, _ => OnClosed(), rewarded ? () =>
            {
                onReward?.Invoke("continue");
                OnPaid();
            } : null);
            if (card == null)
            {
                FullScreenContentFailed?.Invoke("No card to show");
                return;
            }
            OnOpened();
            OnImpression();
        }
    }

    // ---- secondary ----

    private sealed class Secondary : ISecondaryAdNetwork
    {
        private readonly Behaviour host;
        private readonly HashSet<string> loaded = new();
        public bool isInitialized { get; private set; }

        public Secondary(Behaviour host) => this.host = host;

        public void Initialize(string gameId, bool testMode, IAltAdsInitializationListener listener) =>
            After(host, 0f, () =>
            {
                isInitialized = true;
                listener?.OnInitializationComplete();
            });

        public void Load(string placementId, IAltAdsLoadListener listener) =>
            After(host, Settings.loadSeconds, () =>
            {
                if (Settings.secondaryLoadsFail)
                {
                    loaded.Remove(placementId);
                    listener?.OnAltAdsFailedToLoad(placementId, "NO_FILL", NoFill);
                    return;
                }
                loaded.Add(placementId);
                listener?.OnAltAdsAdLoaded(placementId);
            });

        public void Show(string placementId, IAltAdsShowListener listener)
        {
            if (!loaded.Contains(placementId))
            {
                listener?.OnAltAdsShowFailure(placementId, "NOT_READY", "The placement has no ad loaded");
                return;
            }
            bool rewarded = placementId == ADSANDROID.RewardedPlacement;
            // both placements are videos: closed before their end they count as skipped
            var card = ShowCard(rewarded ? RewardCard : NextPromotion(), true,
                watched => listener?.OnAltAdsShowComplete(placementId, watched ? AltAdsShowCompletionState.COMPLETED : AltAdsShowCompletionState.SKIPPED), null);
            if (card == null)
            {
                listener?.OnAltAdsShowFailure(placementId, "INTERNAL_ERROR", "No card to show");
                return;
            }
            listener?.OnAltAdsShowStart(placementId);
        }
    }
}
