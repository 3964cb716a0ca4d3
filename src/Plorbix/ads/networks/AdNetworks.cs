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
