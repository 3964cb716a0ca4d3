using System.Collections;
using Plorbix.Ads.Networks;

namespace Plorbix.Ads;

/// <summary>
/// A small, placement-based face of the secondary network: which placements are ready, the network's
/// completion turned into a <see cref="ShowResult"/>, a reload after every use, and the network's banner
/// once the network is up. Main thread only.
/// </summary>
public sealed class SecondaryAdsWrapper : ILoadListener, IShowListener
{
    /// <summary>Longest pause between reloads of a placement that keeps failing.</summary>
    public const double MaxRetryDelay = 30.0;

    static SecondaryAdsWrapper? instance;
    public static SecondaryAdsWrapper inst => instance ??= new SecondaryAdsWrapper();

    static SecondaryAdsWrapper() => ProcessState.Register(() => instance = null);

    /// <summary>True once the network reported the placement loaded and it has not been used or reloaded since.</summary>
    public readonly Dictionary<string, bool> readyUnitAds = new();
    /// <summary>The completion of the most recent show; replaced by every show, never cleared.</summary>
    public Action<string, ShowCompletionState>? callBackShowCompletion;

    readonly Dictionary<string, int> failures = new();
    readonly Dictionary<Component, Routine?> bannerRoutines = new();
    string? lastError;
    int lastErrorRepeats;

    public static bool IsReady(string placementId) => inst.readyUnitAds.TryGetValue(placementId, out var r) && r;

    public static void Load(string placementId)
    {
        inst.readyUnitAds[placementId] = false;
        AdNetworks.Secondary.Load(placementId, inst);
    }

    public static void Show(string placementId, Action<ShowResult>? action)
    {
        inst.callBackShowCompletion = Completion(placementId, action);
        AdNetworks.Secondary.Show(placementId, inst);
    }

    static Action<string, ShowCompletionState> Completion(string placementId, Action<ShowResult>? action) => (completedId, state) =>
    {
        if (completedId != placementId) return;
        action?.Invoke(state switch
        {
            ShowCompletionState.COMPLETED => ShowResult.Finished,
            ShowCompletionState.SKIPPED => ShowResult.Skipped,
            _ => ShowResult.Failed,
        });
    };

    public static void ShowBanner(Component host)
    {
        var r = host.StartCoroutine(WaitUntilBannerLoad());
        if (r is not null) inst.bannerRoutines[host] = r;
    }

    public static void HideBanner(Component host)
    {
        if (inst.bannerRoutines.Remove(host, out var r)) r?.Stop();
        AdNetworks.Secondary.Banner.Hide(false);
    }

    static IEnumerator WaitUntilBannerLoad()
    {
        var net = AdNetworks.Secondary;
        yield return Wait.Until(() => net.isInitialized);
        net.Banner.SetPosition(BannerPosition.BOTTOM_CENTER);
        net.Banner.Load(AdsController.BANNER_PLACEMENT, new BannerLoadOptions
        {
            loadCallback = static () => { },
            errorCallback = static message => Log.Error("Secondary banner error: " + message),
        });
        // A failed banner load is not retried: the wait lasts as long as the host does.
        yield return Wait.Until(() => net.Banner.isLoaded);
        net.Banner.Show(AdsController.BANNER_PLACEMENT);
    }

    // ---- the network's listeners ----

    public void OnAdLoaded(string placementId)
    {
        readyUnitAds[placementId] = true;
        failures.Remove(placementId);
        FlushRepeats();
    }

    /// <summary>
    /// Reloads at once after a first failure, as before; when failures follow one another the reload waits,
    /// doubling up to <see cref="MaxRetryDelay"/>, so a network that answers nothing but failures costs
    /// one load every little while and not one every frame.
    /// </summary>
    public void OnAdFailedToLoad(string placementId, LoadError error, string message)
    {
        LogCollapsed(string.Format("{0} {1}", error, message));
        int n = failures.GetValueOrDefault(placementId) + 1;
        failures[placementId] = n;
        if (n == 1) { Load(placementId); return; }
        readyUnitAds[placementId] = false;
        Tweens.Delay((float)Math.Min(MaxRetryDelay, Math.Pow(2, n - 2)), () => Load(placementId), realTime: true);
    }

    public void OnShowFailure(string placementId, ShowError error, string message) => Log.Error(string.Format("{0} {1}", error, message));

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        Load(placementId);
        callBackShowCompletion?.Invoke(placementId, state);
    }

    /// <summary>A line the same as the one before is not written again; its count is, at 2, 4, 8 … repeats.</summary>
    void LogCollapsed(string line)
    {
        if (line == lastError)
        {
            lastErrorRepeats++;
            if ((lastErrorRepeats & (lastErrorRepeats - 1)) == 0) Log.Error($"{line} (repeated {lastErrorRepeats} times)");
            return;
        }
        FlushRepeats();
        lastError = line;
        lastErrorRepeats = 0;
        Log.Error(line);
    }

    void FlushRepeats()
    {
        if (lastError is not null && lastErrorRepeats > 0 && (lastErrorRepeats & (lastErrorRepeats - 1)) != 0)
            Log.Error($"{lastError} (repeated {lastErrorRepeats} times)");
        lastError = null;
        lastErrorRepeats = 0;
    }
}
