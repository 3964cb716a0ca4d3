namespace Plorbix.Engine.Raylib;

/// <summary>
/// Where the window was: its windowed position and size in window units (those of window positions and
/// monitor sizes), whether it was full screen, and the display scale it was taken at (window units per
/// unit of the default size), so a size from another scale can be brought back to the same apparent size.
/// </summary>
public sealed record WindowState(int x, int y, int width, int height, bool fullscreen, float scale = 1f)
{
    public const int MinWidth = 270, MinHeight = 480;
    /// <summary>A new window, and one that came back too big, leaves this much of the monitor for task and title bars.</summary>
    const float RoomToSpare = 0.9f;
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
            var s = Parse(bytes);
            if (s is null || s.width <= 0 || s.height <= 0) throw new JsonTextException("no usable size");
            return s;
        }
        catch (Exception e) when (e is JsonTextException or IOException or UnauthorizedAccessException or NotSupportedException)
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
            AtomicFile.Write(path, ToJson());
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Log.Warning($"Window state not saved: {LogText.Quote(e.Message)}");
        }
    }

    // Read and written by hand rather than by a serializer: a handful of fields, and a serializer's type
    // machinery would be built and compiled on the main thread before the window opens.

    /// <summary>The state in <paramref name="json"/>; null for a JSON null; a <see cref="JsonTextException"/> for anything else not a state.</summary>
    internal static WindowState? Parse(ReadOnlySpan<byte> json)
    {
        var r = new JsonScanner(json);
        if (!r.Read()) throw new JsonTextException("empty");
        if (r.TokenType == JsonToken.Null) return r.Read() ? throw new JsonTextException("more after the value") : null;
        if (r.TokenType != JsonToken.StartObject) throw new JsonTextException("not an object");
        int x = 0, y = 0, width = 0, height = 0;
        bool fullscreen = false;
        float scale = 1f;
        while (r.Read() && r.TokenType == JsonToken.PropertyName)
        {
            // Names as they are written; any other member is passed over.
            if (r.ValueTextEquals("x"u8)) x = Int(ref r);
            else if (r.ValueTextEquals("y"u8)) y = Int(ref r);
            else if (r.ValueTextEquals("width"u8)) width = Int(ref r);
            else if (r.ValueTextEquals("height"u8)) height = Int(ref r);
            else if (r.ValueTextEquals("fullscreen"u8))
            {
                r.Read();
                fullscreen = r.TokenType switch
                {
                    JsonToken.True => true,
                    JsonToken.False => false,
                    _ => throw new JsonTextException("fullscreen is not true or false"),
                };
            }
            else if (r.ValueTextEquals("scale"u8))
            {
                r.Read();
                if (r.TokenType != JsonToken.Number || !r.TryGetSingle(out scale)) throw new JsonTextException("scale is not a number");
            }
            else
            {
                r.Read();
                r.Skip();
            }
        }
        if (r.TokenType != JsonToken.EndObject) throw new JsonTextException("not an object");
        if (r.Read()) throw new JsonTextException("more after the object");
        return new WindowState(x, y, width, height, fullscreen, scale);

        static int Int(ref JsonScanner r)
        {
            r.Read();
            if (r.TokenType != JsonToken.Number || !r.TryGetInt32(out int v)) throw new JsonTextException("a size or place is not a whole number");
            return v;
        }
    }

    internal byte[] ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(160);
        var w = new JsonTextWriter(buffer, indented: true);
        w.WriteStartObject();
        w.WriteNumber("x", x);
        w.WriteNumber("y", y);
        w.WriteNumber("width", width);
        w.WriteNumber("height", height);
        w.WriteBoolean("fullscreen", fullscreen);
        w.WriteNumber("scale", scale);
        w.WriteEndObject();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The placement to open with at display scale <paramref name="scale"/>: the saved one when it is still on
    /// a monitor, else moved onto the monitor it overlaps most (or the first) and kept wholly inside it. A
    /// size saved at another scale is first brought to this one; one that does not fit shrinks, keeping its
    /// shape. With nothing saved: the default size times the scale, smaller if the monitor is, centred on
    /// the first monitor. Sizes are the default's units; monitors and the result are window units.
    /// </summary>
    public static WindowState Place(WindowState? saved, IReadOnlyList<MonitorArea> monitors, int defaultWidth, int defaultHeight, float scale = 1f)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        if (saved is not null && saved.scale > 0 && float.IsFinite(saved.scale) && saved.scale != scale)
        {
            float k = scale / saved.scale;
            saved = saved with { width = (int)MathF.Round(saved.width * k), height = (int)MathF.Round(saved.height * k) };
        }
        if (monitors.Count == 0)
            return (saved ?? new WindowState(0, 0, (int)(defaultWidth * scale), (int)(defaultHeight * scale), false)) with { scale = scale };

        if (saved is null)
        {
            var m = monitors[0];
            var (w, h) = Fit(defaultWidth * scale, defaultHeight * scale, m, scale);
            return new WindowState(m.x + (m.width - w) / 2, m.y + (m.height - h) / 2, w, h, false, scale);
        }

        var best = monitors[0];
        long bestArea = -1;
        foreach (var m in monitors)
        {
            long a = m.Overlap(saved.x, saved.y, saved.width, saved.height);
            if (a > bestArea) { bestArea = a; best = m; }
        }
        var (width, height) = saved.width <= best.width && saved.height <= best.height
            ? Grow(saved.width, saved.height, best, scale)
            : Fit(saved.width, saved.height, best, scale);
        int x = Math.Clamp(saved.x, best.x, best.x + best.width - width);
        int y = Math.Clamp(saved.y, best.y, best.y + best.height - height);
        return saved with { x = x, y = y, width = width, height = height, scale = scale };
    }

    /// <summary>The smallest window at this scale, never more than the monitor.</summary>
    public static (int width, int height) MinSize(MonitorArea m, float scale) =>
        (Math.Min((int)MathF.Round(MinWidth * scale), m.width), Math.Min((int)MathF.Round(MinHeight * scale), m.height));

    /// <summary>Shrinks a size into the room the monitor leaves, keeping its shape, and no smaller than the least window.</summary>
    static (int, int) Fit(float w, float h, MonitorArea m, float scale)
    {
        float k = MathF.Min(1f, MathF.Min(m.width * RoomToSpare / w, m.height * RoomToSpare / h));
        return Grow((int)MathF.Round(w * k), (int)MathF.Round(h * k), m, scale);
    }

    static (int, int) Grow(int w, int h, MonitorArea m, float scale)
    {
        var (minW, minH) = MinSize(m, scale);
        return (Math.Clamp(w, minW, Math.Max(minW, m.width)), Math.Clamp(h, minH, Math.Max(minH, m.height)));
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
