using System.Collections;
using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>
/// The cross-promotion card: at every showing it picks one of the maker's other apps by weighted chance,
/// shows its icon and title in a gently swinging, slowly recolouring window, counts the showing and,
/// when tapped, reports the click and opens the app's page.
/// </summary>
public sealed class KMyAds : Component
{
    public const string TweenId = "my_ads";
    public const string NotFound = "Не могу найти Реклманый Канвас";

    public Image windowImage = null!;
    public Image windowColorImage = null!;
    /// <summary>Swing amplitude in degrees.</summary>
    public float windowAngle = 2f;
    /// <summary>Real seconds of one swing from one side to the other.</summary>
    public float windowTime = 1f;
    /// <summary>Real seconds of one colour change, and the colour cycle's period.</summary>
    public float colorTime = 1f;
    public Image icon = null!;
    public Text appNameText = null!;
    public KMyAdsBase? adsBase;
    public AppSet? appSetCurrent;

    Routine? crtColor;
    static readonly List<KMyAds> found = new();
    // Draws of its own: a card shown, or standing a while, must not change the next board's deal.
    readonly Random draws = Rand.Own(64);

    /// <summary>Shows or hides the first card of the loaded scenes.</summary>
    public static void Show(bool isOn)
    {
        SceneManager.FindAll(found);
        var card = found.Count > 0 ? found[0] : null;
        found.Clear();
        if (card is null) { Log.Error(NotFound); return; }
        card.Activation(isOn);
    }

    public void Activation(bool isOn) => gameObject.SetActive(isOn);

    protected override void OnEnable()
    {
        Tweens.Kill(TweenId);
        StopCoroutine(crtColor);
        StartAnimation();
        SetMyAds();
    }

    protected override void OnDisable()
    {
        Tweens.Kill(TweenId);
        StopCoroutine(crtColor);
    }

    void StartAnimation()
    {
        windowImage.rect.localRotation = -windowAngle;
        windowImage.rect.RotateTo(windowAngle, windowTime).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).RealTime().Id(TweenId);
        crtColor = StartCoroutine(CrtColor());
    }

    IEnumerator CrtColor()
    {
        while (gameObject.activeInHierarchy)
        {
            float h = draws.Value();
            windowColorImage.ColorTo(Color.HSVToRGB(h, 0.8f, 1f), colorTime).Ease(Ease.Linear).RealTime().Id(TweenId);
            appNameText.ColorTo(Color.HSVToRGB(h, 0.2f, 1f), colorTime).Ease(Ease.Linear).RealTime().Id(TweenId);
            yield return Wait.RealSeconds(colorTime);
        }
    }

    public void SetMyAds()
    {
        if (adsBase is null || adsBase.appSets.Count == 0) return;
        var enabled = adsBase.appSets.Where(static a => a.isEnable).ToList();
        // A catalogue with nothing enabled leaves the card as it was, hidden.
        if (enabled.Count == 0) { gameObject.SetActive(false); return; }
        appSetCurrent = enabled[0];
        for (int i = 0; i < 1000; i++)
        {
            var drawn = enabled[draws.Range(0, enabled.Count)];
            if (drawn.showRate > draws.Value()) { appSetCurrent = drawn; break; }
        }
        var app = appSetCurrent;
        if (app.sprites.Count == 0) gameObject.SetActive(false);
        else icon.texture = app.sprites[draws.Range(0, app.sprites.Count)];
        appNameText.text = app.enText.Replace("[n]", "\n");
        if (string.IsNullOrEmpty(app.url)) gameObject.SetActive(false);
        if (!PrefsStore.HasKey(ClickKey(app))) PrefsStore.SetInt(ShowKey(app), PrefsStore.GetInt(ShowKey(app), 0) + 1);
        Analytics.Event("my_ads", "show", app.packageName);
    }

    public void ClickAds()
    {
        if (appSetCurrent is not { } app) return;
        KSound.Click();
        Analytics.Event("my_ads", "click", app.packageName + "_" + (icon.texture ?? ""));
        if (!PrefsStore.HasKey(ClickKey(app))) Analytics.Event("my_ads", "crt", app.packageName + "_" + PrefsStore.GetInt(ShowKey(app), 0));
        PrefsStore.SetInt(ClickKey(app), 1);
        LinkOpener.Open(app.url);
    }

    public static string ShowKey(AppSet a) => "my_ads_" + a.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string ClickKey(AppSet a) => ShowKey(a) + "_click";
}
