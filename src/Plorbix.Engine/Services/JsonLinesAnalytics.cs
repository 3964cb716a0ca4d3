using System.Buffers;

namespace Plorbix.Engine;

/// <summary>One JSON line per event, appended to a file that turns over at a size.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsSink, IDisposable
{
    readonly string path;
    readonly long limit;
    AppendOnlyFile? file;
    bool failing;
    // Written by hand rather than by a serializer: the same text, without a serializer's type machinery,
    // which the first event of a run would otherwise build and compile.
    readonly ArrayBufferWriter<byte> line = new(256);
    JsonTextWriter? writer;
    public JsonLinesAnalytics(string path, long limit = AppendOnlyFile.DefaultLimit) => (this.path, this.limit) = (path, limit);

    public void Event(string name, IReadOnlyDictionary<string, object> values)
    {
        if (!Write(name, values, out var bad))
        {
            // A value of a kind the file was not meant to hold: a fault of the caller, never worth a crash.
            Log.Warning($"analytics event '{LogText.Quote(name, 80)}' not written: a value of a kind it cannot store ({bad})");
            return;
        }
        try
        {
            // Opened at the first event: the log is installed by then, to hear what stood in the way.
            if (file is null)
            {
                file = new AppendOnlyFile(path, limit);
                if (file.Note is { } note) Log.Warning("Analytics: " + note);
            }
            file.Append(line.WrittenSpan);
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures (a full disk fails every event), not once per event.
            if (!failing) Log.Warning("analytics not written: " + LogText.Quote(e.Message));
            failing = true;
        }
    }

    /// <summary>{"time":…,"event":…,"values":{…}} and a line end into <see cref="line"/>; false with the odd value's kind.</summary>
    bool Write(string name, IReadOnlyDictionary<string, object> values, out string? bad)
    {
        bad = null;
        line.ResetWrittenCount();
        var w = writer ??= new JsonTextWriter(line);
        w.Reset(line);
        w.WriteStartObject();
        w.WriteString("time", DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("event", name);
        w.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            w.WritePropertyName(key);
            switch (value)
            {
                case null: w.WriteNullValue(); break;
                case int i: w.WriteNumberValue(i); break;
                case long l: w.WriteNumberValue(l); break;
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                case bool b: w.WriteBooleanValue(b); break;
                case string t: w.WriteStringValue(t); break;
                default: bad = value.GetType().Name; return false;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
        line.Write("\n"u8);
        return true;
    }

    public void Dispose() => file?.Dispose();
}
