using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>
/// A full-window house advert: an interstitial card (its close button shows after
/// <see cref="InterstitialCloseDelay"/>) or a short rewarded "video" with a countdown. Its objects are
/// the cover's subtree, which runs on the cover's own clock while the game stands still under it, so it
/// moves by a component, routines and tweens like any other screen (<see cref="HouseAdScreen"/>);
/// closing reports whether it was watched to the end.
/// </summary>
public sealed class HouseAdWindow : IWindowCover
{
    public enum Kind { Interstitial, Rewarded }

    public const float InterstitialCloseDelay = 2f;
    /// <summary>Real seconds after it appears during which its buttons take no input: a click aimed at the game lands on nothing.</summary>
    public const float InputDelay = 0.5f;
    public const float RewardedLength = 5f;
    public const float RewardedCloseDelay = 1f;
    public const int SortOrder = 1000;

    public readonly Kind kind;
    public readonly AppSet app;
    /// <summary>Which network put it up ("primary" or "secondary"), for the log.</summary>
    public readonly string network;
    readonly Action<bool> onClosed;
    readonly GameObject root;
    readonly HouseAdScreen screen;
    readonly float hue;

    /// <summary>The cover's subtree: the whole advert.</summary>
    public GameObject Root => root;
    public float elapsed => screen.elapsed;
    public bool closeShown => screen.closeShown;
    public bool isClosed { get; private set; }
    /// <summary>An interstitial counts as watched; a rewarded advert once its countdown has run out.</summary>
    public bool watched => kind == Kind.Interstitial || elapsed >= RewardedLength;
    /// <summary>Whether its buttons and keys act now: not in its first <see cref="InputDelay"/>, nor for a press that began before it.</summary>
    public bool takesInput => screen.takesInput;
    string KindName => kind == Kind.Interstitial ? "interstitial" : "rewarded";

    static readonly string[] Digits = Enumerable.Range(0, 10).Select(static i => i.ToString()).ToArray();

    /// <summary>The advert now covering the window, or none.</summary>
    public static HouseAdWindow? Current => WindowCover.Current as HouseAdWindow;

    /// <summary>Puts an advert up over the window; <paramref name="onClosed"/> hears whether it was watched.</summary>
    public static HouseAdWindow Open(Kind kind, AppSet app, string icon, string network, Action<bool> onClosed)
    {
        var w = new HouseAdWindow(kind, app, icon, network, onClosed);
        WindowCover.Open(w);
        Log.Info($"Advert shown: {w.KindName}, {network} network");
        return w;
    }

