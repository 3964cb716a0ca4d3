namespace Plorbix;

/// <summary>
/// The process-wide advert orchestrator. Screens ask it for interstitials at natural breaks through its
/// class-wide operations; each acts on the one controller of the process. No scene creates a
/// controller until the advert networks are wired in, so for now every request finds none and does
/// nothing, which is exactly what a request without a controller is meant to do.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>The process-wide controller, or none.</summary>
    public static AdsController? instance { get; private set; }

    /// <summary>How many interstitials were asked for in this process; lets tests see the natural breaks.</summary>
    internal static int interstitialRequests;

    static AdsController() => ProcessState.Register(() => { instance = null; interstitialRequests = 0; });

    /// <summary>Asks for an interstitial; the controller decides by itself whether one is shown.</summary>
    public static void ShowInterstitial()
    {
        interstitialRequests++;
        if (!instance.IsAlive()) return;
    }

    /// <summary>Whether a rewarded advert can be shown now; false without a controller.</summary>
    public static bool isRewardLoaded => false;
}
