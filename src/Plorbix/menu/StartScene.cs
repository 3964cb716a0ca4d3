using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Screens;
using Plorbix.Share;
using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>
/// Builds the start scene: the loading screen, the title, the mode menu, settings, info, the exit
/// dialog, the privacy consent, the rate-us prompt, the toast and the fade cover.
/// </summary>
public static class StartScene
{
    public const string Name = SceneNames.Start;

    static readonly Vector2 Wide = new(760, 150), Small = new(340, 120), Third = new(300, 120), Corner = new(260, 100), Close = new(400, 120);
    const float RowGap = 40;
    static Color Dark => Kit.Dark;

    public static void Build(Scene scene)
    {
        var canvas = Kit.Canvas("StartCanvas", Theme.Background);
        // The loading screen is the game's opening; a return from a game has nothing to load and wait for.
        var start = canvas.AddComponent(new StartScreen { isFakeLoading = Time.frameCount > 0 });

        // Process-wide keepers; they leave the scene for the whole run when they start.
        ProgressKeepers.Build(timers: ProgressKeepers.Timers());
        AdsScreens.AddController();
        AdsScreens.AddOffers(canvas);

        var main = Kit.Fill(canvas, "Main");
        Backdrop(main);
        var title = Screen(main, "TitleScreen", true);
        var menuScreen = Screen(main, "MenuScreen", false);

        var menu = new GameObject("MenuController", canvas).AddComponent(new Menu
        {
            menuScreen = menuScreen,
            urlMoreGames = StoreLinks.MoreGames,
            urlPolicy = StoreLinks.PrivacyPolicy,
        });
        BuildTitle(title.gameObject);
        Layout.Pin(AdsScreens.BuildCoinButton(title.gameObject), 1, 1, 25, 35).onClick.BindTo(start, static (_, s) => s.btnShowAds());
        BuildMenu(menuScreen.gameObject, menu);

        var settings = BuildSettings(main);
        var info = GameObject.Template("InfoPanel", main, () => BuildInfo(start));
        StatsScreen.Build(main);

        start.screenCanvasGroup = new List<CanvasGroup> { title, menuScreen };
        start.mainCanvasRect = main.rect;
        start.settingObj = settings;
        start.infoTemplate = info;

        // The dialog itself is drawn near the top; its controller is made here, where the title's
        // controls are, so it hears the back key after them.
        var exit = new GameObject("ExitController", canvas).AddComponent<ExitScreen>();
        // On the title nothing is kept unless a saved game waits (not at the first launch's consent).
        exit.gameKept = static () => Menu.Inst?.ds is { isContinueGame: true };

        AdsScreens.BuildPopup(canvas);
        Kit.Toast(AdsScreens.ToastCanvas());
        BuildRateUs(canvas);
        BuildLoading(canvas);
        BuildPolicy(canvas);
        Kit.ExitDialog(canvas, static () => KAdsPopup.TookBackKey, exit);
        Kit.Fade(canvas, "Fade", showInterstitial: AdsController.ShowInterstitial);
        KeysPanel.Build(withToast: false);
    }

    static CanvasGroup Screen(GameObject parent, string name, bool active)
    {
        var g = Kit.Fill(parent, name);
        g.SetActive(active);
        return g.AddComponent(new CanvasGroup());
    }

    static void Backdrop(GameObject main)
    {
        var back = Kit.Fill(main, "Backdrop");
        // Soft glows and a scatter of faint blocks give the background depth without drawing the eye.
        back.AddComponent(new Image { color = Color.clear, raycastTarget = false });
        Glow(back, "GlowTop", new Vector2(1400, 1400), new Vector2(-380, 760), Theme.Accent2.WithAlpha(0.07f));
        Glow(back, "GlowBottom", new Vector2(1600, 1600), new Vector2(460, -900), Theme.Accent.WithAlpha(0.06f));
        // In the margins that neither the title nor the mode menu uses, so none peeks out from behind a button.
        (int n, float x, float y, float s, float r)[] faint =
        {
            (3, -450, 700, 110, -14), (7, 450, 715, 100, 12), (12, -470, -420, 100, 9), (5, 470, -600, 110, -10),
            (9, -420, -870, 90, 18), (15, 420, -880, 130, -6),
        };
        foreach (var (n, x, y, s, r) in faint)
            Kit.Tile(back, "Faint" + n, n, s, new Vector2(x, y), r).AddComponent(new CanvasGroup { alpha = 0.12f, blocksRaycasts = false });
    }

