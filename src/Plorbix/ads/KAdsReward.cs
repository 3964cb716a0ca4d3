namespace Plorbix;

/// <summary>
/// Named rewarded offers. Screens subscribe to <see cref="eventReward"/> and act on the offer names they
/// own; offer buttons call <see cref="Offer"/>. Until the advert networks are wired in no advert is ever
/// ready, so an offer tells the player so with a toast and grants nothing, except in test mode, where it
/// is granted at once.
/// </summary>
public sealed class KAdsReward : Component
{
    /// <summary>The published outcome of every offer: (granted, offer name).</summary>
    public static Subject<(bool granted, string nameReward)> eventReward { get; private set; } = new();

    static KAdsReward() => ProcessState.Register(() => eventReward = new Subject<(bool granted, string nameReward)>());

    /// <summary>The instance of the loaded scenes, or none.</summary>
    public static KAdsReward? Inst => SceneInst<KAdsReward>.Get();

    public const string TestModeToast = "Награда за рекламу.\nВ тестовом режиме";

    /// <summary>Runs the offer <paramref name="nameReward"/>: no network has an advert, so only test mode grants it.</summary>
    public static void Offer(string nameReward)
    {
        KSound.Click();
        bool test = App.testMode || (Stats.Inst?.stats.isTestMode ?? false);
        // A silent button would leave the player pressing it again and again; a scene without a toast
        // panel (the game scene has none yet) simply says nothing.
        if (SceneManager.FindFirst<KToast>() is not null) KToast.Show(test ? TestModeToast : LanguageController.GetString("ads_failed"));
        if (test) eventReward.OnNext((true, nameReward));
    }
}
