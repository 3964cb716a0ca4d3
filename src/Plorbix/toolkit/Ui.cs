using System.Numerics;

namespace Plorbix;

/// <summary>The game's palette and type sizes, shared by every scene builder so screens look of a piece.</summary>
public static class Theme
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);
    public static readonly Color Background = Color.Hex("#1B1F3B");
    public static readonly Color BackgroundDeep = Color.Hex("#12152B");
    public static readonly Color Panel = Color.Hex("#2A3060");
    public static readonly Color PanelLight = Color.Hex("#3A4280");
    public static readonly Color Board = Color.Hex("#232852");
    public static readonly Color CellSlot = Color.Hex("#2E3466");
    public static readonly Color Accent = Color.Hex("#FFB23F");
    public static readonly Color Accent2 = Color.Hex("#4FD1C5");
    public static readonly Color Danger = Color.Hex("#FF5D73");
    public static readonly Color TextLight = Color.Hex("#F4F5FF");
    public static readonly Color TextDim = Color.Hex("#A8AEDB");
    public static readonly Color Fade = new(0.04f, 0.05f, 0.12f, 0.75f);
    public const float Radius = 36f;
    public const float TitleSize = 120f, HeadingSize = 72f, BodySize = 48f, SmallSize = 36f;
}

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
