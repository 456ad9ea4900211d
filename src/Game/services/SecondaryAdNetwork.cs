/*
 * Contracts for a second ad network: the network takes requests, and each request carries the
 * listener that is told its outcome. Load and Show name a placement, and their callbacks carry a
 * placement identifier too.
 */
namespace GirderHero.Game;

public enum AltAdsShowCompletionState { COMPLETED, SKIPPED, UNKNOWN }

/// <summary>The secondary ad network: placements loaded and shown by identifier, results through listeners.</summary>
public interface ISecondaryAdNetwork
{
    void Initialize(string gameId, bool testMode, IAltAdsInitializationListener listener);
    bool isInitialized { get; }
    void Load(string placementId, IAltAdsLoadListener listener);
    void Show(string placementId, IAltAdsShowListener listener);
}

public interface IAltAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}

public interface IAltAdsLoadListener
{
    void OnAltAdsAdLoaded(string placementId);
    void OnAltAdsFailedToLoad(string placementId, string error, string message);
}

public interface IAltAdsShowListener
{
    void OnAltAdsShowFailure(string placementId, string error, string message);
    void OnAltAdsShowStart(string placementId);
    void OnAltAdsShowClick(string placementId);
    /// <summary>
    /// The state tells a listener whether the ad was COMPLETED or SKIPPED; failures have their own
    /// callback with error texts.
    /// </summary>
    void OnAltAdsShowComplete(string placementId, AltAdsShowCompletionState state);
}
