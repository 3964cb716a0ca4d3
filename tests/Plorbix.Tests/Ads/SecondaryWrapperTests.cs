/*
 * Drives SecondaryAdsWrapper against a scripted network that records each request and answers only
 * when a test calls the stored listener. Boot installs that network before the headless game
 * starts, then the tests call the wrapper's static methods and play the network's part by hand.
 * The checks cover the order of reload and result, which show action receives a completion, and
 * how retries and log lines thin out under constant failure.
 */
using Plorbix;

namespace Plorbix.Tests.Ads;

/// <summary>The secondary network's face: readiness, completions turned into results, reloads and the mended retry.</summary>
public class SecondaryWrapperTests
{
    /// <summary>A secondary network that answers when the test says so.</summary>
    sealed class ScriptedNetwork : ISecondaryAdNetwork
    {
        public readonly List<string> loads = new(), shows = new();
        /// <summary>
        /// How many of the recorded loads have been given a failure. Used by the retry test alone,
        /// through its pending helper.
        /// </summary>
        public int answered;
        /// <summary>
        /// Holds the latest listener only, as each Load overwrites it.
        /// </summary>
        public ILoadListener? loadListener;
        public IShowListener? showListener;
        public void Initialize(string gameId, bool testMode, IInitializationListener listener) { }
        public bool isInitialized => true;
        public void Load(string placementId, ILoadListener listener) { loads.Add(placementId); loadListener = listener; }
        public void Show(string placementId, IShowListener listener) { shows.Add(placementId); showListener = listener; }
        /// <summary>
        /// Borrowed from the house network, since the interface requires a banner and these tests
        /// do not exercise it.
        /// </summary>
        public ISecondaryBanner Banner { get; } = new HouseSecondaryNetwork(new HouseAdsBehaviour()).Banner;
    }

    static (HeadlessHost host, ScriptedNetwork net) Boot()
    {
        var net = new ScriptedNetwork();
        // Installed before boot so that the game finds the scripted network when it starts. The
        // caller owns the returned host and must dispose it.
        var host = new HeadlessHost(beforeBoot: () => AdNetworks.Use(s: net));
        return (host, net);
    }

    [Theory]
    [InlineData(ShowCompletionState.COMPLETED, ShowResult.Finished)]
    [InlineData(ShowCompletionState.SKIPPED, ShowResult.Skipped)]
    [InlineData(ShowCompletionState.UNKNOWN, ShowResult.Failed)]
    public void A_completion_reports_its_result_and_the_placement_reloads_first(ShowCompletionState state, ShowResult expected)
    {
        var (host, net) = Boot();
        using var _ = host;
        const string p = AdsController.REWARDED_VIDEO_PLACEMENT;
        Assert.False(SecondaryAdsWrapper.IsReady(p)); // never loaded
        SecondaryAdsWrapper.Load(p);
        // The scripted network never answers a load by itself, so the test reports it. Readiness
        // follows this call, not the request.
        SecondaryAdsWrapper.inst.OnAdLoaded(p);
        Assert.True(SecondaryAdsWrapper.IsReady(p));
        var results = new List<(ShowResult r, bool readyThen)>();
        // Captures readiness inside the callback. False there shows that the reload began, and
        // used up the loaded advert, before the result was handed over.
        SecondaryAdsWrapper.Show(p, r => results.Add((r, SecondaryAdsWrapper.IsReady(p))));
        net.showListener!.OnShowComplete(p, state);
        Assert.Equal(new[] { (expected, false) }, results);
        // One load from the test and one from the completion, whatever its state was.
        Assert.Equal(2, net.loads.Count);
    }

    [Fact]
    public void Of_two_shows_before_a_completion_only_the_second_action_is_called_and_another_placement_is_ignored()
    {
        var (host, net) = Boot();
        using var _ = host;
        var first = new List<ShowResult>();
        var second = new List<ShowResult>();
        SecondaryAdsWrapper.Show(AdsController.REWARDED_VIDEO_PLACEMENT, first.Add);
        SecondaryAdsWrapper.Show(AdsController.REWARDED_VIDEO_PLACEMENT, second.Add);
        // A completion for another placement must neither call the waiting action nor discard it:
        // the next line still delivers Finished to the second.
        net.showListener!.OnShowComplete(AdsController.VIDEO_PLACEMENT, ShowCompletionState.COMPLETED);
        net.showListener.OnShowComplete(AdsController.REWARDED_VIDEO_PLACEMENT, ShowCompletionState.COMPLETED);
        Assert.Empty(first);
        Assert.Equal(new[] { ShowResult.Finished }, second);
        // The other placement's reload still happened.
        Assert.Contains(AdsController.VIDEO_PLACEMENT, net.loads);
    }

    [Fact]
    public void A_network_that_only_fails_is_asked_again_ever_more_slowly_and_the_log_stays_short()
    {
        var (host, net) = Boot();
        using var _ = host;
        const string p = AdsController.VIDEO_PLACEMENT;
        SecondaryAdsWrapper.Load(p);
        // The network fails at once, every frame it is asked, for ten minutes.
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            // Fails each load once, in the frame where it is first seen, over 36,000 frames or ten
            // minutes at 60 a second.
            if (net.loadListener is { } l && pending(net))
                l.OnAdFailedToLoad(p, LoadError.NO_FILL, "No fill");
            host.Frame();
        }
        // One load per failure, the first retry at once, then waits that double up to half a minute.
        Assert.InRange(net.loads.Count, 20, 40);
        Assert.False(SecondaryAdsWrapper.IsReady(p));
        var errors = host.Errors.ToList();
        // Far fewer lines than failures: the first is logged in full, and later ones are folded
        // into lines carrying a repeat count.
        Assert.InRange(errors.Count, 2, 10);
        Assert.Equal("NO_FILL No fill", errors[0]);
        Assert.All(errors.Skip(1), e => Assert.Matches(@"^NO_FILL No fill \(repeated \d+ times\)$", e));

        // True once per new load, because the test also marks it answered. With 3 loads and 2
        // answered it sets answered to 3 and returns true; next frame 3 > 3 is false.
        static bool pending(ScriptedNetwork n) => n.loads.Count > n.answered && (n.answered = n.loads.Count) > 0;
    }
}
