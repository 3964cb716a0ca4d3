using Plorbix.Palette;

namespace Plorbix.Toolkit;

/// <summary>
/// How a screen is built: every node, panel, caption and widget is made here, and columns and rows
/// (<see cref="Column"/>, <see cref="Row"/>) place them and size themselves and the cards around them
/// from what they hold. Captions come as one (English, Russian) pair, so none lacks its Russian;
/// <see cref="Layout"/> pins a thing to its parent's edges.
/// </summary>
public static class Kit
{
    /// <summary>The dark text on light and accent faces.</summary>
    public static Color Dark => Theme.BackgroundDeep;

    // ---- nodes

    /// <summary>The root of a scene: the reference canvas, origin at the bottom-left of the canvas space.</summary>
    public static GameObject Canvas(string name = "Canvas", Color? background = null)
    {
        var c = new GameObject(name);
        c.rect.size = Theme.CanvasSize;
        c.rect.localPosition = new Vector3(Theme.CanvasSize.X / 2, Theme.CanvasSize.Y / 2, 0);
        if (background is { } bg) c.AddComponent(new Image { color = bg, raycastTarget = false });
        return c;
    }

    /// <summary>An empty node of <paramref name="size"/>, its centre at <paramref name="pos"/> from its parent's.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 size, Vector2 pos = default)
    {
        var g = new GameObject(name, parent);
        g.rect.localPosition = new Vector3(pos, 0);
        g.rect.size = size;
        // In a column or row its place is the container's to give.
        parent.GetComponent<Flow>()?.Arrange();
        return g;
    }

    /// <summary>A node that fills its parent, less a margin on every side.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0)
    {
        var g = new GameObject(name, parent);
        g.rect.Stretch(margin, margin, margin, margin);
        return g;
    }

    /// <summary>A rounded face of one colour.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 size, Vector2 pos, Color color, float radius = Theme.Radius, bool raycast = true)
    {
        var g = Node(parent, name, size, pos);
        return g.AddComponent(new Image { color = color, cornerRadius = radius, raycastTarget = raycast });
    }

    // ---- columns and rows

    /// <summary>A column of what is made under it next, <paramref name="spacing"/> apart, sized to them and its pad.</summary>
    public static GameObject Column(GameObject parent, string name, float spacing = 0, Pad pad = default, int align = 0) =>
        Flow<Column>(parent, name, spacing, pad, align);

    /// <summary>A row of what is made under it next, <paramref name="spacing"/> apart, sized to them and its pad.</summary>
    public static GameObject Row(GameObject parent, string name, float spacing = 0, Pad pad = default, int align = 0) =>
        Flow<Row>(parent, name, spacing, pad, align);

    static GameObject Flow<T>(GameObject parent, string name, float spacing, Pad pad, int align) where T : Flow, new()
    {
        var g = new GameObject(name, parent);
        g.AddComponent(new T()).Set(spacing, pad, align);
        return g;
    }

    /// <summary>Extra room at this place of a column or row, on top of its spacing.</summary>
    public static void Gap(GameObject flow, float extra) =>
        new GameObject(flow.name + "Gap", flow).AddComponent(new Gap { extra = extra });

    // ---- captions and buttons

    /// <summary>A label in both languages; the Russian goes in before anything starts.</summary>
    public static Text Label(GameObject parent, string name, Caption text, float size, Color color,
        Vector2? box = null, TextAlign align = TextAlign.Center, bool bold = false) =>
        Text(parent, name, text.en, size, color, default, box, align, bold).Ru(text.ru);

    /// <summary>A text the game writes itself (a number, a count, a message chosen as it runs).</summary>
    public static Text Text(GameObject parent, string name, string text, float size, Color color, Vector2 pos = default, Vector2? box = null,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var g = Node(parent, name, box ?? new Vector2(1000, size * 1.4f), pos);
        // Without a box of its own, in a column it spans what the column holds.
        if (box is null && parent.GetComponent<Flow>() is { } flow)
        {
            g.AddComponent(new FillAcross());
            flow.Arrange();
        }
        return g.AddComponent(new Text { text = text, fontSize = size, color = color, alignment = align, bold = bold });
    }

    /// <summary>A rounded button with its caption in both languages (the caption object is named name + "Text").</summary>
    public static Button Button(GameObject parent, string name, Caption caption, Vector2 size, Color face, Color? textColor = null,
        float fontSize = Theme.BodySize)
    {
        var img = Panel(parent, name, size, default, face, Math.Min(Theme.Radius, size.Y / 2));
        var b = img.gameObject.AddComponent(new Button { targetGraphic = img });
        if (caption.en.Length > 0)
            Label(img.gameObject, name + "Text", caption, fontSize, textColor ?? Theme.TextLight, new Vector2(size.X - 24, size.Y), bold: true);
        return b;
    }

    /// <summary>A button without a caption, for faces that carry their own content.</summary>
    public static Button Plain(GameObject parent, string name, Vector2 size, Color face) =>
        Button(parent, name, Caption.Same(""), size, face);

