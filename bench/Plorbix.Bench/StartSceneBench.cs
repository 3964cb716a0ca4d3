using BenchmarkDotNet.Attributes;

namespace Plorbix.Bench;

/// <summary>
/// One headless frame of the start scene at rest: a returning player on the title screen with the
/// loading screen's spinner moving over it. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class StartSceneBench
{
    HeadlessHost host = null!;
    AnimationLoading spinner = null!;
    float firstX;

    [GlobalSetup]
    public void Setup()
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1, beforeBoot: static () => PrefsStore.SetInt("policy_accept", 1));
        host.Boot(StartScene.Name);
        // Past the scene's own loading screen, then one that outlasts the run keeps the spinner going.
        host.Step(3.5f);
        LoadScreen.Inst!.Load(null, 1e9f);
        spinner = host.FindComponent<AnimationLoading>()!;
        host.MoveTo(host.Get("PlayButton").rect.WorldCenter);
        // Past the opening fade and the first frames, where lists grow to their working size.
        host.Frames(120);
        firstX = spinner.images[0].img.rect.localPosition.X;
    }

    [Benchmark]
    public void Frame() => host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// frames {Time.frameCount}, spinner moved {spinner.isActiveAndEnabled && spinner.images[0].img.rect.localPosition.X != firstX}, " +
            $"tweens {Tweens.Count}, components {EngineLoop.LiveComponents}");
        host.Dispose();
    }
}
