namespace Plorbix.Progress;

/// <summary>The build's test-mode switch.</summary>
public sealed class StatsBase
{
    /// <summary>Short loading screen, rewards without adverts.</summary>
    public bool isTestMode;
}
