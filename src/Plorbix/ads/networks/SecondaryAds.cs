namespace Plorbix.Ads.Networks;

// The secondary advert network as the game sees it: placements loaded and shown by id, reporting to load
// and show listeners on the main thread, and a banner of its own.

public enum InitializationError { UNKNOWN, INTERNAL_ERROR, INVALID_ARGUMENT, AD_BLOCKER_DETECTED }
public enum LoadError { UNKNOWN, INITIALIZE_FAILED, INTERNAL_ERROR, INVALID_ARGUMENT, NO_FILL, TIMEOUT }
public enum ShowError { UNKNOWN, NOT_INITIALIZED, NOT_READY, VIDEO_PLAYER_ERROR, INVALID_ARGUMENT, NO_CONNECTION, ALREADY_SHOWING, INTERNAL_ERROR }
/// <summary>How a shown placement ended.</summary>
public enum ShowCompletionState { SKIPPED, COMPLETED, UNKNOWN }
public enum BannerPosition { BOTTOM_CENTER, TOP_CENTER }

public interface IInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(InitializationError error, string message);
}

public interface ILoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, LoadError error, string message);
}

public interface IShowListener
{
    void OnShowFailure(string placementId, ShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// <summary>What a banner load reports: loaded, or an error message.</summary>
public sealed class BannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}

public interface ISecondaryBanner
{
    void SetPosition(BannerPosition position);
    void Load(string placementId, BannerLoadOptions options);
    bool isLoaded { get; }
    void Show(string placementId);
    /// <summary>Hides the banner; it stays loaded and can be shown again.</summary>
    void Hide(bool destroy = false);
}

public interface ISecondaryAdNetwork
{
    void Initialize(string gameId, bool testMode, IInitializationListener listener);
    bool isInitialized { get; }
    void Load(string placementId, ILoadListener listener);
    void Show(string placementId, IShowListener listener);
    ISecondaryBanner Banner { get; }
}
