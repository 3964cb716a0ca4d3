using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Share;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// Builds the game scene's screens: the head-up display, the combo banner and merge bursts, the boost
/// controller, the pause, continue, tap-to-continue and result panels, the cheat button and the fade
/// screen. The game scene's builder calls it once, after the board exists, and sets the references.
/// </summary>
public static class GameScreensBuilder
{
    public sealed record Built(UI ui, BoostController boost, EffectsController effects);

    static readonly Vector2 Wide = new(700, 140);
    const float BarMargin = 24, BarHeight = 112, ReadoutGap = 39, ReadoutHeight = 210;

    /// <summary>How far down from the canvas's top edge the display reaches.</summary>
    public const float HudHeight = BarMargin + BarHeight + ReadoutGap + ReadoutHeight;

    /// <param name="canvas">The game canvas, centred on the screen.</param>
    /// <param name="field">The board's root object; it fades out when the result opens.</param>
    /// <param name="board">The board itself: the display lines up with its width, the shared picture sits under it.</param>
    /// <param name="touchPad">The board's touch pad, shared with the drag controller.</param>
    public static Built Build(GameObject canvas, GameObject field, RectTransform board, KTouchPad touchPad)
    {
        var managers = new GameObject("Screens", canvas);
        var boost = managers.AddComponent(new BoostController { touchPad = touchPad });

        var fieldGroup = field.GetComponent<CanvasGroup>() ?? field.AddComponent(new CanvasGroup());
        var hud = BuildHud(canvas, board.size.X, out var hudParts);

        // Bursts and the banner draw above the board; the panels above them; the fade screen above all.
        var effectsRoot = Kit.Canvas("EffectsCanvas");
        effectsRoot.sortOrder = 5;
        var effects = BuildEffects(effectsRoot, hudParts.coinTarget);
        BuildCombo(effectsRoot);

        var panelsRoot = Kit.Canvas("PanelsCanvas");
        panelsRoot.sortOrder = 10;
        // The display's switchboard sits beside the display, so hiding the display never stops it.
        var ui = managers.AddComponent(new UI
        {
            scoreText = hudParts.score,
            stepLeftText = hudParts.counter,
            counterCaption = hudParts.counterCaption,
            bestScoreText = hudParts.best,
            progresLineImage = hudParts.line,
            uiCanvasGroup = hud.GetComponent<CanvasGroup>()!,
            fieldCanvasGroup = fieldGroup,
        });
        ui.pause = BuildPause(panelsRoot, ui);
        ui.continueScreen = BuildContinue(panelsRoot);
        ui.tapToContinue = BuildTapToContinue(panelsRoot);
        ui.result = BuildResult(panelsRoot, out var share);
        ResultShare.Build(ui.result.gameObject, canvas, fieldGroup, hud.GetComponent<CanvasGroup>()!, hudParts.pauseButton.gameObject, share, board);
        hudParts.pauseButton.onClick.BindTo(ui, static (_, u) => u.BtnPause());
        BuildHack(panelsRoot, hud);
        // Over the result it is opened from.
        StatsScreen.Build(panelsRoot);

        var fadeRoot = Kit.Canvas("FadeCanvas");
        fadeRoot.sortOrder = 100;
        Kit.Fade(fadeRoot, "FadeScreen", SceneNames.Start, AdsController.ShowInterstitial);

        return new Built(ui, boost, effects);
    }

    // ---- head-up display ----

    sealed record HudParts(Text score, Text counter, Text counterCaption, Text best, Image line, Button pauseButton, RectTransform coinTarget);

