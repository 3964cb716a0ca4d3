namespace Plorbix.Toolkit;

/// <summary>
/// Keeps a column of controls evenly spaced around <see cref="centreY"/>, closing the gap a hidden one would
/// leave (the mode menu's "continue" shows only with a saved game).
/// </summary>
public sealed class VerticalStack : Component, ILateUpdatable
{
    public List<RectTransform> items = new();
    public float spacing = 30f;
    public float centreY;

    readonly List<Item> shown = new();

    public void LateUpdate()
    {
        shown.Clear();
        foreach (var r in items)
            if (r.gameObject.IsAlive() && r.gameObject.ActiveSelf) shown.Add(r);
        if (shown.Count > 0) Layout.Column(centreY, spacing, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shown));
    }
}
