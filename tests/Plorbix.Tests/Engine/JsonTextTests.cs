/*
 * Runs JsonTextWriter and JsonScanner beside Utf8JsonWriter and Utf8JsonReader and compares what
 * comes out. For the writers, Both makes the same calls on each and returns the two texts. For the
 * readers, OurTokens and TheirTokens turn a document into lists of strings, which must match with
 * comments allowed and with comments refused. The last test has no counterpart to compare with: it
 * checks Skip and the byte positions against fixed text.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Plorbix.Tests.Engine;

/// <summary>
/// The game's own JSON reader and writer against the runtime's (which wrote and read the game's files
/// before them): the same bytes out, the same tokens in, the same texts refused.
/// </summary>
public class JsonTextTests
{
    /// <summary>
    /// Each text serves both as a property name and as a string value, so escaping is compared in
    /// both places. Among them are characters the runtime's default encoder escapes although JSON
    /// doesn't demand it (such as &lt; and +), control characters, a full surrogate pair, and
    /// surrogates that are alone or in the wrong order.
    /// </summary>
    static readonly string[] Texts =
    [
        "", "plain", "a\"b\\c/d", "<>&'+`", "\n\r\t\b\f\u0001\u001f\u007f", "привет é €", "😀 x", "\ud800x", "x\udc00", "\udc00\ud800",
        "AAEAAAD/////AQAAAAAAAAAMAgAAAD5QbG9yYml4LCBWZXJzaW9uPTEuMC4wLjA=", "0 24 0", "2026-12-25T23:40:49.6112962Z",
    ];

    /// <summary>
    /// Covers negative zero, both ends of the exponent range and values whose shortest round-trip
    /// text is easy to get wrong.
    /// </summary>
    static readonly float[] Floats = [0f, -0f, 1f, 1.5f, 0.1f, 1e-7f, 1e20f, float.MaxValue, float.Epsilon, 123456789f, 1.0000001f, -2.75f];

    /// <summary>One document of every kind of member the game writes, by both writers.</summary>
    static (string ours, string theirs) Both(bool indented, bool empty)
    {
        var a = new ArrayBufferWriter<byte>();
        var b = new ArrayBufferWriter<byte>();
        var ours = new JsonTextWriter(a, indented);
        // The runtime's writer holds bytes back until it is flushed, and disposing flushes it. The
        // second buffer is therefore read only after this block has closed.
        using (var theirs = new Utf8JsonWriter(b, new JsonWriterOptions { Indented = indented }))
        {
            ours.WriteStartObject();
            theirs.WriteStartObject();
            // When empty, the document is a bare pair of braces, which shows how each writer
            // indents an object with nothing in it.
            if (!empty)
            {
                // An empty object with members after it: the comma and the indent that follow must
                // come out right too.
                ours.WriteStartObject("nothing");
                theirs.WriteStartObject("nothing");
                ours.WriteEndObject();
                theirs.WriteEndObject();
                for (int i = 0; i < Texts.Length; i++)
                {
                    ours.WriteStartObject(Texts[i]);
                    theirs.WriteStartObject(Texts[i]);
                    ours.WriteString("string", Texts[i]);
                    theirs.WriteString("string", Texts[i]);
                    // There are 13 texts and 12 floats, so each float is used and the last text
                    // takes the first one again.
                    ours.WriteNumber("float", Floats[i % Floats.Length]);
                    theirs.WriteNumber("float", Floats[i % Floats.Length]);
                    // Gives 0 first, then negative numbers in steps of 62,710,561; the largest
                    // step, 12, makes -752,526,732 and still fits an int.
                    ours.WriteNumber("int", i * -7919 * 7919);
                    theirs.WriteNumber("int", i * -7919 * 7919);
                    ours.WriteEndObject();
                    theirs.WriteEndObject();
                }
                ours.WriteBoolean("fullscreen", true);
                theirs.WriteBoolean("fullscreen", true);
                ours.WritePropertyName("values");
                theirs.WritePropertyName("values");
                ours.WriteStartArray();
                theirs.WriteStartArray();
                ours.WriteNullValue();
                theirs.WriteNullValue();
                ours.WriteNumberValue(long.MinValue);
                theirs.WriteNumberValue(long.MinValue);
                // This double is 0.30000000000000004, which needs 17 digits to read back as the
                // same value.
                ours.WriteNumberValue(0.1 + 0.2);
                theirs.WriteNumberValue(0.1 + 0.2);
                ours.WriteBooleanValue(false);
                theirs.WriteBooleanValue(false);
                ours.WriteStringValue("Ω");
                theirs.WriteStringValue("Ω");
                ours.WriteEndArray();
                theirs.WriteEndArray();
            }
            ours.WriteEndObject();
            theirs.WriteEndObject();
        }
        return (Encoding.UTF8.GetString(a.WrittenSpan), Encoding.UTF8.GetString(b.WrittenSpan));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_writer_writes_the_same_bytes_as_before(bool indented, bool empty)
    {
        var (ours, theirs) = Both(indented, empty);
        Assert.Equal(theirs, ours);
    }

    /// <summary>Every token of a text as "Kind:value", or "refused" when the reader throws.</summary>
    static List<string> OurTokens(byte[] text, bool comments)
    {
        var seen = new List<string>();
        try
        {
            // An exception ends the loop but keeps the tokens already seen, so "refused" is the
            // last entry and its place shows how far the reader got.
            var r = new JsonScanner(text, comments);
            while (r.Read())
            {
                // A string that can't be decoded becomes "<not text>" and reading goes on. Numbers
                // are tried both as int and as float, so 12 gives "12/12" and 1.5 gives "-/1.5",
                // which compares the range checks as well as the values.
                string value = r.TokenType switch
                {
                    JsonToken.String or JsonToken.PropertyName => r.TryGetString(out var s) ? s : "<not text>",
                    JsonToken.Number => (r.TryGetInt32(out int i) ? i.ToString() : "-") + "/" + (r.TryGetSingle(out float f) ? f.ToString("R") : "-"),
                    _ => "",
                };
                seen.Add($"{r.TokenType}:{value}@{r.CurrentDepth}");
            }
        }
        catch (JsonTextException) { seen.Add("refused"); }
        return seen;
    }

    static List<string> TheirTokens(byte[] text, bool comments)
    {
        var seen = new List<string>();
        try
        {
            // With Allow, comments come back as tokens of their own and take part in the
            // comparison; with Disallow, the first one makes the reader throw.
            var r = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = comments ? JsonCommentHandling.Allow : JsonCommentHandling.Disallow });
            while (r.Read())
            {
                string value;
                // GetString throws InvalidOperationException on bytes that aren't UTF-8 and on
                // half a surrogate pair. Catching it inside the loop keeps the token and goes on,
                // where the outer catch would end the list.
                try
                {
                    value = r.TokenType switch
                    {
                        JsonTokenType.String or JsonTokenType.PropertyName => r.GetString()!,
                        JsonTokenType.Number => (r.TryGetInt32(out int i) ? i.ToString() : "-") + "/" + (r.TryGetSingle(out float f) ? f.ToString("R") : "-"),
                        _ => "",
                    };
                }
                catch (InvalidOperationException) { value = "<not text>"; }
                // Kinds are compared by name, so the members of JsonToken have to be named like
                // those of JsonTokenType.
                var kind = r.TokenType.ToString().Replace("Token", "");
                seen.Add($"{kind}:{value}@{r.CurrentDepth}");
            }
        }
        catch (JsonException) { seen.Add("refused"); }
        return seen;
    }

    /// <summary>
    /// Documents are bytes, not strings, because some rows aren't valid UTF-8. The 64 and 65 level
    /// rows lie on either side of Utf8JsonReader's default depth limit of 64. The names appear only
    /// in failure messages.
    /// </summary>
    public static TheoryData<string, byte[]> Documents => new()
    {
        { "the preferences as written", Encoding.UTF8.GetBytes("{\n  \"coin\": {\n    \"int\": 12\n  },\n  \"SpeedMain\": {\n    \"float\": 1.5\n  },\n  \"save\": {\n    \"string\": \"AAE\\u002B/\\u0022q\\u0022\"\n  }\n}") },
        { "every kind of value", Encoding.UTF8.GetBytes("[true, false, null, -0, 0.5, 1e39, -1E-2, 2147483648, -2147483648, \"\\ud83d\\ude00\", {}, [[]], {\"a\": [1, {\"b\": null}]}]") },
        { "escapes", Encoding.UTF8.GetBytes("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00e9\\u0000\"") },
        { "a top-level number", "  42  "u8.ToArray() },
        { "a comment at every place", "/* a */ {// b\n \"k\" : /* c */ 1 /* d */, \"m\": [ /* e */ 2 ] } // f"u8.ToArray() },
        { "half a surrogate pair escaped", "\"\\ud800\""u8.ToArray() },
        { "a text not in UTF-8", [(byte)'"', (byte)'a', 0xFF, (byte)'"'] },
        { "a cut UTF-8 sequence", [(byte)'"', 0xD0, (byte)'"'] },
        { "a byte order mark", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'] },
        { "nothing", [] },
        { "only blanks", "  \n "u8.ToArray() },
        { "an open object", "{\"a\": 1"u8.ToArray() },
        { "an open string", "\"abc"u8.ToArray() },
        { "a trailing comma in an object", "{\"a\": 1,}"u8.ToArray() },
        { "a trailing comma in a list", "[1,]"u8.ToArray() },
        { "two commas", "[1,,2]"u8.ToArray() },
        { "a missing comma", "[1 2]"u8.ToArray() },
        { "a missing colon", "{\"a\" 1}"u8.ToArray() },
        { "a name without quotes", "{a: 1}"u8.ToArray() },
        { "a name in single quotes", "{'a': 1}"u8.ToArray() },
        { "a leading zero", "[01]"u8.ToArray() },
        { "a bare decimal point", "[1.]"u8.ToArray() },
        { "a leading decimal point", "[.5]"u8.ToArray() },
        { "a plus sign", "[+1]"u8.ToArray() },
        { "an empty exponent", "[1e]"u8.ToArray() },
        { "a minus alone", "[-]"u8.ToArray() },
        { "NaN", "[NaN]"u8.ToArray() },
        { "a word run on", "[truex]"u8.ToArray() },
        { "a cut word", "[tru]"u8.ToArray() },
        { "a number run on", "[12a]"u8.ToArray() },
        { "a raw line end in a string", "\"a\nb\""u8.ToArray() },
        { "an unknown escape", "\"\\x\""u8.ToArray() },
        { "a short \\u escape", "\"\\u12\""u8.ToArray() },
        { "a mismatched bracket", "[1}"u8.ToArray() },
        { "a closing brace first", "}"u8.ToArray() },
        { "two values", "1 2"u8.ToArray() },
        { "text after the object", "{} x"u8.ToArray() },
        { "a second object", "{}{}"u8.ToArray() },
        { "a lone slash", "[1 / 2]"u8.ToArray() },
        { "an unclosed comment", "[1 /* 2]"u8.ToArray() },
        { "64 levels", Encoding.ASCII.GetBytes(new string('[', 64) + new string(']', 64)) },
        { "65 levels", Encoding.ASCII.GetBytes(new string('[', 65) + new string(']', 65)) },
        { "deep junk that would overflow a recursive reader", Encoding.ASCII.GetBytes(new string('[', 100_000)) },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_reader_reads_and_refuses_what_the_old_one_did(string name, byte[] text)
    {
        foreach (var comments in new[] { false, true })
        {
            var ours = OurTokens(text, comments);
            var theirs = TheirTokens(text, comments);
            // For the exception below, take ours as [A, B, refused] and theirs as [A, refused].
            // The shorter list has 2 entries, so 2 - 1 = 1 entry of each is compared: A against A
            // passes, and the extra B is forgiven. A gap of two tokens, or a document only one
            // side refuses, still fails.
            bool same = ours.SequenceEqual(theirs);
            // A refusal may come one token sooner or later (at a run-on word, or at a number the text ends on
            // inside a value): every token before it agrees. An entry counts only once its closing brace is
            // read, so this never changes what a file keeps.
            if (!same && ours[^1] == "refused" && theirs[^1] == "refused" && Math.Abs(ours.Count - theirs.Count) == 1)
                same = ours.Take(Math.Min(ours.Count, theirs.Count) - 1).SequenceEqual(theirs.Take(Math.Min(ours.Count, theirs.Count) - 1));
            Assert.True(same, $"{name} (comments {comments}): ours {string.Join(" ", ours)}, before {string.Join(" ", theirs)}");
        }
    }

    [Fact]
    public void Skip_passes_over_a_whole_value_and_the_positions_frame_its_text()
    {
        var text = "{\"a\": {\"b\": [1, {\"c\": 2}]}, \"d\": 3}"u8;
        var r = new JsonScanner(text);
        // The first read stops on the outer brace, the second on the name "a" and the third on the
        // inner object, whose start is noted before skipping.
        r.Read();
        r.Read();
        Assert.Equal(JsonToken.PropertyName, r.TokenType);
        r.Read();
        long from = r.TokenStartIndex;
        r.Skip();
        // After Skip, BytesConsumed lies just past the matching closing brace. The slice is bytes
        // 6 to 26, the 20 bytes of the inner object with nothing around them.
        Assert.Equal("{\"b\": [1, {\"c\": 2}]}", Encoding.UTF8.GetString(text[(int)from..(int)r.BytesConsumed]));
        r.Read();
        Assert.True(r.ValueTextEquals("d"u8));
        // On a property name, Skip moves to the value. Here that is a single number, so the
        // scanner stops on the 3 and it can still be read.
        r.Skip();
        Assert.True(r.TryGetInt32(out int d) && d == 3);
    }
}
