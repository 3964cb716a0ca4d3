namespace Plorbix;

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
        var standIn = Ui.Node(canvas, "BannerStandIn", new Vector2(Theme.CanvasSize.X, HouseBannerStrip.Height), new Vector2(0, -Theme.CanvasSize.Y / 2 + HouseBannerStrip.Height / 2));
        standIn.AddComponent<AdsBannerDestroy>();
        return new GameObject("AdsReward", canvas).AddComponent<KAdsReward>();
    }

    /// <summary>A layer of its own for the toast, drawn over the banner.</summary>
    public static GameObject ToastCanvas()
    {
        var c = Ui.Canvas("ToastCanvas");
        c.sortOrder = ToastSortOrder;
        return c;
    }

    /// <summary>The coin popup, closed until a screen opens it.</summary>
    public static KAdsPopup BuildPopup(GameObject canvas)
    {
        var panel = Ui.Fill(canvas, "AdsPopup");
        panel.AddComponent(new Image { color = Theme.Fade, raycastTarget = true });
        var card = Ui.Panel(panel, "AdsPopupCard", new Vector2(880, 700), Vector2.Zero, Theme.Panel, Theme.Radius * 1.4f);
        card.outlineWidth = 4;
        card.outlineColor = Theme.PanelLight;
        var c = card.gameObject;
        Coin(c, "AdsPopupCoin", 150, new Vector2(0, 200));
        var message = Ui.Label(c, "AdsPopupText", "", Theme.BodySize, Theme.TextLight, new Vector2(0, -10), new Vector2(800, 200));
        var popup = panel.AddComponent(new KAdsPopup { messageText = message });
        var yes = Ui.Button(c, "AdsPopupYes", "Watch", new Vector2(360, 130), new Vector2(-195, -230), Theme.Accent, Theme.BackgroundDeep, Theme.HeadingSize * 0.7f);
        yes.GetComponentInChildren<Text>()?.Ru("Смотреть");
        yes.onClick.BindTo(popup, static (_, p) => p.BtnYes());
        var no = Ui.Button(c, "AdsPopupNo", "No, thanks", new Vector2(360, 130), new Vector2(195, -230), Theme.PanelLight, fontSize: Theme.BodySize * 0.9f);
        no.GetComponentInChildren<Text>()?.Ru("Нет, спасибо");
        no.onClick.BindTo(popup, static (_, p) => p.BtnNo());
        panel.SetActive(false);
        return popup;
    }

    /// <summary>The start screen's coin button: the balance, and a plus that offers coins for an advert.</summary>
    public static Button BuildCoinButton(GameObject screen, StartScreen start, Vector2 pos)
    {
        var b = Ui.Button(screen, "CoinButton", "", new Vector2(330, 110), pos, Theme.Panel);
        b.GetComponent<Image>()!.outlineWidth = 3;
        b.GetComponent<Image>()!.outlineColor = Theme.PanelLight;
        var g = b.gameObject;
        Coin(g, "CoinIcon", 76, new Vector2(-110, 0));
        var balance = Ui.Label(g, "CoinBalance", "0", 50, Theme.TextLight, new Vector2(10, 0), new Vector2(150, 80), bold: true);
        g.AddComponent(new CoinBalance { text = balance });
        var plus = Ui.Panel(g, "CoinPlus", new Vector2(64, 64), new Vector2(120, 0), Theme.Accent2, 32, raycast: false);
        plus.ellipse = true;
        Ui.Panel(plus.gameObject, "CoinPlusH", new Vector2(34, 10), Vector2.Zero, Theme.BackgroundDeep, 5, raycast: false);
        Ui.Panel(plus.gameObject, "CoinPlusV", new Vector2(10, 34), Vector2.Zero, Theme.BackgroundDeep, 5, raycast: false);
        b.onClick.BindTo(start, static (_, s) => s.btnShowAds());
        return b;
    }

    /// <summary>A drawn coin: a gold disc on its darker edge, a raised centre and a shine on the rim.</summary>
    static void Coin(GameObject parent, string name, float size, Vector2 pos)
    {
        var coin = Ui.Node(parent, name, new Vector2(size, size), pos);
        coin.AddComponent(new Image { color = Color.Hex("#C98A12"), ellipse = true, raycastTarget = false });
        Ui.Node(coin, name + "Face", new Vector2(size * 0.88f, size * 0.88f), new Vector2(0, size * 0.035f))
            .AddComponent(new Image { color = Theme.Accent, ellipse = true, raycastTarget = false });
        Ui.Node(coin, name + "Centre", new Vector2(size * 0.58f, size * 0.58f), new Vector2(0, size * 0.035f))
            .AddComponent(new Image { color = Color.Hex("#F29E22"), ellipse = true, raycastTarget = false });
        Ui.Node(coin, name + "Mark", new Vector2(size * 0.14f, size * 0.34f), new Vector2(0, size * 0.035f))
            .AddComponent(new Image { color = Color.Hex("#FFD27A"), cornerRadius = size * 0.07f, raycastTarget = false });
        Ui.Node(coin, name + "Shine", new Vector2(size * 0.16f, size * 0.1f), new Vector2(-size * 0.27f, size * 0.27f))
            .AddComponent(new Image { color = new Color(1, 1, 1, 0.6f), ellipse = true, raycastTarget = false });
    }

    /// <summary>The cross-promotion card: one of the maker's other apps, tapped to open its page.</summary>
    public static KMyAds BuildPromoCard(GameObject parent, Vector2 pos)
    {
        bool ru = LanguageController.IsRussian;
        var window = Ui.Panel(parent, "MyAds", new Vector2(820, 220), pos, Theme.BackgroundDeep, 48);
        window.outlineWidth = 3;
        window.outlineColor = Theme.PanelLight;
        var w = window.gameObject;
        var band = Ui.Panel(w, "MyAdsColor", new Vector2(196, 196), new Vector2(-410 + 12 + 98, 0), Theme.Accent2, 40, raycast: false);
        var icon = Ui.Node(band.gameObject, "MyAdsIcon", new Vector2(172, 172), Vector2.Zero).AddComponent(new Image { color = Color.white, raycastTarget = false });
        var name = Ui.Label(w, "MyAdsName", "", 50, Theme.TextLight, new Vector2(40, 22), new Vector2(380, 140), TextAlign.Left, bold: true);
        Ui.Label(w, "MyAdsCaption", ru ? "Ещё от Tarnwick" : "More from Tarnwick", 26, Theme.TextDim, new Vector2(40, -72), new Vector2(380, 36), TextAlign.Left);
        var play = Ui.Panel(w, "MyAdsPlay", new Vector2(150, 80), new Vector2(410 - 24 - 75, 0), Theme.Accent, 40, raycast: false);
        Ui.Label(play.gameObject, "MyAdsPlayText", ru ? "Играть" : "Play", 32, Theme.BackgroundDeep, default, new Vector2(140, 70), bold: true);
        var card = w.AddComponent(new KMyAds
        {
            windowImage = window, windowColorImage = band, icon = icon, appNameText = name, adsBase = HouseCreatives.Catalogue,
        });
        w.AddComponent(new Button { targetGraphic = window, pressScale = 0.97f }).onClick.BindTo(card, static (_, c) => c.ClickAds());
        return card;
    }
}

/// <summary>Shows the player's coin balance as it changes.</summary>
public sealed class CoinBalance : Component
{
    public Text text = null!;

    protected override void Start() =>
        Setting.Inst?.coin.BindTo(this, static (v, self) => self.text.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