    HouseAdWindow(Kind kind, AppSet app, string icon, string network, Action<bool> onClosed)
    {
        this.kind = kind;
        this.app = app;
        this.network = network;
        this.onClosed = onClosed;
        hue = (app.id * 0.21f) % 1f;
        screen = new HouseAdScreen
        {
            window = this,
            closeDelay = kind == Kind.Interstitial ? InterstitialCloseDelay : RewardedCloseDelay,
            // A press already held when the advert appeared belongs to the game: no button of the advert takes its release.
            pressFromBefore = Input.PointerHeld,
        };

        root = Kit.Canvas("HouseAdWindow");
        root.sortOrder = SortOrder;
        GameObject.DontDestroyOnLoad(root);
        // The backdrop takes every touch: nothing of the game behind is reachable.
        var backdrop = Kit.Fill(root, "AdBackdrop").AddComponent(new Image { color = Backdrop(0), raycastTarget = true });
        var mark = Layout.Pin(Kit.Panel(root, "AdMark", new Vector2(150, 64), default, Theme.Accent, 32, raycast: false), -1, 1, 45, 58);
        Kit.Label(mark.gameObject, "AdMarkText", ("Ad", "Реклама"), 32, Theme.BackgroundDeep, new Vector2(140, 56), bold: true);

        var title = Caption.Same(KMyAdsBase.OneLine(app.enText));
        Caption pitch = (app.tagline, app.taglineRu);
        if (kind == Kind.Interstitial)
        {
            // The card hangs under the mark's row; its room at the bottom keeps the button clear of the banner's band.
            var card = Kit.Box(root, "AdCard", Theme.Panel, new Pad(50, 40, 165), radius: 64, raycast: true);
            Layout.Pin(card, 0, 1, 0, 340);
            card.outlineWidth = 4;
            card.outlineColor = Color.HSVToRGB(hue, 0.5f, 0.9f);
            var c = card.gameObject;
            var glow = Kit.Panel(c, "AdIconGlow", new Vector2(560, 560), default, Color.HSVToRGB(hue, 0.5f, 1f).WithAlpha(0.10f), 0, raycast: false);
            glow.ellipse = true;
            var iconRect = Kit.Node(glow.gameObject, "AdIcon", new Vector2(440, 440)).rect;
            iconRect.gameObject.AddComponent(new Image { texture = icon, color = Color.white, raycastTarget = false });
            // The icon breathes.
            iconRect.localScale = new Vector3(0.97f, 0.97f, 1);
            screen.motions.Add(() => iconRect.ScaleTo(1.03f, 1.3f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo));
            // The title's box reaches up into the glow's rim.
            Kit.Gap(c, -25);
            Kit.Label(c, "AdTitle", title, 84, Theme.TextLight, new Vector2(820, 110), bold: true);
            Kit.Label(c, "AdPitch", pitch, 40, Theme.TextDim, new Vector2(800, 110));
            Kit.Gap(c, 20);
            Kit.Label(c, "AdInfo", ("Free · Puzzle · Tarnwick", "Бесплатно · Головоломка · Tarnwick"), 32, Color.HSVToRGB(hue, 0.35f, 1f), new Vector2(800, 50));
            Kit.Gap(c, 130);
            Install(c);
        }
        else
        {
            var body = Layout.Pin(Kit.Column(root, "AdBody"), 0, 1, 0, 260);
            var stage = Kit.Panel(body, "AdStage", new Vector2(980, 980), default, Color.HSVToRGB(hue, 0.45f, 0.3f), 70, raycast: false);
            var st = stage.gameObject;
            // The "video": tiles of the promoted game circling its icon, each on a spoke that turns while
            // its arm turns back, so the numbers stay upright; the circle breathes and the tiles rock.
            const float Radius = 330, Turn = 10.5f;
            for (int i = 0; i < 9; i++)
            {
                float angle = i * 360f / 9f, phase = i / 9f;
                var spoke = Kit.Node(st, "AdSpoke" + i, Vector2.One).rect;
                spoke.localRotation = angle;
                var arm = Kit.Node(spoke.gameObject, "AdArm" + i, Vector2.One, new Vector2(Radius, 0)).rect;
                arm.localRotation = -angle;
                var tile = Kit.Panel(arm.gameObject, "AdTile" + i, new Vector2(110, 110), default, Color.HSVToRGB((hue + i * 0.09f) % 1f, 0.65f, 1f), 26, raycast: false);
                Kit.Text(tile.gameObject, "AdTile" + i + "Number", Digits[i + 1], 56, Theme.TextLight, default, new Vector2(100, 100), bold: true).shadowColor = new Color(0, 0, 0, 0.25f);
                var rock = tile.rect;
                rock.localRotation = -12f;
                screen.motions.Add(() => spoke.RotateTo(angle + 360f, Turn).Ease(Ease.Linear).Loops(-1));
                screen.motions.Add(() => arm.RotateTo(-angle - 360f, Turn).Ease(Ease.Linear).Loops(-1));
                screen.motions.Add(() => arm.MoveLocal(new Vector3(Radius + 30, 0, 0), 1.6f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).Delay(phase * 1.6f));
                screen.motions.Add(() => rock.RotateTo(12f, 1.85f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).Delay(phase * 1.85f));
            }
            var iconRect = Kit.Node(st, "AdIcon", new Vector2(380, 380), Vector2.Zero).rect;
            iconRect.gameObject.AddComponent(new Image { texture = icon, color = Color.white, raycastTarget = false });
            // The icon beats and rocks; the colours drift while the video plays.
            screen.motions.Add(() => iconRect.ScaleTo(1.07f, 0.52f).Ease(Ease.OutSine).Loops(-1, LoopType.Yoyo));
            iconRect.localRotation = -4f;
            screen.motions.Add(() => iconRect.RotateTo(4f, 2.4f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo));
            screen.motions.Add(() => backdrop.ColorTo(Backdrop(30), 30).Ease(Ease.Linear));
            screen.motions.Add(() => stage.ColorTo(Color.HSVToRGB((hue + 0.9f) % 1f, 0.45f, 0.3f), 30).Ease(Ease.Linear));
            Kit.Gap(body, 65);
            Kit.Label(body, "AdTitle", title, 80, Theme.TextLight, new Vector2(900, 110), bold: true);
            Kit.Gap(body, -5);
            Kit.Label(body, "AdPitch", pitch, 40, Theme.TextDim, new Vector2(900, 100));
            Kit.Gap(body, 55);
            Install(body);

            var track = Layout.Pin(Kit.Panel(root, "AdProgressTrack", new Vector2(980, 16), default, Theme.BackgroundDeep, 8, raycast: false), 0, 1, 0, 182);
            var progress = Kit.Panel(track.gameObject, "AdProgress", track.rect.size, default, Theme.Accent, 8, raycast: false);
            progress.fillMethod = FillMethod.Horizontal;
            progress.fillAmount = 0;
            screen.motions.Add(() => progress.FillTo(1f, RewardedLength).Ease(Ease.Linear));
            // Level with the mark, left of the close button.
            var rewardRow = Layout.Pin(Kit.Node(root, "AdRewardRow", new Vector2(600, 60)), -1, 1, 210, 60);
            screen.countdown = Kit.Text(rewardRow, "AdCountdown", "", 40, Theme.TextLight, default, new Vector2(600, 60), TextAlign.Left, bold: true);
        }

        // The close button, level with the mark in the other corner: a count in its place until it shows.
        var closeSpot = Layout.Pin(Kit.Node(root, "AdCloseSpot", new Vector2(110, 110)), 1, 1, 45, 35);
        var closeCount = screen.closeCount = Kit.Panel(closeSpot, "AdCloseCount", new Vector2(100, 100), default, Theme.BackgroundDeep.WithAlpha(0.6f), 50, raycast: false).gameObject;
        closeCount.GetComponent<Image>()!.ellipse = true;
        screen.closeCountText = Kit.Text(closeCount, "AdCloseCountText", Digits[(int)MathF.Ceiling(screen.closeDelay)], 44, Theme.TextDim, default, new Vector2(90, 90), bold: true);
        var close = Kit.Panel(closeSpot, "AdCloseButton", closeSpot.rect.size, default, Theme.TextLight, 55);
        close.ellipse = true;
        Cross(close.gameObject);
        close.gameObject.AddComponent(new Button { targetGraphic = close }).onClick.Subscribe(this, static (_, w) => { if (w.takesInput) w.Close(); });
        screen.closeButton = close.gameObject;
        screen.closeButton.SetActive(false);
        root.AddComponent(screen);
    }

