using System.Numerics;
using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the scene tree into the frame buffer: the frame's draw list (what can show, back to front),
/// each graphic through its transform into pixels, so scale and rotation hold for shapes, pictures and
/// type alike. Shapes and pictures go to <see cref="Shapes"/>, type to <see cref="TypeSetter"/>.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    sealed class CachedLayout
    {
        public string text = "";
        public float size, w, h;
        public bool bold, autoFit;
        public readonly TextLayout layout = new();
    }

    readonly DrawList list = new();
    Shapes? shapes;
    readonly PictureCache<Texture2D> pictures = new(Shapes.LoadPicture, Raylib.UnloadTexture);
    CoverageShader? coverage;
    readonly TypeSetter type;
    readonly Dictionary<Text, CachedLayout> layouts = new(ReferenceEqualityComparer.Instance);
    // Each text holds its object and so its whole scene: a destroyed one must leave the cache, or every
    // game played keeps the scenes before it alive. They are let go when the scene changes, and when the
    // cache has doubled since it was last swept (texts made and destroyed within a scene).
    const int FirstSweep = 256;
    int sweepAt = FirstSweep;
    Scene? sweptScene;
    readonly TextLayout.Measure measure;

    readonly Raylib_cs.Color clear;

    /// <summary><paramref name="clear"/> is the colour the window clears to each frame.</summary>
    public RaylibRenderer(FontAtlas? regular, FontAtlas? bold, Color clear)
    {
        this.clear = Shapes.ToRl(clear, 1f);
        type = new TypeSetter(regular, bold);
        measure = type.Measure;
    }

    /// <summary>The last frame's draw list.</summary>
    public DrawList List => list;

    /// <summary>
    /// Lays out the texts the loaded scenes would draw in this view, so their glyphs are made before the
    /// first frame. Touches no window: it may run while the window opens.
    /// </summary>
    public void Prepare(in ViewMapping view)
    {
        SweepOnSceneChange();
        list.Collect(view.CanvasToPixelMatrix(), view.CanvasArea);
        if (!type.HasFont) return;
        foreach (ref readonly var item in list.Items)
            if (item.kind == DrawList.Kind.Text)
            {
                var t = item.Text;
                var layout = LayoutFor(t, t.rect.LocalRect);
                if (t.outlineWidth > 0 && t.outlineColor.a > 0) type.PrepareHalo(layout, TypeSetter.HaloSteps(t.outlineWidth, layout.fontSize));
            }
    }

    /// <summary>Draws the loaded scenes; nothing reaches the bars beside the canvas.</summary>
    public void Draw(in ViewMapping view, Vector2 shake)
    {
        // The shader needs the window's graphics context, which the constructor may run without.
        if (shapes is null)
        {
            coverage = CoverageShader.Load();
            shapes = new Shapes(coverage, pictures);
        }
        SweepOnSceneChange();
        pictures.BeginFrame(SceneManager.ActiveScene);
        var area = view.CanvasArea;
        var canvasToPixel = view.CanvasToPixelMatrix(shake);
        list.Collect(canvasToPixel, area);

        Rlgl.DisableBackfaceCulling(); // the canvas is y up, pixels y down: windings flip
        int x0 = (int)MathF.Floor(area.X), y0 = (int)MathF.Floor(area.Y);
        int x1 = (int)MathF.Ceiling(area.X + area.Z), y1 = (int)MathF.Ceiling(area.Y + area.W);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, (int)view.pixelSize.Y - y1, x1 - x0, y1 - y0); // GL counts rows from the bottom
        coverage?.Begin();
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.kind)
            {
                case DrawList.Kind.Image:
                    var img = item.Image;
                    float tint = list.TintOf(img);
                    bool fill = true;
                    if (i == 0 && list.Covered)
                    {
                        // A fill over the whole canvas is the clear's work: the bars keep the window's own colour.
                        var c = Shapes.ToRl(img.color, item.alpha, tint);
                        if (c.R != clear.R || c.G != clear.G || c.B != clear.B) Raylib.ClearBackground(c);
                        fill = false;
                    }
                    shapes.DrawImage(img, item.toPixel, item.alpha, tint, fill);
                    break;
                case DrawList.Kind.Text: DrawText(item.Text, item.toPixel, item.alpha); break;
                case DrawList.Kind.Particles: shapes.DrawParticles(item.Particles, item.toPixel, item.alpha); break;
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        pictures.EndFrame();
        coverage?.End();
        Rlgl.DisableScissorTest();
    }

    TextLayout LayoutFor(Text t, Vector4 r)
    {
        if (!layouts.TryGetValue(t, out var c))
        {
            if (layouts.Count >= sweepAt) Sweep();
            layouts[t] = c = new CachedLayout { size = -1 };
        }
        if (c.size != t.fontSize || c.text != t.text || c.w != r.Z || c.h != r.W || c.bold != t.bold || c.autoFit != t.autoFit)
        {
            c.text = t.text; c.size = t.fontSize; c.w = r.Z; c.h = r.W; c.bold = t.bold; c.autoFit = t.autoFit;
            c.layout.Build(t.text, t.bold, t.fontSize, r.Z, r.W, t.autoFit, measure);
        }
        return c.layout;
    }

    void SweepOnSceneChange()
    {
        if (ReferenceEquals(SceneManager.ActiveScene, sweptScene)) return;
        sweptScene = SceneManager.ActiveScene;
        Sweep();
    }

    void Sweep()
    {
        foreach (var t in layouts.Keys)
            if (t.IsDestroyed) layouts.Remove(t);
        sweepAt = Math.Max(FirstSweep, 2 * layouts.Count);
    }

    /// <summary>The texts whose layouts are kept, for the tests.</summary>
    internal int CachedLayouts => layouts.Count;

    void DrawText(Text t, in Matrix3x2 m, float alpha)
    {
        if (!type.HasFont) return;
        var col = Shapes.ToRl(t.color, alpha);
        if (col.A == 0) return;
        var r = t.rect.LocalRect;
        var layout = LayoutFor(t, r);
        if (t.shadowColor.a > 0)
        {
            var sc = Shapes.ToRl(t.shadowColor, alpha * t.color.a);
            var off = new Vector2(layout.fontSize * 0.04f, -layout.fontSize * 0.06f);
            if (sc.A > 0) type.Draw(layout, t.alignment, r, Matrix3x2.CreateTranslation(off) * m, sc);
        }
        if (t.outlineWidth > 0 && t.outlineColor.a > 0)
        {
            // The halo is each glyph grown by a disc, drawn once under the figure.
            var oc = Shapes.ToRl(t.outlineColor, alpha * t.color.a);
            if (oc.A > 0) type.Draw(layout, t.alignment, r, m, oc, TypeSetter.HaloSteps(t.outlineWidth, layout.fontSize));
        }
        type.Draw(layout, t.alignment, r, m, col);
    }

    public void Dispose()
    {
        pictures.Dispose();
        coverage?.Dispose();
        type.Dispose();
    }
}
