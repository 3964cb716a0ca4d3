namespace Plorbix.Tests;

/// <summary>Counts the asks for an interstitial (the natural breaks) since the game was started by <see cref="TestGame"/>.</summary>
public static class InterstitialAsks
{
    public static int Count { get; private set; }

    /// <summary>Starts a fresh count; runs after the process state was reset, before the boot.</summary>
    internal static void Follow()
    {
        Count = 0;
        AdsController.InterstitialAsked += static () => Count++;
    }
}
