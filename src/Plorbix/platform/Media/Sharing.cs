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

public interface IClipboard { void SetText(string text); }

public static class ShareSheet
{
    static IShareSheet current = new RecordingShareSheet();
    static ShareSheet() => ProcessState.Register(() => current = new RecordingShareSheet());
    public static void Use(IShareSheet s) => current = s;
    public static IShareSheet Current => current;
    public static void Share(string text, string filePath) => current.Share(text, filePath);
}

public static class Gallery
{
    static IGallery? current;
    static Gallery() => ProcessState.Register(() => current = null);
    public static void Use(IGallery g) => current = g;
    /// <summary>Without one installed, the data folder's Pictures stands in.</summary>
    public static IGallery Current => current ??= new FolderGallery(System.IO.Path.Combine(DataFolder.Path, "Pictures"));
}

public static class Clipboard
{
    static IClipboard current = new RecordingClipboard();
    static Clipboard() => ProcessState.Register(() => current = new RecordingClipboard());
    public static void Use(IClipboard c) => current = c;
    public static IClipboard Current => current;
    public static void SetText(string text) => current.SetText(text);
}

/// <summary>Remembers what was shared; the test host's share sheet, and the default where there is none.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string text, string file)> shared = new();
    public void Share(string text, string filePath) => shared.Add((text, filePath));
}

public sealed class RecordingClipboard : IClipboard
{
    public string? text;
    public void SetText(string t) => text = t;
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

/// <summary>A screen for the headless host: a fixed size, filled with one colour, every read recorded.</summary>
public sealed class HeadlessScreen(int width, int height) : IScreenCapture
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public Color fill = Color.white;
    /// <summary>Called at every read, before the pixels are copied: tests look at the scene as the picture saw it.</summary>
    public Action<(int x, int y, int w, int h)>? onRead;
    public readonly List<(int x, int y, int w, int h)> reads = new();
    public readonly List<string> screenshots = new();

    public bool CaptureScreenshot(string absolutePath)
    {
        screenshots.Add(absolutePath);
        var t = new Texture(Width, Height);
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) t.SetPixel(x, y, fill);
        var dir = System.IO.Path.GetDirectoryName(absolutePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(absolutePath, t.EncodeToPNG());
        return true;
    }

    public bool ReadPixels(int x, int y, int w, int h, Texture into, int dx, int dy)
    {
        onRead?.Invoke((x, y, w, h));
        reads.Add((x, y, w, h));
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) into.SetPixel(dx + i, dy + j, fill);
        return true;
    }
}
