using System.Text.Json;

namespace Plorbix.Platform;

public interface IAnalyticsSink { void Event(string name, IReadOnlyDictionary<string, object> values); }

/// <summary>The analytics sink: an event name and a dictionary of values.</summary>
public static class Analytics
{
    static IAnalyticsSink sink = new NullAnalytics();
    static Analytics() => ProcessState.Register(() => sink = new NullAnalytics());

    public static void Use(IAnalyticsSink s) => sink = s;
    public static void Event(string name, IReadOnlyDictionary<string, object> values) => sink.Event(name, values);
    public static void Event(string name, string key, object value) => sink.Event(name, new Dictionary<string, object> { [key] = value });
}

public sealed class NullAnalytics : IAnalyticsSink { public void Event(string name, IReadOnlyDictionary<string, object> values) { } }

/// <summary>One JSON line per event, appended to a file.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsSink
{
    readonly string path;
    bool failing;
    public JsonLinesAnalytics(string path) => this.path = path;

    public void Event(string name, IReadOnlyDictionary<string, object> values)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["time"] = DateTime.UtcNow.ToString("o"),
            ["event"] = name,
            ["values"] = values,
        });
        try
        {
            File.AppendAllText(path, line + "\n");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures (a full disk fails every event), not once per event.
            if (!failing) Log.Warning("analytics not written: " + LogText.Quote(e.Message));
            failing = true;
        }
    }
}

