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

    /// <summary>The keys as the card lists them: the keys, then what they do in English and in Russian.</summary>
    public static readonly (string keys, string en, string ru)[] Rows =
    {
        ("P, Space", "Pause and resume the game", "Пауза и продолжение игры"),
        ("Arrows, Enter", "Board: cursor, pick up and carry a block", "Поле: курсор, взять и нести блок"),
        ("M", "Sound on or off", "Включить или выключить звук"),
        ("Esc", "Back; in a game, the exit dialog", "Назад; в игре — окно выхода"),
        ("F11, Alt+Enter", "Full screen", "Полный экран"),
        ("F12", "Keep a screenshot", "Сохранить снимок экрана"),
        ("F3", "Frame rate on or off", "Показать или скрыть частоту кадров"),
        ("F1, H", "This list of keys", "Этот список клавиш"),
    };

    /// <summary>Key names as a Russian keyboard's owner says them; the letters stay Latin, as on the keys.</summary>
    public static string KeysRu(string keys) => keys.Replace("Space", "Пробел").Replace("Arrows", "Стрелки");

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

    static GameObject BuildPanel(GameObject canvas, GameKeys keys)
    {
        var panel = Kit.Dim(canvas, PanelName);
        // A click anywhere closes it, as the keys that opened it do.
        var close = panel.AddComponent(new Button { targetGraphic = panel.GetComponent<Image>()! });
        close.onClick.BindTo(keys, static (_, k) => k.ToggleKeys());

        var c = Kit.Card(panel, "KeysCard", new Pad(40, 32.5f, 20), 8);
        c.GetComponent<Image>()!.raycastTarget = false;
        Kit.Label(c, "KeysHeading", ("Keys", "Клавиши"), Theme.HeadingSize * 0.8f, Theme.TextLight, bold: true);
        Kit.Gap(c, 17);
        for (int i = 0; i < Rows.Length; i++)
        {
            var (k, en, ru) = Rows[i];
            var line = Kit.Row(c, "KeysRow" + i, 25);
            var cap = Kit.Panel(line, "KeysCap" + i, new Vector2(270, 72), default, Theme.BackgroundDeep, 18, raycast: false);
            Kit.Label(cap.gameObject, "KeysCapText" + i, (k, KeysRu(k)), Theme.SmallSize, Theme.Accent, box: new Vector2(250, 64), bold: true);
            Kit.Label(line, "KeysWhat" + i, (en, ru), Theme.SmallSize, Theme.TextLight, box: new Vector2(560, 88), align: TextAlign.Left);
        }
        Kit.Gap(c, 49);
        Kit.Label(c, "KeysMouse", MouseLine, Theme.SmallSize * 0.9f, Theme.TextDim, box: new Vector2(840, 150));
        // The mouse line's box has room under its last line; the hint tucks into it.
        Kit.Gap(c, -13);
        Kit.Label(c, "KeysHint", ("F1, H or a click closes this", "F1, H или щелчок закрывают список"), Theme.SmallSize * 0.8f, Theme.TextDim, box: new Vector2(840, 60));
        panel.SetActive(false);
        return panel;
    }
}
