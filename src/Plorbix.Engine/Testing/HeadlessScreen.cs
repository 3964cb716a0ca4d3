namespace Plorbix.Engine.Testing;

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
