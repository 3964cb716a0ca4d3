/*
 * Checks that a rewarded show gives its caller one result, on the main thread, although the
 * network raises its events on another. A fake primary network is installed before the boot, and
 * its rewarded advert starts a thread per show that raises the reward, if earned, and then the
 * closing. The tests run frames while that thread lives and a few after it, since results are
 * handed over as frames run. The fake's flags choose between a reward, a skip, silence and nothing
 * loaded.
 */
using Plorbix;

namespace Plorbix.Tests.Ads;

/// <summary>The primary network's events arrive on threads of their own; the controller's slots hand each result over once.</summary>
public class HandOverTests
{
    /// <summary>A primary network whose rewarded advert, once shown, raises its events from a new thread at once.</summary>
    sealed class ThreadedNetwork : IPrimaryAdNetwork
    {
        public readonly ThreadedRewarded rewarded = new();
        public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new SilentBanner();
        public IInterstitialAd CreateInterstitial(string adUnitId) => new NeverLoaded();
        public IRewardedAd CreateRewarded(string adUnitId) => rewarded;
    }

    sealed class SilentBanner : IBannerView
    {
        /// <summary>
        /// The empty accessors drop each subscription, so this banner reports neither a load nor a
        /// failure.
        /// </summary>
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    sealed class NeverLoaded : IInterstitialAd
    {
        public event Action? OnAdClosed { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    sealed class ThreadedRewarded : IRewardedAd
    {
        public event Action<Reward>? OnUserEarnedReward;
        public event Action? OnAdClosed;
        public volatile bool loaded = true, earn, silent;
        public Thread? last;
        /// <summary>
        /// The fixed seed repeats the same sequence of spin lengths in each run; how the threads
        /// interleave still varies.
        /// </summary>
        public readonly Random rng = new(3);
        public void LoadAd(AdRequest request) => loaded = true;
        public bool IsLoaded() => loaded;

        public void Show()
        {
            loaded = false;
            // Starts a thread that raises nothing, so last is set and can be waited for although
            // no answer comes.
            if (silent) { last = new Thread(() => { }); last.Start(); return; }
            // Copied before the thread starts, so a later change to earn cannot alter a show
            // already under way.
            bool reward = earn;
            int spin1 = rng.Next(0, 20000), spin2 = rng.Next(0, 20000);
            last = new Thread(() =>
            {
                Thread.SpinWait(spin1);
                if (reward) OnUserEarnedReward?.Invoke(new Reward("reward", 1));
                Thread.SpinWait(spin2);
                OnAdClosed?.Invoke();
            });
            last.Start();
        }
    }

    [Fact]
    public void Every_show_hands_its_result_to_the_main_thread_exactly_once()
    {
        var net = new ThreadedNetwork();
        using var f = new AdsFixture(before: () => AdNetworks.Use(net));
        int main = Environment.CurrentManagedThreadId;
        for (int i = 0; i < 400; i++)
        {
            // Turns 0, 3, 6 and so on earn nothing and expect Skipped; the others expect Finished.
            // Mixing them would expose a result left over from the turn before.
            bool earn = i % 3 != 0;
            net.rewarded.earn = earn;
            var results = new List<(ShowResult r, int thread)>();
            AdsController.ShowReward(r => results.Add((r, Environment.CurrentManagedThreadId)));
            // Frames run while the network's thread raises the events: the slot is written and read at once.
            while (net.rewarded.last!.IsAlive) f.host.Frame();
            // Lets the result arrive after the thread has ended. Show cleared loaded, so the next
            // turn also depends on LoadAd having been called again by then; otherwise it would get
            // Failed.
            f.host.Frames(3);
            var expected = earn ? ShowResult.Finished : ShowResult.Skipped;
            Assert.True(results.Count == 1, $"show {i}: {results.Count} results");
            Assert.Equal(expected, results[0].r);
            Assert.Equal(main, results[0].thread);
        }
    }

    [Fact]
    public void A_show_the_network_never_answers_leaves_the_next_show_exactly_one_result()
    {
        var net = new ThreadedNetwork();
        using var f = new AdsFixture(before: () => AdNetworks.Use(net));
        var first = new List<ShowResult>();
        net.rewarded.silent = true;
        AdsController.ShowReward(first.Add);
        f.host.Frames(5);
        (net.rewarded.silent, net.rewarded.earn, net.rewarded.loaded) = (false, true, true);
        var second = new List<ShowResult>();
        AdsController.ShowReward(second.Add);
        while (net.rewarded.last!.IsAlive) f.host.Frame();
        f.host.Frames(5);
        // The unanswered show's callback must not receive the second show's result, nor may the
        // second get an extra one.
        Assert.Empty(first);
        Assert.Equal(new[] { ShowResult.Finished }, second);
    }

    [Fact]
    public void A_show_with_nothing_loaded_fails_at_the_end_of_the_frame_of_the_call()
    {
        var net = new ThreadedNetwork();
        using var f = new AdsFixture(before: () => AdNetworks.Use(net));
        net.rewarded.loaded = false;
        var results = new List<ShowResult>();
        AdsController.ShowReward(results.Add);
        // The callback does not run inside ShowReward, even when failure is known at once; it
        // comes with the next frame.
        Assert.Empty(results);
        f.host.Frame();
        Assert.Equal(new[] { ShowResult.Failed }, results);
        // The failure asks for a new load.
        Assert.True(net.rewarded.loaded);
        // Further frames must not deliver the same failure again.
        f.host.Frames(5);
        Assert.Single(results);
    }
}
