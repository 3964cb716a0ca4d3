/*
 * Carries one run's settings from the command line to Program.Main, which treats a null as not
 * asked for and falls back to a default or skips that step.
 */
using Plorbix.Ads.Networks;

namespace Plorbix;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public string? dataDir { get; init; }
    public string? scene { get; init; }
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public float? fixedDt { get; init; }
    /// <summary>
    /// Goes to the host and also seeds the autoplay bot, which takes Environment.TickCount when
    /// this is null.
    /// </summary>
    public int? seed { get; init; }
    public string? lang { get; init; }
    public bool testMode { get; init; }
    public bool autoplay { get; init; }
    public string? replay { get; init; }
    public AdsMode ads { get; init; } = AdsMode.house;
    public bool help { get; init; }
    public bool version { get; init; }
}
