namespace Plorbix.Platform;

/// <summary>The system's share sheet: shows a text and one file to the player.</summary>
public interface IShareSheet { void Share(string text, string filePath); }

/// <summary>The system's picture gallery: a media folder per name, and its index of pictures.</summary>
public interface IGallery
{
    /// <summary>The media folder for <paramref name="directoryName"/>, created when missing.</summary>
    string MediaPath(string directoryName);
    /// <summary>Takes a deleted file out of the gallery's index.</summary>
    void RemoveFromIndex(string path, bool isImage);
}

public static class ShareSheet
{
    static IShareSheet? current;
    static ShareSheet() => ProcessState.Register(() => current = null);
    public static void Use(IShareSheet? s) => current = s;
    public static IShareSheet? Current => current;

    public static void Share(string text, string filePath)
    {
        if (current is null) { Log.Warning($"No share sheet: {filePath} not shared"); return; }
        current.Share(text, filePath);
    }
}

public static class Gallery
{
    static IGallery? current;
    static Gallery() => ProcessState.Register(() => current = null);
    public static void Use(IGallery g) => current = g;
    /// <summary>Without one installed, the data folder's Pictures stands in.</summary>
    public static IGallery Current => current ??= new FolderGallery(System.IO.Path.Combine(DataFolder.Path, "Pictures"));
}

/// <summary>
/// A gallery that is a plain folder: one subfolder per name. A desktop has no media index, so removing
/// from it only notes the removal.
/// </summary>
public sealed class FolderGallery(string root) : IGallery
{
    public readonly string root = root;
    public readonly List<string> removed = new();

    public string MediaPath(string directoryName)
    {
        var dir = System.IO.Path.Combine(root, directoryName);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void RemoveFromIndex(string path, bool isImage) => removed.Add(path);

    /// <summary>
    /// The user's pictures folder: $XDG_PICTURES_DIR or the one the system names (which on Linux reads
    /// the XDG user directories), else ~/Pictures; the data folder's Pictures when there is no home at all.
    /// </summary>
    public static string UserPictures()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return xdg;
        var sys = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(sys)) return sys;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) return System.IO.Path.Combine(home, "Pictures");
        return System.IO.Path.Combine(DataFolder.Path, "Pictures");
    }
}
