using Plorbix.Toolkit;

namespace Plorbix.Share;

/// <summary>
/// The desktop's stand-in for a phone's share sheet: the picture is kept in the game's pictures folder
/// under the next free number, the text goes on the clipboard, and a toast says where the picture is.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string Pattern = "Plorbix_{0}.png";
    /// <summary>Seconds a toast with a path stays: long enough to read where the picture went.</summary>
    public const float PathToastSeconds = 3.5f;

    public void Share(string text, string filePath)
    {
        string kept;
        try
        {
            kept = KSaveOrShareMedia.GetSavePath(KSaveOrShareMedia.MediaFolder, Pattern);
            AtomicFile.CopyNew(filePath, kept);
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Log.Error($"The picture {filePath} was not kept in the pictures folder: {e.Message}");
            KToast.Show(LanguageController.GetString("share_failed"));
            return;
        }
        Clipboard.SetText(text);
        KToast.Show(string.Format(LanguageController.GetString("share_saved"), Shown(kept)) + "\n" + LanguageController.GetString("share_copied"), PathToastSeconds);
        Log.Info($"Picture kept as {kept}");
    }

    /// <summary>A path as a player reads it: the home folder as "~".</summary>
    public static string Shown(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + path[home.Length..];
        return path;
    }
}
