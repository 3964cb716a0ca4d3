/*
 * Queues each answer in a due list that runs at the start of a frame, and listeners and the
 * banner's callbacks are called from there. Initialize must succeed before a load can, a load
 * marks its placement ready, and Show spends that mark and opens the advert window. Initialisation
 * and load outcomes follow the behaviour's settings as they stand when the wait ends, not when the
 * call was made.
 */
namespace Plorbix.Ads.Networks;

/// <summary>
/// The secondary house network: placements by id, listeners called on the main thread at the start of a
/// frame, a banner of its own. Every answer comes after a wait, never within the call that asked.
/// </summary>
public sealed class HouseSecondaryNetwork : ISecondaryAdNetwork
{
    internal readonly HouseAdsBehaviour behaviour;
    readonly DueList due = new();
    readonly Dictionary<string, bool> loaded = new();
    readonly HouseSecondaryBanner banner;
    bool initialising;

    public HouseSecondaryNetwork(HouseAdsBehaviour behaviour)
    {
        this.behaviour = behaviour;
        banner = new HouseSecondaryBanner(this);
        EngineLoop.FrameBegin += due.RunDue;
    }

    public bool isInitialized { get; private set; }
    public ISecondaryBanner Banner => banner;
    /// <summary>Loads asked for so far, by placement; lets a test see what a failure leads to.</summary>
    public readonly Dictionary<string, int> loadRequests = new();

    internal void After(double seconds, Action run) => due.At(seconds, run);

    public void Initialize(string gameId, bool testMode, IInitializationListener listener)
    {
        // A repeat call is ignored and its listener hears nothing; after a failure both flags are
        // false, so another try is allowed.
        if (initialising || isInitialized) return;
        initialising = true;
        After(behaviour.secondaryInitLatency, () =>
        {
            initialising = false;
            if (behaviour.secondaryInitialises && !string.IsNullOrEmpty(gameId))
            {
                isInitialized = true;
                listener.OnInitializationComplete();
            }
            else listener.OnInitializationFailed(InitializationError.INTERNAL_ERROR, "No advert network answered");
        });
    }

    public void Load(string placementId, ILoadListener listener)
    {
        // Counts loads that go on to fail too: a first request makes 1, a retry 2.
        loadRequests[placementId] = loadRequests.GetValueOrDefault(placementId) + 1;
        After(behaviour.secondaryLoadLatency, () =>
        {
            // Checked when the wait ends, so a load asked for before initialisation completes can
            // still succeed.
            if (!isInitialized) listener.OnAdFailedToLoad(placementId, LoadError.INITIALIZE_FAILED, "The network is not initialised");
            else if (!behaviour.secondaryFills) listener.OnAdFailedToLoad(placementId, LoadError.NO_FILL, "No advert to fill " + placementId);
            else
            {
                loaded[placementId] = true;
                listener.OnAdLoaded(placementId);
            }
        });
    }

    public void Show(string placementId, IShowListener listener)
    {
        if (!loaded.GetValueOrDefault(placementId))
        {
            After(0, () => listener.OnShowFailure(placementId, ShowError.NOT_READY, "Placement " + placementId + " is not ready"));
            return;
        }
        // Refused before the ready mark is spent, so the placement can be shown later without
        // another load.
        if (WindowCover.IsOpen)
        {
            After(0, () => listener.OnShowFailure(placementId, ShowError.ALREADY_SHOWING, "An advert is already showing"));
            return;
        }
        loaded[placementId] = false;
        // Any id but the rewarded one plays as an interstitial.
        var kind = placementId == AdsController.REWARDED_VIDEO_PLACEMENT ? HouseAdWindow.Kind.Rewarded : HouseAdWindow.Kind.Interstitial;
        var (app, icon) = HouseCreatives.Pick();
        // Queued before the window opens, ahead of the completion.
        After(0, () => listener.OnShowStart(placementId));
        HouseAdWindow.Open(kind, app, icon, "secondary", watched => After(0, () =>
            listener.OnShowComplete(placementId, watched ? ShowCompletionState.COMPLETED : ShowCompletionState.SKIPPED)));
    }
}
