using System.Runtime.InteropServices;
using System.Text;

namespace Plorbix.Engine;

/// <summary>
/// The device's language: "ru", "en" and so on, "iv" when the system names none (the C locale); --lang
/// overrides. The system is asked directly, where the runtime's culture would ask it: the game runs
/// without the runtime's ICU data (megabytes resident at every start), so its culture knows no language.
/// Each system is asked what the runtime asks it for the user's interface culture.
/// </summary>
public static class SystemLanguage
{
    public const string None = "iv";
    static string? forced, found;
    static SystemLanguage() => ProcessState.Register(() => forced = null);
    public static void Force(string? lang) => forced = lang;
    public static string Current => forced ?? (found ??= Detect());

    static string Detect()
    {
        string? name = null;
        try
        {
            if (OperatingSystem.IsWindows()) name = Windows.UiLanguage();
            else if (OperatingSystem.IsMacOS()) name = Mac.LocaleIdentifier();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return name is not null ? FromName(name) : FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// A Unix system's language for messages: the first of LC_ALL, LC_MESSAGES and LANG that is set
    /// and not empty (an empty one counts as unset, as the C library takes it).
    /// </summary>
    internal static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (variable(name) is { Length: > 0 } value) return FromName(value);
        return None;
    }

    /// <summary>
    /// The language of a locale name of any of the systems' forms: "ru_RU.UTF-8@euro", "ru-RU",
    /// "zh-Hans_CN", "ru". "C" and "POSIX" (with or without a character set) name no language.
    /// </summary>
    internal static string FromName(string name)
    {
        var s = name.AsSpan().Trim();
        int end = s.IndexOfAny("_-.@");
        var lang = (end < 0 ? s : s[..end]).ToString().ToLowerInvariant();
        return lang switch
        {
            "" or "c" or "posix" => None,
            // The three-letter code a locale may use for Russian (ISO 639-2), the one language the game tells apart.
            "rus" => "ru",
            _ => lang,
        };
    }

    static class Windows
    {
        const uint MuiLanguageName = 0x8;

        /// <summary>The first of the user's interface languages, else the user's locale ("ru-RU").</summary>
        public static string? UiLanguage()
        {
            uint count = 0, length = 0;
            if (GetUserPreferredUILanguages(MuiLanguageName, ref count, null, ref length) && length > 0)
            {
                var buffer = new char[length];
                if (GetUserPreferredUILanguages(MuiLanguageName, ref count, buffer, ref length))
                {
                    // A list of names, each ended by a NUL.
                    var first = new string(buffer).Split('\0')[0];
                    if (first.Length > 0) return first;
                }
            }
            var locale = new char[85];
            int n = GetUserDefaultLocaleName(locale, locale.Length);
            return n > 1 ? new string(locale, 0, n - 1) : null;
        }

        [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
        static extern bool GetUserPreferredUILanguages(uint flags, ref uint count, char[]? buffer, ref uint length);

        [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
        static extern int GetUserDefaultLocaleName(char[] buffer, int length);
    }

    static class Mac
    {
        const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
        const uint Utf8 = 0x08000100;

        /// <summary>The current locale's identifier ("ru_RU"), as the runtime's own culture reads it on a Mac.</summary>
        public static string? LocaleIdentifier()
        {
            var locale = CFLocaleCopyCurrent();
            if (locale == IntPtr.Zero) return null;
            try
            {
                var id = CFLocaleGetIdentifier(locale);
                var buffer = new byte[256];
                if (id == IntPtr.Zero || CFStringGetCString(id, buffer, buffer.Length, Utf8) == 0) return null;
                int n = Array.IndexOf(buffer, (byte)0);
                return Encoding.UTF8.GetString(buffer, 0, n < 0 ? buffer.Length : n);
            }
            finally { CFRelease(locale); }
        }

        [DllImport(CoreFoundation)]
        static extern IntPtr CFLocaleCopyCurrent();

        [DllImport(CoreFoundation)]
        static extern IntPtr CFLocaleGetIdentifier(IntPtr locale);

        [DllImport(CoreFoundation)]
        static extern byte CFStringGetCString(IntPtr text, byte[] buffer, nint size, uint encoding);

        [DllImport(CoreFoundation)]
        static extern void CFRelease(IntPtr value);
    }
}
