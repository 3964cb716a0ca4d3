namespace Plorbix;

/// <summary>
/// The small card that F1 or H shows: every key of the game and what the mouse does. Built into both
/// scenes with the keys' component, the link fallback, the music and, where the scene has none, a toast.
/// </summary>
public static class KeysPanel
{
    public const string PanelName = "KeysPanel";

    /// <summary>The keys as the card lists them: the keys, then what they do in English and in Russian.</summary>
    public static readonly (string keys, string en, string ru)[] Rows =
    {
        ("P, Space", "Pause and resume the game", "Пауза и продолжение игры"),
        ("M", "Sound on or off", "Включить или выключить звук"),
        ("Esc", "Back; in a game, the exit dialog", "Назад; в игре — окно выхода"),
        ("F11, Alt+Enter", "Full screen", "Полный экран"),
        ("F12", "Keep a screenshot", "Сохранить снимок экрана"),
        ("F3", "Frame rate on or off", "Показать или скрыть частоту кадров"),
        ("F1, H", "This list of keys", "Этот список клавиш"),
    };

    /// <summary>Key names as a Russian keyboard's owner says them; the letters stay Latin, as on the keys.</summary>
    public static string KeysRu(string keys) => keys.Replace("Space", "Пробел");

    public static (string en, string ru) MouseLine =
        ("Mouse: drag a block through empty cells and drop it on its twin to merge; click the buttons.",
         "Мышь: тащите блок по пустым клеткам и бросьте на такой же, чтобы соединить; нажимайте кнопки.");

    /// <summary>Builds the desktop aids on a canvas of their own, over the scene's panels and under its exit dialog.</summary>
    public static GameKeys Build(bool withToast)
    {
        var canvas = Ui.Canvas("DesktopCanvas");
        canvas.sortOrder = 40;
        var keys = canvas.AddComponent(new GameKeys());
        canvas.AddComponent<LinkFallback>();
        // Both scenes carry these aids, so the music starts with whichever the game opens in.
        canvas.AddComponent<BackgroundMusic>();
        if (withToast) Kit.Toast(canvas);
        keys.keysPanel = BuildPanel(canvas, keys);
        return keys;
    }

    static GameObject BuildPanel(GameObject canvas, GameKeys keys)
    {
        var panel = Ui.Fill(canvas, PanelName);
        var dim = panel.AddComponent(new Image { color = Theme.Fade, raycastTarget = true });
        // A click anywhere closes it, as the keys that opened it do.
        var close = panel.AddComponent(new Button { targetGraphic = dim });
        close.onClick.BindTo(keys, static (_, k) => k.ToggleKeys());

        const float rowH = 96;
        var card = Ui.Panel(panel, "KeysCard", new Vector2(920, Rows.Length * rowH + 420), Vector2.Zero, Theme.Panel, Theme.Radius * 1.4f, raycast: false);
        card.outlineWidth = 4;
        card.outlineColor = Theme.PanelLight;
        float h = card.rect.size.Y;
        Ui.Label(card.gameObject, "KeysHeading", "Keys", Theme.HeadingSize * 0.8f, Theme.TextLight, new Vector2(0, h / 2 - 80), bold: true).Ru("Клавиши");
        for (int i = 0; i < Rows.Length; i++)
        {
            var (k, en, ru) = Rows[i];
            float y = h / 2 - 190 - i * rowH;
            var cap = Ui.Panel(card.gameObject, "KeysCap" + i, new Vector2(270, 72), new Vector2(-290, y), Theme.BackgroundDeep, 18, raycast: false);
            Ui.Label(cap.gameObject, "KeysCapText" + i, k, Theme.SmallSize, Theme.Accent, Vector2.Zero, new Vector2(250, 64), bold: true).Ru(KeysRu(k));
            Ui.Label(card.gameObject, "KeysWhat" + i, en, Theme.SmallSize, Theme.TextLight, new Vector2(150, y), new Vector2(560, 88), TextAlign.Left).Ru(ru);
        }
        Ui.Label(card.gameObject, "KeysMouse", MouseLine.en, Theme.SmallSize * 0.9f, Theme.TextDim, new Vector2(0, -h / 2 + 150), new Vector2(840, 150)).Ru(MouseLine.ru);
        Ui.Label(card.gameObject, "KeysHint", "F1, H or a click closes this", Theme.SmallSize * 0.8f, Theme.TextDim, new Vector2(0, -h / 2 + 50), new Vector2(840, 60)).Ru("F1, H или щелчок закрывают список");
        panel.SetActive(false);
        return panel;
    }
}
