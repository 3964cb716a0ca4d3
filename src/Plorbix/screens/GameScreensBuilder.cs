namespace Plorbix;

/// <summary>
/// Builds the game scene's screens: the head-up display, the combo banner and merge bursts, the boost
/// controller, the pause, continue, tap-to-continue and result panels, the cheat button and the fade
/// screen. The game scene's builder calls it once, after the board exists, and sets the references.
/// </summary>
public static class GameScreensBuilder
{
    public sealed record Built(UI ui, BoostController boost, EffectsController effects);

    const float Top = 960f;
    static readonly Vector2 Wide = new(700, 140);

    /// <param name="canvas">The game canvas, centred on the screen.</param>
    /// <param name="board">The board's root object; it fades out when the result opens.</param>
    /// <param name="touchPad">The board's touch pad, shared with the drag controller.</param>
    /// <param name="boardWidth">The board's width, which the display lines up with.</param>
    public static Built Build(GameObject canvas, GameObject board, KTouchPad touchPad, float boardWidth)
    {
        var managers = new GameObject("Screens", canvas);
        var boost = managers.AddComponent(new BoostController { touchPad = touchPad });

        var fieldGroup = board.GetComponent<CanvasGroup>() ?? board.AddComponent(new CanvasGroup());
        var hud = BuildHud(canvas, boardWidth, out var hudParts);

        // Bursts and the banner draw above the board; the panels above them; the fade screen above all.
        var effectsRoot = Ui.Canvas("EffectsCanvas");
        effectsRoot.sortOrder = 5;
        var effects = BuildEffects(effectsRoot, hudParts.coinTarget);
        BuildCombo(effectsRoot);

        var panelsRoot = Ui.Canvas("PanelsCanvas");
        panelsRoot.sortOrder = 10;
        // The display's switchboard sits beside the display, so hiding the display never stops it.
        var ui = managers.AddComponent(new UI
        {
            scoreText = hudParts.score,
            scoreValue = hudParts.score.gameObject.AddComponent(new KTextValue { nameText = "score", timeChange = 0.5f }),
            stepLeftText = hudParts.counter,
            bestScoreText = hudParts.best,
            progresLineImage = hudParts.line,
            uiCanvasGroup = hud.GetComponent<CanvasGroup>()!,
            fieldCanvasGroup = fieldGroup,
        });
        ui.pause = BuildPause(panelsRoot, ui);
        ui.continueScreen = BuildContinue(panelsRoot);
        ui.tapToContinue = BuildTapToContinue(panelsRoot);
        ui.result = BuildResult(panelsRoot);
        ResultShare.Build(ui.result, canvas, fieldGroup, hud.GetComponent<CanvasGroup>()!, hudParts.pauseButton.gameObject,
            ui.result.gameObject.Find("ResultShareButton")!.GetComponent<Button>()!, -880);
        hudParts.pauseButton.onClick.Subscribe(ui, static (_, u) => u.BtnPause()).AddTo(ui);
        BuildHack(panelsRoot, hud);
        RuCaptions(panelsRoot,
            ("ResumeButton", "Продолжить"), ("RestartButton", "Заново"), ("MenuButton", "Меню"),
            ("SoundSwitch", "Звук"), ("VibrationSwitch", "Вибрация"), ("ColoursSwitch", "Цвета"),
            ("WatchButton", "Смотреть рекламу"), ("NoThanksButton", "Нет, спасибо"),
            ("ResultRestartButton", "Играть снова"), ("ResultMenuButton", "Меню"), ("ResultShareButton", "Поделиться"));

        var fadeRoot = Ui.Canvas("FadeCanvas");
        fadeRoot.sortOrder = 100;
        BuildFade(fadeRoot, StartScene.Name);

        return new Built(ui, boost, effects);
    }

    // ---- head-up display ----

    sealed record HudParts(Text score, Text counter, Text best, Image line, Button pauseButton, RectTransform coinTarget);

