using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>
/// The game scene's steady-state headless frame with the display, an open pause panel and the board:
/// what a frame costs while the player looks at the paused game.
/// </summary>
[MemoryDiagnoser]
public class ScreensBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1);
        host.Boot(GameScene.Name);
        host.Step(1f);
        GameManager.Inst!.isPause.Value = true;
        // Let the panel open, the save and every one-off settle, so only the steady frame remains.
        host.Step(2f);
    }

    [Benchmark]
    public void PausedGameFrame() => host.Frame();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
