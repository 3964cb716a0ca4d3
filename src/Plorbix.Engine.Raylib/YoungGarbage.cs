namespace Plorbix.Engine.Raylib;

/// <summary>
/// Keeps the heap small over a long session, at moments nobody sees. The runtime sizes its youngest
/// generation from the processor's cache (16 MB on an ordinary desktop, more on big ones), while a frame
/// of play leaves only a few hundred bytes of garbage: the first collection came ten minutes into play and
/// the resident set climbed all that while. And every game played leaves its whole scene behind, which by
/// then has outlived two collections and waits in the oldest generation for a full one. So the young
/// generation is collected once a little garbage has piled up (nearly all of it dead, so that is short),
/// and everything once a scene has been swapped, while its cover hides the frame.
/// </summary>
sealed class YoungGarbage
{
    /// <summary>About a minute of play's garbage.</summary>
    public const long Budget = 2 << 20;

    long mark = GC.GetTotalAllocatedBytes();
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
            if (!first) Collect(allocated, 2);
            return;
        }
        // The runtime collected by itself: count from there.
        if (GC.CollectionCount(0) != collections) { collections = GC.CollectionCount(0); mark = allocated; return; }
        if (allocated - mark >= Budget) Collect(allocated, 0);
    }

    void Collect(long allocated, int generation)
    {
        GC.Collect(generation, GCCollectionMode.Forced, blocking: true, compacting: generation == 2);
        collections = GC.CollectionCount(0);
        mark = allocated;
    }
}