    static GameObject BuildHud(GameObject canvas, float width, out HudParts parts)
    {
        var hud = Ui.Fill(canvas, "Hud");
        hud.AddComponent(new CanvasGroup());

        // Top row: best score at the left, the pause button at the right.
        // Room for the longer Russian caption at full size, clear of the card's rounded ends.
        var bestCard = Ui.Panel(hud, "BestCard", new Vector2(400, 104), new Vector2(-width / 2 + 200, Top - 80), Theme.Panel, 52, raycast: false).gameObject;
        Ui.Label(bestCard, "BestCaption", "BEST", Theme.SmallSize, Theme.TextDim, new Vector2(-80, 0), new Vector2(180, 50), bold: true).Ru("ЛУЧШИЙ");
        var best = Ui.Label(bestCard, "BestScoreText", "0", 56, Theme.Accent, new Vector2(100, 0), new Vector2(180, 70), bold: true);
        var coinTarget = Ui.Node(hud, "CoinTarget", new Vector2(60, 60), new Vector2(0, Top - 80)).rect;

        var pauseButton = Ui.Button(hud, "PauseButton", "", new Vector2(112, 112), new Vector2(width / 2 - 56, Top - 80), Theme.PanelLight);
        // Round, and pressed only inside its circle.
        var pauseFace = pauseButton.targetGraphic!;
        pauseFace.ellipse = true;
        pauseFace.sprite = ShapeSprites.Disc(112);
        pauseButton.gameObject.AddComponent(new CustomShapeButton());
        Ui.Panel(pauseButton.gameObject, "BarLeft", new Vector2(16, 48), new Vector2(-14, 0), Theme.TextLight, 6, raycast: false);
        Ui.Panel(pauseButton.gameObject, "BarRight", new Vector2(16, 48), new Vector2(14, 0), Theme.TextLight, 6, raycast: false);

        // The readout: score | moves or seconds left, with the line that runs down to the next row.
        var bar = Ui.Panel(hud, "Readout", new Vector2(width, 210), new Vector2(0, Top - 280), Theme.Panel, Theme.Radius, raycast: false).gameObject;
        float half = width / 4;
        Ui.Label(bar, "ScoreCaption", "SCORE", Theme.SmallSize, Theme.TextDim, new Vector2(-half, 58), new Vector2(half * 2 - 40, 50), bold: true).Ru("СЧЁТ");
        var score = Ui.Label(bar, "ScoreText", "0", 104, Theme.TextLight, new Vector2(-half, -14), new Vector2(half * 2 - 40, 110), bold: true);
        string caption = KPreferences.gameModeStep.Value ? "MOVES LEFT" : "SECONDS LEFT";
        Ui.Label(bar, "CounterCaption", caption, Theme.SmallSize, Theme.TextDim, new Vector2(half, 58), new Vector2(half * 2 - 40, 50), bold: true)
            .Ru(KPreferences.gameModeStep.Value ? "ОСТАЛОСЬ ХОДОВ" : "ОСТАЛОСЬ СЕКУНД");
        var counter = Ui.Label(bar, "StepLeftText", "", 104, Theme.Accent, new Vector2(half, -14), new Vector2(half * 2 - 40, 110), bold: true);
        Ui.Panel(bar, "Divider", new Vector2(4, 130), new Vector2(0, 8), Theme.PanelLight, 2, raycast: false);
        Ui.Panel(bar, "ProgressTrack", new Vector2(width - 80, 14), new Vector2(0, -84), Theme.BackgroundDeep, 7, raycast: false);
        var line = Ui.Panel(bar, "ProgressLine", new Vector2(width - 80, 14), new Vector2(0, -84), Theme.Accent2, 7, raycast: false);
        line.fillMethod = FillMethod.Horizontal;

        parts = new HudParts(score, counter, best, line, pauseButton, coinTarget);
        return hud;
    }

    // ---- effects and the combo banner ----

    static EffectsController BuildEffects(GameObject root, RectTransform coinTarget)
    {
        var path = Ui.Fill(root, "Effects");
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
        var text = Ui.Label(root, "ComboText", "", 120, Theme.Accent, new Vector2(0, 320), new Vector2(900, 170), bold: true);
        text.shadowColor = new Color(0, 0, 0, 0.55f);
        text.gameObject.AddComponent(new ComboViewer { text = text });
    }

    // ---- panels ----

    /// <summary>The common frame of a panel: a holder that stays active, its root, the backdrop and the central panel.</summary>
    static (GameObject holder, GameObject main, Image fade, Image panel, CanvasGroup group) Frame(GameObject root, string name, Vector2 panelSize)
    {
        var holder = Ui.Fill(root, name);
        var main = Ui.Fill(holder, name + "Main");
        var group = main.AddComponent(new CanvasGroup());
        var fade = Ui.Fill(main, name + "Fade").AddComponent(new Image { color = SettingsBase.Asset.fadeColor.WithAlpha(0f) });
        var panel = Ui.Panel(main, name + "Panel", panelSize, Vector2.Zero, Theme.Panel, 56);
        panel.outlineWidth = 4;
        panel.outlineColor = Theme.PanelLight;
        main.SetActive(false);
        return (holder, main, fade, panel, group);
    }