    /// <summary>
    /// A soft light: one disc fading from the centre out, as much light at its middle as eight stacked
    /// faint discs of <paramref name="c"/>'s fifth would give.
    /// </summary>
    static void Glow(GameObject parent, string name, Vector2 size, Vector2 pos, Color c)
    {
        var g = Kit.Node(parent, name, size, pos);
        float a = 1f - MathF.Pow(1f - c.a / 5f, 8);
        // The light drifts slowly through the game's colours, starting from its own.
        var cycle = new List<Color> { c.WithAlpha(a), Theme.Danger.WithAlpha(a), Theme.Accent2.WithAlpha(a), Theme.Accent.WithAlpha(a) };
        g.AddComponent(new Image { color = c.WithAlpha(a), ellipse = true, softEdge = 0.8f, raycastTarget = false });
        g.AddComponent(new KAColor { colors = cycle, timeState = 4f });
    }

    /// <summary>The glint's frames: it grows, turns and fades in under half a second, then rests a few seconds.</summary>
    static List<KAnimator.Frame> Glint()
    {
        var frames = new List<KAnimator.Frame>();
        foreach (int i in new[] { 1, 2, 3, 4, 3, 2, 1 })
            frames.Add(new KAnimator.Frame { sprite = new Sprite("sparkle_" + i, new Vector2(128, 128)), timeMin = 0.05f, timeMax = 0.08f });
        frames.Add(new KAnimator.Frame { sprite = new Sprite("sparkle_0", new Vector2(128, 128)), timeMin = 2.5f, timeMax = 5f });
        return frames;
    }

    static void BuildTitle(GameObject screen)
    {
        // The logo: the merge the game is about, 1 + 1 above the 2 it makes. Held for 5 s it is the developer switch.
        // The whole title hangs from the top: the logo, the name, the tagline, then the buttons.
        var column = Layout.Pin(Kit.Column(screen, "TitleColumn"), 0, 1, 0, 230);
        // Its pad is the switch's room to be held around the tiles.
        var logo = Kit.Column(column, "cheatBtn", 50, new Pad(35, 105, 55));
        logo.AddComponent(new Image { color = Color.clear, raycastTarget = true });
        var sum = Kit.Row(logo, "LogoSum", 45);
        Kit.Tile(sum, "LogoA", 1, 170, rotation: -8);
        Kit.Label(sum, "LogoPlus", Caption.Same("+"), 110, Theme.TextDim, box: new Vector2(120, 140), bold: true);
        Kit.Tile(sum, "LogoB", 1, 170, rotation: 8);
        var c = Kit.Tile(logo, "LogoC", 2, 210);
        // Now and then a glint on the corner of the 2 the merge makes.
        var glint = Layout.Pin(Kit.Node(c, "LogoGlint", new Vector2(170, 170)), 1, 1, -70, -70);
        var glintImage = glint.AddComponent(new Image { texture = "sparkle_0", raycastTarget = false });
        glint.AddComponent(new KAnimator { image = glintImage, frameList = Glint() });

        Kit.Gap(column, 40);
        var name = Kit.Label(column, "TitleText", Caption.Same("Plorbix"), Theme.TitleSize * 1.35f, Theme.TextLight, box: new Vector2(1000, 200), bold: true);
        name.shadowColor = new Color(0, 0, 0, 0.35f);
        // The title's box has room above and below its letters; the tagline tucks into it.
        Kit.Gap(column, -20);
        Kit.Label(column, "Tagline", ("Drag, stack and merge the numbers", "Двигай, складывай и соединяй числа"), Theme.BodySize, Theme.TextDim, box: new Vector2(960, 80));
        Kit.Gap(column, 125);

        // It ends well above the bottom edge: the banner's strip is there.
        var buttons = Kit.Column(column, "TitleButtons", 30);
        Kit.Named(buttons, "PlayButton", ButtonActions.Play, ("PLAY", "ИГРАТЬ"), Wide + new Vector2(0, 20), Theme.Accent, Dark, Theme.HeadingSize);
        Kit.Gap(buttons, 25);
        var line = Kit.Row(buttons, "TitleLine", RowGap);
        Kit.Named(line, "SettingsButton", ButtonActions.Settings, ("Settings", "Настройки"), Third, Theme.Panel);
        Kit.Named(line, "StatsButton", ButtonActions.Stats, ("Statistics", "Статистика"), Third, Theme.Panel);
        Kit.Named(line, "InfoButton", ButtonActions.Info, ("About", "Об игре"), Third, Theme.Panel);
        Kit.Named(buttons, "MoreButton", ButtonActions.MoreGames, ("More games", "Другие игры"), Wide - new Vector2(0, 30), Theme.PanelLight);
        // A faint pill rather than bare text, so the link shows the hover and the press like the buttons above it.
        Kit.Named(buttons, "PolicyLink", ButtonActions.Policy, ("Privacy policy", "Политика конфиденциальности"), new Vector2(620, 80), Theme.Panel.WithAlpha(0.4f), Theme.TextDim, Theme.SmallSize);
    }