    /// <summary>A deep, barely tinted backdrop whose tint drifts while a "video" plays.</summary>
    Color Backdrop(float t) => Color.HSVToRGB((hue + t * 0.02f) % 1f, 0.4f, 0.13f);

    void Install(GameObject column)
    {
        var b = Kit.Button(column, "AdInstall", ("Install", "Установить"), new Vector2(640, 150), Theme.Accent, Theme.BackgroundDeep, Theme.HeadingSize * 0.8f);
        b.onClick.Subscribe(this, static (_, w) => { if (w.takesInput) LinkOpener.Open(w.app.url); }).AddTo(b);
    }

    static void Cross(GameObject button)
    {
        foreach (float angle in new[] { 45f, -45f })
            Kit.Panel(button, "AdCross" + angle, new Vector2(56, 12), Vector2.Zero, Theme.BackgroundDeep, 6, raycast: false).rect.localRotation = angle;
    }

    /// <summary>A quit under the advert closes it as its × would: a video watched to the end still pays.</summary>
    public void Dismiss() => Close();

    /// <summary>What the close button does: the window goes and the network hears whether it was watched.</summary>
    public void Close()
    {
        if (isClosed) return;
        isClosed = true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Advert closed: {KindName}, {network} network, {elapsed:0.0} s on screen{(kind == Kind.Rewarded ? watched ? ", watched to the end" : ", closed before the end" : "")}"));
        root.SetActive(false);
        GameObject.Destroy(root);
        WindowCover.Close(this);
        onClosed(watched);
    }
}
