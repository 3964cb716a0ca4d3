using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plorbix.Engine;

public interface IAnalyticsSink { void Event(string name, IReadOnlyDictionary<string, object> values); }

/// <summary>The analytics sink: an event name and a dictionary of values.</summary>
public static class Analytics
{
    static IAnalyticsSink sink = new NullAnalytics();
    static Analytics() => ProcessState.Register(() => sink = new NullAnalytics());

    public static void Use(IAnalyticsSink s) => sink = s;
    public static IAnalyticsSink Current => sink;
    public static void Event(string name, IReadOnlyDictionary<string, object> values) => sink.Event(name, values);
    public static void Event(string name, string key, object value) => sink.Event(name, new Dictionary<string, object> { [key] = value });
}

public sealed class NullAnalytics : IAnalyticsSink { public void Event(string name, IReadOnlyDictionary<string, object> values) { } }

/// <summary>One JSON line per event, appended to a file that turns over at a size.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsSink, IDisposable
{
    readonly string path;
    readonly long limit;
    AppendOnlyFile? file;
    bool failing;
    public JsonLinesAnalytics(string path, long limit = AppendOnlyFile.DefaultLimit) => (this.path, this.limit) = (path, limit);

    public void Event(string name, IReadOnlyDictionary<string, object> values)
    {
        string line;
        try { line = JsonSerializer.Serialize(new AnalyticsLine(DateTime.UtcNow.ToString("o"), name, values), AnalyticsJson.Default.AnalyticsLine); }
        catch (NotSupportedException)
        {
            // A value of a kind the generated writer was not given: a fault of the caller, never worth a crash.
            Log.Warning($"analytics event '{LogText.Quote(name, 80)}' not written: a value of a kind it cannot store");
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
            file.Append(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures (a full disk fails every event), not once per event.
            if (!failing) Log.Warning("analytics not written: " + LogText.Quote(e.Message));
            failing = true;
        }
    }

    public void Dispose() => file?.Dispose();
}

/// <summary>One line of the analytics file: when, which event, and its values.</summary>
public sealed record AnalyticsLine(string time, string @event, IReadOnlyDictionary<string, object> values);

// Written without reflection, so the trimmed native build writes the same lines. The values' kinds are the
// ones events carry; another kind is refused (and logged) rather than guessed.
[JsonSerializable(typeof(AnalyticsLine))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class AnalyticsJson : JsonSerializerContext { }