    static void BuildMenu(GameObject screen, Menu menu)
    {
        const float cornerFont = Theme.SmallSize + 4;
        var back = Layout.Pin(Kit.Named(screen, "BackButton", ButtonActions.BackToTitle, ("Back", "Назад"), Corner, Theme.Panel, fontSize: cornerFont), -1, 1, 50, 60);
        var gear = Layout.Pin(Kit.Button(screen, "QuickSettingsButton", ("Sound", "Звук"), Corner, Theme.Panel, fontSize: cornerFont), 1, 1, 50, 60);

        var choices = Layout.PinUnder(Kit.Column(screen, "Choices", RowGap), back.gameObject, 70);
        Kit.Label(choices, "ModeHeading", ("Game mode", "Режим игры"), Theme.HeadingSize, Theme.TextLight, bold: true);
        (Caption name, Caption hint)[] modes =
        {
            (("Timer", "Таймер"), ("A new row every few seconds", "Новый ряд каждые несколько секунд")),
            (("Steps", "Ходы"), ("A new row every few moves", "Новый ряд каждые несколько ходов")),
        };
        Kit.Gap(choices, 5);
        var modeLine = Kit.Row(choices, "ModeLine", 60);
        for (int i = 0; i < modes.Length; i++)
        {
            int n = i;
            var b = Kit.Plain(modeLine, "Mode" + i, new Vector2(400, 230), Theme.Panel);
            // The face is a column: the name, and under it the hint, whose box tucks a little under the name's.
            b.gameObject.AddComponent(new Column { pad = new Pad(35, 15, 15), spacing = -4 });
            var text = Kit.Label(b.gameObject, "Mode" + i + "Text", modes[i].name, Theme.HeadingSize, Unselected(), box: new Vector2(360, 100), bold: true);
            Kit.Label(b.gameObject, "Mode" + i + "Hint", modes[i].hint, 31, Theme.TextDim, box: new Vector2(370, 84));
            b.onClick.BindTo(menu, (_, m) => m.BtnMode(n));
            menu.modeBtns.Add(new ButtonModeSet { trans = b.rect, text = text });
        }

        Kit.Gap(choices, 35);
        Kit.Label(choices, "StartHeading", ("Start with blocks up to", "Начать с блоков до"), Theme.HeadingSize * 0.8f, Theme.TextLight, bold: true);
        var numLine = Kit.Row(choices, "StartNumLine", RowGap);
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            var b = Kit.Plain(numLine, "StartNum" + i, new Vector2(240, 200), Theme.Panel);
            var num = Kit.Text(b.gameObject, "StartNum" + i + "Text", (5 + 5 * i).ToString(), Theme.TitleSize * 0.75f, Unselected(), box: new Vector2(220, 160), bold: true);
            b.onClick.BindTo(menu, (_, m) => m.BtnStartNum(n));
            menu.startNumBtns.Add(new ButtonModeSet { trans = b.rect, textPro = num });
        }

