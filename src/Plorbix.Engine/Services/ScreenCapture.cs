namespace Plorbix.Engine;

public interface IScreenCapture
{
    /// <summary>The whole frame buffer as a PNG file at an absolute path.</summary>
    bool CaptureScreenshot(string absolutePath);
    /// <summary>The game's screen (the canvas area of the frame buffer) in pixels.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>Copies a rectangle of the game's screen (x, y from its bottom-left) into the picture at (dx, dy).</summary>
    bool ReadPixels(int x, int y, int w, int h, Texture into, int dx, int dy);
}

/// <summary>Pictures of the screen: the frame buffer as PNG, or pixels of the game's screen into a texture.</summary>
public static class ScreenCapture
{
    static IScreenCapture? current;
    static ScreenCapture() => ProcessState.Register(() => current = null);
    public static void Use(IScreenCapture? c) => current = c;

    public static bool CaptureScreenshot(string path)
    {
        if (!Path.IsPathRooted(path)) path = Path.GetFullPath(path);
        if (current is null) { Log.Warning("No screen to capture"); return false; }
        return current.CaptureScreenshot(path);
    }

    internal static bool ReadPixels(int x, int y, int w, int h, Texture into, int dx, int dy)
    {
        if (current is null) { Log.Warning("No screen to capture"); return false; }
        if (x < 0 || y < 0 || x + w > current.Width || y + h > current.Height)
        {
            Log.Warning($"Screen read {w}×{h} at ({x}, {y}) leaves the {current.Width}×{current.Height} screen");
            return false;
        }
        return current.ReadPixels(x, y, w, h, into, dx, dy);
    }

    internal static int Width => current?.Width ?? 0;
    internal static int Height => current?.Height ?? 0;
}
