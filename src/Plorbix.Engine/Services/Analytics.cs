/*
 * Forwards analytics events to one process-wide sink, which discards them until Use installs
 * another; the callback registered with ProcessState puts a discarding sink back.
 */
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
    /// <summary>
    /// Builds a new one-entry dictionary on each call, even when the sink discards the event.
    /// </summary>
    public static void Event(string name, string key, object value) => sink.Event(name, new Dictionary<string, object> { [key] = value });
}

public sealed class NullAnalytics : IAnalyticsSink { public void Event(string name, IReadOnlyDictionary<string, object> values) { } }
