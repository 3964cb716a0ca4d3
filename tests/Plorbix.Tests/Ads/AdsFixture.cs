using Plorbix;

namespace Plorbix.Tests.Ads;

/// <summary>The start scene (or another) of a later launch with the house networks, and the moves a player makes around adverts.</summary>
public sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost host;

    public AdsFixture(AdsMode mode = AdsMode.house, bool firstLaunch = false, string lang = "en", Action? before = null, string? dataDir = null, string scene = StartScene.Name)
    {
        host = TestGame.Start(scene, lang: lang, dataDir: dataDir, stored: () =>
        {
            AdNetworks.mode = mode;
            PrefsStore.SetInt("policy_accept", 1);
            PrefsSerializer.Save(ProgressManager.DataNameDefault, ProgressManager.DataSave.New(13, false, 0));
            if (!firstLaunch) PrefsStore.SetInt(AdsController.FirstLaunchKey, 1);
            before?.Invoke();
        });
        // Past the loading screen; by then both networks have filled.
        host.Step(3.2f);
    }

    public string Scene => SceneManager.ActiveSceneName;
    public bool Shown(string name) => host.Find(name) is { } g && g.activeInHierarchy;
    public HouseAdWindow? Advert => HouseAdWindow.Current;
    public GameManager gm => GameManager.Inst!;
    public UI ui => (UI)gm.ui;

    /// <summary>From the title to the mode menu; the interstitial the change of screens brings is closed.</summary>
    public void ToMenu()
    {
        host.Click("PlayButton");
        if (Advert is not null) CloseAdvert();
        host.StepUntil(() => host.Clickable("NewGameButton"));
    }

    /// <summary>From the title to a new game; an interstitial on the way is watched and closed.</summary>
    public void ToGame()
    {
        ToMenu();
        host.Click("NewGameButton");
        for (int i = 0; i < 240 && Scene != GameScene.Name; i++)
        {
            if (Advert is not null) CloseAdvert();
            host.Frame();
        }
        Assert.Equal(GameScene.Name, Scene);
        host.StepUntil(Screens.ScreensFixture.CoverLifted);
    }

    /// <summary>Waits for the close button of the advert up now and presses it.</summary>
    public void CloseAdvert()
    {
        var ad = Advert ?? throw new InvalidOperationException("no advert is up");
        for (int i = 0; i < 600 && !ad.closeShown; i++) host.Frame();
        host.Click("AdCloseButton");
        Assert.True(ad.isClosed);
    }

    /// <summary>Watches the rewarded advert up now to the end of its countdown, then closes it.</summary>
    public void WatchAdvert()
    {
        var ad = Advert ?? throw new InvalidOperationException("no advert is up");
        Assert.Equal(HouseAdWindow.Kind.Rewarded, ad.kind);
        host.Step(HouseAdWindow.RewardedLength + 0.1f);
        Assert.True(ad.watched);
        CloseAdvert();
        // The network's events, the hand-over at the end of a frame, and the result.
        host.Frames(3);
    }

    /// <summary>One block in the top row and nothing to merge: the next pass of the main tick loses.</summary>
    public void Overflow()
    {
        Lay((0, 7, 1), (1, 0, 2), (2, 0, 3), (3, 1, 5), (4, 2, 6));
        for (int i = 0; i < 60 && !gm.isContinue.Value && !gm.isResult.Value; i++) host.Frame();
        Assert.True(gm.isContinue.Value);
        // The offer's opening animation.
        host.Step(0.6f);
    }

    /// <summary>Removes every block and stands the given ones on their cells.</summary>
    public void Lay(params (int x, int y, int num)[] blocks)
    {
        var bm = gm.blockManager;
        bm.RemoveAllBlocks();
        foreach (var (x, y, num) in blocks)
            bm.SpawnBlock(gm.field.GetLocalPositionCell(new CellPos(x, y)), new CellPos(x, y), num);
    }

    public string ToastText => host.Get("ToastText").GetComponent<Text>()!.text;
    public IEnumerable<string> Rewards => host.analytics.events.Where(e => e.name == "ads").Select(e => (string)e.values["reward"]);
    public string[] Errors => host.Errors.ToArray();

    public void Dispose() => host.Dispose();
}
