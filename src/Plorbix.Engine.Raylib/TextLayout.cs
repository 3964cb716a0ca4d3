using System.Text;

namespace Plorbix.Engine.Raylib;

/// <summary>A piece of one line of text in one face.</summary>
public readonly record struct TextRun(string text, bool bold);

/// <summary>
/// Lays a text out in its rectangle: &lt;b&gt; runs, line breaks, word wrap when the box is tall enough
/// for two lines, and shrinking to fit. Widths come from a measure function so this needs no font.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the type size.</summary>
    public const float LineSpacing = 1.2f;

    public readonly List<List<TextRun>> lines = new();
    public readonly List<float> lineWidths = new();
    public float fontSize;

    /// <summary>Width of <paramref name="s"/> in the given face at type size 1.</summary>
    public delegate float Measure(string s, bool bold);

    /// <summary>Splits markup into lines of runs. Only &lt;b&gt; and &lt;/b&gt; are tags; any other '&lt;' is text.</summary>
    public static List<List<TextRun>> Parse(string text, bool allBold)
    {
        var result = new List<List<TextRun>> { new() };
        var sb = new StringBuilder();
        bool bold = false;
        void Flush()
        {
            if (sb.Length == 0) return;
            result[^1].Add(new TextRun(sb.ToString(), allBold || bold));
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && string.CompareOrdinal(text, i, "<b>", 0, 3) == 0) { Flush(); bold = true; i += 2; continue; }
            if (ch == '<' && string.CompareOrdinal(text, i, "</b>", 0, 4) == 0) { Flush(); bold = false; i += 3; continue; }
            if (ch == '\r') continue;
            if (ch == '\n') { Flush(); result.Add(new List<TextRun>()); continue; }
            sb.Append(ch);
        }
        Flush();
        return result;
    }

    /// <summary>Lays the text out for a box of <paramref name="boxWidth"/> × <paramref name="boxHeight"/>.</summary>
    public void Build(string text, bool allBold, float size, float boxWidth, float boxHeight, bool autoFit, Measure measure)
    {
        var parsed = Parse(text, allBold);
        fontSize = size;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            bool wrap = boxHeight >= fontSize * LineSpacing * 2;
            Arrange(parsed, wrap ? boxWidth : float.MaxValue, measure);
            if (!autoFit) return;
            float widest = 0;
            foreach (var w in lineWidths) widest = MathF.Max(widest, w);
            float height = lines.Count * fontSize * LineSpacing;
            // A single line may fill its box's height: the box is usually made 1.4 × the type size.
            float roomY = lines.Count == 1 ? MathF.Max(boxHeight, fontSize) : boxHeight;
            if (widest <= boxWidth + 0.01f && (height <= roomY + 0.01f || lines.Count == 1) || fontSize <= 4) return;
            float k = MathF.Min(boxWidth / MathF.Max(widest, 1e-3f), lines.Count == 1 ? 1 : roomY / height);
            fontSize = MathF.Max(4, fontSize * Math.Clamp(k, 0.5f, 0.97f));
        }
    }

    void Arrange(List<List<TextRun>> parsed, float maxWidth, Measure measure)
    {
        lines.Clear();
        lineWidths.Clear();
        foreach (var line in parsed)
        {
            var cur = new List<TextRun>();
            float curW = 0;
            foreach (var run in line)
            {
                // Words keep their trailing space so a wrapped line ends where the writer broke it.
                int start = 0;
                while (start < run.text.Length)
                {
                    int sp = run.text.IndexOf(' ', start);
                    int end = sp < 0 ? run.text.Length : sp + 1;
                    var word = run.text[start..end];
                    float w = measure(word, run.bold) * fontSize;
                    float trimmed = measure(word.TrimEnd(), run.bold) * fontSize;
                    if (curW > 0 && curW + trimmed > maxWidth)
                    {
                        Commit(cur, measure);
                        cur = new List<TextRun>();
                        curW = 0;
                    }
                    if (cur.Count > 0 && cur[^1].bold == run.bold) cur[^1] = new TextRun(cur[^1].text + word, run.bold);
                    else cur.Add(new TextRun(word, run.bold));
                    curW += w;
                    start = end;
                }
            }
            Commit(cur, measure);
        }
    }

    void Commit(List<TextRun> line, Measure measure)
    {
        // Trailing spaces of a line take no room.
        if (line.Count > 0) line[^1] = line[^1] with { text = line[^1].text.TrimEnd() };
        float w = 0;
        foreach (var r in line) w += measure(r.text, r.bold) * fontSize;
        lines.Add(line);
        lineWidths.Add(w);
    }
}
