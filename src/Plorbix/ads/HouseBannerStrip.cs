using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>The strip at the bottom of the window that a house banner draws: icon, title, pitch and an open button.</summary>
sealed class HouseBannerStrip
{
    /// <summary>The strip's height in canvas units; the scenes keep this band free of anything the player needs.</summary>
    public const float Height = 120f;
    /// <summary>Over the scenes' panels, under the toast, the exit dialog and the fade.</summary>
    public const int SortOrder = 40;

    readonly GameObject root;

    public HouseBannerStrip(string name, AppSet app, string icon, bool secondary)
    {
        root = Kit.Canvas(name);
        root.sortOrder = SortOrder;
        GameObject.DontDestroyOnLoad(root);
        // An advert has no place in a picture the player shares.
        root.AddComponent(new NotInPictures());
        var face = secondary ? Color.Hex("#0E1A2E") : Color.Hex("#F7F8FC");
        var ink = secondary ? Theme.TextLight : Color.Hex("#1B1F3B");
        var dim = secondary ? Theme.TextDim : Color.Hex("#5A6088");
        var strip = Layout.Pin(Kit.Panel(root, name + "Strip", new Vector2(Theme.CanvasSize.X, Height), default, face, 0), 0, -1);
        strip.outlineWidth = 2;
        strip.outlineColor = secondary ? Theme.Accent2.WithAlpha(0.6f) : Color.Hex("#D5D8E8");
        var button = strip.gameObject.AddComponent(new Button { targetGraphic = strip, pressScale = 1f, takesFocus = false });
        button.onClick.Subscribe(app.url, static (_, url) => LinkOpener.Open(url)).AddTo(button);
        // Icon, title over pitch, and the open button across the strip, 30 in from its ends.
        var line = Kit.Row(strip.gameObject, name + "Line");
        Kit.Node(line, name + "Icon", new Vector2(92, 92)).AddComponent(new Image { texture = icon, color = Color.white, raycastTarget = false });
        Kit.Gap(line, 58);
        var words = Kit.Column(line, name + "Words", 1);
        Kit.Label(words, name + "Title", Caption.Same(KMyAdsBase.OneLine(app.enText)), 40, ink, new Vector2(560, 50), TextAlign.Left, bold: true);
        Kit.Label(words, name + "Pitch", (app.tagline, app.taglineRu), 26, dim, new Vector2(560, 40), TextAlign.Left);
        Kit.Gap(line, 100);
        var open = Kit.Panel(line, name + "Open", new Vector2(210, 72), default, secondary ? Theme.Accent2 : Color.Hex("#2F6FEB"), 36, raycast: false);
        Kit.Label(open.gameObject, name + "OpenText", ("OPEN", "ОТКРЫТЬ"), 30, secondary ? Theme.BackgroundDeep : Color.white, new Vector2(190, 60), bold: true);
        // The advert mark every banner carries, on the strip's corner over the icon's edge.
        var mark = Layout.Pin(Kit.Panel(strip.gameObject, name + "Mark", new Vector2(54, 30), default, Theme.Accent, 6, raycast: false), -1, 1, 3, 0);
        Kit.Label(mark.gameObject, name + "MarkText", ("Ad", "Рек"), 20, Theme.BackgroundDeep, new Vector2(50, 28), bold: true);
    }

    public bool Visible => root.ActiveSelf && !root.IsDestroyed;
    public void SetVisible(bool v) { if (!root.IsDestroyed) root.SetActive(v); }
    public void Destroy() => GameObject.Destroy(root);
}
