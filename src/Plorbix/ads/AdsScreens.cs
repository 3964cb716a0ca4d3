using Plorbix.Ads.Networks;
using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>
/// Builds what the advertising subsystem puts into the scenes: the controller, the offers, the coin
/// popup and the coin button, the cross-promotion card, the toast's own layer and the banner's stand-in.
/// The scene builders call these and place the results.
/// </summary>
public static class AdsScreens
{
    /// <summary>Above the banner strip, so a message is never hidden under an advert.</summary>
    public const int ToastSortOrder = HouseBannerStrip.SortOrder + 5;

    /// <summary>The process-wide controller; a root of its own, since it leaves the scene for the whole run.</summary>
    public static AdsController AddController() =>
        new GameObject("AdsController").AddComponent(new AdsController
        {
            bannerId = "house/banner", interId = "house/interstitial", rewardId = "house/rewarded", secondaryAdsId = "tarnwick-plorbix",
        });

    /// <summary>The scene's rewarded offers.</summary>
    public static KAdsReward AddOffers(GameObject canvas)
    {
        // Where the banner will be, for whoever reads the scene; the stand-in removes itself at once.
        var standIn = Kit.Node(canvas, "BannerStandIn", new Vector2(Theme.CanvasSize.X, HouseBannerStrip.Height), new Vector2(0, -Theme.CanvasSize.Y / 2 + HouseBannerStrip.Height / 2));
        standIn.AddComponent<AdsBannerDestroy>();
        return new GameObject("AdsReward", canvas).AddComponent<KAdsReward>();
    }

    /// <summary>A layer of its own for the toast, drawn over the banner.</summary>
    public static GameObject ToastCanvas()
    {
        var c = Kit.Canvas("ToastCanvas");
        c.sortOrder = ToastSortOrder;
        return c;
    }

    /// <summary>The coin popup, closed until a screen opens it.</summary>
    public static KAdsPopup BuildPopup(GameObject canvas)
    {
        var (panel, c) = Kit.Modal(canvas, "AdsPopup", "AdsPopupCard", new Pad(75, 40, 55));
        Coin(c, "AdsPopupCoin", 150);
        Kit.Gap(c, 35);
        var message = Kit.Text(c, "AdsPopupText", "", Theme.BodySize, Theme.TextLight, box: new Vector2(800, 200));
        Kit.Gap(c, 55);
        var popup = panel.AddComponent(new KAdsPopup { messageText = message });
        var answers = Kit.Row(c, "AdsPopupAnswers", Kit.AnswerGap);
        var answer = new Vector2(360, 130);
        var yes = Kit.Button(answers, "AdsPopupYes", ("Watch", "Смотреть"), answer, Theme.Accent, Kit.Dark, Theme.HeadingSize * 0.7f);
        yes.onClick.BindTo(popup, static (_, p) => p.BtnYes());
        yes.FocusedFirst();
        var no = Kit.Button(answers, "AdsPopupNo", ("No, thanks", "Нет, спасибо"), answer, Theme.PanelLight, fontSize: Theme.BodySize * 0.9f);
        no.onClick.BindTo(popup, static (_, p) => p.BtnNo());
        panel.SetActive(false);
        return popup;
    }

    /// <summary>The start screen's coin button: the balance, and a plus that offers coins for an advert.</summary>
    public static Button BuildCoinButton(GameObject screen)
    {
        var b = Kit.Plain(screen, "CoinButton", new Vector2(330, 110), Theme.Panel);
        b.GetComponent<Image>()!.outlineWidth = 3;
        b.GetComponent<Image>()!.outlineColor = Theme.PanelLight;
        var g = b.gameObject;
        var line = Kit.Row(g, "CoinLine", 8);
        Coin(line, "CoinIcon", 76);
        var balance = Kit.Text(line, "CoinBalance", "0", 50, Theme.TextLight, box: new Vector2(150, 80), bold: true);
        g.AddComponent(new CoinBalance { text = balance });
        var plus = Kit.Panel(line, "CoinPlus", new Vector2(64, 64), default, Theme.Accent2, 32, raycast: false);
        plus.ellipse = true;
        Kit.Panel(plus.gameObject, "CoinPlusH", new Vector2(34, 10), Vector2.Zero, Theme.BackgroundDeep, 5, raycast: false);
        Kit.Panel(plus.gameObject, "CoinPlusV", new Vector2(10, 34), Vector2.Zero, Theme.BackgroundDeep, 5, raycast: false);
        return b;
    }

