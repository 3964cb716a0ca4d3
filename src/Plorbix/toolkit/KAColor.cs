using System.Collections;

namespace Plorbix.Toolkit;

/// <summary>Cycles an image's colour through a list, in order or at random, on real time (it keeps going while the game is frozen).</summary>
public sealed class KAColor : Component
{
    /// <summary>Colours closer than this (sum of squared differences) count as the same.</summary>
    const float Same = 9.9999994e-11f;

    public Image? img;
    public List<Color> colors = new();
    /// <summary>Seconds of each change and of each pause between changes.</summary>
    public float timeState = 1f;
    /// <summary>The next colour in ordered mode.</summary>
    public int state;
    public bool isRandom;
    Routine? routine;
    // Draws of its own: a decoration must not shift the board's deal.
    readonly Random draws = Rand.Own(9);

    protected override void OnEnable()
    {
        img ??= GetComponent<Image>();
        routine = StartCoroutine(CrtColor());
    }

    protected override void OnDisable()
    {
        StopCoroutine(routine);
        routine = null;
    }

    IEnumerator CrtColor()
    {
        if (img is null) yield break;
        if (state >= 0 && state < colors.Count) img.color = colors[state];
        while (true)
        {
            Color to;
            if (!isRandom)
            {
                if (colors.Count == 0) yield break;
                if (state < 0 || state >= colors.Count) state = 0;
                to = colors[state];
                state++;
                if (state >= colors.Count) state = 0;
            }
            else
            {
                var a = KLab.RandomElement(colors, draws);
                var b = a;
                for (int i = 0; i < 5; i++)
                {
                    b = KLab.RandomElement(colors, draws);
                    if (Distance(a, b) >= Same) break;
                }
                to = Color.Lerp(a, b, Math.Clamp(draws.Value(), 0f, 1f));
            }
            // A linear change on real time, stepped here frame by frame rather than by a tween: a scene
            // full of these then allocates nothing while it rests.
            var from = img.color;
            double start = Time.unscaledTimeAsDouble;
            while (true)
            {
                float k = timeState > 0 ? (float)((Time.unscaledTimeAsDouble - start) / timeState) : 1f;
                if (k >= 1f) { img.color = to; break; }
                img.color = Color.Lerp(from, to, k);
                yield return null;
            }
        }
    }

    static float Distance(Color a, Color b)
    {
        float r = a.r - b.r, g = a.g - b.g, bl = a.b - b.b, al = a.a - b.a;
        return r * r + g * g + bl * bl + al * al;
    }
}
