using BenchmarkDotNet.Attributes;

namespace Plorbix.Bench;

/// <summary>
/// One frame of the consent card and of the paused game with the keys' focus ring shown, beside the same
/// frame with the mouse used last (no ring): the frame's update, the focus's check that its control is
/// still in reach, the ring following it, and the window's walk of what to draw, ring included.
/// </summary>
[MemoryDiagnoser]
public class FocusBench
{
    [Params("Consent", "Pause")]
    public string screen = "";

    HeadlessHost host = null!;
    readonly DrawList list = new();
    ViewMapping view;
    Matrix3x2 toPixel;

    void Boot()
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1);
        host.Boot(screen == "Pause" ? GameScene.Name : StartScene.Name);
        host.Step(4f);
        if (screen == "Pause")
        {
            GameManager.Inst!.isPause.Value = true;
            host.Step(2f);
        }
        view = new ViewMapping(Theme.CanvasSize, new Vector2(540, 960), new Vector2(540, 960));
        toPixel = view.CanvasToPixelMatrix();
    }

    [GlobalSetup(Target = nameof(FrameWithoutRing))]
    public void SetupWithoutRing()
    {
        Boot();
        host.Key(Key.Tab);
        host.MoveTo(new Vector2(5, 5)); // the mouse moves: the ring hides
        Settle(false);
    }

    [GlobalSetup(Target = nameof(FrameWithRing))]
    public void SetupWithRing()
    {
        Boot();
        host.Key(Key.Tab);
        host.MoveTo(new Vector2(5, 5));
        host.Key(Key.Tab); // a key: the ring shows again
        Settle(true);
    }

    void Settle(bool ring)
    {
        host.Step(1f);
        list.Collect(toPixel, view.CanvasArea);
        if (Focus.RingShown != ring || host.Get("FocusRing").activeInHierarchy != ring)
            throw new InvalidOperationException($"the ring should be {(ring ? "shown" : "hidden")}");
    }

    [Benchmark(Baseline = true)]
    public int FrameWithoutRing() => Frame();

    [Benchmark]
    public int FrameWithRing() => Frame();

    int Frame()
    {
        host.Frame();
        list.Collect(toPixel, view.CanvasArea);
        return list.Items.Length;
    }

    /// <summary>
    /// The same frames with the ring shown (a key that moves nothing: Shift) and hidden (the mouse moved), side
    /// by side (<see cref="SideBySide"/>), on the consent card and on the paused game.
    /// </summary>
    public static void SideBySideRun(int rounds)
    {
        foreach (var name in new[] { "Consent", "Pause" })
        {
            var bench = new FocusBench { screen = name };
            bench.Boot();
            var h = bench.host;
            h.Key(Key.Tab);
            var rest = new Vector2(5, 5);
            void Set(bool show)
            {
                if (show) { h.Key(Key.Shift); return; }
                rest.X = rest.X == 5 ? 6 : 5;
                h.MoveTo(rest);
            }
            void Check(bool show)
            {
                if (Focus.RingShown != show || h.Get("FocusRing").activeInHierarchy != show)
                    throw new InvalidOperationException($"the ring should be {(show ? "shown" : "hidden")}");
            }
            SideBySide.Pair($"focus ring, {name} (on {Focus.Current?.Control.gameObject.name})", rounds, Set, Check, () => bench.Frame());
            h.Dispose();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {screen}: focus on {Focus.Current?.Control.gameObject.name}, ring {(Focus.RingShown ? "shown" : "hidden")}, {list.Items.Length} graphics drawn");
        host.Dispose();
    }
}
