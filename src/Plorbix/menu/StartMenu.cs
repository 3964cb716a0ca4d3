namespace Plorbix;

/// <summary>
/// The start scene's own wiring: the loading screen when it opens, the mode choice, and "play", which
/// starts a new game through the fade screen.
/// </summary>
public sealed class StartMenu : Component
{
    public const string ModeAction = "mode";
    public Text? modeText;
    /// <summary>Shown only while the stored game can be resumed.</summary>
    public GameObject? continueButton;

    // The loading screen greets the player once per run, not on every return from a game.
    static bool loaded;
    static StartMenu() => ProcessState.Register(() => loaded = false);

    protected internal override void Start()
    {
        Time.timeScale = 1f;
        if (!loaded) LoadScreen.Inst?.Load("", App.testMode ? 0.5f : 3f);
        else LoadScreen.Inst?.gameObject.SetActive(false);
        loaded = true;
        continueButton?.SetActive(PrefsSerializer.Load(ProgressManager.DataNameDefault)?.isContinueGame == true);
        KPreferences.gameModeStep.Subscribe(this, static (step, self) =>
        {
            if (self.modeText is not null) self.modeText.text = step ? "Mode: moves" : "Mode: timer";
        }).AddTo(this);
        KButton.onClick.Subscribe(static click =>
        {
            switch (click.actionName)
            {
                case "play": Play(); break;
                case "continue": FadeScreen.Inst?.Show(GameScene.Name, true); break;
                case ModeAction: KPreferences.gameModeStep.Value = !KPreferences.gameModeStep.Value; break;
            }
        }).AddTo(this);
    }

    static void Play()
    {
        // A new game: the stored record stops being continuable before the game scene reads it.
        var key = ProgressManager.DataNameDefault;
        var ds = PrefsSerializer.Load(key);
        if (ds is not null)
        {
            ds.isContinueGame = false;
            PrefsSerializer.Save(key, ds);
        }
        FadeScreen.Inst?.Show(GameScene.Name, true);
    }
}
