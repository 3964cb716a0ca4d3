namespace Plorbix.Engine;

/// <summary>
/// A count of the changes that can alter what a pointer press would hit: objects shown, hidden, added,
/// moved in the tree or destroyed, components added, enabled or disabled, rectangles moved, scaled, turned or
/// resized, raycast targets and blocking groups switched, scenes swapped. Whoever keeps the answer of a hit
/// test (the keys' focus, checking that its control is still in reach), or of where a control stands (the
/// ring round it), asks again only when it has moved on.
/// </summary>
public static class HitTree
{
    public static uint Version { get; private set; }

    internal static void Changed() => Version++;

    /// <summary>A setter's body: stores the value and counts a change, unless it is the value already there.</summary>
    internal static void Set<T>(ref T field, T value) where T : struct
    {
        // For a value type the default comparer compiles to the type's own comparison, with nothing boxed.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
