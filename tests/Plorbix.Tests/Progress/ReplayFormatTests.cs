/*
 * Writes sample replays to text, reads them back, and checks that edited copies are refused with
 * the right reason. The text starts with a line holding the magic word and format number, then a
 * line with the header as JSON, then one line per event; a later part adds its own header and
 * events below. Sample and TwoParts build the games, Text turns them into a string, and the case
 * tables edit it by plain replacement. Replay.Load and Replay.Parse return null and a reason when
 * they refuse. The edits rely on the writer's exact spelling: one that matches nothing leaves a
 * valid file, and its test fails.
 */
using System.Text;
using Plorbix;

namespace Plorbix.Tests.Progress;

/// <summary>The replay file: what is written reads back to the bit, and anything else is refused with its reason.</summary>
public class ReplayFormatTests
{
    static Replay Sample()
    {
        var r = new Replay { header = new ReplayHeader { game = AppVersion.Text, seed = 42, dt = 1f / 60f, mode = "step", start = 1, skin = 3, lang = "ru", prefs = SamplePrefs } };
        r.events.AddRange([
            new(0, ReplayEventKind.Down, 540.25f, 1f / 3f), new(1, ReplayEventKind.Move, 700.1f, -0f), new(9, ReplayEventKind.Up, 871.123456f, 960),
            new(9, ReplayEventKind.Step, value: 0.1f), new(300, ReplayEventKind.Advert, value: 2), new(301, ReplayEventKind.Boost, value: 3),
        ]);
        return r;
    }

    /// <summary>
    /// The name holds Cyrillic letters and quotes, so it shows whether the preferences were escaped
    /// once, as part of an object, or twice, as a string within the header.
    /// </summary>
    const string SamplePrefs = "{\"BestScore\":{\"int\":900},\"Name\":{\"string\":\"\u0401\u0436 \\\"x\\\"\"}}";

    static string Text(Replay r) => Encoding.UTF8.GetString(r.ToBytes());

    /// <summary>The same replay as the first format wrote it: the preferences a string of JSON inside the header.</summary>
    public static string FirstFormat(string text)
    {
        // Only the first header, on the second line, is converted, so this suits a game of one
        // part.
        var lines = text.Split('\n');
        var header = System.Text.Json.Nodes.JsonNode.Parse(lines[1])!.AsObject();
        // The object is turned into text first and then put back as a string value, so writing the
        // header escapes its quotes a second time.
        header["prefs"] = header["prefs"]!.ToJsonString();
        lines[0] = Replay.Magic + " 1";
        lines[1] = header.ToJsonString();
        return string.Join('\n', lines);
    }

