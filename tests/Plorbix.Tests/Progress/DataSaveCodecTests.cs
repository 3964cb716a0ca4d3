using System.Text;
using DataSave = Plorbix.ProgressManager.DataSave;
using BlockData = Plorbix.ProgressManager.BlockData;

namespace Plorbix.Tests.Progress;

public class DataSaveCodecTests
{
    [Fact]
    public void Fixture_decodes_to_its_record_and_the_record_encodes_to_the_fixture()
    {
        Assert.True(DataSaveCodec.TryDecode(SaveFixture.Text, out var decoded, out var reason), reason);
        Assert.Equal(SaveFixture.Describe(SaveFixture.Record()), SaveFixture.Describe(decoded));

        // Byte for byte, both from the record as the game builds it and from the decoded one
        // (which must keep the capacity and the change count).
        Assert.Equal(SaveFixture.Bytes, DataSaveCodec.EncodeBytes(SaveFixture.Record()));
        Assert.Equal(SaveFixture.Text, DataSaveCodec.Encode(SaveFixture.Record()));
        Assert.Equal(SaveFixture.Text, DataSaveCodec.Encode(decoded));
    }

    public static TheoryData<string, Func<DataSave>> RoundTrips => new()
    {
        { "full board of 48", () => Board(48) },
        { "blocks null", () => new DataSave { version = 1, timer = 13f, stepMode = true } },
        { "empty list", () => new DataSave { version = 1, blocks = new List<BlockData>() } },
        { "empty list with room", () => new DataSave { version = 1, blocks = new List<BlockData>(4) } },
        { "long run of empty slots", () => { var d = Board(3); d.blocks!.Capacity = 300; return d; } },
        { "extreme values", () => new DataSave { version = int.MinValue, bestScore = int.MaxValue, score = -1, timer = -0.05f, startNumberBlock = 7, blocks = new() { new(-1, int.MaxValue, 89) } } },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Records_survive_encoding(string name, Func<DataSave> make)
    {
        var record = make();
        var text = DataSaveCodec.Encode(record);
        Assert.True(DataSaveCodec.TryDecode(text, out var back, out var reason), $"{name}: {reason}");
        Assert.Equal(SaveFixture.Describe(record), SaveFixture.Describe(back));
        Assert.Equal(text, DataSaveCodec.Encode(back));
    }

    [Fact]
    public void A_record_written_under_another_library_name_still_loads()
    {
        var text = DataSaveCodec.Encode(SaveFixture.Record(), "PlorbixGame, Version=2.3.0.0, Culture=neutral, PublicKeyToken=null");
        Assert.True(DataSaveCodec.TryDecode(text, out var back, out var reason), reason);
        Assert.Equal(SaveFixture.Describe(SaveFixture.Record()), SaveFixture.Describe(back));
    }

    internal static DataSave Board(int count)
    {
        var d = new DataSave { version = 1, bestScore = 4321, bestScore20 = 8, score = 999, score20 = 6, step = 5, timer = 7.25f, isContinueGame = true, stepMode = true, startNumberBlock = 2, blocks = new() };
        for (int i = 0; i < count; i++) d.blocks.Add(new BlockData(i % 6, i / 6, 1 + i % 20));
        return d;
    }

    // ---- damaged inputs: each must be refused with a reason, never thrown

    /// <summary>The fixture with every occurrence of <paramref name="find"/> replaced by as many bytes.</summary>
    static string Patched(byte[] find, byte[] replace)
    {
        var b = SaveFixture.Bytes;
        int found = 0;
        for (int at = b.AsSpan().IndexOf(find); at >= 0; at = b.AsSpan().IndexOf(find))
        {
            replace.CopyTo(b, at);
            found++;
        }
        Assert.True(found > 0, "pattern not in the fixture");
        return Convert.ToBase64String(b);
    }

    static string PatchedText(string find, string replace) => Patched(Encoding.ASCII.GetBytes(find), Encoding.ASCII.GetBytes(replace));

    // The list's tail: reference to its array (id 4), then _size 3 and _version 3.
    static readonly byte[] ListTail = { 9, 4, 0, 0, 0, 3, 0, 0, 0, 3, 0, 0, 0 };
    static byte[] ListTailWithSize(int size) { var t = (byte[])ListTail.Clone(); BitConverter.GetBytes(size).CopyTo(t, 5); return t; }

    public static TheoryData<string, string> Damaged => new()
    {
        { "not Base64", "this is not a saved game!" },
        { "Base64 of plain text", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"score\": 57}")) },
        { "only the stream header", Convert.ToBase64String(SaveFixture.Bytes[..17]) },
        { "truncated in the blocks", Convert.ToBase64String(SaveFixture.Bytes[..^20]) },
        { "without its end record", Convert.ToBase64String(SaveFixture.Bytes[..^1]) },
        { "another root class", PatchedText("ProgressManager+DataSave", "ProgressManager+DataSavX") },
        { "a renamed member", PatchedText("\u0007version", "\u0007versiom") },
        { "timer stored as an integer", Patched(new byte[] { 8, 8, 8, 8, 8, 8, 11, 1, 1, 8 }, new byte[] { 8, 8, 8, 8, 8, 8, 8, 1, 1, 8 }) },
        { "timer not a number", Patched(new byte[] { 0, 0, 0x18, 0x41, 1, 0 }, new byte[] { 0, 0, 0xC0, 0x7F, 1, 0 }) },
        { "blocks of another list class", PatchedText("Generic.List`1", "Generic.Lisu`1") },
        { "blocks of another element class", PatchedText("ProgressManager+BlockData, ", "ProgressManager+BlockDatX, ") },
        { "negative _size", Patched(ListTail, ListTailWithSize(-1)) },
        { "_size past its array", Patched(ListTail, ListTailWithSize(5)) },
        { "absurd array length", Patched(new byte[] { 7, 4, 0, 0, 0, 0, 1, 0, 0, 0, 4, 0, 0, 0 }, new byte[] { 7, 4, 0, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F }) },
        { "array far longer than any board", DataSaveCodec.Encode(new DataSave { blocks = new List<BlockData>(DataSaveCodec.MaxListCapacity + 1) }) },
        { "a null block inside the count", DataSaveCodec.Encode(new DataSave { blocks = new() { new(0, 0, 1), null!, new(1, 0, 2) } }) },
        { "a text of many megabytes", new string('A', DataSaveCodec.MaxTextLength + 4) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_records_are_refused_with_a_reason(string name, string text)
    {
        Assert.False(DataSaveCodec.TryDecode(text, out _, out var reason), name);
        Assert.False(string.IsNullOrWhiteSpace(reason), name);
    }

    [Fact]
    public void An_unreadable_value_is_kept_aside_and_logged_and_reads_as_absent()
    {
        using var host = new HeadlessHost();
        PrefsStore.SetString("save", "AAEAAAD/////AQAAAAAAAAAMAgAAAD5Q");
        Assert.Null(PrefsSerializer.Load("save"));
        Assert.Equal("AAEAAAD/////AQAAAAAAAAAMAgAAAD5Q", PrefsStore.GetString("save.unreadable"));
        Assert.Contains(host.Errors, e => e.Contains("'save'") && e.Contains("save.unreadable"));

        PrefsStore.SetString("save", "");
        Assert.Null(PrefsSerializer.Load("save"));
    }
}