    static GameObject BuildHud(GameObject canvas, float width, out HudParts parts)
    {
        var hud = Kit.Fill(canvas, "Hud");
        hud.AddComponent(new CanvasGroup());

        // Top bar, as wide as the board: best score at the left, the pause button at the right.
        var bar = Layout.Pin(Kit.Node(hud, "TopBar", new Vector2(width, BarHeight)), 0, 1, 0, BarMargin);
        // Room for the longer Russian caption at full size, clear of the card's rounded ends.
        var bestCard = Kit.Row(bar, "BestCard", 0, new Pad(17, 20, 17));
        bestCard.AddComponent(new Image { color = Theme.Panel, cornerRadius = 52, raycastTarget = false });
        Layout.Pin(bestCard, -1, 0);
        Kit.Label(bestCard, "BestCaption", ("BEST", "ЛУЧШИЙ"), Theme.SmallSize, Theme.TextDim, box: new Vector2(180, 50), bold: true);
        var best = Kit.Text(bestCard, "BestScoreText", "0", 56, Theme.Accent, box: new Vector2(180, 70), bold: true);
        var coinTarget = Kit.Node(bar, "CoinTarget", new Vector2(60, 60)).rect;
        var pauseButton = Layout.Pin(Kit.Plain(bar, "PauseButton", new Vector2(BarHeight, BarHeight), Theme.PanelLight), 1, 0);
        // Round, and pressed only inside its circle.
        var pauseFace = pauseButton.targetGraphic!;
        pauseFace.ellipse = true;
        pauseFace.sprite = ShapeSprites.Disc((int)BarHeight);
        pauseButton.gameObject.AddComponent(new CustomShapeButton());
        var bars = Kit.Row(pauseButton.gameObject, "PauseBars", 12);
        Kit.Panel(bars, "BarLeft", new Vector2(16, 48), default, Theme.TextLight, 6, raycast: false);
        Kit.Panel(bars, "BarRight", new Vector2(16, 48), default, Theme.TextLight, 6, raycast: false);

        // The readout: score | moves or seconds left, with the line that runs down to the next row.
        var readout = Kit.Panel(hud, "Readout", new Vector2(width, ReadoutHeight), default, Theme.Panel, Theme.Radius, raycast: false).gameObject;
        Layout.PinUnder(readout, bar, ReadoutGap);
        // Two halves, score | counter, with the divider between them level with their text.
        var halves = Layout.Pin(Kit.Row(readout, "ReadoutHalves"), 0, 1, 0, 22);
        var column = new Vector2(width / 2 - 40, 0);
        var scoreHalf = Kit.Column(halves, "ScoreHalf", -8);
        Kit.Label(scoreHalf, "ScoreCaption", ("SCORE", "СЧЁТ"), Theme.SmallSize, Theme.TextDim, box: column with { Y = 50 }, bold: true);
        // The number's box starts a little above the caption's bottom: its digits sit low in it.
        var score = Kit.Text(scoreHalf, "ScoreText", "0", 104, Theme.TextLight, box: column with { Y = 110 }, bold: true);
        Kit.Gap(halves, 18);
        Kit.Panel(halves, "Divider", new Vector2(4, 130), default, Theme.PanelLight, 2, raycast: false);
        Kit.Gap(halves, 18);
        var counterHalf = Kit.Column(halves, "CounterHalf", -8);
        // The display names the counter once it knows the mode: a continued game brings its own.
        var counterLabel = Kit.Label(counterHalf, "CounterCaption", UI.SecondsLeft, Theme.SmallSize, Theme.TextDim, box: column with { Y = 50 }, bold: true);
        var counter = Kit.Text(counterHalf, "StepLeftText", "", 104, Theme.Accent, box: column with { Y = 110 }, bold: true);
        Layout.Pin(Kit.Panel(readout, "ProgressTrack", new Vector2(width - 80, 14), default, Theme.BackgroundDeep, 7, raycast: false), 0, -1, 0, 14);
        var line = Layout.Pin(Kit.Panel(readout, "ProgressLine", new Vector2(width - 80, 14), default, Theme.Accent2, 7, raycast: false), 0, -1, 0, 14);
        line.fillMethod = FillMethod.Horizontal;

        parts = new HudParts(score, counter, counterLabel, best, line, pauseButton, coinTarget);
        return hud;
    }

    // ---- effects and the combo banner ----

    static EffectsController BuildEffects(GameObject root, RectTransform coinTarget)
    {
        var path = Kit.Fill(root, "Effects");
        var effects = path.AddComponent(new EffectsController { effetcsPath = path.rect, coinIconTrans = coinTarget });
        effects.particleMergeTemplate = GameObject.Template("MergeBurst", path, static () =>
        {
            var g = new GameObject("MergeBurst");
            g.rect.size = new Vector2(10, 10);
            g.AddComponent(new ParticleEmitter
            {
                loop = false, burst = 22, lifetime = 0.7f, speed = new Vector2(220, 560), sizeRange = new Vector2(12, 28),
                gravity = -1100, radius = 40, maxParticles = 32,
            });
            g.AddComponent(new KPoolItem());
            g.AddComponent(new EffectLifetime { seconds = 1f });
            return g;
        });
        EffectPools.Add(effects, path);
        return effects;
    }

    static void BuildCombo(GameObject root)
    {
        // Over the board's upper half, where the merges that make a combo happen most.
        var text = Kit.Text(root, "ComboText", "", 120, Theme.Accent, new Vector2(0, 320), new Vector2(900, 170), bold: true);
        text.shadowColor = new Color(0, 0, 0, 0.55f);
        text.gameObject.AddComponent(new ComboViewer { text = text });
    }

