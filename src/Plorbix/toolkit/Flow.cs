namespace Plorbix.Toolkit;

/// <summary>
/// A container that places its active children one after another, <see cref="spacing"/> apart and
/// centred across (or to one side, <see cref="align"/>), and takes the size they need plus its
/// <see cref="pad"/>. It lays out when a child's size or active flag changes or a child comes or
/// goes, so a hidden entry closes up and a grown one pushes the rest on; a frame with no change costs
/// nothing. A <see cref="Gap"/> child adds room at its place; a <see cref="FillAcross"/> one takes the
/// width (a row: the height) the others need. Pinned with <see cref="Layout.Pin(GameObject, int, int, float, float)"/>,
/// it keeps to those edges as it grows.
/// </summary>
public abstract class Flow : Component, ILayoutContainer
{
    float gap;
    Pad room;
    int side;
    bool arranging;
    (int x, int y, float mx, float my)? pin;

    public float spacing { get => gap; set { gap = value; Arrange(); } }
    public Pad pad { get => room; set { room = value; Arrange(); } }
    /// <summary>Across the flow: -1 to the left (bottom in a row), 0 centred, 1 right (top).</summary>
    public int align { get => side; set { side = value; Arrange(); } }

    /// <summary>Along the flow: a column's heights, a row's widths.</summary>
    protected abstract float Along(Vector2 size);
    protected abstract float Across(Vector2 size);
    /// <summary>The pad before the first child, after the last, and on either side across.</summary>
    protected abstract (float start, float end, float low, float high) Room(Pad pad);
    protected abstract Vector2 Size(float along, float across);
    /// <summary>Where a child goes: <paramref name="along"/> from the start edge to its centre, <paramref name="across"/> from the middle.</summary>
    protected abstract Vector2 Place(Vector2 size, float along, float across);

    public void ChildChanged() => Arrange();

    internal void Set(float spacing, Pad pad, int align)
    {
        (gap, room, side) = (spacing, pad, align);
        Arrange();
    }

    internal void KeepPinned(int x, int y, float mx, float my) => pin = (x, y, mx, my);

    /// <summary>Lays the children out now and sizes the container to them.</summary>
    public void Arrange()
    {
        if (arranging || gameObject is null) return;
        arranging = true;
        try
        {
            float along = 0, across = 0;
            bool first = true;
            foreach (var child in gameObject.Children)
            {
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                if (child.GetComponent<Gap>() is { } g) { along += g.extra; continue; }
                if (!first) along += gap;
                first = false;
                along += Along(child.rect.size);
                if (child.GetComponent<FillAcross>() is null) across = MathF.Max(across, Across(child.rect.size));
            }
            var (start, end, low, high) = Room(room);
            var size = Size(start + along + end, low + across + high);
            gameObject.rect.size = size;

            float at = start, middle = (low - high) / 2;
            first = true;
            foreach (var child in gameObject.Children)
            {
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                if (child.GetComponent<Gap>() is { } g) { at += g.extra; continue; }
                if (!first) at += gap;
                first = false;
                var s = child.rect.size;
                if (child.GetComponent<FillAcross>() is not null) child.rect.size = s = Size(Along(s), across);
                float a = Along(s);
                var p = Place(size, at + a / 2, middle + side * (across - Across(s)) / 2);
                child.rect.localPosition = new Vector3(p, child.rect.localPosition.Z);
                at += a;
            }
            if (pin is { } k) Layout.Pin(gameObject.rect, k.x, k.y, k.mx, k.my);
        }
        finally { arranging = false; }
    }
}
