namespace Plorbix.Engine;

/// <summary>The system's picture gallery: a media folder per name, and its index of pictures.</summary>
public interface IGallery
{
    /// <summary>The media folder for <paramref name="directoryName"/>, created when missing.</summary>
    string MediaPath(string directoryName);
    /// <summary>Takes a deleted file out of the gallery's index.</summary>
    void RemoveFromIndex(string path, bool isImage);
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