    // ---- panels ----

    static Pause BuildPause(GameObject root, UI ui)
    {
        var f = PanelFrame.Build(root, "Pause", new Pad(60, 80, 104), 35);
        var p = f.content;
        Kit.Label(p, "PauseTitle", ("PAUSED", "ПАУЗА"), Theme.HeadingSize, Theme.TextLight, bold: true);
        Kit.Gap(p, 15);

        var resume = Kit.Button(p, "ResumeButton", ("Resume", "Продолжить"), Wide, Theme.Accent, Kit.Dark, Theme.HeadingSize * 0.8f).FocusedFirst();
        resume.onClick.BindTo(ui, static (_, u) => u.BtnClosePause());
        var restart = Kit.Named(p, "RestartButton", ButtonActions.Restart, ("Restart", "Заново"), Wide, Theme.PanelLight);
        Kit.Named(p, "MenuButton", ButtonActions.Menu, ("Menu", "Меню"), Wide, Theme.PanelLight);

        // Settings a player may change mid-game; the colour set recolours the board at once.
        Kit.Gap(p, 5);
        Kit.Label(p, "SettingsCaption", ("SETTINGS", "НАСТРОЙКИ"), Theme.SmallSize, Theme.TextDim, bold: true);
        // Three switches across the width of the buttons above them, so the row keeps the panel's margins.
        const float gap = 25;
        var size = new Vector2((Wide.X - 2 * gap) / 3, 130);
        var line = Kit.Row(p, "PauseSwitches", gap);
        Kit.Switch(line, "SoundSwitch", ButtonType.sound, ("Sound", "Звук"), size);
        Kit.Switch(line, "VibrationSwitch", ButtonType.vibro, ("Vibration", "Вибрация"), size);
        Kit.Switch(line, "ColoursSwitch", ButtonType.skin, ("Colours", "Цвета"), size);
        return f.Attach(new Pause());
    }

