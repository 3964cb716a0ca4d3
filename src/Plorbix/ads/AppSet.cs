namespace Plorbix.Ads;

/// <summary>One of the maker's other apps, as the cross-promotion card and the house adverts show it.</summary>
public sealed class AppSet
{
    /// <summary>Names the entry in the stored counters.</summary>
    public int id;
    /// <summary>The app's store identifier; the analytics value.</summary>
    public string packageName = "";
    /// <summary>The title on the card; every "[n]" is a line break.</summary>
    public string enText = "";
    /// <summary>Icons (pictures in assets/images); one is picked at each showing.</summary>
    public List<string> sprites = new();
    /// <summary>Chance of being taken when drawn; 1 or more is always taken.</summary>
    public float showRate = 1f;
    public bool isEnable = true;
    /// <summary>Opened when the card is tapped; empty hides the card.</summary>
    public string url = "";
    /// <summary>The one-line pitch the house adverts print under the title.</summary>
    public string tagline = "", taglineRu = "";
}
