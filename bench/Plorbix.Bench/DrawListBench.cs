using BenchmarkDotNet.Attributes;

namespace Plorbix.Bench;

/// <summary>
/// The window's walk of the scene tree before it draws (what can show, back to front), over the
/// first-launch start scene and the game scene. The walk runs every frame, so it should allocate nothing;
/// the printed counts show how much it leaves undrawn.
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    [Params("Start", "Game")]
    public string scene = "";

    HeadlessHost host = null!;
    readonly DrawList list = new();
    ViewMapping view;
    Matrix3x2 toPixel;

    [GlobalSetup]
    public void Setup()
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1);
        host.Boot(scene);
        host.Step(2f);
        view = new ViewMapping(Theme.CanvasSize, new Vector2(540, 960), new Vector2(540, 960));
        toPixel = view.CanvasToPixelMatrix();
        list.Collect(toPixel, view.CanvasArea);
    }

    [Benchmark]
    public int Collect()
    {
        list.Collect(toPixel, view.CanvasArea);
        return list.Items.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {scene}: {list.Items.Length} graphics drawn, {list.Hidden} hidden under an opaque full-canvas fill");
        host.Dispose();
    }
}
