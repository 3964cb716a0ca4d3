using Plorbix.Palette;

namespace Plorbix.Toolkit;

/// <summary>
/// The widgets both scenes use, each made here and nowhere else: captions, buttons, switches, the
/// toggle, decorative tiles, the dim, the card and the modal, the exit dialog and the fade cover.
/// Captions come as one (English, Russian) pair; nothing is placed here: a builder places what it
/// made with <see cref="Layout"/>.
/// </summary>
public static class Kit
{
    /// <summary>The dark text on light and accent faces.</summary>
    public static Color Dark => Theme.BackgroundDeep;

    /// <summary>A label in both languages; the Russian goes in before anything starts.</summary>
    public static Text Label(GameObject parent, string name, Caption text, float size, Color color,
        Vector2? box = null, TextAlign align = TextAlign.Center, bool bold = false) =>
        Ui.Label(parent, name, text.en, size, color, default, box, align, bold).Ru(text.ru);

    /// <summary>A rounded button with its caption in both languages (the caption object is named name + "Text").</summary>
    public static Button Button(GameObject parent, string name, Caption caption, Vector2 size, Color face, Color? textColor = null,
        float fontSize = Theme.BodySize)
    {
        var b = Ui.Button(parent, name, caption.en, size, default, face, textColor, fontSize);
        b.GetComponentInChildren<Text>()?.Ru(caption.ru);
        return b;
    }

    /// <summary>A button without a caption, for faces that carry their own content.</summary>
    public static Button Plain(GameObject parent, string name, Vector2 size, Color face) =>
        Ui.Button(parent, name, "", size, default, face);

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
        var track = Ui.Panel(parent, name + "Track", new Vector2(180, 90), pos, Theme.BackgroundDeep, 45).gameObject;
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

    /// <summary>The face colour of the decorative block numbered <paramref name="n"/>.</summary>
    public static Color TileColor(int n) => Color.HSVToRGB(BlockColors.Hue(n - 1) % 1f, 0.72f, 1f);

    /// <summary>A decorative block like the board's: a face over a darker edge, with its number.</summary>
    public static GameObject Tile(GameObject parent, string name, int n, float size, Vector2 pos = default, float rotation = 0) =>
        Block(parent, name, n, size, pos, rotation).tile;

    static (GameObject tile, Image face, Text number) Block(GameObject parent, string name, int n, float size, Vector2 pos = default, float rotation = 0)
    {
        var g = Ui.Node(parent, name, new Vector2(size, size), pos);
        g.rect.localRotation = rotation;
        var c = TileColor(n);
        g.AddComponent(new Image { color = new Color(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f), cornerRadius = size * 0.2f, raycastTarget = false });
        var face = Ui.Panel(g, name + "Face", new Vector2(size, size - size * 0.07f), new Vector2(0, size * 0.035f), c, size * 0.19f, raycast: false);
        Ui.Panel(g, name + "Shine", new Vector2(size * 0.76f, size * 0.18f), new Vector2(0, size * 0.3f), new Color(1, 1, 1, 0.18f), size * 0.09f, raycast: false);
        var number = Ui.Label(g, name + "Number", n.ToString(), size * 0.52f, Theme.TextLight, new Vector2(0, size * 0.03f), new Vector2(size, size), bold: true);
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
        else g = Ui.Fill(parent, name);
        g.AddComponent(new Image { color = color ?? Theme.Fade, raycastTarget = true });
        return g;
    }

    public const float CardRadius = Theme.Radius * 1.4f;

    /// <summary>The raised, outlined panel that holds a dialog's content.</summary>
    public static Image Card(GameObject parent, string name, Vector2 size, Vector2 pos = default)
    {
        var card = Ui.Panel(parent, name, size, pos, Theme.Panel, CardRadius);
        card.outlineWidth = 4;
        card.outlineColor = Theme.PanelLight;
        return card;
    }

    /// <summary>A dialog: a dim with a card in its middle.</summary>
    public static (GameObject panel, GameObject card) Modal(GameObject? parent, string name, string cardName, Vector2 cardSize)
    {
        var panel = Dim(parent, name);
        return (panel, Card(panel, cardName, cardSize).gameObject);
    }

    /// <summary>Two buttons side by side across a card, the usual pair of a dialog's answers.</summary>
    public static readonly Vector2 AnswerSize = new(340, 120);
    public const float AnswerGap = 30;

    /// <summary>The quit dialog on the back key, drawn over everything but the fade cover; both scenes carry one.</summary>
    public static ExitScreen ExitDialog(GameObject canvas, Func<bool> backKeyTaken, ExitScreen? exit = null)
    {
        exit ??= new GameObject("ExitController", canvas).AddComponent<ExitScreen>();
        exit.backKeyTaken = backKeyTaken;
        var (panel, card) = Modal(canvas, "ExitDialog", "ExitCard", new Vector2(860, 560));
        var heading = Label(card, "ExitHeading", ("Leave the game?", "Выйти из игры?"), Theme.HeadingSize, Theme.TextLight, bold: true);
        var text = Label(card, "ExitText", ("Your game is kept for next time.", "Игра сохранится до следующего раза."), Theme.BodySize * 0.8f, Theme.TextDim, box: new Vector2(780, 80));
        var quit = Button(card, "ExitQuit", ("Exit", "Выйти"), AnswerSize, Theme.Danger);
        quit.onClick.BindTo(exit, static (_, e) => e.BtnExit());
        var stay = Button(card, "ExitStay", ("Stay", "Остаться"), AnswerSize, Theme.Accent, Dark);
        stay.onClick.BindTo(exit, static (_, e) => e.BtnContinue());
        Layout.Down(Layout.Top(card, 80), 20, heading, text, Layout.Space(70), Layout.Line(AnswerGap, quit.rect, stay.rect));
        panel.SetActive(false);
        exit.mainObj = panel;
        exit.keptLine = text.gameObject;
        return exit;
    }

    /// <summary>The toast, low in the margin under the menus' last row; both scenes carry one.</summary>
    public static KToast Toast(GameObject canvas)
    {
        // Near opaque, so no caption behind it shows through.
        var image = Ui.Panel(canvas, "Toast", new Vector2(900, 150), default, Theme.BackgroundDeep.WithAlpha(0.97f), 75, raycast: false);
        image.outlineWidth = 3;
        image.outlineColor = Theme.PanelLight;
        var panel = Layout.Pin(image, 0, -1, 0, 17).gameObject;
        panel.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
        Ui.Label(panel, "ToastText", "", 38, Theme.TextLight, box: new Vector2(840, 130));
        return panel.AddComponent<KToast>();
    }

    /// <summary>
    /// The scene's cover: opaque at first, it fades out as the scene opens and in again before the next
    /// one; its empty name leads to <paramref name="nameScene"/>.
    /// </summary>
    public static FadeScreen Fade(GameObject root, string name, string nameScene = "", Action? showInterstitial = null)
    {
        var cover = Ui.Fill(root, name);
        cover.AddComponent(new Image { color = Theme.BackgroundDeep, raycastTarget = true });
        var group = cover.AddComponent(new CanvasGroup { alpha = 1 });
        return cover.AddComponent(new FadeScreen { canvasGroup = group, nameScene = nameScene, showInterstitial = showInterstitial });
    }
}