    /// <summary>A replay's name comes from its header's date, read by hand in the form the header writes; it must read as the general parser reads it.</summary>
    [Theory]
    [InlineData("2026-12-25T23:40:50.5340000Z")]
    [InlineData("2024-02-29T00:00:00.0000000Z")]
    [InlineData("0001-01-01T00:00:00.0000000Z")]
    [InlineData("9999-12-31T23:59:59.9999999Z")]
    [InlineData("2023-02-29T00:00:00.0000000Z")] // no such day
    [InlineData("2026-13-01T00:00:00.0000000Z")]
    [InlineData("2026-12-25T24:00:00.0000000Z")]
    [InlineData("2026-12-25T23:40:50.5340000+02:00")]
    [InlineData("2026-12-25T23:40:50.534Z")]
    [InlineData("2026-12-25 23:40:50Z")]
    [InlineData("2026-12-25T23:4a:50.5340000Z")]
    [InlineData("")]
    public void A_header_date_reads_as_the_general_parser_reads_it(string text)
    {
        // The expected answer is worked out by the general parser on each run, so a case needs
        // only its text, whether that is a valid date or not.
        bool expected = DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var want);
        Assert.Equal(expected, ReplayRecorder.TryParseDate(text, out var got));
        // Kind is compared separately because DateTime's equality looks only at the ticks. For a
        // refused text both results must be the default value.
        Assert.Equal((want.Ticks, want.Kind), (got.Ticks, got.Kind));
    }

    [Fact]
    public void A_recording_reads_back_with_every_event_at_its_frame_and_point_to_the_bit()
    {
        var sample = Sample();
        var path = Path.Combine(Path.GetTempPath(), "plorbix-replay-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, sample.ToBytes());
        try
        {
            // This goes through a real file with Load, while most other round trips here use Parse
            // on bytes in memory.
            var back = Replay.Load(path, out var refusal);
            Assert.Null(refusal);
            AssertSameHeader(sample.header, back!.header);
            Assert.Equal(sample.events, back.events);
            Assert.StartsWith($"{Replay.Magic} {Replay.FormatVersion}\n{{", Text(sample));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_header_holds_the_preferences_as_an_object_and_a_first_format_file_with_them_escaped_still_reads()
    {
        var sample = Sample();
        var header = Text(sample).Split('\n')[1];
        // In the object form the letters stand unescaped and the quotes inside the name carry a
        // single backslash.
        Assert.Contains("\"Name\":{\"string\":\"Ёж \\\"x\\\"\"}", header);
        var prefs = System.Text.Json.JsonDocument.Parse(header).RootElement.GetProperty("prefs");
        Assert.Equal(System.Text.Json.JsonValueKind.Object, prefs.ValueKind);
        Assert.Equal(900, prefs.GetProperty("BestScore").GetProperty("int").GetInt32());
        Assert.Equal("Ёж \"x\"", prefs.GetProperty("Name").GetProperty("string").GetString());

        var old = FirstFormat(Text(sample));
        // The quote right after the colon proves that the conversion produced a string, so the
        // reading below really meets the first format.
        Assert.Contains("\"prefs\":\"{", old);
        var back = Replay.Parse(Encoding.UTF8.GetBytes(old), out var refusal);
        Assert.Null(refusal);
        AssertSameHeader(sample.header, back!.header);
        Assert.Equal(sample.events, back.events);
    }

    /// <summary>The same header, its preferences the same JSON however their text was escaped.</summary>
    static void AssertSameHeader(ReplayHeader expected, ReplayHeader actual)
    {
        // The preferences are blanked on both sides because their text may differ in escaping
        // while meaning the same. They are compared as parsed JSON in the next step.
        Assert.Equal(expected with { prefs = "" }, actual with { prefs = "" });
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(expected.prefs), System.Text.Json.Nodes.JsonNode.Parse(actual.prefs)),
            $"preferences {actual.prefs}, written {expected.prefs}");
    }

    /// <summary>
    /// Wraps a text edit as a function giving bytes, so that it fits the same table as the picture,
    /// which is no valid text.
    /// </summary>
    static Func<string, byte[]> Edit(Func<string, string> edit) => t => Encoding.UTF8.GetBytes(edit(t));

    public static TheoryData<string, Func<string, byte[]>, string> Refused => new()
    {
        { "a picture", _ => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0xFF, 0xFE, 0xC3], "it is not a Plorbix replay (it is not text)" },
        { "another file of text", Edit(_ => "{\"SoundEnabled\": {\"int\": 1}}\n"), "it is not a Plorbix replay" },
        { "an empty file", Edit(_ => ""), "it is not a Plorbix replay" },
        { "a newer format", Edit(t => t.Replace($"{Replay.Magic} 4", $"{Replay.Magic} 5")), "recorded by a newer Plorbix (replay format 5; this one reads formats 1 to 4)" },
        { "an older format", Edit(t => t.Replace($"{Replay.Magic} 4", $"{Replay.Magic} 0")), "recorded by an older Plorbix (replay format 0" },
        { "preferences of no shape", Edit(t => t.Replace("\"prefs\":{", "\"prefs\":[{").Replace("}},\"date\"", "}}],\"date\"")), "its header (line 2) cannot be read" },
        { "another build", Edit(t => t.Replace($"\"game\":\"{AppVersion.Text}\"", "\"game\":\"0.9.0\"")), "recorded by Plorbix 0.9.0, and this is " + AppVersion.Text },
        { "a header out of shape", Edit(t => t.Replace("\"mode\":\"step\"", "\"mode\":\"race\"")), "its header (line 2) cannot be read" },
        { "an event of no kind", Edit(t => t.Replace("1 m ", "1 z ")), "damaged at line 4" },
        { "frames going back", Edit(t => t.Replace("300 a", "3 a")), "damaged at line 7" },
        { "a bad time step", Edit(t => t.Replace(" t 0.1", " t -1")), "damaged at line 6" },
        { "a boost of no number", Edit(t => t.Replace("301 b 3", "301 b 4")), "damaged at line 8" },
        { "cut off by a crash", Edit(t => t[..^3]), "damaged at line 8 (it was cut short)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_foreign_damaged_or_other_version_file_is_refused_with_its_reason_and_left_as_it_is(string name, Func<string, byte[]> make, string reason)
    {
        var bytes = make(Text(Sample()));
        var path = Path.Combine(Path.GetTempPath(), "plorbix-replay-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Null(Replay.Load(path, out var refusal));
            // Only a part of the reason has to match; the message shows the whole refusal, or
            // nothing after the name if there was none.
            Assert.True(refusal?.Contains(reason), $"{name}: {refusal}");
            // Reading must not repair, move or cut the refused file.
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        finally { File.Delete(path); }
    }

    /// <summary>A game over two launches: the first part began as the lesson and quit at the pause, the second played to the result.</summary>
    static Replay TwoParts()
    {
        // Each call to Sample gives a new replay, so changing this header does not reach the
        // second part or other tests.
        var first = Sample();
        first.header = first.header with { end = "quit", frames = 302, lesson = true };
        // The seed differs from the first part's 42, so the edits below can find this header alone
        // by "seed":7.
        var last = new Replay { header = Sample().header with { seed = 7, draws = 31, prefs = "{\"saveTally\":{\"string\":\"12 40 0\"}}", end = "result", frames = 50, score = 420 } };
        last.events.AddRange([new(0, ReplayEventKind.Move, 10, 20), new(4, ReplayEventKind.Down, 11, 21), new(5, ReplayEventKind.Up, 11, 21)]);
        // The last part is the replay itself and holds the ones before it in earlier, while Parts
        // gives them all in playing order.
        last.earlier.Add(first);
        return last;
    }

    [Fact]
    public void A_game_of_two_launches_reads_back_as_its_two_parts_each_with_its_own_header_and_frames()
    {
        var game = TwoParts();
        var back = Replay.Parse(game.ToBytes(), out var refusal);
        Assert.Null(refusal);
        // The count has to be checked first: Zip stops at the shorter sequence, so a lost part
        // would go unnoticed in the loop.
        Assert.Equal(2, back!.Parts.Count());
        foreach (var (written, read) in game.Parts.Zip(back.Parts))
        {
            AssertSameHeader(written.header, read.header);
            Assert.Equal(written.events, read.events);
        }
        // The second part's frames count from its own first: going back at the join is no damage.
        Assert.Equal(["{", "0 m 10 20"], Text(game).Split('\n').SkipWhile(l => !l.Contains("\"seed\":7")).Take(2).Select(l => l.StartsWith('{') ? "{" : l));
    }

    public static TheoryData<string, Func<string, string>, string> RefusedParts => new()
    {
        // A file of a format before parts holds one header only.
        { "a second part in a one-part format", t => t.Replace($"{Replay.Magic} 4", $"{Replay.Magic} 2").Replace(",\"lesson\":true", ""), "damaged at line 9" },
        // Only the game's first part can have begun as the lesson, and only formats that know the lesson say so.
        { "a lesson in a format before lessons", t => t.Replace($"{Replay.Magic} 4", $"{Replay.Magic} 3"), "its header (line 2) cannot be read" },
        { "a later part as a lesson", t => t.Replace("\"seed\":7", "\"seed\":7,\"lesson\":true"), "damaged at line 9" },
        { "a second header out of shape", t => t.Replace("\"seed\":7", "\"seed\":\"seven\""), "damaged at line 9" },
        { "a second part of another build", t => t.Replace("\"seed\":7", "\"seed\":7,\"game\":\"0.9.0\""), "recorded by Plorbix 0.9.0" },
    };

    [Theory]
    [MemberData(nameof(RefusedParts))]
    public void A_damaged_or_foreign_later_part_refuses_the_whole_game(string name, Func<string, string> edit, string reason)
    {
        // The first part is whole in the cases that edit the second, yet no replay comes back: a
        // game is read with all its parts or not at all.
        Assert.Null(Replay.Parse(Encoding.UTF8.GetBytes(edit(Text(TwoParts()))), out var refusal));
        Assert.True(refusal?.Contains(reason), $"{name}: {refusal}");
    }

    [Fact]
    public void A_folder_or_a_missing_file_is_refused_without_being_opened()
    {
        // The folder is new and stays empty, so the missing name cannot exist by chance, and the
        // plain delete at the end would fail if loading had left anything in it.
        var dir = Directory.CreateTempSubdirectory("plorbix-replay-").FullName;
        try
        {
            Assert.Null(Replay.Load(dir, out var refusal));
            Assert.Equal("it cannot be read: it is a folder", refusal);
            Assert.Null(Replay.Load(Path.Combine(dir, "none.replay"), out refusal));
            Assert.Equal("there is no such file", refusal);
        }
        finally { Directory.Delete(dir); }
    }
}
