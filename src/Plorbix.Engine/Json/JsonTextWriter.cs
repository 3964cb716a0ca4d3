using System.Buffers;
using System.Globalization;

namespace Plorbix.Engine;

/// <summary>
/// Writes JSON text, byte for byte as the game's files have always been written: indented by two spaces
/// with the system's line end, or on one line; every character outside printable ASCII, and the quote,
/// the backslash and &lt; &gt; &amp; ' + ` escaped as \uXXXX (the short forms for the usual control
/// characters); numbers in their shortest round-trip form. Half a surrogate pair is written as U+FFFD.
/// Each call writes to the output at once. It writes what it is told: a caller that names a member
/// outside an object is at fault.
/// </summary>
public sealed class JsonTextWriter
{
    static readonly byte[] NewLine = System.Text.Encoding.ASCII.GetBytes(Environment.NewLine);

    readonly bool indented, relaxed;
    IBufferWriter<byte> output;
    int depth;
    // Whether the level has a member or an item yet (the top level is level 0).
    ulong started;
    bool afterName;

    /// <param name="relaxed">letters and signs as they are, in UTF-8: only the quote, the backslash and control characters are escaped (text meant to be read, as in a bug report)</param>
    public JsonTextWriter(IBufferWriter<byte> output, bool indented = false, bool relaxed = false)
    {
        this.output = output;
        this.indented = indented;
        this.relaxed = relaxed;
    }

    /// <summary>Starts again on <paramref name="to"/>, as new.</summary>
    public void Reset(IBufferWriter<byte> to)
    {
        output = to;
        depth = 0;
        started = 0;
        afterName = false;
    }

    void Put(byte b) { output.GetSpan(1)[0] = b; output.Advance(1); }
    void Put(ReadOnlySpan<byte> bytes) { bytes.CopyTo(output.GetSpan(bytes.Length)); output.Advance(bytes.Length); }

    void Indent(int level)
    {
        Put(NewLine);
        var span = output.GetSpan(2 * level);
        span[..(2 * level)].Fill((byte)' ');
        output.Advance(2 * level);
    }

    /// <summary>Before a member's name or a value: the comma and the line that separate it from the one before.</summary>
    void BeforeItem()
    {
        if (afterName) { afterName = false; return; }
        if (depth == 0) return;
        bool first = (started >> depth & 1) == 0;
        started |= 1UL << depth;
        if (!first) Put((byte)',');
        if (indented) Indent(depth);
    }

    public void WriteStartObject() => Open((byte)'{');
    public void WriteStartObject(string name) { WritePropertyName(name); Open((byte)'{'); }
    public void WriteEndObject() => Close((byte)'}');
    public void WriteStartArray() => Open((byte)'[');
    public void WriteEndArray() => Close((byte)']');

    void Open(byte c)
    {
        BeforeItem();
        Put(c);
        depth++;
        started &= ~(1UL << depth);
    }

    void Close(byte c)
    {
        bool empty = (started >> depth & 1) == 0;
        depth--;
        if (indented && !empty) Indent(depth);
        Put(c);
    }

    public void WritePropertyName(string name)
    {
        BeforeItem();
        Quoted(name);
        Put((byte)':');
        if (indented) Put((byte)' ');
        afterName = true;
    }

    public void WriteStringValue(string? value)
    {
        if (value is null) { WriteNullValue(); return; }
        BeforeItem();
        Quoted(value);
    }

    public void WriteNumberValue(int value) => Number(value);
    public void WriteNumberValue(long value) => Number(value);
    /// <summary>A finite number: JSON has no NaN or infinity.</summary>
    public void WriteNumberValue(float value) => Number(value);
    public void WriteNumberValue(double value) => Number(value);
    /// <summary>A number's text as a reader found it, unchanged (it must be a JSON number).</summary>
    public void WriteNumberText(ReadOnlySpan<byte> number) { BeforeItem(); Put(number); }
    public void WriteBooleanValue(bool value) { BeforeItem(); Put(value ? "true"u8 : "false"u8); }
    public void WriteNullValue() { BeforeItem(); Put("null"u8); }

    public void WriteString(string name, string? value) { WritePropertyName(name); WriteStringValue(value); }
    public void WriteNumber(string name, int value) { WritePropertyName(name); Number(value); }
    public void WriteNumber(string name, float value) { WritePropertyName(name); Number(value); }
    public void WriteBoolean(string name, bool value) { WritePropertyName(name); WriteBooleanValue(value); }

    void Number<T>(T value) where T : IUtf8SpanFormattable
    {
        BeforeItem();
        var span = output.GetSpan(32);
        if (!value.TryFormat(span, out int n, default, CultureInfo.InvariantCulture)) throw new InvalidOperationException("a number longer than 32 bytes");
        output.Advance(n);
    }

    void Quoted(string s)
    {
        Put((byte)'"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c is >= ' ' and < (char)0x7F and not ('"' or '\\' or '<' or '>' or '&' or '\'' or '+' or '`'))
            {
                Put((byte)c);
                continue;
            }
            if (relaxed && c is >= ' ' and not ('"' or '\\' or (char)0x7F) && !char.IsSurrogate(c))
            {
                var span = output.GetSpan(4);
                output.Advance(System.Text.Encoding.UTF8.GetBytes([c], span));
                continue;
            }
            if (relaxed && char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                var span = output.GetSpan(4);
                output.Advance(System.Text.Encoding.UTF8.GetBytes([c, s[++i]], span));
                continue;
            }
            if (relaxed && c == '"') { Put("\\\""u8); continue; }
            switch (c)
            {
                case '\\': Put("\\\\"u8); continue;
                case '\n': Put("\\n"u8); continue;
                case '\r': Put("\\r"u8); continue;
                case '\t': Put("\\t"u8); continue;
                case '\b': Put("\\b"u8); continue;
                case '\f': Put("\\f"u8); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                Escape(c);
                Escape(s[++i]);
            }
            else Escape(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        Put((byte)'"');
    }

    void Escape(char c)
    {
        var span = output.GetSpan(6);
        "\\u"u8.CopyTo(span);
        ((int)c).TryFormat(span[2..], out _, "X4", CultureInfo.InvariantCulture);
        output.Advance(6);
    }
}
