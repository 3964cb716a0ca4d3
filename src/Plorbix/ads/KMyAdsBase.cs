namespace Plorbix.Ads;

/// <summary>The catalogue of the maker's other apps, in catalogue order.</summary>
public sealed class KMyAdsBase
{
    public List<AppSet> appSets = new();

    const string Store = "https://play.google.com/store/apps/details?id=";

    static AppSet Entry(int id, string name, string title, float rate, string tagline, string taglineRu)
    {
        string package = "com.tarnwick." + name;
        return new AppSet
        {
            id = id, packageName = package, enText = title, showRate = rate, url = Store + package,
            sprites = new List<string> { "promo_" + name + "_a", "promo_" + name + "_b" },
            tagline = tagline, taglineRu = taglineRu,
        };
    }

    /// <summary>Tarnwick's own titles: what the card promotes and what the house networks serve.</summary>
    public static KMyAdsBase House() => new()
    {
        appSets =
        {
            Entry(1, "lanternlane", "Lantern[n]Lane", 1f, "Light the way home, one lantern at a time", "Освети дорогу домой, фонарь за фонарём"),
            Entry(2, "hexgarden", "Hex[n]Garden", 1f, "Grow a garden on a honeycomb of tiles", "Вырасти сад на сотах из плиток"),
            Entry(3, "tidepool", "Tide[n]Pool", 0.8f, "Sort the shells before the tide turns", "Разложи ракушки, пока не сменился прилив"),
            Entry(4, "starsort", "Star[n]Sort", 0.8f, "Pour the stars into their own jars", "Разлей звёзды по своим банкам"),
            Entry(5, "mossmaze", "Moss[n]Maze", 0.5f, "Roll a pebble through the mossy maze", "Прокати камешек по мшистому лабиринту"),
        },
    };

    /// <summary>The entry's title on one line, for a banner or a card heading.</summary>
    public static string OneLine(string enText) => enText.Replace("[n]", " ");
}
