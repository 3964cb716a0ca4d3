namespace Plorbix;

/// <summary>
/// Builds the start scene: the loading screen, the title, the mode menu, settings, info, the exit
/// dialog, the privacy consent, the rate-us prompt, the toast and the fade cover.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    static readonly Vector2 Wide = new(760, 150), Small = new(340, 120);
    static Color Dark => Theme.BackgroundDeep;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("StartCanvas", Theme.Background);
        var start = canvas.AddComponent(new StartScreen());

        // Process-wide keepers; they leave the scene for the whole run when they start.
        new GameObject("Setting", canvas).AddComponent<Setting>();
        new GameObject("Stats", canvas).AddComponent<Stats>();
        AdsScreens.AddController();
        AdsScreens.AddOffers(canvas);

        var main = Ui.Fill(canvas, "Main");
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
        AdsScreens.BuildCoinButton(title.gameObject, start, new Vector2(350, 870));
        BuildMenu(menuScreen.gameObject, menu);

        var settings = BuildSettings(main);
        var info = GameObject.Template("InfoPanel", main, () => BuildInfo(start));

        start.screenCanvasGroup = new List<CanvasGroup> { title, menuScreen };
        start.mainCanvasRect = main.rect;
        start.settingObj = settings;
        start.infoTemplate = info;

        // The exit dialog's component starts before the consent freezes the game, so its first
        // (closed) state cannot undo that freeze; the dialog itself is drawn near the top.
        var exit = new GameObject("ExitController", canvas).AddComponent<ExitScreen>();

        AdsScreens.BuildPopup(canvas);
        var toast = BuildToast(AdsScreens.ToastCanvas());
        BuildRateUs(canvas);
        BuildLoading(canvas);
        BuildPolicy(canvas);
        BuildExitDialog(canvas, exit);
        BuildFade(canvas);
        KeysPanel.Build(withToast: false);
    }

    // ---------------------------------------------------------------- pieces

    static CanvasGroup Screen(GameObject parent, string name, bool active)
    {
        var g = Ui.Fill(parent, name);
        g.SetActive(active);
        return g.AddComponent(new CanvasGroup());
    }

    /// <summary>A named button on the click stream, with its Russian caption.</summary>
    static KButton Action(GameObject parent, string name, string action, string caption, string ru, Vector2 size, Vector2 pos,
        Color color, Color? textColor = null, float fontSize = Theme.BodySize, int id = 0)
    {
        var b = Ui.Button(parent, name, caption, size, pos, color, textColor, fontSize);
        b.GetComponentInChildren<Text>()?.Ru(ru);
        return b.gameObject.AddComponent(new KButton { actionName = action, id = id });
    }

    static Text Label(GameObject parent, string name, string text, string ru, float size, Color color, Vector2 pos, Vector2? box = null, bool bold = false) =>
        Ui.Label(parent, name, text, size, color, pos, box, bold: bold).Ru(ru);

    static Color TileColor(int n) => Color.HSVToRGB(BlockColors.Hue(n - 1) % 1f, 0.72f, 1f);

    /// <summary>A decorative block like the board's: a face over a darker edge, with its number.</summary>
    static GameObject Tile(GameObject parent, string name, int n, Vector2 pos, float size, float rotation = 0)
    {
        var g = Ui.Node(parent, name, new Vector2(size, size), pos);
        g.rect.localRotation = rotation;
        var c = TileColor(n);
        g.AddComponent(new Image { color = new Color(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f), cornerRadius = size * 0.2f, raycastTarget = false });
        Ui.Panel(g, name + "Face", new Vector2(size, size - size * 0.07f), new Vector2(0, size * 0.035f), c, size * 0.19f, raycast: false);
        Ui.Panel(g, name + "Shine", new Vector2(size * 0.76f, size * 0.18f), new Vector2(0, size * 0.3f), new Color(1, 1, 1, 0.18f), size * 0.09f, raycast: false);
        Ui.Label(g, name + "Number", n.ToString(), size * 0.52f, Theme.TextLight, new Vector2(0, size * 0.03f), new Vector2(size, size), bold: true)
            .shadowColor = new Color(0, 0, 0, 0.25f);
        return g;
    }

    static void Backdrop(GameObject main)
    {
        var back = Ui.Fill(main, "Backdrop");
        // Soft glows and a scatter of faint blocks give the background depth without drawing the eye.
        back.AddComponent(new Image { color = Color.clear, raycastTarget = false });
        Glow(back, "GlowTop", new Vector2(1400, 1400), new Vector2(-380, 760), Theme.Accent2.WithAlpha(0.07f));
        Glow(back, "GlowBottom", new Vector2(1600, 1600), new Vector2(460, -900), Theme.Accent.WithAlpha(0.06f));
        // Placed in the margins that neither the title nor the mode menu uses, so none peeks out from behind a button.
        (int n, float x, float y, float s, float r)[] faint =
        {
            (3, -450, 700, 110, -14), (7, 450, 715, 100, 12), (12, -470, -420, 100, 9), (5, 470, -600, 110, -10),
            (9, -420, -870, 90, 18), (15, 420, -880, 130, -6),
        };
        foreach (var (n, x, y, s, r) in faint)
        {
            var t = Tile(back, "Faint" + n, n, new Vector2(x, y), s, r);
            t.AddComponent(new CanvasGroup { alpha = 0.12f, blocksRaycasts = false });
        }
    }

    /// <summary>Rings of faint discs, each smaller one adding a little light, so the edge fades out.</summary>
    static void Glow(GameObject parent, string name, Vector2 size, Vector2 pos, Color c)
    {
        var g = Ui.Node(parent, name, size, pos);
        // The light drifts slowly through the game's colours, starting from its own.
        var cycle = new List<Color> { c, Theme.Danger.WithAlpha(c.a), Theme.Accent2.WithAlpha(c.a), Theme.Accent.WithAlpha(c.a) };
        for (int i = 0; i < 8; i++)
        {
            float k = 1f - i * 0.11f;
            var disc = Ui.Node(g, name + i, size * k, Vector2.Zero);
            disc.AddComponent(new Image { color = c.WithAlpha(c.a / 5f), ellipse = true, raycastTarget = false });
            disc.AddComponent(new KAColor { colors = cycle.ConvertAll(x => x.WithAlpha(x.a / 5f)), timeState = 4f });
        }
    }

    static void BuildTitle(GameObject screen)
    {
        // The logo: the merge the game is about, 1 + 1 above the 2 it makes. Held for 5 s it is the developer switch.
        var logo = Ui.Node(screen, "cheatBtn", new Vector2(760, 520), new Vector2(0, 470));
        logo.AddComponent(new Image { color = Color.clear, raycastTarget = true });
        Tile(logo, "LogoA", 1, new Vector2(-190, 140), 170, -8);
        Tile(logo, "LogoB", 1, new Vector2(190, 140), 170, 8);
        Label(logo, "LogoPlus", "+", "+", 110, Theme.TextDim, new Vector2(0, 140), new Vector2(120, 140), bold: true);
        Tile(logo, "LogoC", 2, new Vector2(0, -100), 210, 0);
        Label(screen, "TitleText", "Plorbix", "Plorbix", Theme.TitleSize * 1.35f, Theme.TextLight, new Vector2(0, 70), new Vector2(1000, 200), bold: true)
            .shadowColor = new Color(0, 0, 0, 0.35f);
        Label(screen, "Tagline", "Drag, stack and merge the numbers", "Двигай, складывай и соединяй числа", Theme.BodySize, Theme.TextDim, new Vector2(0, -50), new Vector2(960, 80));

        Action(screen, "PlayButton", "play", "PLAY", "ИГРАТЬ", Wide + new Vector2(0, 20), new Vector2(0, -300), Theme.Accent, Dark, Theme.HeadingSize);
        Action(screen, "SettingsButton", "settings", "Settings", "Настройки", Small, new Vector2(-190, -500), Theme.Panel);
        Action(screen, "InfoButton", "info", "About", "Об игре", Small, new Vector2(190, -500), Theme.Panel);
        Action(screen, "MoreButton", "more", "More games", "Другие игры", Wide - new Vector2(0, 30), new Vector2(0, -650), Theme.PanelLight);
        // A faint pill rather than bare text, so the link shows the hover and the press like the buttons above it.
        Action(screen, "PolicyLink", "policy", "Privacy policy", "Политика конфиденциальности", new Vector2(620, 80), new Vector2(0, -775), Theme.Panel.WithAlpha(0.4f), Theme.TextDim, Theme.SmallSize);
    }

    static void BuildMenu(GameObject screen, Menu menu)
    {
        Action(screen, "BackButton", "back_play", "Back", "Назад", new Vector2(260, 100), new Vector2(-360, 850), Theme.Panel, fontSize: Theme.SmallSize + 4);
        var gear = Ui.Button(screen, "QuickSettingsButton", "Sound", new Vector2(260, 100), new Vector2(360, 850), Theme.Panel, fontSize: Theme.SmallSize + 4);
        gear.GetComponentInChildren<Text>()?.Ru("Звук");

        Label(screen, "ModeHeading", "Game mode", "Режим игры", Theme.HeadingSize, Theme.TextLight, new Vector2(0, 680), bold: true);
        (string en, string ru, string hintEn, string hintRu)[] modes =
        {
            ("Timer", "Таймер", "A new row every few seconds", "Новый ряд каждые несколько секунд"),
            ("Steps", "Ходы", "A new row every few moves", "Новый ряд каждые несколько ходов"),
        };
        for (int i = 0; i < modes.Length; i++)
        {
            int n = i;
            float x = i == 0 ? -230 : 230;
            var b = Ui.Button(screen, "Mode" + i, "", new Vector2(400, 230), new Vector2(x, 470), Theme.Panel);
            var text = Label(b.gameObject, "Mode" + i + "Text", modes[i].en, modes[i].ru, Theme.HeadingSize, Unselected(), new Vector2(0, 30), new Vector2(360, 100), bold: true);
            Label(b.gameObject, "Mode" + i + "Hint", modes[i].hintEn, modes[i].hintRu, 31, Theme.TextDim, new Vector2(0, -58), new Vector2(370, 84));
            b.onClick.Subscribe(menu, (_, m) => m.BtnMode(n)).AddTo(menu);
            menu.modeBtns.Add(new ButtonModeSet { trans = b.rect, text = text });
        }

        Label(screen, "StartHeading", "Start with blocks up to", "Начать с блоков до", Theme.HeadingSize * 0.8f, Theme.TextLight, new Vector2(0, 240), bold: true);
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            var b = Ui.Button(screen, "StartNum" + i, "", new Vector2(240, 200), new Vector2((i - 1) * 280, 60), Theme.Panel);
            var num = Ui.Label(b.gameObject, "StartNum" + i + "Text", (5 + 5 * i).ToString(), Theme.TitleSize * 0.75f, Unselected(), new Vector2(0, 0), new Vector2(220, 160), bold: true);
            b.onClick.Subscribe(menu, (_, m) => m.BtnStartNum(n)).AddTo(menu);
            menu.startNumBtns.Add(new ButtonModeSet { trans = b.rect, textPro = num });
        }

        var newGame = Action(screen, "NewGameButton", "play", "New game", "Новая игра", Wide, new Vector2(0, -190), Theme.Accent, Dark, Theme.HeadingSize * 0.85f);
        // On the start control's corner while a higher start is chosen: that start is paid for with an advert.
        var ad = Ui.Panel(newGame.gameObject, "AdsIcon", new Vector2(190, 70), new Vector2(320, 70), Theme.Accent2, 35, raycast: false).gameObject;
        Label(ad, "AdsIconText", "Video", "Видео", 30, Dark, Vector2.Zero, new Vector2(180, 60), bold: true);
        menu.adsIconObj = ad;
        var cont = Action(screen, "ContinueButton", "continue", "Continue", "Продолжить", Wide, new Vector2(0, -370), Theme.Accent2, Dark, Theme.HeadingSize * 0.85f);
        var tutorial = Action(screen, "TutorialButton", "tutorial", "How to play", "Как играть", Wide - new Vector2(0, 30), new Vector2(0, -540), Theme.PanelLight);
        // Without a saved game "continue" is hidden; the column closes up instead of leaving a hole.
        screen.AddComponent(new VerticalStack { items = { newGame.rect, cont.rect, tutorial.rect }, spacing = 30, centreY = -355 });
        Action(screen, "MenuMoreButton", "more", "More games", "Другие игры", Small, new Vector2(-190, -720), Theme.Panel, fontSize: Theme.SmallSize + 4);
        Action(screen, "MenuPolicyButton", "policy", "Privacy", "Приватность", Small, new Vector2(190, -720), Theme.Panel, fontSize: Theme.SmallSize + 4);

        var quick = BuildQuickSettings(screen);
        var card = quick.Find("QuickCard")!.rect;
        var pad = quick.AddComponent(new KPad { padRect = card, showV3 = card.localPosition, hideV3 = card.localPosition - new Vector3(0, 1300, 0), timeAnima = 0.3f });
        var ss = screen.AddComponent(new SettingScreen { mainObj = quick, pad = pad });
        gear.onClick.Subscribe(ss, static (_, s) => s.BtnOpen()).AddTo(ss);
        quick.Find("QuickClose")!.GetComponent<Button>()!.onClick.Subscribe(ss, static (_, s) => s.BtnClose()).AddTo(ss);
    }

    static Color Unselected() => SettingsBase.Asset.invertColor;

    static GameObject Dim(GameObject parent, string name)
    {
        var g = Ui.Fill(parent, name);
        // Takes the touches meant for the screen behind it.
        g.AddComponent(new Image { color = Theme.Fade, raycastTarget = true });
        return g;
    }

    static GameObject Card(GameObject parent, string name, Vector2 size, Vector2 pos = default)
    {
        var card = Ui.Panel(parent, name, size, pos, Theme.Panel, Theme.Radius * 1.4f).gameObject;
        card.GetComponent<Image>()!.outlineWidth = 4;
        card.GetComponent<Image>()!.outlineColor = Theme.PanelLight;
        return card;
    }

    /// <summary>
    /// An on/off switch shows its state by tinting its face white (on) or grey (off), so it is drawn white with a
    /// dark caption; the colour set has no such tint and keeps an accent face.
    /// </summary>
    static Color SwitchFace(ButtonType t) => t == ButtonType.skin ? Theme.Accent2 : Color.white;

    /// <summary>Shows the colour set on its switch: a small block before the caption, its figure in the set's colour.</summary>
    static void SkinSwatch(Button b, float size)
    {
        var w = b.rect.size.X;
        var t = Tile(b.gameObject, b.name + "Swatch", 3, new Vector2(-w / 2 + size / 2 + 14, 0), size);
        var number = t.Find(t.name + "Number")!.GetComponent<Text>()!;
        number.shadowColor = Color.clear;
        var preview = t.AddComponent(new SkinPreview { number = number, face = t.Find(t.name + "Face")!.GetComponent<Image>(), hue = BlockColors.Hue(2) });
        if (b.gameObject.Find(b.name + "Text") is { } caption)
        {
            caption.rect.localPosition = new Vector3(size / 2 + 6, 0, 0);
            caption.rect.size = new Vector2(w - size - 40, caption.rect.size.Y - 8);
            preview.caption = caption.GetComponent<Text>();
        }
    }

    static GameObject BuildQuickSettings(GameObject screen)
    {
        var panel = Dim(screen, "QuickSettings");
        panel.SetActive(false);
        var card = Card(panel, "QuickCard", new Vector2(860, 640));
        Label(card, "QuickHeading", "Sound and feel", "Звук и отклик", Theme.HeadingSize * 0.8f, Theme.TextLight, new Vector2(0, 220), bold: true);
        (ButtonType t, string en, string ru)[] switches =
        {
            (ButtonType.sound, "Sound", "Звук"), (ButtonType.music, "Music", "Музыка"),
            (ButtonType.vibro, "Vibration", "Вибрация"), (ButtonType.skin, "Colours", "Цвета"),
        };
        for (int i = 0; i < switches.Length; i++)
        {
            var (t, en, ru) = switches[i];
            var b = Ui.Button(card, "Quick" + t, en, new Vector2(360, 110), new Vector2(i % 2 == 0 ? -195 : 195, 70 - (i / 2) * 140), SwitchFace(t), Dark, Theme.SmallSize + 4);
            b.GetComponentInChildren<Text>()?.Ru(ru);
            b.gameObject.AddComponent(new KButtonSwitch { type = t });
            if (t == ButtonType.skin) SkinSwatch(b, 80);
        }
        var close = Ui.Button(card, "QuickClose", "Done", new Vector2(360, 110), new Vector2(0, -230), Theme.Accent, Dark);
        close.GetComponentInChildren<Text>()?.Ru("Готово");
        return panel;
    }

    static KToogle Switch(GameObject row, string name)
    {
        var track = Ui.Panel(row, name + "Track", new Vector2(180, 90), new Vector2(270, 0), Theme.BackgroundDeep, 45).gameObject;
        var on = Ui.Fill(track, name + "On");
        on.AddComponent(new Image { color = Theme.Accent2, cornerRadius = 45, raycastTarget = false });
        var onGroup = on.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
        var off = Ui.Fill(track, name + "Off");
        off.AddComponent(new Text { text = "", raycastTarget = false });
        var offGroup = off.AddComponent(new CanvasGroup { alpha = 1, blocksRaycasts = false });
        var knob = Ui.Node(track, name + "Knob", new Vector2(70, 70), new Vector2(-45, 0));
        knob.AddComponent(new Image { color = Theme.TextLight, ellipse = true, raycastTarget = false });
        return track.AddComponent(new KToogle
        {
            nameToggle = name, mainImage = track.GetComponent<Image>(), pickerRect = knob.rect,
            moveXRange = new Vector2(-45, 45), textOnCanvasGroup = onGroup, textOffCanvasGroup = offGroup,
        });
    }

    static GameObject BuildSettings(GameObject main)
    {
        var panel = Dim(main, "Settings");
        panel.SetActive(false);
        var card = Card(panel, "SettingsCard", new Vector2(900, 1000));
        Label(card, "SettingsHeading", "Settings", "Настройки", Theme.HeadingSize, Theme.TextLight, new Vector2(0, 400), bold: true);

        var sound = Ui.Node(card, "SoundRow", new Vector2(800, 120), new Vector2(0, 240));
        Ui.Label(sound, "SoundLabel", "Sound", Theme.BodySize, Theme.TextLight, new Vector2(-130, 0), new Vector2(520, 100), TextAlign.Left).Ru("Звук");
        Switch(sound, "sound");
        var sleep = Ui.Node(card, "SleepRow", new Vector2(800, 120), new Vector2(0, 100));
        Ui.Label(sleep, "SleepLabel", "Screen may sleep", Theme.BodySize, Theme.TextLight, new Vector2(-130, 0), new Vector2(520, 100), TextAlign.Left).Ru("Разрешить сон экрана");
        Switch(sleep, "sleep");

        var speedRow = Ui.Node(card, "SpeedRow", new Vector2(800, 160), new Vector2(0, -50));
        Ui.Label(speedRow, "SpeedLabel", "Speed", Theme.BodySize, Theme.TextLight, new Vector2(-130, 40), new Vector2(520, 80), TextAlign.Left).Ru("Скорость");
        var bar = Ui.Panel(speedRow, "SpeedBar", new Vector2(740, 36), new Vector2(0, -40), Theme.BackgroundDeep, 18).gameObject;
        var fill = Ui.Panel(bar, "SpeedFill", new Vector2(0, 36), Vector2.Zero, Theme.Accent, 18, raycast: false);
        var handle = Ui.Node(bar, "SpeedHandle", new Vector2(70, 70), Vector2.Zero);
        handle.AddComponent(new Image { color = Theme.TextLight, ellipse = true, raycastTarget = false });
        bar.AddComponent(new Slider { minValue = KPreferences.SpeedMin, maxValue = KPreferences.SpeedMax, fillRect = fill.rect, handleRect = handle.rect });
        bar.AddComponent(new KSlider { nameSlider = "speed" });

        (ButtonType t, string en, string ru)[] switches = { (ButtonType.vibro, "Vibration", "Вибрация"), (ButtonType.music, "Music", "Музыка"), (ButtonType.skin, "Colours", "Цвета") };
        for (int i = 0; i < switches.Length; i++)
        {
            var (t, en, ru) = switches[i];
            var b = Ui.Button(card, "Switch" + t, en, new Vector2(250, 100), new Vector2((i - 1) * 270, -220), SwitchFace(t), Dark, Theme.SmallSize);
            b.GetComponentInChildren<Text>()?.Ru(ru);
            b.gameObject.AddComponent(new KButtonSwitch { type = t });
            if (t == ButtonType.skin) SkinSwatch(b, 72);
        }
        Action(card, "SettingsClose", "settings_close", "Done", "Готово", new Vector2(400, 120), new Vector2(0, -390), Theme.Accent, Dark);
        // Last, so the toggles have read their own stored state before the panel binds them.
        new GameObject("SettingsBinder", panel).AddComponent<ChooseScreen>();
        return panel;
    }

    static GameObject BuildInfo(StartScreen start)
    {
        var panel = new GameObject("InfoPanel");
        panel.rect.size = Theme.CanvasSize;
        panel.AddComponent(new Image { color = Theme.Fade, raycastTarget = true });
        var card = Card(panel, "InfoCard", new Vector2(900, 1240));
        Label(card, "InfoHeading", "How Plorbix plays", "Как играть в Plorbix", Theme.HeadingSize * 0.9f, Theme.TextLight, new Vector2(0, 520), bold: true);
        (string en, string ru)[] lines =
        {
            ("Drag a block through empty cells, even up over the stacks.", "Тащи блок по пустым клеткам, даже поверх столбиков."),
            ("Drop it on an equal number and the two become the next number.", "Брось его на такое же число, и два блока станут следующим числом."),
            ("Chains of merges after one move score a combo.", "Цепочка слияний после одного хода даёт комбо."),
            ("New rows rise from the bottom: by time or by moves.", "Снизу поднимаются новые ряды: по времени или по ходам."),
            ("A row that finds the top row taken ends the game.", "Если верхний ряд занят, новый ряд заканчивает игру."),
        };
        for (int i = 0; i < lines.Length; i++)
        {
            var dot = Tile(card, "InfoDot" + i, i + 1, new Vector2(-370, 360 - i * 160), 80);
            dot.AddComponent(new CanvasGroup { blocksRaycasts = false });
            Ui.Label(card, "InfoLine" + i, lines[i].en, 34, Theme.TextLight, new Vector2(60, 360 - i * 160), new Vector2(720, 140), TextAlign.Left).Ru(lines[i].ru);
        }
        AdsScreens.BuildPromoCard(panel, new Vector2(0, 790));
        Label(card, "InfoVersion", "Plorbix 1.0 · Tarnwick", "Plorbix 1.0 · Tarnwick", Theme.SmallSize - 6, Theme.TextDim, new Vector2(0, -390));
        Action(card, "InfoClose", "info_close", "Close", "Закрыть", new Vector2(400, 120), new Vector2(0, -510), Theme.Accent, Dark);
        if (App.testMode || (Stats.Inst?.stats.isTestMode ?? false))
        {
            // A developer control: test builds can start over as on a first launch.
            var wipe = Ui.Button(card, "DeletePrefs", "Delete all data", new Vector2(400, 90), new Vector2(0, -700), Theme.Danger, fontSize: Theme.SmallSize);
            wipe.GetComponentInChildren<Text>()?.Ru("Удалить все данные");
            wipe.onClick.Subscribe(start, static (_, s) => s.deletePrefs()).AddTo(start);
        }
        return panel;
    }

    /// <summary>The toast, low in the margin; both scenes carry one.</summary>
    public static KToast BuildToast(GameObject canvas)
    {
        // Low in the margin under the menus' last row, and near opaque, so no caption behind it shows through.
        var image = Ui.Panel(canvas, "Toast", new Vector2(900, 150), new Vector2(0, -868), Theme.BackgroundDeep.WithAlpha(0.97f), 75, raycast: false);
        image.outlineWidth = 3;
        image.outlineColor = Theme.PanelLight;
        var panel = image.gameObject;
        panel.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
        Ui.Label(panel, "ToastText", "", 38, Theme.TextLight, Vector2.Zero, new Vector2(840, 130));
        return panel.AddComponent<KToast>();
    }

    static void BuildRateUs(GameObject canvas)
    {
        var holder = Ui.Fill(canvas, "RateUsHolder");
        var template = GameObject.Template("RateUs", holder, () =>
        {
            var panel = new GameObject("RateUs");
            panel.rect.size = Theme.CanvasSize;
            panel.AddComponent(new Image { color = Theme.Fade, raycastTarget = true });
            var rate = panel.AddComponent<RateUsPanel>();
            var card = Card(panel, "RateCard", new Vector2(860, 720));
            for (int i = 0; i < 5; i++) Tile(card, "RateStar" + i, 5, new Vector2((i - 2) * 130, 220), 100, (i - 2) * 4);
            Label(card, "RateHeading", "Enjoying Plorbix?", "Нравится Plorbix?", Theme.HeadingSize * 0.9f, Theme.TextLight, new Vector2(0, 70), bold: true);
            Label(card, "RateText", "A rating in the store helps a lot.", "Оценка в магазине очень поможет.", Theme.BodySize * 0.8f, Theme.TextDim, new Vector2(0, -30), new Vector2(780, 80));
            var yes = Ui.Button(card, "RateYes", "Rate", new Vector2(340, 120), new Vector2(-185, -170), Theme.Accent, Dark);
            yes.GetComponentInChildren<Text>()?.Ru("Оценить");
            yes.onClick.Subscribe(rate, static (_, r) => r.BtnRate()).AddTo(rate);
            var later = Ui.Button(card, "RateLater", "Later", new Vector2(340, 120), new Vector2(185, -170), Theme.PanelLight);
            later.GetComponentInChildren<Text>()?.Ru("Позже");
            later.onClick.Subscribe(rate, static (_, r) => r.BtnLater()).AddTo(rate);
            var never = Ui.Button(card, "RateNoThanks", "No, thanks", new Vector2(520, 90), new Vector2(0, -295), Theme.Panel, Theme.TextDim, Theme.SmallSize);
            never.GetComponentInChildren<Text>()?.Ru("Нет, спасибо");
            never.onClick.Subscribe(rate, static (_, r) => r.BtnNoThanks()).AddTo(rate);
            return panel;
        });
        holder.AddComponent(new KOpener { rateUsTemplate = template, rateUsPath = holder.rect });
    }

    static void BuildLoading(GameObject canvas)
    {
        var g = Ui.Fill(canvas, "Loading");
        g.AddComponent(new Image { color = Theme.Background, raycastTarget = true });
        var spinner = Ui.Node(g, "Spinner", new Vector2(10, 10), new Vector2(0, 180));
        var ovals = new List<Oval>();
        float[] speeds = { 1.0f, 1.35f, 1.7f, 2.1f, 2.6f };
        for (int i = 0; i < speeds.Length; i++)
        {
            var o = Ui.Node(spinner, "Oval" + i, new Vector2(1, 1), Vector2.Zero);
            ovals.Add(new Oval(o.AddComponent(new Image { ellipse = true, raycastTarget = false }), speeds[i]));
        }
        spinner.AddComponent(new AnimationLoading { images = ovals, sinCosV2 = new Vector2(260, 200), sizeCircle = 1.2f });
        Label(g, "LoadingTitle", "Plorbix", "Plorbix", Theme.TitleSize, Theme.TextLight, new Vector2(0, -300), new Vector2(900, 180), bold: true);
        var track = Ui.Panel(g, "LoadingTrack", new Vector2(700, 28), new Vector2(0, -460), Theme.BackgroundDeep, 14, raycast: false).gameObject;
        var bar = Ui.Fill(track, "LoadingBar");
        var fill = bar.AddComponent(new Image { color = Theme.Accent, cornerRadius = 14, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false });
        Label(g, "LoadingText", "Loading…", "Загрузка…", Theme.SmallSize, Theme.TextDim, new Vector2(0, -530));
        g.AddComponent(new LoadScreen { loadProgressImage = fill });
        g.SetActive(false);
    }

    static void BuildPolicy(GameObject canvas)
    {
        var holder = Ui.Fill(canvas, "PolicyHolder");
        var template = GameObject.Template("Policy", holder, () =>
        {
            var panel = new GameObject("Policy");
            panel.rect.size = Theme.CanvasSize;
            panel.AddComponent(new Image { color = Theme.Fade, raycastTarget = true });
            // Tall enough to hide the frozen loading screen behind it, its caption included.
            var card = Card(panel, "PolicyCard", new Vector2(900, 1120));
            Tile(card, "PolicyTile", 1, new Vector2(0, 400), 150);
            Label(card, "PolicyHeading", "Before you play", "Перед игрой", Theme.HeadingSize, Theme.Accent, new Vector2(0, 250), bold: true);
            Label(card, "PolicyText", "Plorbix keeps your scores and settings on this device. Please read and accept our privacy policy to go on.",
                "Plorbix хранит ваши очки и настройки на этом устройстве. Прочтите и примите нашу политику конфиденциальности, чтобы продолжить.",
                Theme.BodySize * 0.75f, Theme.TextDim, new Vector2(0, 90), new Vector2(800, 220));
            // The link is an image button, so the accept button is the panel's only button control.
            var link = Ui.Node(card, "PolicyLink", new Vector2(760, 90), new Vector2(0, -80));
            link.AddComponent(new Image { color = Color.clear, raycastTarget = true });
            Label(link, "PolicyLinkText", "Read the privacy policy", "Читать политику конфиденциальности", Theme.BodySize * 0.8f, Theme.Accent2, Vector2.Zero, new Vector2(760, 80), bold: true);
            link.AddComponent(new KButton { actionName = "policy" });

            // The whole row is the tick box, caption included; the box shows the hover and the press.
            var tickRow = Ui.Node(card, "TickRow", new Vector2(800, 120), new Vector2(0, -230));
            tickRow.AddComponent(new Image { color = Color.clear, raycastTarget = true });
            var box = Ui.Panel(tickRow, "Tick", new Vector2(90, 90), new Vector2(-340, 0), Theme.BackgroundDeep, 20);
            box.outlineWidth = 4;
            box.outlineColor = Theme.TextDim;
            var mark = Ui.Node(box.gameObject, "TickMark", new Vector2(90, 90), Vector2.Zero);
            CheckStroke(mark, "TickShort", new Vector2(-14, -5), 36, -48);
            CheckStroke(mark, "TickLong", new Vector2(9, 3), 58, 49);
            tickRow.AddComponent(new Toggle { graphic = mark, targetGraphic = box });
            Ui.Label(tickRow, "TickLabel", "I accept the privacy policy", Theme.BodySize * 0.75f, Theme.TextLight, new Vector2(60, 0), new Vector2(640, 110), TextAlign.Left)
                .Ru("Я принимаю политику конфиденциальности");
            var accept = Ui.Button(card, "AcceptButton", "Accept and play", new Vector2(600, 130), new Vector2(0, -420), Theme.Accent, Dark, Theme.HeadingSize * 0.75f);
            accept.GetComponentInChildren<Text>()?.Ru("Принять и играть");
            return panel;
        });
        holder.AddComponent(new PolicyAccept { policyTemplate = template, path = holder.rect });
    }

    /// <summary>One stroke of the tick: a rounded bar of <paramref name="length"/> turned by <paramref name="angle"/> degrees.</summary>
    static void CheckStroke(GameObject mark, string name, Vector2 centre, float length, float angle)
    {
        var bar = Ui.Panel(mark, name, new Vector2(length, 14), centre, Theme.Accent2, 7, raycast: false);
        bar.rect.localRotation = angle;
    }

    /// <summary>The quit dialog on the back key, drawn over everything but the fade cover; both scenes carry one.</summary>
    public static ExitScreen BuildExitDialog(GameObject canvas, ExitScreen? exit = null)
    {
        exit ??= new GameObject("ExitController", canvas).AddComponent<ExitScreen>();
        var panel = Dim(canvas, "ExitDialog");
        var card = Card(panel, "ExitCard", new Vector2(860, 560));
        Label(card, "ExitHeading", "Leave the game?", "Выйти из игры?", Theme.HeadingSize, Theme.TextLight, new Vector2(0, 150), bold: true);
        Label(card, "ExitText", "Your game is kept for next time.", "Игра сохранится до следующего раза.", Theme.BodySize * 0.8f, Theme.TextDim, new Vector2(0, 40), new Vector2(780, 80));
        var quit = Ui.Button(card, "ExitQuit", "Exit", new Vector2(340, 120), new Vector2(-185, -150), Theme.Danger);
        quit.GetComponentInChildren<Text>()?.Ru("Выйти");
        quit.onClick.Subscribe(exit, static (_, e) => e.BtnExit()).AddTo(exit);
        var stay = Ui.Button(card, "ExitStay", "Stay", new Vector2(340, 120), new Vector2(185, -150), Theme.Accent, Dark);
        stay.GetComponentInChildren<Text>()?.Ru("Остаться");
        stay.onClick.Subscribe(exit, static (_, e) => e.BtnContinue()).AddTo(exit);
        panel.SetActive(false);
        exit.mainObj = panel;
        return exit;
    }

    static void BuildFade(GameObject canvas)
    {
        var g = Ui.Fill(canvas, "Fade");
        g.AddComponent(new Image { color = Theme.BackgroundDeep, raycastTarget = true });
        var group = g.AddComponent(new CanvasGroup { alpha = 1 });
        g.AddComponent(new FadeScreen { canvasGroup = group });
    }
}
