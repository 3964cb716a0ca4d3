namespace Plorbix;

/// <summary>
/// Named rewarded offers. Screens subscribe to <see cref="eventReward"/> and act on the offer names they
/// own; offer buttons call <see cref="Offer"/>. No scene carries a <c>KAdsReward</c> until the advert
/// networks are wired in, so an offer finds no instance and does nothing: nothing is granted.
/// </summary>
public sealed class KAdsReward : Component
{
    /// <summary>The published outcome of every offer: (granted, offer name).</summary>
    public static Subject<(bool granted, string nameReward)> eventReward { get; private set; } = new();

    static KAdsReward() => ProcessState.Register(() => eventReward = new Subject<(bool granted, string nameReward)>());

    /// <summary>The instance of the loaded scenes, or none.</summary>
    public static KAdsReward? Inst => SceneInst<KAdsReward>.Get();

    /// <summary>Runs the offer <paramref name="nameReward"/> on the scene's instance; with none, nothing happens.</summary>
    public static void Offer(string nameReward)
    {
        if (Inst is null) return;
        // The networks behind an instance arrive with the advertising work.
    }
}
