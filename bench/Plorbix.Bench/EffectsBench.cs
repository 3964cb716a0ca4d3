using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>
/// The burst of one merge and the frame it appears in, with the bursts taken from their pool and, for
/// comparison, copied from the template and destroyed a second later as they were before the pool.
/// Sixty bursts are alive at once in the steady state (one a frame, each lives a second).
/// </summary>
[MemoryDiagnoser]
public class EffectsBench
{
    [Params(false, true)]
    public bool Pooled;

    HeadlessHost host = null!;
    EffectsController effects = null!;
    Vector3 at;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        host = StillGame.Boot(out var gm);
        effects = gm.effects;
        // Without a pool the effects fall back to a fresh copy and a delayed destroy.
        if (!Pooled) KPool.poolList.Clear();
        at = gm.field.cellsList[10].rect.position;
        // Warm: the pool has grown to what a second of bursts needs.
        for (int i = 0; i < 200; i++) MergeBurst();
    }

    [Benchmark]
    public void MergeBurst()
    {
        effects.ShowMergeEffect(at, (n++ & 1) == 0 ? Theme.Accent : Theme.Accent2);
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
