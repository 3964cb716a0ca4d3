namespace Plorbix.Palette;

/// <summary>
/// The colours of the numbered blocks in the two colour sets: a face and a figure (the number's colour).
/// The board paints with these, and the menu's blocks borrow their hues so both read as one game.
/// </summary>
public static class BlockColors
{
    /// <summary>The hue of the number at this place in the order (0 is the first), a fixed step round the wheel.</summary>
    public static float Hue(int index) => 0.04f + 0.095f * index;

    /// <summary>Face and figure of the block at this place in the number order (0 is the first number).</summary>
    public static (Color face, Color figure) Of(int index, int skin)
    {
        bool light = skin == 0;
        if (index == 7)
        {
            // Number 8 is moved off the hue that would clash with its neighbours.
            float hue = light ? 0.095f * 7 + 0.08f : Hue(7);
            const float sat = 0.8f;
            return (Color.HSVToRGB(hue, sat, 1), light ? Color.HSVToRGB(hue, 0.2f, 1) : Color.HSVToRGB(hue, sat, 0.6f));
        }
        if (index < 10)
        {
            float h0 = Hue(index);
            return (Color.HSVToRGB(h0, 0.9f, 1), Figure(h0, skin));
        }
        // The second ten repeat the wheel in paler faces.
        float h1 = 0.1f * (index % 10);
        float pale = light ? 0.45f : 0.4f;
        return (Color.HSVToRGB(h1, pale, 1), light ? Color.HSVToRGB(h1, 0.1f, 1) : Color.HSVToRGB(h1, pale, 0.6f));
    }

    /// <summary>The figure on a face of the first ten: light on set 0, a deep shade of the face on set 1.</summary>
    public static Color Figure(float hue, int skin) =>
        skin == 0 ? Color.HSVToRGB(hue, 0.2f, 1) : Color.HSVToRGB(hue, 0.9f, 0.6f);

    /// <summary>Face and figure of the grey block that stands for the largest numbers.</summary>
    public static (Color face, Color figure) Grey(int skin) =>
        (Color.HSVToRGB(0, 0, skin == 0 ? 0.4f : 0.5f), Color.HSVToRGB(0, 0, skin == 0 ? 0.8f : 0.2f));
}
