namespace Plorbix.Toolkit;

/// <summary>
/// Named pools of scene objects: free items are handed out again, new ones copied from the pool's template
/// when none is free, and items left idle too long are destroyed by a clean-up every 10 s of game time.
/// </summary>
public sealed class KPool : Component
{
    /// <summary>One pool: its name, the template of its items, where they are placed, and the items.</summary>
    public sealed class Pool
    {
        public string name = "";
        public GameObject template = null!;
        public RectTransform parent = null!;
        public readonly List<KPoolItem> items = new();
    }

    const float ClearPeriod = 10f;

    /// <summary>Items idle at least this long are destroyed by the clean-up; 0 or less keeps them all.</summary>
    public float timeAutoClearPool;
    public List<Pool> poolSetupList = new();
    /// <summary>The pools in use: the last created pool component's list.</summary>
    public static List<Pool> poolList = new();

    static readonly List<KPoolItem> collected = new();

    static KPool() => ProcessState.Register(() => { poolList = new List<Pool>(); collected.Clear(); });

    protected override void Awake()
    {
        poolList = new List<Pool>(poolSetupList);
        // Tied to this pool's life: a subscription per scene load that outlived its scene would pile up.
        KPoolItem.destroyKPoolItemEvent.BindTo(this, static (itm, _) => RemoveItem(itm));
        if (timeAutoClearPool > 0)
            clearing = Observable.Interval(TimeSpan.FromSeconds(ClearPeriod), ReactiveClock.GameTime)
                .BindTo(this, static (_, self) => self.ClearNotUseItemPool());
    }

    IDisposable? clearing;

    // The clean-up ends for good when the pool's object is disabled.
    protected override void OnDisable()
    {
        clearing?.Dispose();
        clearing = null;
    }

    /// <summary>A free item of the named pool, or a new one (left as its template made it); none for an unknown name.</summary>
    public static KPoolItem? GetItem(string namePool, bool enable)
    {
        var pool = Find(namePool);
        if (pool is null) return null;
        KPoolItem? free = null;
        foreach (var itm in pool.items)
            if (!itm.isActive.Value) { free = itm; break; }
        if (free is null)
        {
            var obj = KLab.SpawnObj(pool.template, pool.parent);
            var item = obj.GetComponent<KPoolItem>() ?? obj.AddComponent(new KPoolItem());
            item.nameItem = pool.name;
            pool.items.Add(item);
            return item;
        }
        free.rect.SetAsLastSibling();
        if (enable) free.gameObject.SetActive(true);
        else free.isActive.Value = true;
        return free;
    }

    /// <summary>Takes the item out of its pool and destroys its object.</summary>
    public static void RemoveItem(KPoolItem itm)
    {
        var pool = Find(itm.nameItem);
        if (pool is null) return;
        pool.items.Remove(itm);
        if (itm.gameObject is { } g && !g.IsDestroyed) GameObject.Destroy(g);
    }

    /// <summary>Destroys the items that are not shown and have been idle at least <see cref="timeAutoClearPool"/>.</summary>
    public void ClearNotUseItemPool()
    {
        float now = Time.time;
        // Collected first: removing changes the lists being walked.
        collected.Clear();
        foreach (var pool in poolList)
            foreach (var itm in pool.items)
                if (!itm.gameObject.activeInHierarchy && now - itm.lastUseTime >= timeAutoClearPool && !itm.isNotDestroy)
                    collected.Add(itm);
        foreach (var itm in collected) RemoveItem(itm);
        collected.Clear();
    }

    /// <summary>Removes and destroys every item of every pool.</summary>
    public static void ClearAllPool()
    {
        collected.Clear();
        foreach (var pool in poolList) collected.AddRange(pool.items);
        foreach (var itm in collected) RemoveItem(itm);
        collected.Clear();
    }

    static Pool? Find(string name)
    {
        foreach (var p in poolList)
            if (string.Equals(p.name, name, StringComparison.Ordinal)) return p;
        return null;
    }
}
