using System.Globalization;
using System.Text;

namespace Plorbix.Engine;

/// <summary>
/// Reads JSON text (UTF-8, RFC 8259) token by token, forward only, for the game's own small files. It
/// takes strictly what the standard allows (and comments, when asked), at most <see cref="MaxDepth"/>
/// levels deep, and throws a <see cref="JsonTextException"/> saying what and where at anything else.
/// Written for the game rather than taken from the runtime's JSON library: at start that library's code
/// and tables would be megabytes resident for three files of a few hundred bytes.
/// </summary>
public ref struct JsonScanner
{
    public const int MaxDepth = 64;

    /// <summary>What may come next.</summary>
    enum Expect : byte { Value, ValueOrEnd, Name, NameOrEnd, CommaOrEnd, Done }

    static readonly UTF8Encoding Strict = new(false, true);

    readonly ReadOnlySpan<byte> text;
    readonly bool comments;
    int pos, start, valueStart, valueEnd, depth;
    // One bit a level: set where the level is an object.
    ulong objects;
    bool escaped, afterComma;
    Expect expect;

    /// <param name="comments">// and /* */ comments are read as <see cref="JsonToken.Comment"/> tokens, not refused</param>
    public JsonScanner(ReadOnlySpan<byte> text, bool comments = false)
    {
        this.text = text;
        this.comments = comments;
        TokenType = JsonToken.None;
    }

    public JsonToken TokenType { get; private set; }
    /// <summary>Where the current token starts (a string's or a name's at its opening quote).</summary>
    public readonly long TokenStartIndex => start;
    /// <summary>The bytes read so far: up to the end of the current token.</summary>
    public readonly long BytesConsumed => pos;
    /// <summary>The current token's level: 0 for the top value and its braces, 1 inside them, and so on.</summary>
    public readonly int CurrentDepth => TokenType is JsonToken.StartObject or JsonToken.StartArray ? depth - 1 : depth;

    readonly bool InObject => depth > 0 && (objects >> (depth - 1) & 1) != 0;

    readonly JsonTextException Fault(string what) => new($"{what} at byte {pos}");

    /// <summary>Moves to the next token; false at the end of the text after a whole value.</summary>
    public bool Read()
    {
        while (true)
        {
            SkipSpace();
            if (pos >= text.Length)
            {
                if (expect == Expect.Done) return false;
                throw Fault(depth == 0 ? "no JSON value" : "the text ends inside a value");
            }
            byte c = text[pos];
            start = pos;
            if (c == '/' && comments) { ReadComment(); return true; }
            switch (expect)
            {
                case Expect.Done:
                    throw Fault($"'{Shown(c)}' after the end of the value");
                case Expect.CommaOrEnd:
                    if (c == ',')
                    {
                        pos++;
                        expect = InObject ? Expect.Name : Expect.Value;
                        afterComma = true;
                        continue;
                    }
                    if (c == (InObject ? '}' : ']')) { Close(); return true; }
                    throw Fault($"'{Shown(c)}' where a comma or the closing {(InObject ? "brace" : "bracket")} belongs");
                case Expect.Name:
                case Expect.NameOrEnd:
                    if (c == '}')
                    {
                        if (expect == Expect.Name) throw Fault("a trailing comma before the closing brace");
                        Close();
                        return true;
                    }
                    if (c != '"') throw Fault($"'{Shown(c)}' where a name in quotes belongs");
                    ReadString();
                    SkipSpace();
                    if (pos >= text.Length || text[pos] != ':') throw Fault("no colon after a name");
                    pos++;
                    TokenType = JsonToken.PropertyName;
                    expect = Expect.Value;
                    afterComma = false;
                    return true;
                default:
                    if (c == ']' && expect == Expect.ValueOrEnd) { Close(); return true; }
                    if (c == ']' && afterComma) throw Fault("a trailing comma before the closing bracket");
                    ReadValue(c);
                    afterComma = false;
                    return true;
            }
        }
    }

    void ReadValue(byte c)
    {
        switch (c)
        {
            case (byte)'{': Open(true); return;
            case (byte)'[': Open(false); return;
            case (byte)'"': ReadString(); TokenType = JsonToken.String; break;
            case (byte)'t': Literal("true"u8, JsonToken.True); break;
            case (byte)'f': Literal("false"u8, JsonToken.False); break;
            case (byte)'n': Literal("null"u8, JsonToken.Null); break;
            default:
                if (c == '-' || char.IsAsciiDigit((char)c)) { ReadNumber(); break; }
                throw Fault($"'{Shown(c)}' where a value belongs");
        }
        expect = depth == 0 ? Expect.Done : Expect.CommaOrEnd;
    }

    void Open(bool isObject)
    {
        if (depth == MaxDepth) throw Fault($"more than {MaxDepth} levels of nesting");
        if (isObject) objects |= 1UL << depth; else objects &= ~(1UL << depth);
        depth++;
        pos++;
        TokenType = isObject ? JsonToken.StartObject : JsonToken.StartArray;
        expect = isObject ? Expect.NameOrEnd : Expect.ValueOrEnd;
    }

    void Close()
    {
        TokenType = InObject ? JsonToken.EndObject : JsonToken.EndArray;
        depth--;
        pos++;
        expect = depth == 0 ? Expect.Done : Expect.CommaOrEnd;
        afterComma = false;
    }

    void SkipSpace()
    {
        while (pos < text.Length && text[pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') pos++;
    }

    void ReadComment()
    {
        if (pos + 1 >= text.Length) throw Fault("a lone '/'");
        if (text[pos + 1] == '/')
        {
            int nl = text[pos..].IndexOfAny((byte)'\n', (byte)'\r');
            pos = nl < 0 ? text.Length : pos + nl;
        }
        else if (text[pos + 1] == '*')
        {
            int end = text[(pos + 2)..].IndexOf("*/"u8);
            if (end < 0) { pos = text.Length; throw Fault("a comment that is never closed"); }
            pos += 2 + end + 2;
        }
        else throw Fault("a lone '/'");
        TokenType = JsonToken.Comment;
    }

    void Literal(ReadOnlySpan<byte> word, JsonToken token)
    {
        if (!text[pos..].StartsWith(word)) throw Fault("a word that is not true, false or null");
        pos += word.Length;
        EndOfScalar();
        valueStart = start;
        valueEnd = pos;
        TokenType = token;
    }

    /// <summary>-?(0|[1-9][0-9]*)(.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    void ReadNumber()
    {
        int p = pos;
        if (text[p] == '-') p++;
        if (p >= text.Length || !char.IsAsciiDigit((char)text[p])) throw Fault("a minus sign without digits");
        if (text[p] == '0') p++;
        else p = Digits(p);
        if (p < text.Length && text[p] == '.')
        {
            int q = Digits(p + 1);
            if (q == p + 1) throw Fault("a decimal point without digits after it");
            p = q;
        }
        if (p < text.Length && text[p] is (byte)'e' or (byte)'E')
        {
            p++;
            if (p < text.Length && text[p] is (byte)'+' or (byte)'-') p++;
            int q = Digits(p);
            if (q == p) throw Fault("an exponent without digits");
            p = q;
        }
        pos = p;
        EndOfScalar();
        valueStart = start;
        valueEnd = pos;
        TokenType = JsonToken.Number;
    }

    readonly int Digits(int p)
    {
        while (p < text.Length && char.IsAsciiDigit((char)text[p])) p++;
        return p;
    }

    /// <summary>A number or a word ends at a space, a comma, a closing brace or bracket, a comment or the end.</summary>
    readonly void EndOfScalar()
    {
        if (pos >= text.Length) return;
        byte c = text[pos];
        if (c is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)',' or (byte)'}' or (byte)']') return;
        if (c == '/' && comments) return;
        throw Fault($"'{Shown(c)}' right after a value");
    }

    /// <summary>A string from its opening quote: escapes are checked, control characters refused. Its UTF-8 is checked when it is read.</summary>
    void ReadString()
    {
        int p = pos + 1;
        escaped = false;
        while (true)
        {
            int i = text[p..].IndexOfAny((byte)'"', (byte)'\\') is var k and >= 0 ? p + k : -1;
            int stop = i < 0 ? text.Length : i;
            int control = text[p..stop].IndexOfAnyInRange((byte)0, (byte)0x1F);
            if (control >= 0) { pos = p + control; throw Fault("a control character inside a string"); }
            if (i < 0) { pos = text.Length; throw Fault("the text ends inside a string"); }
            if (text[i] == '"')
            {
                valueStart = pos + 1;
                valueEnd = i;
                pos = i + 1;
                return;
            }
            escaped = true;
            if (i + 1 >= text.Length) { pos = text.Length; throw Fault("the text ends inside a string"); }
            switch (text[i + 1])
            {
                case (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t':
                    p = i + 2;
                    break;
                case (byte)'u':
                    if (i + 6 > text.Length || !IsHex(text.Slice(i + 2, 4))) { pos = i; throw Fault("a \\u escape without four hexadecimal digits"); }
                    p = i + 6;
                    break;
                default:
                    pos = i;
                    throw Fault($"the unknown escape '\\{Shown(text[i + 1])}'");
            }
        }
    }

    static bool IsHex(ReadOnlySpan<byte> s)
    {
        foreach (var b in s) if (!char.IsAsciiHexDigit((char)b)) return false;
        return true;
    }

    static string Shown(byte c) => c is >= 0x20 and < 0x7F ? ((char)c).ToString() : $"byte 0x{c:X2}";

    readonly ReadOnlySpan<byte> Value => text[valueStart..valueEnd];

    /// <summary>The string or name; false when it is not valid UTF-8 or escapes half a surrogate pair.</summary>
    public readonly bool TryGetString(out string value)
    {
        value = "";
        if (TokenType is not (JsonToken.String or JsonToken.PropertyName)) throw new InvalidOperationException($"not on a string but on {TokenType}");
        try
        {
            if (!escaped) { value = Strict.GetString(Value); return true; }
            var sb = new StringBuilder(Value.Length);
            var v = Value;
            while (v.Length > 0)
            {
                int i = v.IndexOf((byte)'\\');
                sb.Append(Strict.GetString(i < 0 ? v : v[..i]));
                if (i < 0) break;
                char e = (char)v[i + 1];
                if (e != 'u')
                {
                    sb.Append(e switch { 'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t', _ => e });
                    v = v[(i + 2)..];
                    continue;
                }
                sb.Append((char)int.Parse(v.Slice(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                v = v[(i + 6)..];
            }
            var s = sb.ToString();
            // Escapes can spell half a surrogate pair, which is no text.
            for (int i = 0; i < s.Length; i++)
            {
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
                if (char.IsSurrogate(s[i])) return false;
            }
            value = s;
            return true;
        }
        catch (DecoderFallbackException) { return false; }
    }

    /// <summary>The string or name; a <see cref="JsonTextException"/> when it is no text.</summary>
    public readonly string GetString() =>
        TryGetString(out var s) ? s : throw new JsonTextException($"a string that is not UTF-8 text at byte {start}");

    /// <summary>The string or name as it stands in the file, bad bytes shown as replacement characters: for messages.</summary>
    public readonly string GetShownString() => TryGetString(out var s) ? s : Encoding.UTF8.GetString(Value);

    /// <summary>True when the string or name is exactly <paramref name="utf8"/>.</summary>
    public readonly bool ValueTextEquals(ReadOnlySpan<byte> utf8)
    {
        if (!escaped) return Value.SequenceEqual(utf8);
        return TryGetString(out var s) && Encoding.UTF8.GetByteCount(s) == utf8.Length && Encoding.UTF8.GetBytes(s).AsSpan().SequenceEqual(utf8);
    }

    /// <summary>The number, when it is a whole number that fits: no fraction, no exponent.</summary>
    public readonly bool TryGetInt32(out int value)
    {
        value = 0;
        return TokenType == JsonToken.Number && int.TryParse(Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The number, when it is a whole number that fits 64 bits: no fraction, no exponent.</summary>
    public readonly bool TryGetInt64(out long value)
    {
        value = 0;
        return TokenType == JsonToken.Number && long.TryParse(Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The number as the nearest double (a huge one as infinity).</summary>
    public readonly bool TryGetDouble(out double value)
    {
        value = 0;
        return TokenType == JsonToken.Number && double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A number's text as it stands in the file.</summary>
    public readonly ReadOnlySpan<byte> NumberText =>
        TokenType == JsonToken.Number ? Value : throw new InvalidOperationException($"not on a number but on {TokenType}");

    /// <summary>The number as the nearest 32-bit float (a huge one as infinity).</summary>
    public readonly bool TryGetSingle(out float value)
    {
        value = 0;
        return TokenType == JsonToken.Number && float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Past the current value: on a name, past its value; on an opening brace or bracket, to its closing
    /// one; on anything else, nowhere.
    /// </summary>
    public void Skip()
    {
        if (TokenType == JsonToken.PropertyName) Read();
        while (TokenType == JsonToken.Comment) Read();
        if (TokenType is not (JsonToken.StartObject or JsonToken.StartArray)) return;
        int level = CurrentDepth;
        do Read();
        while (!(TokenType is JsonToken.EndObject or JsonToken.EndArray && CurrentDepth == level));
    }
}