    /// <summary>A button known by its action name: its presses go out on the click stream.</summary>
    public static KButton Named(GameObject parent, string name, string action, Caption caption, Vector2 size, Color face,
        Color? textColor = null, float fontSize = Theme.BodySize, int id = 0)
    {
        var b = Button(parent, name, caption, size, face, textColor, fontSize);
        return b.gameObject.AddComponent(new KButton { actionName = action, id = id, btn = b });
    }

    /// <summary>
    /// A button bound to one preference. An on/off switch shows its state by tinting its face white (on)
    /// or grey (off), so it is drawn white with a dark caption; the colour set has no such tint and keeps
    /// an accent face, and its caption names the set that is on. With a <paramref name="swatch"/> size it
    /// also shows a small block before the caption, inked as the board inks it in that set.
    /// </summary>
    public static KButtonSwitch Switch(GameObject parent, string name, ButtonType type, Caption caption, Vector2 size,
        float fontSize = Theme.SmallSize, float swatch = 0)
    {
        var b = Button(parent, name, caption, size, type == ButtonType.skin ? Theme.Accent2 : Color.white, Dark, fontSize);
        var s = b.gameObject.AddComponent(new KButtonSwitch { type = type });
        if (type != ButtonType.skin) return s;
        var captionText = b.GetComponentInChildren<Text>()!;
        var preview = b.gameObject.AddComponent(new SkinPreview { caption = captionText });
        if (swatch > 0)
        {
            var w = size.X;
            var (_, face, number) = Block(b.gameObject, name + "Swatch", 3, swatch, new Vector2(-w / 2 + swatch / 2 + 14, 0));
            number.shadowColor = Color.clear;
            (preview.number, preview.face, preview.hue) = (number, face, BlockColors.Hue(2));
            captionText.rect.localPosition = new Vector3(swatch / 2 + 6, 0, 0);
            captionText.rect.size = new Vector2(w - swatch - 40, captionText.rect.size.Y - 8);
        }
        return s;
    }

    /// <summary>An on/off toggle with a sliding knob, its state stored under <paramref name="name"/>.</summary>
    public static KToogle Toggle(GameObject parent, string name, Vector2 pos = default)
    {
        var track = Panel(parent, name + "Track", new Vector2(180, 90), pos, Theme.BackgroundDeep, 45).gameObject;
        var on = Fill(track, name + "On");
        on.AddComponent(new Image { color = Theme.Accent2, cornerRadius = 45, raycastTarget = false });
        var onGroup = on.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
        var off = Fill(track, name + "Off");
        off.AddComponent(new Text { text = "", raycastTarget = false });
        var offGroup = off.AddComponent(new CanvasGroup { alpha = 1, blocksRaycasts = false });
        var knob = Node(track, name + "Knob", new Vector2(70, 70), new Vector2(-45, 0));
        knob.AddComponent(new Image { color = Theme.TextLight, ellipse = true, raycastTarget = false });
        return track.AddComponent(new KToogle
        {
            nameToggle = name, mainImage = track.GetComponent<Image>(), pickerRect = knob.rect,
            moveXRange = new Vector2(-45, 45), textOnCanvasGroup = onGroup, textOffCanvasGroup = offGroup,
        });
    }

    /// <summary>The face colour of the decorative block numbered <paramref name="n"/>.</summary>
    public static Color TileColor(int n) => Color.HSVToRGB(BlockColors.Hue(n - 1) % 1f, 0.72f, 1f);

    /// <summary>A decorative block like the board's: a face over a darker edge, with its number.</summary>
    public static GameObject Tile(GameObject parent, string name, int n, float size, Vector2 pos = default, float rotation = 0) =>
        Block(parent, name, n, size, pos, rotation).tile;

    static (GameObject tile, Image face, Text number) Block(GameObject parent, string name, int n, float size, Vector2 pos = default, float rotation = 0)
    {
        var g = Node(parent, name, new Vector2(size, size), pos);
        g.rect.localRotation = rotation;
        var c = TileColor(n);
        g.AddComponent(new Image { color = new Color(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f), cornerRadius = size * 0.2f, raycastTarget = false });
        var face = Panel(g, name + "Face", new Vector2(size, size - size * 0.07f), new Vector2(0, size * 0.035f), c, size * 0.19f, raycast: false);
        Panel(g, name + "Shine", new Vector2(size * 0.76f, size * 0.18f), new Vector2(0, size * 0.3f), new Color(1, 1, 1, 0.18f), size * 0.09f, raycast: false);
        var number = Text(g, name + "Number", n.ToString(), size * 0.52f, Theme.TextLight, new Vector2(0, size * 0.03f), new Vector2(size, size), bold: true);
        // Inked like the board's numbers, so the pale figure reads on the bright faces too.
        number.outlineColor = NumberInk.Halo(c, Theme.TextLight);
        number.outlineWidth = number.fontSize * NumberInk.HaloShare;
        return (g, face, number);
    }

