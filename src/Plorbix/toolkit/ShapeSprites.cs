namespace Plorbix.Toolkit;

/// <summary>Masks of the drawn shapes, for images whose touches follow their shape.</summary>
public static class ShapeSprites
{
    /// <summary>A disc filling a square of <paramref name="pixels"/>: opaque inside the circle, clear outside.</summary>
    public static Sprite Disc(int pixels)
    {
        var t = new Texture(pixels, pixels);
        float c = pixels / 2f, r2 = c * c;
        for (int y = 0; y < pixels; y++)
            for (int x = 0; x < pixels; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                if (dx * dx + dy * dy <= r2) t.SetPixel(x, y, Color.white);
            }
        t.Apply();
        return new Sprite(t);
    }
}
