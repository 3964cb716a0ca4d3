namespace Plorbix.Ads.Networks;

/// <summary>How the house networks behave in this run (the --ads option).</summary>
public enum AdsMode
{
    /// <summary>Both networks fill after a short wait.</summary>
    house,
    /// <summary>Every load and the secondary network's start fail.</summary>
    none,
    /// <summary>The primary banner takes 25 s to load; everything else fills.</summary>
    slow,
    /// <summary>The primary network fails every load; the secondary one fills.</summary>
    secondary,
}

/// <summary>Waits and fill of the house networks; each mode is a preset, tests may tune one.</summary>
public sealed class HouseAdsBehaviour
{
    public double bannerLatency = 1.0, interstitialLatency = 1.5, rewardedLatency = 1.2;
    public double secondaryInitLatency = 0.6, secondaryLoadLatency = 0.8, secondaryBannerLatency = 0.8;
    public bool primaryFills = true, secondaryInitialises = true, secondaryFills = true;
    /// <summary>How long a primary load takes to fail when it does not fill.</summary>
    public double failLatency = 1.0;

    public static HouseAdsBehaviour For(AdsMode mode) => mode switch
    {
        AdsMode.none => new HouseAdsBehaviour { primaryFills = false, secondaryInitialises = false, secondaryFills = false },
        AdsMode.slow => new HouseAdsBehaviour { bannerLatency = 25.0 },
        AdsMode.secondary => new HouseAdsBehaviour { primaryFills = false },
        _ => new HouseAdsBehaviour(),
    };
}

/// <summary>
/// The two advert networks of this process. On the desktop they are the house networks, which serve the
/// maker's own titles; a test or a real provider can stand another pair in their place.
/// </summary>
public static class AdNetworks
{
    public static AdsMode mode = AdsMode.house;
    static IPrimaryAdNetwork? primary;
    static ISecondaryAdNetwork? secondary;

    static AdNetworks() => ProcessState.Register(Reset);

    static void Reset()
    {
        (primary as IDisposable)?.Dispose();
        primary = null;
        secondary = null;
        mode = AdsMode.house;
    }

    public static IPrimaryAdNetwork Primary => primary ??= new HousePrimaryNetwork(HouseAdsBehaviour.For(mode));
    public static ISecondaryAdNetwork Secondary => secondary ??= new HouseSecondaryNetwork(HouseAdsBehaviour.For(mode));

    /// <summary>Stands other networks in for the house ones (either may stay as it is with null).</summary>
    public static void Use(IPrimaryAdNetwork? p = null, ISecondaryAdNetwork? s = null)
    {
        if (p is not null) { (primary as IDisposable)?.Dispose(); primary = p; }
        if (s is not null) secondary = s;
    }
}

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

/// <summary>Picks what the house networks advertise: a catalogue entry, by its show rate, and one of its icons.</summary>
static class HouseCreatives
{
    static KMyAdsBase? catalogue;
    // A generator of its own, so adverts never shift the game's shared random sequence.
    static Random rng = new(7);

    static HouseCreatives() => ProcessState.Register(() => { catalogue = null; rng = new Random(7); });

    public static KMyAdsBase Catalogue => catalogue ??= KMyAdsBase.House();

    public static (AppSet app, string icon) Pick()
    {
        var list = Catalogue.appSets.Where(static a => a.isEnable).ToList();
        var app = list[0];
        for (int i = 0; i < 1000; i++)
        {
            var c = list[rng.Next(list.Count)];
            if (c.showRate > rng.NextDouble()) { app = c; break; }
        }
        var icon = app.sprites.Count > 0 ? app.sprites[rng.Next(app.sprites.Count)] : "";
        return (app, icon);
    }
}
