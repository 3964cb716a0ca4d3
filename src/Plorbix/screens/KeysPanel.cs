using Plorbix.Share;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The small card that F1 or H shows: every key of the game and what the mouse does. Built into both
/// scenes with the keys' component, the link fallback, the music and, where the scene has none, a toast.
/// </summary>
public static class KeysPanel
{
    public const string PanelName = "KeysPanel";

    /// <summary>
    /// The controls as the card lists them: the keys, the gamepad's buttons (empty where the pad has none),
    /// then what they do in English and in Russian.
    /// </summary>
    public static readonly (string keys, string pad, string en, string ru)[] Rows =
    {
        ("Tab, Shift+Tab", "RB, LB", "Next or previous button", "Следующая или предыдущая кнопка"),
        ("Arrows, WASD", "D-pad, stick", "To the nearest button that way; on the board, the cursor", "К ближайшей кнопке в ту сторону; на поле — курсор"),
        ("Enter", "A", "Press the button; on the board, pick up or put down a block", "Нажать кнопку; на поле — взять или положить блок"),
        ("Esc", "B", "Back; in a game, the exit dialog", "Назад; в игре — окно выхода"),
        ("P, Space", "Start", "Pause and resume the game", "Пауза и продолжение игры"),
        ("M", "", "Sound on or off", "Включить или выключить звук"),
        ("F11, Alt+Enter", "", "Full screen", "Полный экран"),
        ("F12", "", "Keep a screenshot", "Сохранить снимок экрана"),
        ("F3", "", "Frame rate on or off", "Показать или скрыть частоту кадров"),
        ("F1, H", "Back", "This list of keys", "Этот список клавиш"),
    };

    /// <summary>Key names as a Russian keyboard's owner says them; the letters stay Latin, as on the keys.</summary>
    public static string KeysRu(string keys) => keys.Replace("Space", "Пробел").Replace("Arrows", "Стрелки")
        .Replace("D-pad", "Крестовина").Replace("stick", "стик");

    public static readonly Caption MouseLine =
        ("Mouse: drag a block through empty cells and drop it on its twin to merge, or click it and then a cell; click the buttons.",
         "Мышь: тащите блок по пустым клеткам и бросьте на такой же, чтобы соединить, или щёлкните его, а затем клетку; нажимайте кнопки.");

    /// <summary>Builds the desktop aids on a canvas of their own, over the scene's panels and under its exit dialog.</summary>
    public static GameKeys Build(bool withToast)
    {
        var canvas = Kit.Canvas("DesktopCanvas");
        canvas.sortOrder = 40;
        var keys = canvas.AddComponent(new GameKeys());
        canvas.AddComponent<LinkFallback>();
        // Both scenes carry these aids, so the music starts with whichever the game opens in.
        canvas.AddComponent<BackgroundMusic>();
        if (withToast) Kit.Toast(canvas);
        keys.keysPanel = BuildPanel(canvas, keys);
        return keys;
    }

    const float CapWidth = 240, PadWidth = 240, WhatWidth = 440, ColumnGap = 20;

    static GameObject BuildPanel(GameObject canvas, GameKeys keys)
    {
        var panel = Kit.Dim(canvas, PanelName);
        // A click anywhere closes it, as the keys that opened it do; the keys stop at its own button.
        var dim = panel.AddComponent(new Button { targetGraphic = panel.GetComponent<Image>()!, takesFocus = false });
        dim.onClick.BindTo(keys, static (_, k) => k.ToggleKeys());

        var c = Kit.Card(panel, "KeysCard", new Pad(40, 32.5f, 20), 8);
        c.GetComponent<Image>()!.raycastTarget = false;
        Kit.Label(c, "KeysHeading", ("Keys", "Клавиши"), Theme.HeadingSize * 0.8f, Theme.TextLight, bold: true);
        Kit.Gap(c, 10);
        var titles = Kit.Row(c, "KeysColumns", ColumnGap);
        Kit.Label(titles, "KeysColumn", ("Keyboard", "Клавиатура"), Theme.SmallSize * 0.8f, Theme.TextDim, box: new Vector2(CapWidth, 50), bold: true);
        Kit.Label(titles, "PadColumn", ("Gamepad", "Геймпад"), Theme.SmallSize * 0.8f, Theme.TextDim, box: new Vector2(PadWidth, 50), bold: true);
        Kit.Node(titles, "WhatColumn", new Vector2(WhatWidth, 50));
        for (int i = 0; i < Rows.Length; i++)
        {
            var (k, pad, en, ru) = Rows[i];
            var line = Kit.Row(c, "KeysRow" + i, ColumnGap);
            Cap(line, "KeysCap" + i, CapWidth, (k, KeysRu(k)));
            var padCap = Cap(line, "PadCap" + i, PadWidth, (pad, KeysRu(pad)));
            if (pad.Length == 0) padCap.color = Color.clear;
            Kit.Label(line, "KeysWhat" + i, (en, ru), Theme.SmallSize * 0.9f, Theme.TextLight, box: new Vector2(WhatWidth, 88), align: TextAlign.Left);
        }
        Kit.Gap(c, 41);
        Kit.Label(c, "KeysMouse", MouseLine, Theme.SmallSize * 0.9f, Theme.TextDim, box: new Vector2(900, 150));
        // The mouse line's box has room under its last line; the hint tucks into it.
        Kit.Gap(c, -13);
        Kit.Label(c, "KeysHint", ("F1, H, Esc or a click closes this", "F1, H, Esc или щелчок закрывают список"), Theme.SmallSize * 0.8f, Theme.TextDim, box: new Vector2(900, 60));
        Kit.Gap(c, 10);
        var close = Kit.Button(c, "KeysClose", ("Close", "Закрыть"), new Vector2(360, 110), Theme.Accent, Kit.Dark);
        close.onClick.BindTo(keys, static (_, k) => k.ToggleKeys());
        close.gameObject.AddComponent(new FocusFirst());
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A key's cap: its name in accent on a dark plate.</summary>
    static Image Cap(GameObject line, string name, float width, Caption caption)
    {
        var cap = Kit.Panel(line, name, new Vector2(width, 72), default, Theme.BackgroundDeep, 18, raycast: false);
        Kit.Label(cap.gameObject, name + "Text", caption, Theme.SmallSize, Theme.Accent, box: new Vector2(width - 20, 64), bold: true);
        return cap;
    }
}
