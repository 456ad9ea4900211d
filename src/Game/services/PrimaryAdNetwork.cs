namespace GirderHero.Game;

/// <summary>The primary ad network, as far as the advertising controller uses it: banners, interstitials, rewarded ads.</summary>
public interface IPrimaryAdNetwork
{
    void Initialize(Action onComplete);
    /// <summary>A banner view at the bottom of the screen, full width; not loaded yet.</summary>
    IBannerAd CreateBanner(string adUnitId);
    /// <summary>Loads an interstitial; the callback gets the ad, or null and the error.</summary>
    void LoadInterstitial(string adUnitId, Action<IInterstitialAd, string> loaded);
    /// <summary>Loads a rewarded ad; the callback gets the ad, or null and the error.</summary>
    void LoadRewarded(string adUnitId, Action<IRewardedAd, string> loaded);
}

/// <summary>The events every primary-network ad reports.</summary>
public interface IAdEvents
{
    event Action<long, string> Paid;
    event Action ImpressionRecorded;
    event Action Clicked;
    event Action FullScreenContentOpened;
    event Action FullScreenContentClosed;
}

public interface IBannerAd : IAdEvents
{
    event Action<string> Loaded;
    event Action<string> LoadFailed;
    void Load();
    void Show();
    void Hide();
    void Destroy();
}

public interface IFullScreenAd : IAdEvents
{
    event Action<string> FullScreenContentFailed;
    string ResponseInfo { get; }
    bool CanShowAd();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; the callback runs when it grants its reward.</summary>
    void Show(Action<string> rewarded);
}
