namespace Plorbix.Toolkit;

/// <summary>
/// The quit dialog on the back key. It freezes the game while open, and tells its scene each time it
/// opens or closes (the game scene stores the game in progress then).
/// </summary>
public sealed class ExitScreen : Component, ILateUpdatable
{
    public readonly ReactiveProperty<bool> isShow = new(false);
    public GameObject mainObj = null!;
    /// <summary>Called at every opening and closing, not for the state at start.</summary>
    public Action? onOpenOrClose;
    /// <summary>True while a window above the dialog answers the back key itself (a full-window advert's question).</summary>
    public Func<bool>? backKeyTaken;
    /// <summary>The line promising the game is kept; shown only while <see cref="gameKept"/> says there is one.</summary>
    public GameObject? keptLine;
    /// <summary>Whether a game waits to be continued; unset means the scene always has one.</summary>
    public Func<bool>? gameKept;
    float timeScaleBefore = 1f;
    bool subscribed;

    protected override void Start()
    {
        isShow.BindTo(this, static (open, self) => self.Show(open));
        subscribed = true;
    }

    void Show(bool open)
    {
        mainObj.SetActive(open);
        if (open)
        {
            keptLine?.SetActive(gameKept?.Invoke() ?? true);
            timeScaleBefore = Time.timeScale;
            Time.timeScale = 0f;
        }
        // Closing gives back the time scale the dialog found, so a panel that froze the game
        // before it (the policy consent) keeps it frozen.
        else Time.timeScale = subscribed ? timeScaleBefore : 1f;
        // The value at subscription is no opening or closing: the game scene may not have loaded its
        // record yet, and storing then would write an empty game over the saved one.
        if (subscribed) onOpenOrClose?.Invoke();
    }

    /// <summary>After every Update: a panel over the dialog's screen closes on the press first, and only an untaken press opens the dialog.</summary>
    public void LateUpdate()
    {
        if (backKeyTaken?.Invoke() != true && Input.TakeBack()) isShow.Value = !isShow.Value;
    }

    public void BtnExit()
    {
        KSound.Click();
        App.Quit();
    }

    public void BtnContinue()
    {
        KSound.Click();
        isShow.Value = false;
    }

    protected override void OnDestroy() => isShow.Dispose();
}