        // Without a saved game "continue" is hidden; the column closes up around its middle instead of leaving a hole.
        var stack = Kit.Column(screen, "StartStack", 30);
        var newGame = Kit.Named(stack, "NewGameButton", ButtonActions.Play, ("New game", "Новая игра"), Wide, Theme.Accent, Dark, Theme.HeadingSize * 0.85f);
        // On the start control's corner while a higher start is chosen: that start is paid for with an advert.
        var ad = Layout.Pin(Kit.Panel(newGame.gameObject, "AdsIcon", new Vector2(190, 70), default, Theme.Accent2, 35, raycast: false), 1, 1, -35, -30).gameObject;
        Kit.Label(ad, "AdsIconText", ("Video", "Видео"), 30, Dark, box: new Vector2(180, 60), bold: true);
        menu.adsIconObj = ad;
        Kit.Named(stack, "ContinueButton", ButtonActions.Continue, ("Continue", "Продолжить"), Wide, Theme.Accent2, Dark, Theme.HeadingSize * 0.85f);
        Kit.Named(stack, "TutorialButton", ButtonActions.Tutorial, ("How to play", "Как играть"), Wide - new Vector2(0, 30), Theme.PanelLight);
        Layout.TopAt(stack, Layout.Under(choices, 75));

        var links = Layout.Pin(Kit.Row(screen, "MenuLinks", RowGap), 0, -1, 0, 180);
        Kit.Named(links, "MenuMoreButton", ButtonActions.MoreGames, ("More games", "Другие игры"), Small, Theme.Panel, fontSize: cornerFont);
        Kit.Named(links, "MenuPolicyButton", ButtonActions.Policy, ("Privacy", "Приватность"), Small, Theme.Panel, fontSize: cornerFont);

