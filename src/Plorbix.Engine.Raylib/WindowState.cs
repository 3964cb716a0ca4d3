using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plorbix.Platform;

/// <summary>Where the window was: its windowed position and size, and whether it was full screen.</summary>
public sealed record WindowState(int x, int y, int width, int height, bool fullscreen)
{
    public const int MinWidth = 270, MinHeight = 480;
    /// <summary>A real file is a hundred bytes or so.</summary>
    const long MaxFileBytes = 64 << 10;

    /// <summary>Reads the file; null when it is missing or not a window state (the game then opens as new).</summary>
    /// <param name="setAside">moves a file that is no window state out of the way (not done by a game that does not own the folder)</param>
    public static WindowState? Load(string path, bool setAside = true)
    {
        try
        {
            // A pipe, a device or a huge file here is never read: it is moved aside and the window opens as new.
            var bytes = DataFile.Read(path, MaxFileBytes, out var problem);
            if (problem is not null)
            {
                var kept = "";
                if (setAside)
                {
                    try { kept = $"; kept as {DataFile.SetAside(path)}"; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"; it cannot be moved aside ({LogText.Quote(e.Message)})"; }
                }
                Log.Warning($"Window state {path} ignored: {problem}{kept}");
                return null;
            }
            if (bytes is null) return null;
            var s = JsonSerializer.Deserialize(bytes, WindowStateJson.Default.WindowState);
            if (s is null || s.width <= 0 || s.height <= 0) throw new JsonException("no usable size");
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Window state {path} ignored: {LogText.Quote(e.Message)}");
            return null;
        }
    }

    /// <summary>Writes through a temporary file so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowStateJson.Default.WindowState));
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Log.Warning($"Window state not saved: {LogText.Quote(e.Message)}");
        }
    }

    /// <summary>
    /// The placement to open with: the saved one when it is still on a monitor, else moved onto the monitor
    /// it overlaps most (or the first), shrunk to fit and kept wholly inside it. With nothing saved: a
    /// portrait window of <paramref name="defaultWidth"/> × <paramref name="defaultHeight"/>, smaller if the
    /// monitor is, centred on the first monitor.
    /// </summary>
    public static WindowState Place(WindowState? saved, IReadOnlyList<MonitorArea> monitors, int defaultWidth, int defaultHeight)
    {
        if (monitors.Count == 0)
            return saved ?? new WindowState(0, 0, defaultWidth, defaultHeight, false);

        if (saved is null)
        {
            var m = monitors[0];
            // Leave room for the task bar and title bar on small screens; keep the portrait shape.
            float k = MathF.Min(1f, MathF.Min(m.width * 0.9f / defaultWidth, m.height * 0.9f / defaultHeight));
            int w = Math.Max(MinWidth, (int)(defaultWidth * k)), h = Math.Max(MinHeight, (int)(defaultHeight * k));
            return new WindowState(m.x + (m.width - w) / 2, m.y + (m.height - h) / 2, w, h, false);
        }

        var best = monitors[0];
        long bestArea = -1;
        foreach (var m in monitors)
        {
            long a = m.Overlap(saved.x, saved.y, saved.width, saved.height);
            if (a > bestArea) { bestArea = a; best = m; }
        }
        int width = Math.Clamp(saved.width, Math.Min(MinWidth, best.width), Math.Max(Math.Min(MinWidth, best.width), best.width));
        int height = Math.Clamp(saved.height, Math.Min(MinHeight, best.height), Math.Max(Math.Min(MinHeight, best.height), best.height));
        int x = Math.Clamp(saved.x, best.x, best.x + best.width - width);
        int y = Math.Clamp(saved.y, best.y, best.y + best.height - height);
        return saved with { x = x, y = y, width = width, height = height };
    }
}

/// <summary>A monitor's area on the desktop, in window units.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height)
{
    public long Overlap(int rx, int ry, int rw, int rh)
    {
        long w = Math.Min(x + width, rx + rw) - Math.Max(x, rx);
        long h = Math.Min(y + height, ry + rh) - Math.Max(y, ry);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

[JsonSerializable(typeof(WindowState))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowStateJson : JsonSerializerContext { }
