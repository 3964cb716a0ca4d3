namespace Plorbix.Ads.Networks;

// The primary advert network as the game sees it: a banner view, an interstitial and a rewarded advert,
// each loaded with an ad request. Its events may be raised on a thread of its own, never assume the main one.

/// <summary>An ad request; the house network needs nothing in it.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public enum AdSize { SmartBanner }
public enum AdPosition { Bottom }

/// <summary>What a rewarded advert pays: the network's own type and amount.</summary>
public sealed record Reward(string Type, double Amount);

public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    /// <summary>Loads the banner; a loaded banner shows itself.</summary>
    void LoadAd(AdRequest request);
    /// <summary>Shows a banner that was hidden (once it has loaded).</summary>
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action<Reward>? OnUserEarnedReward;
    event Action? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>Creates the primary network's advert objects.</summary>
public interface IPrimaryAdNetwork
{
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}
