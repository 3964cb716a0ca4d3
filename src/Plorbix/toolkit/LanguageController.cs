/*
 * Looks up run-time messages by a short code in a table that is built once and holds both
 * languages. GetString walks the table, compares codes, and then asks IsRussian which of the
 * entry's two texts to return. The language is read at each match and nothing is cached, so a
 * string already handed out keeps the language it was fetched in. Placeholders such as {0} come
 * back unfilled, and the caller has to format them.
 */
namespace Plorbix.Toolkit;

/// <summary>One translated message: index 0 Russian, index 1 English.</summary>
public sealed class Trans
{
    /// <summary>
    /// Matched by ordinal comparison, so case counts: "Yes" does not find "yes".
    /// </summary>
    public readonly string code;
    /// <summary>
    /// Needs two elements, which the constructor does not check: with only one, a lookup works on a
    /// Russian device and throws an index error on others.
    /// </summary>
    public readonly string[] val;

    public Trans(string code, string[] val)
    {
        this.code = code;
        this.val = val;
    }
}

/// <summary>Texts that code builds at run time, in the device's language (Russian or English).</summary>
public static class LanguageController
{
    /// <summary>
    /// Codes should stay unique, because the first match wins and a later duplicate is never
    /// reached. Both texts of an entry need the same placeholders: "stats_hours" formatted with 2
    /// and 5 gives "2 ч 5 мин" or "2 h 5 min".
    /// </summary>
    public static readonly Trans[] translations =
    {
        new("ads_failed", new[] { "Не удалось загрузить видео. Проверьте соединение с интернетом", "Failed to load the video. Check internet connection" }),
        new("error", new[] { "Ошибка", "Error" }),
        new("record_failed", new[] { "Не удалось определить голос", "Unable to determine the voice" }),
        new("save_image", new[] { "Изображение сохранено", "Image saved" }),
        new("video", new[] { "Открыть новый элемент за просмотр рекламы?", "Open new element for viewing ads?" }),
        new("yes", new[] { "Да", "Yes" }),
        new("saved", new[] { "Сохранено", "Saved" }),
        new("not_buy", new[] { "Покупка не прошла :(", "Purchase failed :(" }),
        new("iplay", new[] { "Побей мой рекорд!", "Beat my record!" }),
        new("inapp", new[] { "в приложении", "in the app" }),
        new("app_name", new[] { "Plorbix", "Plorbix" }),
        new("sound_on", new[] { "Звук включён", "Sound on" }),
        new("sound_off", new[] { "Звук выключен", "Sound off" }),
        new("link_failed", new[] { "Не удалось открыть ссылку. Адрес скопирован", "Could not open the link. The address is copied" }),
        new("share_saved", new[] { "Картинка сохранена: {0}", "Picture saved to {0}" }),
        new("share_copied", new[] { "Текст скопирован, вставьте его рядом с картинкой", "The text is copied: paste it beside the picture" }),
        new("share_failed", new[] { "Не удалось сохранить картинку", "The picture could not be saved" }),
        new("screenshot_saved", new[] { "Снимок экрана: {0}", "Screenshot saved to {0}" }),
        new("screenshot_failed", new[] { "Не удалось сохранить снимок экрана", "The screenshot could not be saved" }),
        new("save_failed", new[] { "Игра не сохраняется: диск заполнен или недоступен для записи", "The game is not being saved: the disk is full or cannot be written" }),
        new("save_works", new[] { "Игра снова сохраняется", "The game is being saved again" }),
        new("stats_average_line", new[] { "среднее {0}", "average {0}" }),
        new("stats_minutes", new[] { "{0} мин", "{0} min" }),
        new("stats_hours", new[] { "{0} ч {1} мин", "{0} h {1} min" }),
        new("folder_taken_over", new[] { "Другая игра закрыта: теперь сохраняется эта", "The other game has closed: this one saves from now on" }),
    };

    /// <summary>Russian only on a Russian device; every other language reads English.</summary>
    public static bool IsRussian => SystemLanguage.Current == "ru";

    /// <summary>The translation of <paramref name="s"/>, or <paramref name="s"/> itself when it has none.</summary>
    public static string GetString(string s)
    {
        foreach (var t in translations)
            if (string.Equals(t.code, s, StringComparison.Ordinal))
                return IsRussian ? t.val[0] : t.val[1];
        // A miss is silent, so a mistyped code such as "savd" comes back as the text "savd".
        return s;
    }
}
