namespace Plorbix.Toolkit;

/// <summary>One entry of a column: a rectangle to place, extra space, or a line of rectangles side by side.</summary>
public readonly struct Item
{
    internal readonly RectTransform? rect;
    internal readonly RectTransform[]? line;
    internal readonly float space;

    Item(RectTransform? rect, RectTransform[]? line, float space) { this.rect = rect; this.line = line; this.space = space; }

    internal static Item Space(float extra) => new(null, null, extra);
    internal static Item Line(float spacing, RectTransform[] items) => new(null, items, spacing);

    public static implicit operator Item(GameObject g) => new(g.rect, null, 0);
    public static implicit operator Item(Component c) => new(c.rect, null, 0);
    public static implicit operator Item(RectTransform r) => new(r, null, 0);

    /// <summary>Its height in a column (a line: its tallest).</summary>
    internal float Height
    {
        get
        {
            if (rect is not null) return rect.size.Y;
            float h = 0;
            if (line is not null) foreach (var r in line) h = MathF.Max(h, r.size.Y);
            return h;
        }
    }

    internal bool IsSpace => rect is null && line is null;
}

/// <summary>
/// Places a builder's rectangles from their sizes and the spacing between them, so no position is typed in.
/// Coordinates are a parent's local ones: the origin at its centre, y upward, the canvas
/// <see cref="Theme.CanvasSize"/> for a screen.
/// </summary>
public static class Layout
{
    /// <summary>Extra room at this point of a column, on top of its spacing (negative: entries that tuck into a tall box above).</summary>
    public static Item Space(float extra) => Item.Space(extra);

    /// <summary>Rectangles side by side as one entry of a column, centred across, <paramref name="spacing"/> apart.</summary>
    public static Item Line(float spacing, params RectTransform[] items) => Item.Line(spacing, items);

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
    /// one lets it hang over, like a badge).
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
        // A column or row keeps to these edges as it grows.
        r.gameObject.GetComponent<Flow>()?.KeepPinned(x, y, marginX, marginY);
        var parent = r.parent?.size ?? Theme.CanvasSize;
        var size = r.size;
        r.localPosition = new Vector3(x * (parent.X / 2 - marginX - size.X / 2), y * (parent.Y / 2 - marginY - size.Y / 2), r.localPosition.Z);
    }

    /// <summary>
    /// Top to bottom from <paramref name="top"/> (the first entry's top edge), <paramref name="spacing"/>
    /// apart; each keeps its x. Returns the bottom edge of the last entry.
    /// </summary>
    public static float Down(float top, float spacing, params ReadOnlySpan<Item> items)
    {
        float y = top;
        bool first = true;
        foreach (var it in items)
        {
            if (it.IsSpace) { y -= it.space; continue; }
            if (!first) y -= spacing;
            first = false;
            float h = it.Height;
            PlaceY(it, y - h / 2);
            y -= h;
        }
        return y;
    }

    /// <summary>
    /// Bottom to top from <paramref name="bottom"/> (the first entry's bottom edge), <paramref name="spacing"/>
    /// apart. Returns the top edge of the last entry.
    /// </summary>
    public static float Up(float bottom, float spacing, params ReadOnlySpan<Item> items)
    {
        float y = bottom;
        bool first = true;
        foreach (var it in items)
        {
            if (it.IsSpace) { y += it.space; continue; }
            if (!first) y += spacing;
            first = false;
            float h = it.Height;
            PlaceY(it, y + h / 2);
            y += h;
        }
        return y;
    }

    /// <summary>Top to bottom, <paramref name="spacing"/> apart, the whole column centred on <paramref name="centreY"/>.</summary>
    public static void Column(float centreY, float spacing, params ReadOnlySpan<Item> items) =>
        Down(centreY + Extent(spacing, items) / 2, spacing, items);

    /// <summary>Left to right, <paramref name="spacing"/> apart, centred on <paramref name="centreX"/>, all on the line <paramref name="y"/>.</summary>
    public static void Row(float y, float spacing, params ReadOnlySpan<RectTransform> items) => Row(0, y, spacing, items);

    public static void Row(float centreX, float y, float spacing, ReadOnlySpan<RectTransform> items)
    {
        float total = -spacing;
        foreach (var r in items) total += r.size.X + spacing;
        float x = centreX - total / 2;
        foreach (var r in items)
        {
            r.localPosition = new Vector3(x + r.size.X / 2, y, r.localPosition.Z);
            x += r.size.X + spacing;
        }
    }

    /// <summary>Cells of the first item's size, <paramref name="columns"/> to a row, filled row by row, the whole grid centred on <paramref name="centre"/>.</summary>
    public static void Grid(Vector2 centre, int columns, Vector2 spacing, params ReadOnlySpan<RectTransform> items)
    {
        if (items.Length == 0) return;
        var cell = items[0].size;
        int rows = (items.Length + columns - 1) / columns;
        var step = cell + spacing;
        var origin = centre + new Vector2(-(columns - 1) * step.X / 2, (rows - 1) * step.Y / 2);
        for (int i = 0; i < items.Length; i++)
        {
            var p = origin + new Vector2(i % columns * step.X, -(i / columns) * step.Y);
            items[i].localPosition = new Vector3(p, items[i].localPosition.Z);
        }
    }

    /// <summary>The height of a column of these entries.</summary>
    public static float Extent(float spacing, ReadOnlySpan<Item> items)
    {
        float total = 0;
        int shown = 0;
        foreach (var it in items)
        {
            if (it.IsSpace) { total += it.space; continue; }
            total += it.Height;
            shown++;
        }
        return total + spacing * Math.Max(0, shown - 1);
    }

    static void PlaceY(in Item it, float y)
    {
        if (it.rect is { } r) r.localPosition = r.localPosition with { Y = y };
        else if (it.line is { } line) Row(0, y, it.space, line);
    }
}
