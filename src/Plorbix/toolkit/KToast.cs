namespace Plorbix.Toolkit;

/// <summary>
/// A short message over the screen: fades in, stays for <see cref="showTime"/> game seconds counted from
/// the start of the fade-in, fades out. <see cref="Show"/> finds the panel itself.
/// </summary>
public sealed class KToast : Component
{
    public CanvasGroup? canvasGroup;
    public Text? uiText;
    /// <summary>Seconds of game time the message stays, from the start of its fade-in.</summary>
    public float showTime = 1f;
    /// <summary>Seconds of real time for the fade-in and the fade-out.</summary>
    public float animaTime = 0.2f;
    public CompositeDisposable? disTimer;

    /// <summary>Shows the message on the first toast of the loaded scenes, hidden ones included.</summary>
    public static void Show(string message) => Show(message, null);

    /// <summary>As <see cref="Show(string)"/>, staying <paramref name="seconds"/> (a message with a path to read needs longer).</summary>
    public static void Show(string message, float? seconds)
    {
        var toast = SceneManager.FindFirst<KToast>();
        if (toast is null || !toast.IsAlive()) { Log.Error("Не могу найти toast"); return; }
        toast.ShowToast(message, seconds);
    }

    protected override void Start()
    {
        // A panel that a Show activated before it started stays up.
        if (disTimer is null) gameObject.SetActive(false);
    }

    void SetStart()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        disTimer ??= new CompositeDisposable();
        uiText ??= GetComponentInChildren<Text>();
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
    }

    public void ShowToast(string msg) => ShowToast(msg, null);

    public void ShowToast(string msg, float? seconds)
    {
        gameObject.SetActive(true);
        SetStart();
        disTimer!.Clear();
        if (uiText is not null) uiText.text = msg;
        canvasGroup?.FadeTo(1f, animaTime).RealTime();
        // Game time: the message waits out a frozen game; the panel going inactive ends the wait.
        var d = Observable.Timer(TimeSpan.FromSeconds(seconds ?? showTime), ReactiveClock.GameTime)
            .Subscribe(this, static (_, t) => t.canvasGroup?.FadeTo(0f, t.animaTime).RealTime());
        disTimer.Add(d);
        d.AddToEnabled(this);
    }
}
