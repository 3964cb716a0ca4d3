using BenchmarkDotNet.Attributes;
using Plorbix.Progress;

namespace Plorbix.Bench;

/// <summary>
/// What recording a game costs a frame: the steady frame (the pointer resting or held still, no key, the
/// same time step), which must add nothing and allocate nothing, and a frame of a drag (one event kept).
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    ReplayRecorder recorder = null!;
    readonly FrameInput still = new(), dragging = new();
    int n;

    [GlobalSetup]
    public void Setup()
    {
        recorder = ReplayRecorder.Begin(new ReplayHeader { game = AppVersion.Text, mode = "step", dt = 1f / 60f });
        still.pointer = new PointerInput { hasPointer = true, position = new Vector2(300, 400) };
        // A few keys held, as a player on the arrows holds them: looked at every frame.
        still.keysHeld.Add(Key.Left);
        dragging.pointer = new PointerInput { hasPointer = true, held = true, position = new Vector2(300, 400) };
        recorder.OnFrame(1f / 60f, still);
        dragging.pointer.pressed = true;
        recorder.OnFrame(1f / 60f, dragging);
        dragging.pointer.pressed = false;
    }

    /// <summary>A frame of steady play: nothing new to keep.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => recorder.OnFrame(1f / 60f, still);

    /// <summary>A frame of a drag: the pointer moved while held, one event kept.</summary>
    [Benchmark]
    public void DragFrame()
    {
        dragging.pointer.position.X = 300 + (++n & 255);
        recorder.OnFrame(1f / 60f, dragging);
    }
}
