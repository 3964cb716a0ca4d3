/*
 * Runs the engine's JSON code and System.Text.Json side by side on the same samples and fails on
 * the first difference. HistoryAsBefore and HeaderAsBefore configure the serializer that supplies
 * the expected result, so nothing expected is typed in by hand. The writing tests compare whole
 * strings, then give the written text to both readers. The reading tests put both readers through
 * Outcome, which turns a value or an exception into text that can be compared. The samples Game
 * and Header are never changed; cases derive from them with "with" expressions.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Plorbix.Tests.Progress;

/// <summary>
/// The history line and the replay header are written and read with the engine's JSON writer and scanner;
/// the files already stored were written by the runtime's serializer, and the next build may meet either.
/// So each is held to what the serializer, set up as the game had it, writes and reads: byte for byte,
/// refusal for refusal.
/// </summary>
public class HandWrittenJsonTests
{
    /// <summary>
    /// A null property gets no key at all, so a game without a seed has no "seed" in its line. No
    /// encoder is set, so the default one escapes non-ASCII letters and characters such as &lt; and
    /// +, and HistoryJson has to produce the same escapes. The modifier takes IsStep out of the
    /// contract, so the expected line has no key for it.
    /// </summary>
    static readonly JsonSerializerOptions HistoryAsBefore = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers = { t => { if (t.Type == typeof(HistoryEntry)) RemoveProperty(t, nameof(HistoryEntry.IsStep)); } },
        },
    };

    /// <summary>
    /// The relaxed encoder leaves Cyrillic letters and &lt; as they are, unlike the history line's
    /// default one. No ignore condition is set here, so these options do not drop nulls by
    /// themselves.
    /// </summary>
    static readonly JsonSerializerOptions HeaderAsBefore = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                t =>
                {
                    // The modifier runs for each type whose contract the resolver builds,
                    // including the types of the header's properties, so other types have to be
                    // passed over.
                    if (t.Type != typeof(ReplayHeader)) return;
                    foreach (var p in t.Properties)
                    {
                        // The converter is attached to this one property, so the header's other
                        // strings keep the serializer's own handling.
                        if (p.Name == "prefs") p.CustomConverter = new PrefsAsObject();
                        // The lesson key is written only when its value is true, so an ordinary
                        // game's header does not mention it. The value arrives boxed, hence the
                        // cast.
                        if (p.Name == "lesson") p.ShouldSerialize = (_, v) => (bool)v!;
                    }
                },
            },
        },
    };

    static void RemoveProperty(JsonTypeInfo t, string name)
    {
        // Going from the last index down keeps the indexes still to be visited valid after a
        // removal. The names compared are the JSON names, which equal the C# names while no naming
        // policy or attribute changes them.
        for (int i = t.Properties.Count - 1; i >= 0; i--) if (t.Properties[i].Name == name) t.Properties.RemoveAt(i);
    }

    /// <summary>How the game's serializer took the header's preferences: an object written as it is, or the first format's string.</summary>
    sealed class PrefsAsObject : JsonConverter<string>
    {
        /// <summary>
        /// A JSON null does not come here: for a reference type the serializer handles null itself
        /// unless the converter asks for it. So {"prefs":null} reads as null instead of being
        /// refused below.
        /// </summary>
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // GetString undoes the escaping, so "{\"coin\":{\"int\":3}}" comes back as
            // {"coin":{"int":3}}. The text inside is not checked to be JSON at this point.
            if (reader.TokenType == JsonTokenType.String) return reader.GetString();
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the preferences are not an object");
            // ParseValue leaves the reader on the object's closing brace, where the serializer
            // expects a converter to stop. GetRawText then keeps the object's own spacing and
            // number forms.
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.GetRawText();
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
        {
            // Parse demands exactly one JSON value, so {"a":1} {} throws here, while [1] and 5
            // parse and are stopped by the kind check. WriteTo drops the spacing between tokens
            // and escapes strings with the target writer's encoder.
            using var doc = JsonDocument.Parse(value);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the preferences are not an object");
            doc.RootElement.WriteTo(writer);
        }
    }

    /// <summary>
    /// Both JSON exception types become "refused", because the two readers need to agree on
    /// refusing but not on the exception. Any other exception keeps its type name, so a crash on
    /// one side cannot pass for a refusal. Values are compared by their ToString text.
    /// </summary>
    static string Outcome(Func<object?> read)
    {
        try { return read()?.ToString() ?? "null"; }
        catch (Exception e) { return e is JsonException or JsonTextException ? "refused" : "throws " + e.GetType().Name; }
    }

    static readonly HistoryEntry Game = new()
    {
        date = "2026-12-25T23:40:50.5340000Z", mode = "timer", start = 1, score = 1273, best = 1273, moves = 412, seconds = 297.58333333333331,
        continued = true, seed = 1, version = "1.4.0", end = "result", replay = "20261225-234050-534-timer-1273.replay",
    };

    public static TheoryData<string, HistoryEntry> Entries => new()
    {
        { "a game with its seed and replay", Game },
        { "no seed, no replay", Game with { seed = null, replay = null, continued = false } },
        { "texts that need escaping", Game with { date = "\"<a+b>\" \\ \u0001 тест 🎲", version = "\u2028" } },
        { "null texts", Game with { date = null!, mode = null!, version = null!, end = null! } },
        { "extreme numbers", Game with { start = int.MinValue, score = int.MaxValue, seconds = double.MaxValue, seed = int.MinValue } },
        { "awkward fractions", Game with { seconds = 0.1 + 0.2, moves = 0 } },
        { "the smallest fraction", Game with { seconds = double.Epsilon } },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_history_line_is_written_as_the_serializer_wrote_it(string name, HistoryEntry entry)
    {
        // The comparison sits inside Assert.True so that the case's name can be the failure
        // message.
        Assert.True(JsonSerializer.Serialize(entry, HistoryAsBefore) == HistoryJson.Write(entry), name);
        // Read back as the serializer would (a null text was left out, so it reads as the default).
        var line = Encoding.UTF8.GetBytes(HistoryJson.Write(entry));
        Assert.Equal(JsonSerializer.Deserialize<HistoryEntry>(line, HistoryAsBefore), HistoryJson.Read(line));
    }

    /// <summary>Lines a file may hold: edited by hand, damaged, or written by another build.</summary>
    static readonly string[] HistoryLines =
    [
        """{"date":"2026-01-02T03:04:05Z","mode":"step","start":0,"score":5,"best":9,"moves":3,"seconds":1.5,"continued":false,"version":"1","end":"result"}""",
        """{"end":"result","score":5,"mode":"step","seed":null,"replay":null}""",
        """{"score":5,"score":7}""",
        """{"\u0073core":5,"extra":{"a":[1,{"b":null}],"c":"d"},"more":[[]]}""",
        """  {"score":5}  """,
        """{}""",
        """null""",
        """[]""",
        """5""",
        """{"score":"5"}""",
        """{"score":5.0}""",
        """{"score":1e3}""",
        """{"score":99999999999}""",
        """{"score":-0}""",
        """{"score":null}""",
        """{"seed":"1"}""",
        """{"seed":1.5}""",
        """{"date":5}""",
        """{"date":null}""",
        """{"continued":1}""",
        """{"continued":"true"}""",
        """{"seconds":1e400}""",
        """{"seconds":-1e-400}""",
        """{"seconds":"NaN"}""",
        """{"Score":5}""",
        """{"score":5}x""",
        """{"score":5}{"score":6}""",
        """{"score":5,}""",
        """{"score":5 /* a note */}""",
        """{"score":5""",
        """{"date":"a\ud800"}""",
    ];

    [Fact]
    public void A_history_line_is_read_as_the_serializer_read_it()
    {
        // The lines are handled as bytes because the last one cannot be made from a string: 0xC3
        // opens a two-byte character and 0x28 cannot continue it.
        var lines = HistoryLines.Select(Encoding.UTF8.GetBytes)
            .Append(Encoding.UTF8.GetBytes(HistoryJson.Write(Game)))
            .Append([.. "{\"date\":\""u8, 0xC3, 0x28, .. "\"}"u8]); // not UTF-8
        foreach (var line in lines)
            Assert.True(Outcome(() => JsonSerializer.Deserialize<HistoryEntry>(line, HistoryAsBefore)) == Outcome(() => HistoryJson.Read(line)),
                Encoding.UTF8.GetString(line));
    }

    /// <summary>
    /// draws is 1L &lt;&lt; 40, beyond the range of int, so a reader that narrows it would be
    /// caught. The preferences hold 2.50, -0 and 1e5, whose spelling would change if they were
    /// parsed and formatted again.
    /// </summary>
    static readonly ReplayHeader Header = new()
    {
        game = "1.4.0", seed = 12345, dt = 1f / 60f, mode = "step", start = 2, skin = 3, lang = "ru", runSeed = 1, draws = 1L << 40, testMode = true,
        rowTime = 9.75f, rowMoves = 6,
        prefs = """{"coin": {"int": 7}, "name": {"string": "Игрок \"<1>\""}, "volume": {"float": 0.1}, "list": [1, 2.50, -0, 1e5]}""",
        date = "2026-12-25T23:40:50.5340000Z", frames = 17000, score = 1273, end = "result",
    };

    public static TheoryData<string, ReplayHeader> Headers => new()
    {
        { "a recorded game", Header },
        { "a fault and the lesson", Header with { fault = "a block \"fell\" off\n", lesson = true, runSeed = null } },
        { "empty preferences, odd floats", Header with { prefs = "{}", dt = float.Epsilon, rowTime = float.MaxValue } },
        { "null texts", Header with { game = null!, mode = null!, lang = null!, date = null!, end = null! } },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void A_replay_header_is_written_as_the_serializer_wrote_it(string name, ReplayHeader header)
    {
        Assert.True(JsonSerializer.Serialize(header, HeaderAsBefore) == ReplayHeaderJson.Write(header), name);
        var back = ReplayHeaderJson.Read(ReplayHeaderJson.Write(header));
        Assert.Equal(JsonSerializer.Deserialize<ReplayHeader>(ReplayHeaderJson.Write(header), HeaderAsBefore), back);
    }

    [Fact]
    public void Preferences_that_are_not_an_object_are_not_written()
    {
        // The first two are valid JSON of the wrong kind, and the last two fail to parse, the
        // fourth because a second value follows the first.
        foreach (var prefs in new[] { "[1]", "5", "not json", "{\"a\":1} {}" })
        {
            var header = Header with { prefs = prefs };
            Assert.Equal(Outcome(() => JsonSerializer.Serialize(header, HeaderAsBefore)), Outcome(() => ReplayHeaderJson.Write(header)));
        }
        // Null preferences are no error: the serializer does not call the converter for a null, so
        // the comparison is of the text and not of a refusal.
        Assert.Equal(JsonSerializer.Serialize(Header with { prefs = null! }, HeaderAsBefore), ReplayHeaderJson.Write(Header with { prefs = null! }));
    }

    [Fact]
    public void A_replay_header_is_read_as_the_serializer_read_it()
    {
        string written = ReplayHeaderJson.Write(Header);
        string[] lines =
        [
            written,
            // The first format: the preferences as a string of JSON.
            """{"game":"1","mode":"timer","dt":0.016666668,"prefs":"{\"coin\":{\"int\":3}}"}""",
            """{"prefs":{ "a" : [ 1 , 2 ] ,"b":{}}, "prefs" : { "c" : "d" } }""",
            """{"prefs":null}""",
            """{"prefs":[1]}""",
            """{"prefs":5}""",
            """{"prefs":{"a":1}""",
            """{"draws":1e2}""",
            """{"draws":9223372036854775808}""",
            """{"dt":1e39}""",
            """{"dt":"0.5"}""",
            """{"runSeed":null,"fault":null,"lesson":true}""",
            """{"lesson":null}""",
            """{"unknown":{"deep":[[[{}]]]},"game":"2"}""",
            """{"game":"1"} trailing""",
            """[]""",
            """null""",
        ];
        // A doubled key counts as well: the serializer keeps the later "prefs", so the engine's
        // reader must too. 9223372036854775808 is one more than a long can hold.
        foreach (var line in lines)
            Assert.True(Outcome(() => JsonSerializer.Deserialize<ReplayHeader>(line, HeaderAsBefore)) == Outcome(() => ReplayHeaderJson.Read(line)), line);
    }
}
