using System.Globalization;

namespace Plorbix.Engine;

/// <summary>The device's language: "ru", "en" and so on; --lang overrides.</summary>
public static class SystemLanguage
{
    static string? forced;
    static SystemLanguage() => ProcessState.Register(() => forced = null);
    public static void Force(string? lang) => forced = lang;
    public static string Current => forced ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
}
