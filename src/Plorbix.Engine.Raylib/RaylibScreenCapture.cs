using Raylib_cs;

namespace Plorbix.Platform;

/// <summary>
/// PNG pictures of the frame buffer. A picture asked for before this frame is drawn is taken as soon as it
/// is (the buffer holds last frame's leftovers until then); one asked for later, as from an end-of-frame
/// routine, is taken at once.
/// </summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    readonly List<string> pending = new();
    bool drawn;

    public bool CaptureScreenshot(string absolutePath)
    {
        if (!drawn) { pending.Add(absolutePath); return true; }
        return Write(absolutePath);
    }

    internal void BeginFrame() => drawn = false;

    /// <summary>The frame is in the buffer: take the pictures that waited for it.</summary>
    internal void FrameDrawn()
    {
        drawn = true;
        if (pending.Count == 0) return;
        foreach (var p in pending) Write(p);
        pending.Clear();
    }

    internal static bool Write(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) { Log.Error($"Screenshot {path}: the screen is empty"); return false; }
            int size = 0;
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0) { Log.Error($"Screenshot {path}: PNG encoding failed"); return false; }
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var tmp = path + ".tmp";
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
                    fs.Write(new ReadOnlySpan<byte>(png, size));
                File.Move(tmp, path, overwrite: true);
            }
            finally { Raylib.MemFree(png); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} not written: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
