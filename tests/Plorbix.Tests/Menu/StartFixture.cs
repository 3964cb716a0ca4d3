namespace Plorbix.Tests.StartMenu;

/// <summary>The start scene booted headless, with the player's usual moves and a record of the bus.</summary>
public sealed class StartFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly List<MsgBase> messages = new();
    IDisposable? bus;

    /// <param name="scene">The scene to start in: the start scene unless the test wants another.</param>
    public StartFixture(Action? before = null, string lang = "en", string? dataDir = null, string scene = StartScene.Name)
    {
        // The bus is followed from before the first frame, so nothing the boot says is missed.
        host = TestGame.Start(scene, lang: lang, dataDir: dataDir, stored: () =>
        {
            before?.Invoke();
            bus = MessageBus.Receive().Subscribe(messages.Add);
        });
    }

    /// <summary>A later launch: the policy accepted, a record stored, optionally a game to continue.</summary>
    public static void Returning(bool continuable = false, int bestScore = 120)
    {
        PrefsStore.SetInt("policy_accept", 1);
        var ds = ProgressManager.DataSave.New(13, false, 0);
        ds.bestScore = bestScore;
        ds.isContinueGame = continuable;
        if (continuable)
        {
            ds.score = 42;
            ds.blocks = new List<ProgressManager.BlockData> { new(0, 0, 3), new(1, 0, 4), new(2, 0, 3) };
        }
        PrefsSerializer.Save(ProgressManager.DataNameDefault, ds);
    }

    public string Scene => SceneManager.ActiveSceneName;
    public GameObject Get(string name) => host.Get(name);
    public bool Shown(string name) => host.Find(name) is { } g && g.activeInHierarchy;
    public CanvasGroup Title => Get("TitleScreen").GetComponent<CanvasGroup>()!;
    public CanvasGroup MenuScreen => Get("MenuScreen").GetComponent<CanvasGroup>()!;
    public FadeScreen Fade => host.FindComponent<FadeScreen>()!;
    public int Interstitials => InterstitialAsks.Count;

    /// <summary>Past the loading screen (at a first launch: up to the consent) and the opening fade.</summary>
    public StartFixture Settle()
    {
        host.StepUntil(() => Screens.ScreensFixture.CoverLifted()
            && (LoadScreen.Inst is not { } load || !load.gameObject.activeInHierarchy || load.isCanLoad || Shown("Policy(Clone)")));
        return this;
    }

    /// <summary>The title's play, then the mode menu open and taking clicks.</summary>
    public StartFixture ToMenu()
    {
        host.ClickWhenReady("PlayButton");
        host.StepUntil(() => host.Clickable("NewGameButton"));
        return this;
    }

    public ProgressManager.DataSave Stored()
    {
        Assert.True(PrefsStore.HasKey(ProgressManager.DataNameDefault));
        return PrefsSerializer.Load(ProgressManager.DataNameDefault)!;
    }

    /// <summary>Logged errors; a missing or misnamed sound clip is one too.</summary>
    public string[] Errors => host.Errors.ToArray();

    public void Dispose()
    {
        bus?.Dispose();
        host.Dispose();
    }
}
