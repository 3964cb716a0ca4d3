namespace Plorbix.Engine;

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
    public Sprite? sprite
    {
        get => spriteValue;
        // A hit test by shape reads it.
        set { if (!ReferenceEquals(spriteValue, value)) { spriteValue = value; HitTree.Changed(); } }
    }
    Sprite? spriteValue;

    /// <summary>How the sprite spans the rectangle.</summary>
    public ImageType type
    {
        get => typeValue;
        set => HitTree.Set(ref typeValue, value);
    }
    ImageType typeValue = ImageType.Simple;
}
