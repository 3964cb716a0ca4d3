using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>
/// A full disk (or a folder that stopped taking files) is told to the player, not only to the log: a note
/// when the saving stops, and another when it works again.
/// </summary>
public static class SaveFaultNote
{
    /// <summary>Long enough to be read: it is said once, not at every failed write.</summary>
    public const float Seconds = 4f;

    public static void Install() => JsonPrefsStore.WritingChanged += static why =>
        KToast.Show(LanguageController.GetString(why is null ? "save_works" : "save_failed"), Seconds);
}
