namespace Plorbix.Share;

/// <summary>Counts the starts of its scene and, from the sixth on, opens the rate-us panel until "rate_us" exists.</summary>
public sealed class KOpener : Component
{
    public const string CountKey = "count_launch", RateUsKey = "rate_us";
    public const int FirstPromptLaunch = 6;

    public GameObject? rateUsTemplate;
    public RectTransform? rateUsPath;

    protected override void Start() => RateUs();

    public void RateUs()
    {
        int count = PrefsStore.GetInt(CountKey, 0) + 1;
        PrefsStore.SetInt(CountKey, count);
        if (count < FirstPromptLaunch || PrefsStore.HasKey(RateUsKey)) return;
        if (rateUsTemplate is null) return;
        var panel = GameObject.Instantiate(rateUsTemplate, (rateUsPath ?? rect).gameObject);
        panel.rect.localRotation = 0;
        panel.rect.localScale = Vector3.One;
        panel.rect.localPosition = Vector3.Zero;
        panel.SetActive(true);
    }
}
