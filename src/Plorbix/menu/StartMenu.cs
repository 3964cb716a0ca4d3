namespace Plorbix;

/// <summary>
/// The start scene's own wiring: the loading screen when it opens, the mode choice, and "play", which
/// starts a new game through the fade screen.
/// </summary>
public sealed class StartMenu : Component
{
    public const string ModeAction = "mode";
    public Text? modeText;

    protected internal override void Start()
    {
        Time.timeScale = 1f;
        LoadScreen.Inst?.Load("", App.testMode ? 0.5f : 3f);
        KPreferences.gameModeStep.Subscribe(this, static (step, self) =>
        {
            if (self.modeText is not null) self.modeText.text = step ? "Mode: moves" : "Mode: timer";
        }).AddTo(this);
        KButton.onClick.Subscribe(static click =>
        {
            switch (click.actionName)
            {
                case "play": Play(); break;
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
