namespace Plorbix.Palette;

/// <summary>
/// How a block's number is inked: the colour set's own figure colour, ringed by a halo that the figure
/// reads against. The faces are bright and the figures either pale or a shade of the face, so neither reads
/// on the face alone; the halo is picked per face so the figure stands out from it at
/// <see cref="MinContrast"/> or better, and, of the halos that do, the one that also stands out most from the face.
/// </summary>
public static class NumberInk
{
    /// <summary>The usual floor for text (the relative-luminance contrast ratio).</summary>
    public const float MinContrast = 4.5f;
    /// <summary>The halo's width as a share of the type size: thinner than a stroke of the bold face, so it leaves no gaps.</summary>
    public const float HaloShare = 0.075f;

    /// <summary>Relative luminance of a colour in sRGB, 0 (black) to 1 (white).</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>The contrast ratio of two colours, 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The halo for a figure of colour <paramref name="text"/> on a face of colour <paramref name="face"/>.</summary>
    public static Color Halo(Color face, Color text)
    {
        Color.RGBToHSV(face, out float h, out _, out _);
        // A deep or a pale shade of the face's own hue first, so the halo belongs to the block; black and
        // white are the last resort (one of them always clears the floor against any figure).
        Span<Color> options = stackalloc Color[]
        {
            Color.HSVToRGB(h, 1f, 0.12f), Color.HSVToRGB(h, 0.06f, 1f), new Color(0, 0, 0), new Color(1, 1, 1),
        };
        int best = -1;
        float bestScore = -1;
        for (int i = 0; i < options.Length; i++)
        {
            float onFigure = Contrast(text, options[i]);
            if (onFigure < MinContrast) continue;
            // Ties go to the earlier, tinted option.
            float score = MathF.Min(onFigure, Contrast(options[i], face));
            if (score > bestScore + 0.25f) { best = i; bestScore = score; }
        }
        if (best >= 0) return options[best];
        return Contrast(text, options[2]) >= Contrast(text, options[3]) ? options[2] : options[3];
    }

    /// <summary>The contrast the figure reads at: against its halo when it has one wide enough to surround it, else against the face.</summary>
    public static float Readable(Text number, Color face) =>
        number.outlineWidth >= number.fontSize * HaloShare * 0.99f && number.outlineColor.a >= 1f
            ? Contrast(number.color, number.outlineColor)
            : Contrast(number.color, face);
}
