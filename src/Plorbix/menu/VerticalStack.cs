namespace Plorbix;

/// <summary>
/// Keeps a column of controls evenly spaced around <see cref="centreY"/>, closing the gap a hidden one would
/// leave (the mode menu's "continue" shows only with a saved game).
/// </summary>
public sealed class VerticalStack : Component, ILateUpdatable
{
    public List<RectTransform> items = new();
    public float spacing = 30f;
    public float centreY;

    public void LateUpdate()
    {
        float total = 0;
        int shown = 0;
        foreach (var r in items)
            if (r.gameObject.IsAlive() && r.gameObject.ActiveSelf) { total += r.size.Y; shown++; }
        if (shown == 0) return;
        total += spacing * (shown - 1);
        float top = centreY + total / 2;
        foreach (var r in items)
        {
            if (!r.gameObject.IsAlive() || !r.gameObject.ActiveSelf) continue;
            var p = r.localPosition;
            r.localPosition = new Vector3(p.X, top - r.size.Y / 2, p.Z);
            top -= r.size.Y + spacing;
        }
    }
}
