using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Plorbix.Toolkit;

/// <summary>Stateless helpers shared by the screens and the board: spawning, text, random picks, geometry.</summary>
public static class KLab
{
    const float RadToDeg = 57.29578f;
    static readonly Regex NotNumberChars = new(@"[^0-9\.]", RegexOptions.CultureInvariant);
    static readonly Regex LeadingNumber = new(@"[0-9]*\.?[0-9]*", RegexOptions.CultureInvariant);

    /// <summary>The first object named <paramref name="name"/> among trans and its descendants, inactive ones too, depth first.</summary>
    public static GameObject? FindChildObj(RectTransform trans, string name)
    {
        var g = trans.gameObject;
        if (g.name == name) return g;
        var ch = g.Children;
        for (int i = 0; i < ch.Count; i++)
            if (FindChildObj(ch[i].rect, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Splits on a one-character separator, dropping the leading spaces of each piece. A separator at the
    /// very end adds no empty piece; two in a row give an empty one.
    /// </summary>
    public static List<string> ParseString(string sourceText, string separator)
    {
        var list = new List<string>();
        if (sourceText == "")
        {
            Log.Error("Источник, пустая строка");
            return list;
        }
        var piece = new StringBuilder();
        for (int i = 0; i < sourceText.Length; i++)
        {
            char c = sourceText[i];
            // A separator longer than one character never equals a single character.
            if (separator.Length == 1 && c == separator[0])
            {
                list.Add(piece.ToString());
                piece.Clear();
            }
            else if (piece.Length > 0 || c != ' ')
            {
                piece.Append(c);
                if (i == sourceText.Length - 1) list.Add(piece.ToString());
            }
        }
        return list;
    }

    /// <summary>Destroys every direct child of trans but <paramref name="exceptObj"/>.</summary>
    public static void DestroyAllChild(RectTransform trans, GameObject? exceptObj)
    {
        var ch = trans.gameObject.Children;
        var doomed = new List<GameObject>(ch.Count);
        for (int i = 0; i < ch.Count; i++)
            if (!ReferenceEquals(ch[i], exceptObj)) doomed.Add(ch[i]);
        foreach (var g in doomed) GameObject.Destroy(g);
    }

    /// <summary>Swaps every position with one drawn from the whole list (j may equal i).</summary>
    public static void MixList<T>(IList<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            int j = Rand.Range(0, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>0: whole seconds; 1: mm:ss; 2: mm:ss:hh (hundredths); otherwise the plain number.</summary>
    public static string TimeString(float time, int kol)
    {
        var inv = CultureInfo.InvariantCulture;
        double m = Math.Floor(time / 60f);
        double s = Math.Truncate(time) % 60;
        float h = time % 1f * 100f;
        switch (kol)
        {
            case 0: return Pattern(time, "0");
            case 1: return Pattern(m, "00") + ":" + Pattern(s, "00");
            case 2: return Pattern(m, "00") + ":" + Pattern(s, "00") + ":" + Pattern(h, "00");
            default: return time.ToString(inv);
        }
    }

    // A custom number pattern with halves rounded away from zero; a rounded zero never shows a minus sign.
    static string Pattern(double v, string pattern)
    {
        double r = Math.Round(v, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0;
        return r.ToString(pattern, CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of the template under parent, at the parent's origin, unscaled and unrotated.</summary>
    public static GameObject SpawnObj(GameObject obj, RectTransform? parent) => SpawnObj(obj, parent?.gameObject);

    public static GameObject SpawnObj(GameObject obj, GameObject? parent)
    {
        var g = GameObject.Instantiate(obj, parent);
        g.rect.localScale = Vector3.One;
        g.rect.localPosition = Vector3.Zero;
        g.rect.localRotation = 0f;
        return g;
    }

    /// <summary>A copy of the template under parent with this scale, no rotation, at pos (local or world).</summary>
    public static GameObject SpawnObj(GameObject obj, RectTransform? parent, Vector3 pos, Vector3 scale, bool isLocal) =>
        SpawnObj(obj, parent?.gameObject, pos, scale, isLocal);

    public static GameObject SpawnObj(GameObject obj, GameObject? parent, Vector3 pos, Vector3 scale, bool isLocal)
    {
        var g = GameObject.Instantiate(obj, parent);
        g.rect.localScale = scale;
        g.rect.localRotation = 0f;
        if (isLocal) g.rect.localPosition = pos;
        else g.rect.position = pos;
        return g;
    }

    /// <summary>A random element, or the type's empty value when the list is empty.</summary>
    public static T? RandomElement<T>(IReadOnlyList<T> list) => list.Count == 0 ? default : list[Rand.Range(0, list.Count)];

    /// <summary>The same, drawn from a generator of the caller's own.</summary>
    public static T? RandomElement<T>(IReadOnlyList<T> list, Random rng) => list.Count == 0 ? default : list[rng.Range(0, list.Count)];

    /// <summary>The leading decimal number of the text once everything but digits and points is dropped.</summary>
    public static string StringFloat(string source)
    {
        var kept = NotNumberChars.Replace(source, "");
        return LeadingNumber.Match(kept).Value;
    }

    public static Color Alpha(Color col, float alpha) => col with { a = alpha };

    /// <summary>Hue, saturation, value (each 0..1) and the colour's alpha.</summary>
    public static Vector4 HSV(Color color)
    {
        Color.RGBToHSV(color, out var h, out var s, out var v);
        return new Vector4(h, s, v, color.a);
    }

    /// <summary>Degrees of the direction from b to a, plus dopAngle.</summary>
    public static float AngleForTwoPoint(Vector2 a, Vector2 b, float dopAngle) =>
        MathF.Atan2(a.Y - b.Y, a.X - b.X) * RadToDeg + dopAngle;

    public static bool Rbool(float v) => Rand.Value <= v;

    /// <summary>The list position of the element that stands first among its siblings.</summary>
    public static int FirstSubling(IReadOnlyList<RectTransform> list)
    {
        int min = int.MaxValue;
        for (int i = 0; i < list.Count; i++) min = Math.Min(min, list[i].GetSiblingIndex());
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetSiblingIndex() == min) return i;
        return -1;
    }

    public static float GetRandValueInRange(Vector2 range) => Rand.Range(range.X, range.Y);

    /// <summary>The element nearest to q within maxDist (the later one on a tie), or none.</summary>
    public static RectTransform? NearestTransformToPoint(IReadOnlyList<RectTransform> list, Vector3 q, float maxDist, bool isIgnorZ)
    {
        RectTransform? best = null;
        float limit = maxDist;
        for (int i = 0; i < list.Count; i++)
        {
            float d = Distance(list[i].position, q, isIgnorZ);
            if (d <= limit) { best = list[i]; limit = d; }
        }
        return best;
    }

    /// <summary>The same search over components, by the world position of their objects.</summary>
    public static T? NearestTransformToPoint<T>(IReadOnlyList<T> list, Vector3 q, float maxDist, bool isIgnorZ) where T : Component
    {
        T? best = null;
        float limit = maxDist;
        for (int i = 0; i < list.Count; i++)
        {
            float d = Distance(list[i].rect.position, q, isIgnorZ);
            if (d <= limit) { best = list[i]; limit = d; }
        }
        return best;
    }

    static float Distance(Vector3 p, Vector3 q, bool isIgnorZ)
    {
        float dx = p.X - q.X, dy = p.Y - q.Y;
        if (isIgnorZ) return MathF.Sqrt(dx * dx + dy * dy);
        float dz = p.Z - q.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
