namespace Plorbix.Ads.Networks;

/// <summary>Waits and fill of the house networks; each mode is a preset, tests may tune one.</summary>
public sealed class HouseAdsBehaviour
{
    public double bannerLatency = 1.0, interstitialLatency = 1.5, rewardedLatency = 1.2;
    public double secondaryInitLatency = 0.6, secondaryLoadLatency = 0.8, secondaryBannerLatency = 0.8;
    public bool primaryFills = true, secondaryInitialises = true, secondaryFills = true;
    /// <summary>How long a primary load takes to fail when it does not fill.</summary>
    public double failLatency = 1.0;

    public static HouseAdsBehaviour For(AdsMode mode) => mode switch
    {
        AdsMode.none => new HouseAdsBehaviour { primaryFills = false, secondaryInitialises = false, secondaryFills = false },
        AdsMode.slow => new HouseAdsBehaviour { bannerLatency = 25.0 },
        AdsMode.secondary => new HouseAdsBehaviour { primaryFills = false },
        _ => new HouseAdsBehaviour(),
    };
}
