using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// PNG pictures of the frame buffer. A picture asked for before this frame is drawn is taken as soon as it
/// is (the buffer holds last frame's leftovers until then); one asked for later, as from an end-of-frame
/// routine, is taken at once.
/// </summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    readonly List<string> pending = new();
    bool drawn;
    // The canvas area of the frame buffer: left, top, width, height in pixels.
    int areaX, areaY, areaW = 1, areaH = 1;

    public int Width => areaW;
    public int Height => areaH;

    /// <summary>Where the game's screen lies in the frame buffer this frame.</summary>
    internal void SetView(in ViewMapping view)
    {
        var a = view.CanvasArea;
        areaX = (int)MathF.Round(a.X);
        areaY = (int)MathF.Round(a.Y);
        areaW = Math.Max(1, Math.Min((int)MathF.Round(a.Z), (int)view.pixelSize.X - areaX));
        areaH = Math.Max(1, Math.Min((int)MathF.Round(a.W), (int)view.pixelSize.Y - areaY));
    }

    public bool ReadPixels(int x, int y, int w, int h, Texture into, int dx, int dy)
    {
        var image = ReadFrameBuffer();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0) return false;
            // The screen's rows come top first; the texture's bottom first.
            var src = (byte*)image.Data;
            int stride = image.Width * 4;
            for (int j = 0; j < h; j++)
            {
                int row = areaY + (areaH - 1 - (y + j));
                int col = areaX + x;
                if (row < 0 || row >= image.Height) continue;
                int n = Math.Min(w, image.Width - col);
                if (n <= 0) continue;
                new ReadOnlySpan<byte>(src + row * stride + col * 4, n * 4)
                    .CopyTo(into.pixels.AsSpan(((dy + j) * into.width + dx) * 4, n * 4));
            }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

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

    /// <summary>
    /// Raylib's own F12 picture, compiled into its library, would land in the folder the game was started
    /// from. It writes under the folder its GetWorkingDirectory last returned (one shared buffer), so that
    /// buffer is pointed at a folder that is then removed: its capture has nowhere to write, and F12 is ours.
    /// </summary>
    internal static void DisableBuiltInCapture()
    {
        var cwd = Directory.GetCurrentDirectory();
        var nowhere = Path.Combine(DataFolder.Path, ".no-raylib-capture");
        try
        {
            Directory.CreateDirectory(nowhere);
            Directory.SetCurrentDirectory(nowhere);
            Raylib.GetWorkingDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Raylib's F12 capture left on: {e.Message}"); }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
            try { Directory.Delete(nowhere, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The frame buffer, rows top first. Raylib's own screen picture multiplies its screen size by the
    /// display's scale, which on a scaled desktop is already in pixels once the window has been resized:
    /// it read twice the buffer with the picture in one corner. The frame buffer's own size is the one.
    /// </summary>
    static Raylib_cs.Image ReadFrameBuffer()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return default;
        return new Raylib_cs.Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Ends the frame. In the frame in which F12 went down Raylib's own capture tries to write and fails
    /// (as meant, above) with three warnings of its own, while the game's capture saves the picture: its
    /// warnings are held back for that frame alone.
    /// </summary>
    internal static void EndDrawing()
    {
        bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (f12) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        // The window's level: warnings and worse.
        if (f12) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    internal static bool Write(string path)
    {
        var image = ReadFrameBuffer();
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
                AtomicFile.Write(path, new ReadOnlySpan<byte>(png, size));
            }
            finally { Raylib.MemFree(png); }
            return true;
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Log.Error($"Screenshot {path} not written: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