    static ContinueScreen BuildContinue(GameObject root)
    {
        var f = PanelFrame.Build(root, "Continue", new Pad(60, 80, 114), 50);
        var p = f.content;
        Kit.Label(p, "ContinueTitle", ("CONTINUE?", "ПРОДОЛЖИТЬ?"), Theme.HeadingSize, Theme.TextLight, bold: true);

        // The ring drains as the offer runs out.
        var track = Kit.Panel(p, "TimerTrack", new Vector2(360, 360), default, Theme.BackgroundDeep, 0, raycast: false);
        track.ellipse = true;
        var ring = Kit.Panel(track.gameObject, "TimerRing", track.rect.size, default, Theme.Accent, 0, raycast: false);
        ring.ellipse = true;
        ring.fillMethod = FillMethod.Radial360;
        var inner = Kit.Panel(track.gameObject, "TimerInner", new Vector2(290, 290), default, Theme.Panel, 0, raycast: false);
        inner.ellipse = true;
        // Tall enough for three lines at the full type size.
        Kit.Label(inner.gameObject, "TimerCaption", ("Clear the\nfour lowest rows", "Убрать[enter]четыре нижних ряда"), Theme.SmallSize, Theme.TextLight, box: new Vector2(260, 170), bold: true);

        Kit.Gap(p, 10);
        var watch = Kit.Button(p, "WatchButton", ("Watch an ad", "Смотреть рекламу"), Wide, Theme.Accent, Kit.Dark, Theme.HeadingSize * 0.7f).FocusedFirst();
        watch.onClick.BindTo(watch, static (_, _) => KAdsReward.Offer(ContinueScreen.RewardName));
        Kit.Gap(p, 15);
        // "No, thanks" comes a moment after the panel; its place is kept, so the panel does not grow then.
        var noThanksSize = new Vector2(520, 110);
        var noThanksPlace = Kit.Node(p, "NoThanksPlace", noThanksSize);
        var noThanks = Kit.Button(noThanksPlace, "NoThanksButton", ("No, thanks", "Нет, спасибо"), noThanksSize, Theme.PanelLight, Theme.TextDim);

        var screen = f.Attach(new ContinueScreen { timerIndicatorImage = ring, noThanksButtonObj = noThanks.gameObject });
        noThanks.onClick.BindTo(screen, static (_, s) => s.BtnClose());
        noThanks.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>What the tap-to-continue panel says to a player on the keys or on a pad.</summary>
    public static readonly Caption TapKeys = ("Press Enter to continue", "Нажмите Enter, чтобы продолжить"),
        TapPad = ("Press A to continue", "Нажмите A, чтобы продолжить");

    static TapToContinue BuildTapToContinue(GameObject root)
    {
        var f = PanelFrame.Build(root, "TapToContinue", new Pad(30));
        // The whole screen is the button; the panel lets taps through to it.
        f.panel.raycastTarget = false;
        // For the keys the ring shows round the card.
        var tap = f.fade.gameObject.AddComponent(new Button { targetGraphic = f.fade, pressScale = 1f, ringTarget = f.panel.rect });
        // Tall enough to wrap a long caption onto two lines rather than shrink it.
        Caption tapWords = ("Tap to continue", "Коснитесь, чтобы продолжить");
        var caption = Kit.Label(f.content, "TapCaption", tapWords, Theme.HeadingSize, Theme.TextLight, box: new Vector2(700, 200), bold: true);
        DeviceCaption.On(caption, tapWords, TapKeys, TapPad);
        var screen = f.Attach(new TapToContinue());
        tap.onClick.BindTo(screen, static (_, s) => s.BtnClickScreen());
        return screen;
    }

    static Result BuildResult(GameObject root, out Button share)
    {
        var f = PanelFrame.Build(root, "Result", new Pad(70, 50, 59), 55);
        // The result has no closing animation, so its group only carries the opacity.
        f.group.Enabled = false;
        var p = f.content;
        var title = Kit.Label(p, "ResultTitle", ("GAME OVER", "ИГРА ОКОНЧЕНА"), Theme.HeadingSize, Theme.Danger, bold: true);

        // The numbers' boxes start a little above their captions' bottoms: the digits sit low in them.
        var scoreBox = Kit.Column(p, "ScoreBox", -5, new Pad(10, 10, 15));
        Kit.Label(scoreBox, "ResultScoreCaption", ("SCORE", "СЧЁТ"), Theme.SmallSize, Theme.TextDim, bold: true);
        var score = Kit.Text(scoreBox, "ResultScoreText", "0", Theme.TitleSize, Theme.TextLight, box: new Vector2(740, 160), bold: true);
        Kit.Gap(p, -15);

        var bestBox = Kit.Box(p, "BestBox", Theme.BackgroundDeep, new Pad(12, 20, 8), -10, 40).gameObject;
        Kit.Label(bestBox, "ResultBestCaption", ("BEST", "ЛУЧШИЙ"), Theme.SmallSize, Theme.TextDim, bold: true);
        var best = Kit.Text(bestBox, "ResultBestScoreText", "0", Theme.HeadingSize, Theme.Accent, box: new Vector2(560, 90), bold: true);
        Kit.Gap(p, 20);

        const float pairGap = 24;
        var buttons = Kit.Column(p, "ResultButtons", 35, new Pad(15, 30, 10));
        var restart = Kit.Button(buttons, "ResultRestartButton", ("Play again", "Играть снова"), Wide, Theme.Accent, Kit.Dark, Theme.HeadingSize * 0.8f).FocusedFirst();
        var line = Kit.Row(buttons, "ResultLine", pairGap);
        var third = new Vector2((Wide.X - 2 * pairGap) / 3, Wide.Y);
        var menu = Kit.Named(line, "ResultMenuButton", ButtonActions.Menu, ("Menu", "Меню"), third, Theme.PanelLight);
        var stats = Kit.Named(line, "ResultStatsButton", ButtonActions.Stats, ("Statistics", "Статистика"), third, Theme.PanelLight);
        share = Kit.Button(line, "ResultShareButton", ("Share", "Поделиться"), third, Theme.Accent2, Kit.Dark);

        // Below the panel and above the banner: seen at the end of every game.
        Layout.Pin(AdsScreens.BuildPromoCard(f.main, default), 0, -1, 0, HouseBannerStrip.Height + 30);
        var result = f.Attach(new Result
        {
            scoreText = score, bestScoreText = best,
            animationShowList = new List<RectTransform> { title.rect, scoreBox.rect, bestBox.rect, buttons.rect },
        });
        restart.onClick.BindTo(result, static (_, r) => r.BtnRestart());
        return result;
    }

    static void BuildHack(GameObject root, GameObject hud)
    {
        // Usable only while the display is hidden, so a player never meets it; above the banner strip, which would cover it.
        var img = Layout.Pin(Kit.Panel(root, "HackButton", new Vector2(96, 96), default, Theme.Accent, 48), -1, -1, 16, HouseBannerStrip.Height + 16);
        img.Enabled = false;
        img.gameObject.AddComponent(new Hack { hackBtnImage = img, triggerList = new List<GameObject> { hud } });
    }
}
