namespace Plorbix.Toolkit;

/// <summary>Makes its image take touches only where its sprite is not transparent; elsewhere they pass to what lies below.</summary>
public sealed class CustomShapeButton : Component, ICanvasRaycastFilter
{
    public Image? image;
    public Sprite? sprite;
    bool removed;

    protected override void Start() => image = GetComponent<Image>();

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (removed) return true;
        image ??= GetComponent<Image>();
        sprite = image?.sprite;
        if (image is null || sprite is null) return true;
        var r = image.rect;
        var size = r.size;
        if (size.X <= 0 || size.Y <= 0) return false;
        // From the pivot to the lower-left corner: x in 0..width, y in 0..height.
        var local = r.ScreenToLocal(screenPoint) + r.pivot * size;
        var T = sprite.rect;
        float tx, ty;
        if (image.type == ImageType.Sliced)
        {
            var b = sprite.border; // left, bottom, right, top
            tx = Slice(local.X, size.X, b.X, b.Z, T.X, T.Z);
            ty = Slice(local.Y, size.Y, b.Y, b.W, T.Y, T.W);
        }
        else
        {
            tx = T.X + local.X * T.Z / size.X;
            ty = T.Y + local.Y * T.W / size.Y;
        }
        try
        {
            var tex = sprite.texture ?? throw new InvalidOperationException($"the sprite '{sprite.name}' holds no pixels");
            return tex.GetPixel((int)MathF.Floor(tx), (int)MathF.Floor(ty)).a > 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Mask texture not readable, set your sprite to Texture Type 'Advanced' and check 'Read/Write Enabled'\n" + e.Message);
            // Later touches are tested against the whole rectangle.
            removed = true;
            GameObject.Destroy(this);
            return false;
        }
    }

    /// <summary>One axis of a nine-sliced image: the borders keep their pixels, the middle stretches.</summary>
    static float Slice(float x, float length, float lo, float hi, float t0, float tLength)
    {
        if (x < lo) return t0 + x;
        if (x > length - hi) return t0 + tLength - (length - x);
        return t0 + lo + (x - lo) / (length - lo - hi) * (tLength - lo - hi);
    }
}
