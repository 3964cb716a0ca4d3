namespace Plorbix.Engine.Raylib;

/// <summary>
/// Keeps the heap small over a long session, at moments nobody sees. The runtime sizes its youngest
/// generation from the processor's cache (16 MB on an ordinary desktop, more on big ones), while a frame
/// of play leaves only a few hundred bytes of garbage: the first collection came ten minutes into play and
/// the resident set climbed all that while. And every game played leaves its whole scene behind, which by
/// then has outlived two collections and waits in the oldest generation for a full one. So the young
/// generation is collected once a little garbage has piled up (nearly all of it dead, so that is short),
/// and everything once a scene has been swapped, while its cover hides the frame; then the heaps also give
/// back to the system what they hold free (<see cref="HeapTrim"/>). A game played again in
/// the same scene swaps nothing, yet what outlived the young collections piles up in the oldest
/// generation all the same (it rose by megabytes over an hour of play): once it has grown by a budget's
/// worth since the last full collection, the next young one is a full one instead.
/// </summary>
sealed class YoungGarbage
{
    /// <summary>About a minute of play's garbage.</summary>
    public const long Budget = 2 << 20;

    long mark = GC.GetTotalAllocatedBytes();
    long oldAfterFull;
    int collections = GC.CollectionCount(0);
    Scene? scene;

    /// <summary>Once a frame, after it is shown.</summary>
    public void Tick()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        if (!ReferenceEquals(SceneManager.ActiveScene, scene))
        {
            bool first = scene is null;
            scene = SceneManager.ActiveScene;
            if (!first) Collect(allocated, 2, giveBack: true);
            return;
        }
        // The runtime collected by itself: count from there.
        if (GC.CollectionCount(0) != collections) { collections = GC.CollectionCount(0); mark = allocated; return; }
        if (allocated - mark >= Budget) Collect(allocated, OldGrown() ? 2 : 0);
    }

    /// <summary>True when the oldest generation is a budget larger than the last full collection left it.</summary>
    bool OldGrown() => GC.GetGCMemoryInfo().GenerationInfo[2].SizeAfterBytes - oldAfterFull >= Budget;

    void Collect(long allocated, int generation, bool giveBack = false)
    {
        if (giveBack) HeapTrim.Now();
        else GC.Collect(generation, GCCollectionMode.Forced, blocking: true, compacting: generation == 2);
        if (generation == 2) oldAfterFull = GC.GetGCMemoryInfo().GenerationInfo[2].SizeAfterBytes;
        collections = GC.CollectionCount(0);
        mark = allocated;
    }
}
