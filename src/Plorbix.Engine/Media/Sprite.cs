namespace Plorbix.Engine;

/// <summary>How a sprite is stretched over its image: as a whole, or nine-sliced by its borders.</summary>
public enum ImageType { Simple, Sliced }

/// <summary>A region of a texture, with the borders a sliced image keeps unstretched (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    /// <summary>The pixels, when the game holds them; a sprite that is only drawn from its file has none.</summary>
    public readonly Texture? texture;
    /// <summary>x, y (from the bottom-left), width, height in texture pixels.</summary>
    public readonly Vector4 rect;
    public readonly Vector4 border;
    /// <summary>The file in assets/images that shows it, when it is drawn rather than only read.</summary>
    public readonly string? name;

    public Sprite(Texture texture, Vector4? rect = null, Vector4 border = default, string? name = null)
    {
        this.texture = texture;
        this.name = name;
        this.rect = rect ?? new Vector4(0, 0, texture.width, texture.height);
        this.border = border;
    }

    /// <summary>A sprite drawn from the file <paramref name="name"/> in assets/images, <paramref name="size"/> pixels big.</summary>
    public Sprite(string name, Vector2 size)
    {
        this.name = name;
        rect = new Vector4(0, 0, size.X, size.Y);
    }

    /// <summary>The sprite's own size in pixels.</summary>
    public Vector2 size => new(rect.Z, rect.W);
}
