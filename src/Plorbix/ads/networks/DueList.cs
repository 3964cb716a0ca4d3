namespace Plorbix.Ads.Networks;

/// <summary>
/// Things the house networks have promised to do at a later moment of the start-up clock (which runs on
/// under a cover, and follows --fixed-dt). Posted from any thread, run on the main thread at frame start.
/// </summary>
sealed class DueList
{
    readonly List<(double at, long order, Action run)> items = new();
    readonly List<Action> ready = new();
    long order;
    int count;

    public void At(double seconds, Action run)
    {
        lock (items)
        {
            items.Add((Time.realtimeSinceStartupAsDouble + seconds, order++, run));
            count = items.Count;
        }
    }

    /// <summary>Runs, in the order they were promised, the things that are due; nothing is allocated when none is.</summary>
    public void RunDue()
    {
        if (Volatile.Read(ref count) == 0) return;
        double now = Time.realtimeSinceStartupAsDouble + 1e-7;
        lock (items)
        {
            items.Sort(static (a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.order.CompareTo(b.order));
            int n = 0;
            while (n < items.Count && items[n].at <= now) { ready.Add(items[n].run); n++; }
            items.RemoveRange(0, n);
            count = items.Count;
        }
        // Outside the lock: what runs may promise more.
        for (int i = 0; i < ready.Count; i++)
        {
            try { ready[i](); }
            catch (Exception e) { Log.Error("House advert network failed: " + e); }
        }
        ready.Clear();
    }

    public void Clear()
    {
        lock (items) { items.Clear(); count = 0; }
    }
}
