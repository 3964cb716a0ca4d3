using System.Numerics;

namespace Plorbix.Toolkit;

/// <summary>Small constructors for scene builders: a canvas, panels, labels and buttons.</summary>
public static class Ui
{
    /// <summary>The root of a scene: the reference canvas, origin at the bottom-left of the canvas space.</summary>
    public static GameObject Canvas(string name = "Canvas", Color? background = null)
    {
        var c = new GameObject(name);
        c.rect.size = Theme.CanvasSize;
        c.rect.localPosition = new Vector3(Theme.CanvasSize.X / 2, Theme.CanvasSize.Y / 2, 0);
        if (background is { } bg) c.AddComponent(new Image { color = bg, raycastTarget = false });
        return c;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 size, Vector2 pos = default)
    {
        var g = new GameObject(name, parent);
        g.rect.size = size;
        g.rect.localPosition = new Vector3(pos, 0);
        return g;
    }

    /// <summary>A node that fills its parent (less margins: left, bottom, right, top).</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0)
    {
        var g = new GameObject(name, parent);
        g.rect.Stretch(margin, margin, margin, margin);
        return g;
    }

    public static Image Panel(GameObject parent, string name, Vector2 size, Vector2 pos, Color color, float radius = Theme.Radius, bool raycast = true)
    {
        var g = Node(parent, name, size, pos);
        return g.AddComponent(new Image { color = color, cornerRadius = radius, raycastTarget = raycast });
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, Vector2 pos = default, Vector2? box = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var g = Node(parent, name, box ?? new Vector2(1000, size * 1.4f), pos);
        return g.AddComponent(new Text { text = text, fontSize = size, color = color, alignment = align, bold = bold });
    }

    /// <summary>A rounded button with a centred caption; the caption object is named name + "Text".</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 size, Vector2 pos, Color color, Color? textColor = null, float fontSize = Theme.BodySize)
    {
        var img = Panel(parent, name, size, pos, color, Math.Min(Theme.Radius, size.Y / 2));
        var b = img.gameObject.AddComponent(new Button { targetGraphic = img });
        if (caption.Length > 0)
            Label(img.gameObject, name + "Text", caption, fontSize, textColor ?? Theme.TextLight, default, new Vector2(size.X - 24, size.Y), bold: true);
        return b;
    }
}
