using System.Runtime.CompilerServices;
using Plorbix.Engine;
using Plorbix.Engine.Raylib;

namespace Plorbix.Tests.Window;

public class YoungGarbageTests
{
    /// <summary>Small arrays (never the large-object heap) worth about <paramref name="bytes"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<byte[]> Objects(long bytes)
    {
        var list = new List<byte[]>();
        for (long n = 0; n < bytes; n += 1024) list.Add(new byte[1000]);
        return list;
    }

    /// <summary>Garbage past the young budget, then one tick: which generations the tick collected.</summary>
    static (bool young, bool full) TickPastTheBudget(YoungGarbage garbage)
    {
        // Should the runtime collect by itself meanwhile, the tick only takes note: the garbage is made again.
        for (int attempt = 0; ; attempt++)
        {
            int before = GC.CollectionCount(0);
            Objects(YoungGarbage.Budget + (256 << 10));
            if (GC.CollectionCount(0) != before && attempt < 5) { garbage.Tick(); continue; }
            int young = GC.CollectionCount(0), full = GC.CollectionCount(2);
            garbage.Tick();
            return (GC.CollectionCount(0) > young, GC.CollectionCount(2) > full);
        }
    }

    [Fact]
    public void Young_garbage_is_collected_young_until_the_oldest_generation_has_grown_by_a_budget()
    {
        ProcessState.ResetAll();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var garbage = new YoungGarbage();
        garbage.Tick();
        // The first young collection finds the oldest generation as start-up left it: one full collection
        // there sets the mark.
        TickPastTheBudget(garbage);

        Assert.Equal((true, false), TickPastTheBudget(garbage));

        // Objects that outlive two collections reach the oldest generation, then are let go: a game's worth
        // of leftovers that no young collection can take back.
        var kept = Objects(3 * YoungGarbage.Budget);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.KeepAlive(kept);
        kept = null;
        garbage.Tick(); // sees those collections and counts its budget from there
        Assert.Equal((true, true), TickPastTheBudget(garbage));

        // Taken back, so the next one is young again.
        Assert.Equal((true, false), TickPastTheBudget(garbage));
    }
}
