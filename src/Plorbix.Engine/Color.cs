/*
 * Holds a colour as four floats and makes new ones by blending, by conversion to and from hue,
 * saturation and value, or from hex text. Nothing clamps, so components outside 0..1 pass through
 * the arithmetic. RGBToHSV drops alpha, so a round trip must hand it to HSVToRGB again.
 */
namespace Plorbix.Engine;

/// <summary>Four floats r, g, b, a in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Standard HSV to RGB, hue in 0..1 around the colour circle.</summary>
    public static Color HSVToRGB(float h, float s, float v, float alpha = 1f)
    {
        if (s <= 0f) return new Color(v, v, v, alpha);
        // Wraps the hue, so -0.25 becomes 0.75 and 1 becomes 0.
        h = h - MathF.Floor(h);
        float hh = h * 6f;
        int i = (int)MathF.Floor(hh);
        float f = hh - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // A tiny negative hue can round to exactly 1 when wrapped, making i 6; the remainder
        // brings it back to sector 0.
        return (i % 6) switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>Standard RGB to HSV, each in 0..1.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max <= 0 ? 0 : d / max;
        if (d <= 0) { h = 0; return; }
        // Adding 6 keeps hues between magenta and red from going negative: (1, 0, 0.5) gives -0.5
        // + 6 = 5.5, so h is about 0.917.
        float hh;
        if (max == c.r) hh = (c.g - c.b) / d + (c.g < c.b ? 6 : 0);
        else if (max == c.g) hh = (c.b - c.r) / d + 2;
        else hh = (c.r - c.g) / d + 4;
        h = hh / 6f;
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; used by scene builders for artwork colours.</summary>
    public static Color Hex(string hex)
    {
        // Fewer than six digits throws; with seven, the last is ignored and alpha stays 1.
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length >= 8 ? P(6) / 255f : 1f);
    }
}
