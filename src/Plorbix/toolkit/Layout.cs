namespace Plorbix.Toolkit;

/// <summary>
/// Puts one thing against an edge of its parent, or under a sibling: the places a column or row does not
/// give (<see cref="Column"/> and <see cref="Row"/> place what they hold). Coordinates are a parent's
/// local ones: the origin at its centre, y upward, the canvas <see cref="Theme.CanvasSize"/> for a screen.
/// </summary>
public static class Layout
{
    /// <summary>Puts <paramref name="item"/>'s centre at <paramref name="pos"/> from its parent's.</summary>
    public static T At<T>(T item, Vector2 pos) where T : Component
    {
        item.rect.localPosition = new Vector3(pos, item.rect.localPosition.Z);
        return item;
    }

    // ---- edges of the canvas, or of a parent of the given size

    public static float Top(float margin = 0) => Theme.CanvasSize.Y / 2 - margin;
    public static float Bottom(float margin = 0) => -Theme.CanvasSize.Y / 2 + margin;
    public static float Left(float margin = 0) => -Theme.CanvasSize.X / 2 + margin;
    public static float Right(float margin = 0) => Theme.CanvasSize.X / 2 - margin;

    /// <summary>The top edge of <paramref name="parent"/> less a margin.</summary>
    public static float Top(GameObject parent, float margin = 0) => parent.rect.size.Y / 2 - margin;
    public static float Bottom(GameObject parent, float margin = 0) => -parent.rect.size.Y / 2 + margin;
    public static float Left(GameObject parent, float margin = 0) => -parent.rect.size.X / 2 + margin;
    public static float Right(GameObject parent, float margin = 0) => parent.rect.size.X / 2 - margin;

    /// <summary>Puts <paramref name="item"/>'s top edge at <paramref name="y"/> in its parent (a column that then grows keeps its middle).</summary>
    public static GameObject TopAt(GameObject item, float y)
    {
        item.rect.localPosition = item.rect.localPosition with { Y = y - item.rect.size.Y / 2 };
        return item;
    }

    /// <summary>Puts <paramref name="item"/>'s bottom edge at <paramref name="y"/> in its parent.</summary>
    public static T BottomAt<T>(T item, float y) where T : Component
    {
        item.rect.localPosition = item.rect.localPosition with { Y = y + item.rect.size.Y / 2 };
        return item;
    }

    /// <summary>The y of a top edge <paramref name="gap"/> under <paramref name="above"/>, a sibling.</summary>
    public static float Under(GameObject above, float gap) => above.rect.localPosition.Y - above.rect.size.Y / 2 - gap;

    /// <summary>
    /// Pins a column or row's top edge <paramref name="gap"/> under <paramref name="above"/> (a sibling),
    /// centred across; it keeps that edge as it grows.
    /// </summary>
    public static GameObject PinUnder(GameObject flow, GameObject above, float gap) =>
        Pin(flow, 0, 1, 0, flow.Parent!.rect.size.Y / 2 - Under(above, gap));

    /// <summary>
    /// Pins <paramref name="item"/> to edges of its parent: <paramref name="x"/> -1 left, 0 centre, 1 right;
    /// <paramref name="y"/> -1 bottom, 0 centre, 1 top; the margins keep it off those edges (a negative
    /// one lets it hang over, like a badge). A column or row keeps to those edges as it grows.
    /// </summary>
    public static T Pin<T>(T item, int x, int y, float marginX = 0, float marginY = 0) where T : Component
    {
        Pin(item.rect, x, y, marginX, marginY);
        return item;
    }

    public static GameObject Pin(GameObject item, int x, int y, float marginX = 0, float marginY = 0)
    {
        Pin(item.rect, x, y, marginX, marginY);
        return item;
    }

    internal static void Pin(RectTransform r, int x, int y, float marginX, float marginY)
    {
        r.gameObject.GetComponent<Flow>()?.KeepPinned(x, y, marginX, marginY);
        var parent = r.parent?.size ?? Theme.CanvasSize;
        var size = r.size;
        r.localPosition = new Vector3(x * (parent.X / 2 - marginX - size.X / 2), y * (parent.Y / 2 - marginY - size.Y / 2), r.localPosition.Z);
    }
}
