namespace Plorbix.Platform;

/// <summary>
/// Keeps the youngest generation of the heap small over a long session. The runtime sizes it from the
/// processor's cache (16 MB on an ordinary desktop, more on big ones), while a frame of play leaves only a
/// few hundred bytes of garbage; so the first collection came ten minutes into play and the resident set
/// climbed all that while, reading as a leak. Collecting once a little garbage has piled up keeps the set
/// flat from the first minutes on; nearly all of it is dead by then, so the collection is short.
/// </summary>
sealed class YoungGarbage
{
    /// <summary>About a minute of play's garbage.</summary>
    public const long Budget = 2 << 20;

    long mark = GC.GetTotalAllocatedBytes();
    int collections = GC.CollectionCount(0);

    /// <summary>Once a frame, after it is shown.</summary>
    public void Tick()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        int now = GC.CollectionCount(0);
        // The runtime collected by itself (a scene load makes plenty of garbage): count from there.
        if (now != collections) { collections = now; mark = allocated; return; }
        if (allocated - mark < Budget) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        collections = GC.CollectionCount(0);
        mark = allocated;
    }
}
