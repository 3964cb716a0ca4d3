namespace Plorbix.Engine.Testing;

/// <summary>Keeps every analytics event with a copy of its values.</summary>
public sealed class MemoryAnalytics : IAnalyticsSink
{
    public readonly List<(string name, Dictionary<string, object> values)> events = new();
    public void Event(string name, IReadOnlyDictionary<string, object> values) => events.Add((name, new Dictionary<string, object>(values)));
}
