using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>
/// The game scene's steady frame with the advert controller alive (its gate, its reward and banner
/// dispatchers and the banner shown), and a frame with a full-window advert open over it. Both should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AdsBench
{
    HeadlessHost host = null!;

    void BootToGame(string lang = "en")
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1, lang: lang, beforeBoot: () =>
        {
            PrefsStore.SetInt("policy_accept", 1);
            PrefsStore.SetInt(AdsController.FirstLaunchKey, 1);
            PrefsSerializer.Save(ProgressManager.DataNameDefault, ProgressManager.DataSave.New(13, false, 0));
        });
        host.Boot(StartScene.Name);
        host.Step(3.2f);
        // A rewarded show left open keeps its dispatcher polling every frame, as after a closed advert.
        AdsController.ShowReward(static _ => { });
        HouseAdWindow.Current?.Close();
        host.Frames(3);
        SceneManager.LoadScene(GameScene.Name);
        host.Step(1f);
        // Pause the board so the frame is steady: no rows rise, nothing is dealt.
        GameManager.Inst!.isGameOn.Value = false;
        host.Step(2f);
    }

    [GlobalSetup(Target = nameof(GameFrameWithBanner))]
    public void SetupBanner() => BootToGame();

    [GlobalSetup(Target = nameof(FrameUnderRewardedAdvert))]
    public void SetupAdvert()
    {
        BootToGame();
        host.Step(1.5f); // the rewarded advert has loaded again
        AdsController.ShowReward(static _ => { });
        host.Frames(30);
    }

    [Benchmark]
    public void GameFrameWithBanner() => host.Frame();

    /// <summary>The advert stays up however long the run: it closes only when the player closes it.</summary>
    [Benchmark]
    public void FrameUnderRewardedAdvert() => host.Frame();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