    static Pause BuildPause(GameObject root, UI ui)
    {
        var (holder, main, fade, panel, group) = Frame(root, "Pause", new Vector2(860, 1060));
        var p = panel.gameObject;
        Ui.Label(p, "PauseTitle", "PAUSED", Theme.HeadingSize, Theme.TextLight, new Vector2(0, 420), bold: true).Ru("ПАУЗА");

        var resume = Ui.Button(p, "ResumeButton", "Resume", Wide, new Vector2(0, 250), Theme.Accent, Theme.BackgroundDeep, Theme.HeadingSize * 0.8f);
        resume.onClick.Subscribe(ui, static (_, u) => u.BtnClosePause()).AddTo(ui);
        Named(Ui.Button(p, "RestartButton", "Restart", Wide, new Vector2(0, 75), Theme.PanelLight), "restart");
        Named(Ui.Button(p, "MenuButton", "Menu", Wide, new Vector2(0, -100), Theme.PanelLight), "menu");

        // Settings a player may change mid-game; the colour set recolours the board at once.
        Ui.Label(p, "SettingsCaption", "SETTINGS", Theme.SmallSize, Theme.TextDim, new Vector2(0, -235), bold: true).Ru("НАСТРОЙКИ");
        // Three switches across the width of the buttons above them, so the row keeps the panel's margins.
        var size = new Vector2((Wide.X - 2 * 25) / 3, 130);
        float step = size.X + 25;
        Switch(Ui.Button(p, "SoundSwitch", "Sound", size, new Vector2(-step, -360), Color.white, Theme.BackgroundDeep, Theme.SmallSize), ButtonType.sound);
        Switch(Ui.Button(p, "VibrationSwitch", "Vibration", size, new Vector2(0, -360), Color.white, Theme.BackgroundDeep, Theme.SmallSize), ButtonType.vibro);
        var colours = Ui.Button(p, "ColoursSwitch", "Colours", size, new Vector2(step, -360), Theme.Accent2, Theme.BackgroundDeep, Theme.SmallSize);
        Switch(colours, ButtonType.skin);
        // The caption names the set that is on; the board behind the panel shows it too.
        colours.gameObject.AddComponent(new SkinPreview { caption = colours.GetComponentInChildren<Text>() });

        return holder.AddComponent(new Pause { mainObj = main, panelTrans = panel.rect, fadeImage = fade, canvasGroup = group });
    }

    static ContinueScreen BuildContinue(GameObject root)
    {
        var (holder, main, fade, panel, group) = Frame(root, "Continue", new Vector2(860, 1060));
        var p = panel.gameObject;
        Ui.Label(p, "ContinueTitle", "CONTINUE?", Theme.HeadingSize, Theme.TextLight, new Vector2(0, 420), bold: true).Ru("ПРОДОЛЖИТЬ?");

        // The ring drains as the offer runs out.
        Ui.Panel(p, "TimerTrack", new Vector2(360, 360), new Vector2(0, 140), Theme.BackgroundDeep, 0, raycast: false).ellipse = true;
        var ring = Ui.Panel(p, "TimerRing", new Vector2(360, 360), new Vector2(0, 140), Theme.Accent, 0, raycast: false);
        ring.ellipse = true;
        ring.fillMethod = FillMethod.Radial360;
        var inner = Ui.Panel(p, "TimerInner", new Vector2(290, 290), new Vector2(0, 140), Theme.Panel, 0, raycast: false);
        inner.ellipse = true;
        // Tall enough for three lines at the full type size.
        Ui.Label(inner.gameObject, "TimerCaption", "Clear the\nfour lowest rows", Theme.SmallSize, Theme.TextLight, default, new Vector2(260, 170), bold: true).Ru("Убрать[enter]четыре нижних ряда");

        var watch = Ui.Button(p, "WatchButton", "Watch an ad", Wide, new Vector2(0, -170), Theme.Accent, Theme.BackgroundDeep, Theme.HeadingSize * 0.7f);
        watch.onClick.Subscribe(static _ => KAdsReward.Offer(ContinueScreen.RewardName)).AddTo(watch);
        var noThanks = Ui.Button(p, "NoThanksButton", "No, thanks", new Vector2(520, 110), new Vector2(0, -360), Theme.PanelLight, Theme.TextDim);

        var screen = holder.AddComponent(new ContinueScreen
        {
            mainObj = main, panelTrans = panel.rect, fadeImage = fade, canvasGroup = group,
            timerIndicatorImage = ring, noThanksButtonObj = noThanks.gameObject,
        });
        noThanks.onClick.Subscribe(screen, static (_, s) => s.BtnClose()).AddTo(screen);
        noThanks.gameObject.SetActive(false);
        return screen;
    }

    static TapToContinue BuildTapToContinue(GameObject root)
    {
        var (holder, main, fade, panel, group) = Frame(root, "TapToContinue", new Vector2(760, 260));
        // The whole screen is the button; the panel lets taps through to it.
        panel.raycastTarget = false;
        var tap = fade.gameObject.AddComponent(new Button { targetGraphic = fade, pressScale = 1f });
        // Tall enough to wrap a long caption onto two lines rather than shrink it.
        Ui.Label(panel.gameObject, "TapCaption", "Tap to continue", Theme.HeadingSize, Theme.TextLight, default, new Vector2(700, 200), bold: true).Ru("Коснитесь, чтобы продолжить");
        var screen = holder.AddComponent(new TapToContinue { mainObj = main, panelTrans = panel.rect, fadeImage = fade, canvasGroup = group });
        tap.onClick.Subscribe(screen, static (_, s) => s.BtnClickScreen()).AddTo(screen);
        return screen;
    }

