namespace Plorbix.Engine;

/// <summary>Something drawn in its rectangle; may be a raycast target for pointer events.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The product of the alphas of the canvas groups above, up to one that ignores its parents.</summary>
    public float GroupAlpha()
    {
        float a = 1f;
        for (var g = gameObject; g is not null; g = g.Parent)
        {
            var cg = g.GetComponent<CanvasGroup>();
            if (cg is null || !cg.Enabled) continue;
            a *= cg.alpha;
            if (cg.ignoreParentGroups) break;
        }
        return a;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A filled rectangle, optionally with rounded corners, a texture, and a fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>Radius of the corners in canvas units.</summary>
    public float cornerRadius;
    /// <summary>A texture from assets/images by file name, stretched over the rectangle.</summary>
    public string? texture;
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 fills from the left; radial: 0 starts at the top going clockwise.</summary>
    public int fillOrigin;
    /// <summary>An optional outline drawn inside the edge.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.clear;
    /// <summary>Draws an ellipse instead of a rectangle.</summary>
    public bool ellipse;
    /// <summary>
    /// For an ellipse: the share of its radius over which it fades from its colour to clear at the rim,
    /// a soft light in one shape (0 keeps a crisp edge, 1 fades from the very centre).
    /// </summary>
    public float softEdge;
    /// <summary>
    /// The picture's pixels, for those who read them (a hit test by shape); a sprite with a name is drawn
    /// as that texture, one without stays a mask over the drawn shape.
    /// </summary>
    public Sprite? sprite;
    /// <summary>How the sprite spans the rectangle.</summary>
    public ImageType type = ImageType.Simple;
}

public enum TextAlign { Center, Left, Right }

/// <summary>Text in the bundled font; &lt;b&gt; marks bold runs.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Shrinks the type to fit the rectangle's width.</summary>
    public bool autoFit = true;
    public Color shadowColor = Color.clear;
    /// <summary>A halo of this colour and width (canvas units) around every stroke, drawn under the figure.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    public Text() => raycastTarget = false;
}

/// <summary>Alpha and interaction for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
