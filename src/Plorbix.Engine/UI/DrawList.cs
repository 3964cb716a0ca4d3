using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plorbix.Engine;

/// <summary>
/// What one frame draws, in order: the graphics of the active scene tree, depth first, each with its
/// transform into pixels and its group alpha, and the hover tint of each button's target. Left out are
/// graphics nothing of which can show: clear ones, shapes wholly outside the canvas area, and everything
/// before the last opaque fill that covers the whole canvas area. This is all a backend needs to know of
/// the scene tree to draw it; being plain data, it can be checked without a window.
/// </summary>
public sealed class DrawList
{
    public enum Kind : byte { Image, Text, Particles }

    /// <summary>One graphic to draw: its kind says which of the typed accessors holds it.</summary>
    public readonly struct Item
    {
        public readonly Kind kind;
        readonly Component graphic;
        /// <summary>From the graphic's own rectangle space to window pixels.</summary>
        public readonly Matrix3x2 toPixel;
        /// <summary>The product of the canvas groups above it.</summary>
        public readonly float alpha;

        internal Item(Kind kind, Component graphic, Matrix3x2 toPixel, float alpha)
        {
            this.kind = kind;
            this.graphic = graphic;
            this.toPixel = toPixel;
            this.alpha = alpha;
        }

        public Component Graphic => graphic;
        // The kind was fixed with the graphic, so the cast itself needs no check.
        public Image Image => kind == Kind.Image ? Unsafe.As<Image>(graphic) : throw WrongKind();
        public Text Text => kind == Kind.Text ? Unsafe.As<Text>(graphic) : throw WrongKind();
        public ParticleEmitter Particles => kind == Kind.Particles ? Unsafe.As<ParticleEmitter>(graphic) : throw WrongKind();

        InvalidOperationException WrongKind() => new($"this item is a {kind}");
    }

    readonly List<Item> items = new();
    readonly List<GameObject> roots = new();
    readonly Dictionary<Image, float> tints = new(ReferenceEqualityComparer.Instance);
    Vector4 area;
    int firstVisible;

    /// <summary>The graphics to draw this frame, back to front.</summary>
    public ReadOnlySpan<Item> Items => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items)[firstVisible..];

    /// <summary>Graphics left out because a later opaque fill hides them (for the benchmarks and tests).</summary>
    public int Hidden => firstVisible;

    /// <summary>Whether the first item's fill paints the whole canvas area with one opaque colour, so a clear can do it.</summary>
    public bool Covered { get; private set; }

    /// <summary>The hover or press tint of an image that is a button's target; 1 for any other.</summary>
    public float TintOf(Image img) => tints.TryGetValue(img, out var t) ? t : 1f;

    /// <summary>Gathers the loaded scenes' graphics; <paramref name="pixelArea"/> is the canvas area (x, y, width, height) in pixels.</summary>
    public void Collect(in Matrix3x2 canvasToPixel, Vector4 pixelArea)
    {
        items.Clear();
        tints.Clear();
        firstVisible = 0;
        Covered = false;
        area = pixelArea;
        SceneManager.CollectRoots(roots);
        foreach (var r in roots) Collect(r, canvasToPixel, 1f);
    }

    void Collect(GameObject g, Matrix3x2 parent, float alpha)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        var m = g.rect.LocalMatrix * parent;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup cg when cg.Enabled:
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    break;
                case Selectable s when s.Enabled && s.targetGraphic is { } target && target.IsAlive():
                    tints[target] = s.Tint;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.Enabled: Add(img, m, alpha); break;
                case Text t when t.Enabled && !string.IsNullOrEmpty(t.text) && Shows(t.color.a * alpha):
                    items.Add(new Item(Kind.Text, t, m, alpha));
                    break;
                case ParticleEmitter pe when pe.Enabled && pe.Live.Length > 0 && alpha > 0:
                    items.Add(new Item(Kind.Particles, pe, m, alpha));
                    break;
            }
        }
        var ch = g.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i], m, alpha);
    }

    /// <summary>An alpha that rounds to no change of an 8-bit pixel draws nothing.</summary>
    static bool Shows(float alpha) => alpha * 255f >= 0.5f;

    void Add(Image img, in Matrix3x2 m, float alpha)
    {
        var r = img.rect.LocalRect;
        if (r.Z <= 0 || r.W <= 0) return;
        bool fill = Shows(img.color.a * alpha) && (img.fillMethod == FillMethod.None || img.fillAmount > 0);
        bool outline = img.outlineWidth > 0 && Shows(img.outlineColor.a * alpha);
        if (!fill && !outline) return;
        var (min, max) = Bounds(r, m);
        // The soft rim reaches a pixel past the outline.
        if (max.X + 1 < area.X || min.X - 1 > area.X + area.Z || max.Y + 1 < area.Y || min.Y - 1 > area.Y + area.W) return;
        items.Add(new Item(Kind.Image, img, m, alpha));
        if (fill && Covers(img, r, m, alpha, min, max))
        {
            firstVisible = items.Count - 1;
            Covered = true;
        }
    }

    static (Vector2 min, Vector2 max) Bounds(Vector4 r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Z, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.W), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Z, r.Y + r.W), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Whether the image paints every pixel of the canvas area with an opaque colour: an untextured,
    /// unrotated, uncut rectangle whose rounded corners lie outside the area. A picture may have clear
    /// pixels, so it never counts.
    /// </summary>
    bool Covers(Image img, Vector4 r, in Matrix3x2 m, float alpha, Vector2 min, Vector2 max)
    {
        if (img.texture is { Length: > 0 } || img.sprite is not null || img.ellipse) return false;
        if (TintOf(img) != 1f) return false; // a hover tint can mix in white, which an 8-bit clear would not match
        if (img.fillMethod != FillMethod.None && img.fillAmount < 1f) return false;
        if (img.color.a * alpha * 255f < 254.5f) return false;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return false;
        float radius = Math.Clamp(img.cornerRadius, 0, MathF.Min(r.Z, r.W) / 2);
        float inX = radius * MathF.Abs(m.M11), inY = radius * MathF.Abs(m.M22);
        // Conservative: the area must lie inside the rectangle with its corners' squares taken off.
        return min.X + inX <= area.X && max.X - inX >= area.X + area.Z
            && min.Y + inY <= area.Y && max.Y - inY >= area.Y + area.W;
    }
}
