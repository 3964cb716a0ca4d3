namespace Plorbix.Ads.Networks;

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