        var (quick, quickCard, quickClose) = BuildQuickSettings(screen);
        var card = quickCard.rect;
        // The card slides up from just under the canvas's bottom edge.
        var hidden = card.localPosition with { Y = Layout.Bottom(-20) - card.size.Y / 2 };
        var pad = quick.AddComponent(new KPad { padRect = card, showV3 = card.localPosition, hideV3 = hidden, timeAnima = 0.3f });
        var ss = screen.AddComponent(new SettingScreen { mainObj = quick, pad = pad });
        gear.onClick.BindTo(ss, static (_, s) => s.BtnOpen());
        quickClose.onClick.BindTo(ss, static (_, s) => s.BtnClose());
    }

    static Color Unselected() => SettingsBase.Asset.invertColor;

    static (GameObject panel, GameObject card, Button close) BuildQuickSettings(GameObject screen)
    {
        var (panel, card) = Kit.Modal(screen, "QuickSettings", "QuickCard", new Pad(60, 55, 35), 50);
        panel.SetActive(false);
        Kit.Label(card, "QuickHeading", ("Sound and feel", "Звук и отклик"), Theme.HeadingSize * 0.8f, Theme.TextLight, bold: true);
        Kit.Gap(card, 4);
        (ButtonType t, Caption caption)[] switches =
        {
            (ButtonType.sound, ("Sound", "Звук")), (ButtonType.music, ("Music", "Музыка")),
            (ButtonType.vibro, ("Vibration", "Вибрация")), (ButtonType.skin, ("Colours", "Цвета")),
        };
        // Two by two.
        var grid = Kit.Column(card, "QuickGrid", 30);
        for (int i = 0; i < switches.Length; i += 2)
        {
            var line = Kit.Row(grid, "QuickLine" + i / 2, 30);
            foreach (var (t, caption) in switches.AsSpan(i, 2))
                Kit.Switch(line, "Quick" + t, t, caption, new Vector2(360, 110), Theme.SmallSize + 4, swatch: 80);
        }
        var close = Kit.Button(card, "QuickClose", ("Done", "Готово"), new Vector2(360, 110), Theme.Accent, Dark);
        return (panel, card, close);
    }

    /// <summary>A settings line: its caption at the left, its control pinned to the right.</summary>
    static GameObject SettingRow(GameObject card, string name, Caption caption, float height)
    {
        var row = Kit.Node(card, name + "Row", new Vector2(800, height));
        Layout.Pin(Kit.Label(row, name + "Label", caption, Theme.BodySize, Theme.TextLight, box: new Vector2(520, 100), align: TextAlign.Left), -1, 0, 10);
        return row;
    }

    static GameObject BuildSettings(GameObject main)
    {
        var (panel, card) = Kit.Modal(main, "Settings", "SettingsCard", new Pad(50, 50, 50), 10);
        panel.SetActive(false);
        Kit.Label(card, "SettingsHeading", ("Settings", "Настройки"), Theme.HeadingSize, Theme.TextLight, bold: true);
        Kit.Gap(card, 40);

        var sound = SettingRow(card, "Sound", ("Sound", "Звук"), 120);
        Layout.Pin(Kit.Toggle(sound, "sound"), 1, 0, 40);
        Kit.Gap(card, 10);
        var sleep = SettingRow(card, "Sleep", ("Screen may sleep", "Разрешить сон экрана"), 120);
        Layout.Pin(Kit.Toggle(sleep, "sleep"), 1, 0, 40);

        var speedRow = Kit.Node(card, "SpeedRow", new Vector2(800, 160));
        Layout.Pin(Kit.Label(speedRow, "SpeedLabel", ("Speed", "Скорость"), Theme.BodySize, Theme.TextLight, box: new Vector2(520, 80), align: TextAlign.Left), -1, 1, 10);
        var bar = Layout.Pin(Kit.Panel(speedRow, "SpeedBar", new Vector2(740, 36), default, Theme.BackgroundDeep, 18), 0, -1, 0, 22).gameObject;
        var fill = Kit.Panel(bar, "SpeedFill", new Vector2(0, 36), Vector2.Zero, Theme.Accent, 18, raycast: false);
        var handle = Kit.Node(bar, "SpeedHandle", new Vector2(70, 70));
        handle.AddComponent(new Image { color = Theme.TextLight, ellipse = true, raycastTarget = false });
        bar.AddComponent(new Slider { minValue = KPreferences.SpeedMin, maxValue = KPreferences.SpeedMax, fillRect = fill.rect, handleRect = handle.rect });
        bar.AddComponent(new KSlider { nameSlider = "speed" });
        Kit.Gap(card, 30);

        (ButtonType t, Caption caption)[] switches = { (ButtonType.vibro, ("Vibration", "Вибрация")), (ButtonType.music, ("Music", "Музыка")), (ButtonType.skin, ("Colours", "Цвета")) };
        var line = Kit.Row(card, "SwitchLine", 20);
        foreach (var (t, caption) in switches) Kit.Switch(line, "Switch" + t, t, caption, new Vector2(250, 100), swatch: 72);
        Kit.Gap(card, 50);
        Kit.Named(card, "SettingsClose", ButtonActions.SettingsClose, ("Done", "Готово"), Close, Theme.Accent, Dark);
        // Last, so the toggles have read their own stored state before the panel binds them.
        new GameObject("SettingsBinder", panel).AddComponent<ChooseScreen>();
        return panel;
    }

    static GameObject BuildInfo(StartScreen start)
    {
        var (panel, card) = Kit.Modal(null, "InfoPanel", "InfoCard", new Pad(55, 35, 47), 20);
        Kit.Label(card, "InfoHeading", ("How Plorbix plays", "Как играть в Plorbix"), Theme.HeadingSize * 0.9f, Theme.TextLight, bold: true);
        Kit.Gap(card, 25);
        Caption[] lines =
        {
            ("Drag a block through empty cells, even up over the stacks.", "Тащи блок по пустым клеткам, даже поверх столбиков."),
            ("Drop it on an equal number and the two become the next number.", "Брось его на такое же число, и два блока станут следующим числом."),
            ("Chains of merges after one move score a combo.", "Цепочка слияний после одного хода даёт комбо."),
            ("New rows rise from the bottom: by time or by moves.", "Снизу поднимаются новые ряды: по времени или по ходам."),
            ("A row that finds the top row taken ends the game.", "Если верхний ряд занят, новый ряд заканчивает игру."),
        };
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Kit.Row(card, "InfoRow" + i, 30);
            Kit.Tile(line, "InfoDot" + i, i + 1, 80).AddComponent(new CanvasGroup { blocksRaycasts = false });
            Kit.Label(line, "InfoLine" + i, lines[i], 34, Theme.TextLight, box: new Vector2(720, 140), align: TextAlign.Left);
        }
        Kit.Label(card, "InfoVersion", Caption.Same($"Plorbix {AppVersion.Text} · Tarnwick"), Theme.SmallSize - 6, Theme.TextDim);
        Kit.Gap(card, 20);
        Kit.Named(card, "InfoClose", ButtonActions.InfoClose, ("Close", "Закрыть"), Close, Theme.Accent, Dark);
        // On the dim above the card (which sits at the dim's middle, so its edges are the dim's coordinates too).
        Layout.BottomAt(AdsScreens.BuildPromoCard(panel, default), Layout.Top(card, -60));
        if (App.testMode || (Stats.Inst?.stats.isTestMode ?? false))
        {
            // A developer control, under the card: test builds can start over as on a first launch.
            var wipe = Kit.Button(panel, "DeletePrefs", ("Delete all data", "Удалить все данные"), new Vector2(400, 90), Theme.Danger, fontSize: Theme.SmallSize);
            wipe.onClick.BindTo(start, static (_, s) => s.deletePrefs());
            Layout.TopAt(wipe.gameObject, Layout.Bottom(card, -38));
        }
        return panel;
    }

    static void BuildRateUs(GameObject canvas)
    {
        var holder = Kit.Fill(canvas, "RateUsHolder");
        var template = GameObject.Template("RateUs", holder, () =>
        {
            var (panel, card) = Kit.Modal(null, "RateUs", "RateCard", new Pad(90, 40, 19), 15);
            var rate = panel.AddComponent<RateUsPanel>();
            var stars = Kit.Row(card, "RateStars", 30);
            for (int i = 0; i < 5; i++) Kit.Tile(stars, "RateStar" + i, 5, 100, rotation: (i - 2) * 4);
            Kit.Gap(card, 40);
            Kit.Label(card, "RateHeading", ("Enjoying Plorbix?", "Нравится Plorbix?"), Theme.HeadingSize * 0.9f, Theme.TextLight, bold: true);
            Kit.Label(card, "RateText", ("A rating in the store helps a lot.", "Оценка в магазине очень поможет."), Theme.BodySize * 0.8f, Theme.TextDim, box: new Vector2(780, 80));
            Kit.Gap(card, 25);
            var answers = Kit.Row(card, "RateAnswers", Kit.AnswerGap);
            var yes = Kit.Button(answers, "RateYes", ("Rate", "Оценить"), Kit.AnswerSize, Theme.Accent, Dark);
            yes.onClick.BindTo(rate, static (_, r) => r.BtnRate());
            var later = Kit.Button(answers, "RateLater", ("Later", "Позже"), Kit.AnswerSize, Theme.PanelLight);
            later.onClick.BindTo(rate, static (_, r) => r.BtnLater());
            Kit.Gap(card, 5);
            var never = Kit.Button(card, "RateNoThanks", ("No, thanks", "Нет, спасибо"), new Vector2(520, 90), Theme.Panel, Theme.TextDim, Theme.SmallSize);
            never.onClick.BindTo(rate, static (_, r) => r.BtnNoThanks());
            return panel;
        });
        holder.AddComponent(new KOpener { rateUsTemplate = template, rateUsPath = holder.rect });
    }

    static void BuildLoading(GameObject canvas)
    {
        var g = Kit.Fill(canvas, "Loading");
        g.AddComponent(new Image { color = Theme.Background, raycastTarget = true });
        // The ovals circle the spinner's centre, reaching this far below it.
        const float spinnerY = 180, spinnerReach = 390;
        var spinner = Kit.Node(g, "Spinner", new Vector2(10, 10), new Vector2(0, spinnerY));
        var ovals = new List<Oval>();
        float[] speeds = { 1.0f, 1.35f, 1.7f, 2.1f, 2.6f };
        for (int i = 0; i < speeds.Length; i++)
        {
            var o = Kit.Node(spinner, "Oval" + i, new Vector2(1, 1));
            ovals.Add(new Oval(o.AddComponent(new Image { ellipse = true, raycastTarget = false }), speeds[i]));
        }
        spinner.AddComponent(new AnimationLoading { images = ovals, sinCosV2 = new Vector2(260, 200), sizeCircle = 1.2f });
        var words = Kit.Column(g, "LoadingColumn", 30);
        Kit.Label(words, "LoadingTitle", Caption.Same("Plorbix"), Theme.TitleSize, Theme.TextLight, box: new Vector2(900, 180), bold: true);
        Kit.Gap(words, 26);
        var track = Kit.Panel(words, "LoadingTrack", new Vector2(700, 28), default, Theme.BackgroundDeep, 14, raycast: false).gameObject;
        var bar = Kit.Fill(track, "LoadingBar");
        var fill = bar.AddComponent(new Image { color = Theme.Accent, cornerRadius = 14, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
        Kit.Label(words, "LoadingText", ("Loading…", "Загрузка…"), Theme.SmallSize, Theme.TextDim);
        Layout.TopAt(words, spinnerY - spinnerReach);
        g.AddComponent(new LoadScreen { loadProgressImage = fill });
        g.SetActive(false);
    }

    static void BuildPolicy(GameObject canvas)
    {
        var holder = Kit.Fill(canvas, "PolicyHolder");
        var template = GameObject.Template("Policy", holder, () =>
        {
            // Tall enough to hide the frozen loading screen behind it, its caption included.
            var (panel, card) = Kit.Modal(null, "Policy", "PolicyCard", new Pad(85, 50, 74));
            Kit.Tile(card, "PolicyTile", 1, 150);
            Kit.Gap(card, 25);
            Kit.Label(card, "PolicyHeading", ("Before you play", "Перед игрой"), Theme.HeadingSize, Theme.Accent, bold: true);
            Kit.Label(card, "PolicyText", ("Plorbix keeps your scores and settings on this device. Please read and accept our privacy policy to go on.",
                "Plorbix хранит ваши очки и настройки на этом устройстве. Прочтите и примите нашу политику конфиденциальности, чтобы продолжить."),
                Theme.BodySize * 0.75f, Theme.TextDim, box: new Vector2(800, 220));
            Kit.Gap(card, 15);
            // The link is an image button, so the accept button is the panel's only button control.
            var link = Kit.Node(card, "PolicyLink", new Vector2(760, 90));
            link.AddComponent(new Image { color = Color.clear, raycastTarget = true });
            Kit.Label(link, "PolicyLinkText", ("Read the privacy policy", "Читать политику конфиденциальности"), Theme.BodySize * 0.8f, Theme.Accent2, box: new Vector2(760, 80), bold: true);
            link.AddComponent(new KButton { actionName = ButtonActions.Policy });

            Kit.Gap(card, 45);
            // The whole row is the tick box, caption included; the box shows the hover and the press.
            var tickRow = Kit.Node(card, "TickRow", new Vector2(800, 120));
            tickRow.AddComponent(new Image { color = Color.clear, raycastTarget = true });
            var box = Layout.Pin(Kit.Panel(tickRow, "Tick", new Vector2(90, 90), default, Theme.BackgroundDeep, 20), -1, 0, 15);
            box.outlineWidth = 4;
            box.outlineColor = Theme.TextDim;
            var mark = Kit.Node(box.gameObject, "TickMark", new Vector2(90, 90));
            CheckStroke(mark, "TickShort", new Vector2(-14, -5), 36, -48);
            CheckStroke(mark, "TickLong", new Vector2(9, 3), 58, 49);
            tickRow.AddComponent(new Toggle { graphic = mark, targetGraphic = box });
            Layout.Pin(Kit.Label(tickRow, "TickLabel", ("I accept the privacy policy", "Я принимаю политику конфиденциальности"), Theme.BodySize * 0.75f, Theme.TextLight,
                box: new Vector2(640, 110), align: TextAlign.Left), 1, 0, 20);
            Kit.Gap(card, 65);
            // The button shows once the box is ticked; its place is kept, so the card stays as tall.
            var acceptSize = new Vector2(600, 130);
            Kit.Button(Kit.Node(card, "AcceptPlace", acceptSize), "AcceptButton", ("Accept and play", "Принять и играть"), acceptSize, Theme.Accent, Dark, Theme.HeadingSize * 0.75f);
            return panel;
        });
        holder.AddComponent(new PolicyAccept { policyTemplate = template, path = holder.rect });
    }

    /// <summary>One stroke of the tick: a rounded bar of <paramref name="length"/> turned by <paramref name="angle"/> degrees.</summary>
    static void CheckStroke(GameObject mark, string name, Vector2 centre, float length, float angle)
    {
        var bar = Kit.Panel(mark, name, new Vector2(length, 14), centre, Theme.Accent2, 7, raycast: false);
        bar.rect.localRotation = angle;
    }
}