    static Result BuildResult(GameObject root)
    {
        var (holder, main, fade, panel, group) = Frame(root, "Result", new Vector2(860, 1120));
        // The result has no closing animation, so its group only carries the opacity.
        group.Enabled = false;
        var p = panel.gameObject;
        var title = Ui.Label(p, "ResultTitle", "GAME OVER", Theme.HeadingSize, Theme.Danger, new Vector2(0, 440), bold: true).Ru("ИГРА ОКОНЧЕНА");

        var scoreBox = Ui.Node(p, "ScoreBox", new Vector2(760, 230), new Vector2(0, 220));
        Ui.Label(scoreBox, "ResultScoreCaption", "SCORE", Theme.SmallSize, Theme.TextDim, new Vector2(0, 80), bold: true).Ru("СЧЁТ");
        var score = Ui.Label(scoreBox, "ResultScoreText", "0", Theme.TitleSize, Theme.TextLight, new Vector2(0, -20), new Vector2(740, 160), bold: true);

        var bestBox = Ui.Panel(p, "BestBox", new Vector2(600, 150), new Vector2(0, -10), Theme.BackgroundDeep, 40, raycast: false);
        Ui.Label(bestBox.gameObject, "ResultBestCaption", "BEST", Theme.SmallSize, Theme.TextDim, new Vector2(0, 38), bold: true).Ru("ЛУЧШИЙ");
        var best = Ui.Label(bestBox.gameObject, "ResultBestScoreText", "0", Theme.HeadingSize, Theme.Accent, new Vector2(0, -22), new Vector2(560, 90), bold: true);

        var buttons = Ui.Node(p, "ResultButtons", new Vector2(760, 340), new Vector2(0, -330));
        var restart = Ui.Button(buttons, "ResultRestartButton", "Play again", Wide, new Vector2(0, 85), Theme.Accent, Theme.BackgroundDeep, Theme.HeadingSize * 0.8f);
        var half = new Vector2((Wide.X - 24) / 2, Wide.Y);
        Named(Ui.Button(buttons, "ResultMenuButton", "Menu", half, new Vector2(-(half.X + 24) / 2, -90), Theme.PanelLight), "menu");
        Ui.Button(buttons, "ResultShareButton", "Share", half, new Vector2((half.X + 24) / 2, -90), Theme.Accent2, Theme.BackgroundDeep);

        // Below the panel and above the banner: seen at the end of every game.
        AdsScreens.BuildPromoCard(main, new Vector2(0, -700));
        var result = holder.AddComponent(new Result
        {
            mainObj = main, panelTrans = panel.rect, fadeImage = fade, scoreText = score, bestScoreText = best,
            scoreValue = score.gameObject.AddComponent(new KTextValue { nameText = "resultScore", timeChange = 1f }),
            animationShowList = new List<RectTransform> { title.rect, scoreBox.rect, bestBox.rect, buttons.rect },
        });
        restart.onClick.Subscribe(result, static (_, r) => r.BtnRestart()).AddTo(result);
        return result;
    }

    static void BuildHack(GameObject root, GameObject hud)
    {
        // Usable only while the display is hidden, so a player never meets it.
        var img = Ui.Panel(root, "HackButton", new Vector2(96, 96), new Vector2(-540 + 64, -Top + 64), Theme.Accent, 48);
        img.Enabled = false;
        img.gameObject.AddComponent(new Hack { hackBtnImage = img, triggerList = new List<GameObject> { hud } });
    }

    /// <summary>The scene's cover; its empty name leads to <paramref name="nameScene"/>.</summary>
    public static FadeScreen BuildFade(GameObject root, string nameScene)
    {
        var cover = Ui.Fill(root, "FadeScreen");
        cover.AddComponent(new Image { color = Theme.BackgroundDeep });
        var group = cover.AddComponent(new CanvasGroup());
        return cover.AddComponent(new FadeScreen { canvasGroup = group, nameScene = nameScene });
    }

    /// <summary>The Russian captions of the panels' buttons (each caption is the button's name + "Text").</summary>
    static void RuCaptions(GameObject root, params (string button, string ru)[] captions)
    {
        foreach (var (button, ru) in captions)
            root.Find(button + "Text")?.GetComponent<Text>()?.Ru(ru);
    }

    static void Named(Button b, string action) => b.gameObject.AddComponent(new KButton { actionName = action, btn = b });

    static void Switch(Button b, ButtonType type) => b.gameObject.AddComponent(new KButtonSwitch { type = type });
}