    /// <summary>
    /// A full-screen dim that takes the touches meant for the screen behind it. Without a parent it is
    /// a template's root, of the canvas's size.
    /// </summary>
    public static GameObject Dim(GameObject? parent, string name, Color? color = null)
    {
        GameObject g;
        if (parent is null)
        {
            g = new GameObject(name);
            g.rect.size = Theme.CanvasSize;
        }
        else g = Fill(parent, name);
        g.AddComponent(new Image { color = color ?? Theme.Fade, raycastTarget = true });
        return g;
    }

    public const float CardRadius = Theme.Radius * 1.4f;

    /// <summary>A rounded face that is a column: as big as what is made in it, and its pad.</summary>
    public static Image Box(GameObject parent, string name, Color face, Pad pad, float spacing = 0, float radius = Theme.Radius, bool raycast = false)
    {
        var box = Column(parent, name, spacing, pad);
        return box.AddComponent(new Image { color = face, cornerRadius = radius, raycastTarget = raycast });
    }

    /// <summary>The raised, outlined panel that holds a dialog's content: a column as big as what is made in it and its pad.</summary>
    public static GameObject Card(GameObject parent, string name, Pad pad, float spacing = 0)
    {
        var card = Box(parent, name, Theme.Panel, pad, spacing, CardRadius, raycast: true);
        card.outlineWidth = 4;
        card.outlineColor = Theme.PanelLight;
        return card.gameObject;
    }

    /// <summary>A dialog: a dim with a card in its middle.</summary>
    public static (GameObject panel, GameObject card) Modal(GameObject? parent, string name, string cardName, Pad pad, float spacing = 0)
    {
        var panel = Dim(parent, name);
        return (panel, Card(panel, cardName, pad, spacing));
    }

    /// <summary>Two buttons side by side across a card, the usual pair of a dialog's answers.</summary>
    public static readonly Vector2 AnswerSize = new(340, 120);
    public const float AnswerGap = 30;

    /// <summary>The quit dialog on the back key, drawn over everything but the fade cover; both scenes carry one.</summary>
    public static ExitScreen ExitDialog(GameObject canvas, Func<bool> backKeyTaken, ExitScreen? exit = null)
    {
        exit ??= new GameObject("ExitController", canvas).AddComponent<ExitScreen>();
        exit.startOrder = StartOrder.ExitDialog;
        exit.backKeyTaken = backKeyTaken;
        var (panel, card) = Modal(canvas, "ExitDialog", "ExitCard", new Pad(80, 40, 70), 20);
        Label(card, "ExitHeading", ("Leave the game?", "Выйти из игры?"), Theme.HeadingSize, Theme.TextLight, bold: true);
        // The line goes when nothing is kept; its place stays, so the dialog keeps its shape.
        var lineBox = new Vector2(780, 80);
        var text = Label(Node(card, "ExitTextPlace", lineBox), "ExitText", ("Your game is kept for next time.", "Игра сохранится до следующего раза."), Theme.BodySize * 0.8f, Theme.TextDim, box: lineBox);
        Gap(card, 70);
        var answers = Row(card, "ExitAnswers", AnswerGap);
        var quit = Button(answers, "ExitQuit", ("Exit", "Выйти"), AnswerSize, Theme.Danger);
        quit.onClick.BindTo(exit, static (_, e) => e.BtnExit());
        var stay = Button(answers, "ExitStay", ("Stay", "Остаться"), AnswerSize, Theme.Accent, Dark);
        stay.onClick.BindTo(exit, static (_, e) => e.BtnContinue());
        panel.SetActive(false);
        exit.mainObj = panel;
        exit.keptLine = text.gameObject;
        return exit;
    }

    /// <summary>The toast, low in the margin under the menus' last row; both scenes carry one.</summary>
    public static KToast Toast(GameObject canvas)
    {
        // Near opaque, so no caption behind it shows through.
        var image = Panel(canvas, "Toast", new Vector2(900, 150), default, Theme.BackgroundDeep.WithAlpha(0.97f), 75, raycast: false);
        image.outlineWidth = 3;
        image.outlineColor = Theme.PanelLight;
        var panel = Layout.Pin(image, 0, -1, 0, 17).gameObject;
        panel.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
        Text(panel, "ToastText", "", 38, Theme.TextLight, box: new Vector2(840, 130));
        return panel.AddComponent<KToast>();
    }

    /// <summary>
    /// The scene's cover: opaque at first, it fades out as the scene opens and in again before the next
    /// one; its empty name leads to <paramref name="nameScene"/>.
    /// </summary>
    public static FadeScreen Fade(GameObject root, string name, string nameScene = "", Action? showInterstitial = null)
    {
        var cover = Fill(root, name);
        cover.AddComponent(new Image { color = Theme.BackgroundDeep, raycastTarget = true });
        var group = cover.AddComponent(new CanvasGroup { alpha = 1 });
        return cover.AddComponent(new FadeScreen { canvasGroup = group, nameScene = nameScene, showInterstitial = showInterstitial });
    }
}