    /// <summary>A drawn coin: a gold disc on its darker edge, a raised centre and a shine on the rim.</summary>
    static GameObject Coin(GameObject parent, string name, float size)
    {
        var coin = Kit.Node(parent, name, new Vector2(size, size));
        coin.AddComponent(new Image { color = Color.Hex("#C98A12"), ellipse = true, raycastTarget = false });
        Kit.Node(coin, name + "Face", new Vector2(size * 0.88f, size * 0.88f), new Vector2(0, size * 0.035f))
            .AddComponent(new Image { color = Theme.Accent, ellipse = true, raycastTarget = false });
        Kit.Node(coin, name + "Centre", new Vector2(size * 0.58f, size * 0.58f), new Vector2(0, size * 0.035f))
            .AddComponent(new Image { color = Color.Hex("#F29E22"), ellipse = true, raycastTarget = false });
        Kit.Node(coin, name + "Mark", new Vector2(size * 0.14f, size * 0.34f), new Vector2(0, size * 0.035f))
            .AddComponent(new Image { color = Color.Hex("#FFD27A"), cornerRadius = size * 0.07f, raycastTarget = false });
        Kit.Node(coin, name + "Shine", new Vector2(size * 0.16f, size * 0.1f), new Vector2(-size * 0.27f, size * 0.27f))
            .AddComponent(new Image { color = new Color(1, 1, 1, 0.6f), ellipse = true, raycastTarget = false });
        return coin;
    }

    /// <summary>The cross-promotion card: one of the maker's other apps, tapped to open its page.</summary>
    public static KMyAds BuildPromoCard(GameObject parent, Vector2 pos)
    {
        var window = Kit.Panel(parent, "MyAds", new Vector2(820, 220), pos, Theme.BackgroundDeep, 48);
        window.outlineWidth = 3;
        window.outlineColor = Theme.PanelLight;
        var w = window.gameObject;
        const float bandMargin = 12, textGap = 52;
        var band = Layout.Pin(Kit.Panel(w, "MyAdsColor", new Vector2(196, 196), default, Theme.Accent2, 40, raycast: false), -1, 0, bandMargin);
        var icon = Kit.Node(band.gameObject, "MyAdsIcon", new Vector2(172, 172)).AddComponent(new Image { color = Color.white, raycastTarget = false });
        // The name over its caption, a clear gap right of the colour band, sitting a little low.
        var words = Layout.Pin(Kit.Column(w, "MyAdsWords", 0, new Pad(8, 0, 0)), -1, 0, bandMargin + band.rect.size.X + textGap);
        var name = Kit.Text(words, "MyAdsName", "", 50, Theme.TextLight, box: new Vector2(380, 150), align: TextAlign.Left, bold: true);
        Kit.Label(words, "MyAdsCaption", ("More from Tarnwick", "Ещё от Tarnwick"), 26, Theme.TextDim, box: new Vector2(380, 40), align: TextAlign.Left);
        var play = Layout.Pin(Kit.Panel(w, "MyAdsPlay", new Vector2(150, 80), default, Theme.Accent, 40, raycast: false), 1, 0, 24);
        Kit.Label(play.gameObject, "MyAdsPlayText", ("Play", "Играть"), 32, Kit.Dark, box: new Vector2(140, 70), bold: true);
        var card = w.AddComponent(new KMyAds
        {
            windowImage = window, windowColorImage = band, icon = icon, appNameText = name, adsBase = HouseCreatives.Catalogue,
        });
        w.AddComponent(new Button { targetGraphic = window, pressScale = 0.97f }).onClick.BindTo(card, static (_, c) => c.ClickAds());
        return card;
    }
}
