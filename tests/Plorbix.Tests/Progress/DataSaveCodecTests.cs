using System.Text;
using BlockData = Plorbix.Core.ProgressManager.BlockData;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Tests.Progress;

public class DataSaveCodecTests
{
    const string Key = ProgressManager.DataNameDefault;

    [Fact]
    public void Fixture_decodes_to_its_record_and_the_record_encodes_to_the_fixture()
    {
        if (SaveFixture.FromFile is { } file) Assert.Equal(file, SaveFixture.EmbeddedText);
        Assert.True(DataSaveCodec.TryDecode(SaveFixture.Text, out var decoded, out var reason), reason);
        Assert.Equal(SaveFixture.Describe(SaveFixture.Record()), SaveFixture.Describe(decoded));

        // Byte for byte, both from the record as the game builds it and from the decoded one
        // (which must keep the capacity and the change count).
        Assert.Equal(SaveFixture.Bytes, DataSaveCodec.EncodeBytes(SaveFixture.Record()));
        Assert.Equal(SaveFixture.Text, DataSaveCodec.Encode(SaveFixture.Record()));
        Assert.Equal(SaveFixture.Text, DataSaveCodec.Encode(decoded));

        // Base64 wrapped into lines, as a text editor may leave it, still reads.
        var wrapped = string.Join("\r\n", SaveFixture.Text.Chunk(76).Select(c => new string(c)));
        Assert.True(DataSaveCodec.TryDecode(wrapped, out var unwrapped, out reason), reason);
        Assert.Equal(SaveFixture.Describe(decoded), SaveFixture.Describe(unwrapped));
    }

    public static TheoryData<string, Func<DataSave>> RoundTrips => new()
    {
        { "full board of 48", () => Board(48) },
        { "blocks null", () => new DataSave { version = 1, timer = 13f, stepMode = true } },
        { "empty list", () => new DataSave { version = 1, timer = 13f, blocks = new List<BlockData>() } },
        { "empty list with room", () => new DataSave { version = 1, timer = 13f, blocks = new List<BlockData>(4) } },
        { "long run of empty slots", () => { var d = Board(3); d.blocks!.Capacity = 300; return d; } },
        { "extreme values", () => new DataSave
        {
            // The most pairs past 20 the largest score pays for: 40 points each, the last one unbanked.
            version = int.MinValue, bestScore = int.MaxValue, bestScore20 = int.MaxValue - 1, score = int.MaxValue, score20 = 2 * (int.MaxValue / 40 + 1),
            step = 7, timer = float.Epsilon, stepMode = true, startNumberBlock = 2, blocks = new() { new(5, 7, 20), new(0, 0, 1) },
        } },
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

    /// <summary>
    /// The game's own records are read without the object-graph decoder. That reading must take only what
    /// the decoder takes, exactly as the decoder reads it: each round-trip record, and every copy of it with
    /// one byte changed, cut short or lengthened, is read both ways.
    /// </summary>
    [Fact]
    public void Our_own_records_read_directly_just_as_the_decoder_reads_them()
    {
        var records = RoundTrips.Select(row => ((Func<DataSave>)row[1])()).Append(SaveFixture.Record());
        int agreed = 0;
        foreach (var record in records)
        {
            var bytes = DataSaveCodec.EncodeBytes(record);
            Assert.True(DataSaveCodec.TryReadOwnLayout(bytes, out var direct), SaveFixture.Describe(record));
            Assert.Equal(SaveFixture.Describe(record), SaveFixture.Describe(direct));
            Assert.Equal(bytes, DataSaveCodec.EncodeBytes(direct));

            var changes = new List<byte[]> { bytes[..^1], bytes.Append((byte)0).ToArray() };
            for (int i = 0; i < bytes.Length; i++)
                foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
                {
                    var changed = (byte[])bytes.Clone();
                    changed[i] ^= flip;
                    changes.Add(changed);
                }
            foreach (var changed in changes)
            {
                if (!DataSaveCodec.TryReadOwnLayout(changed, out var mine)) continue;
                Assert.True(DataSaveCodec.TryDecodeGraph(changed, changed.Length, DataSaveCodec.Check.Shape, out var theirs, out var reason),
                    $"read directly, refused by the decoder: {reason}");
                Assert.Equal(SaveFixture.Describe(theirs), SaveFixture.Describe(mine));
                Assert.Equal(DataSaveCodec.EncodeBytes(theirs), DataSaveCodec.EncodeBytes(mine));
                agreed++;
            }
        }
        // The values' bytes change what is read, not whether it is read: those copies must have been compared.
        Assert.True(agreed > 1000, $"only {agreed} changed copies were read directly");
    }

    [Theory]
    [InlineData("PlorbixGame, Version=2.3.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Игра")] // repeated below into a long name of two-byte characters
    public void A_record_written_under_another_library_name_still_loads(string library)
    {
        if (library.StartsWith("Игра")) library = string.Concat(Enumerable.Repeat(library, 60)) + ", Version=1.0.0.0";
        var text = DataSaveCodec.Encode(SaveFixture.Record(), library);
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
        { "blocks of another list class", PatchedText("Generic.List`1", "Generic.Lisu`1") },
        { "blocks of another element class", PatchedText("ProgressManager+BlockData, ", "ProgressManager+BlockDatX, ") },
        { "negative _size", Patched(ListTail, ListTailWithSize(-1)) },
        { "_size past its array", Patched(ListTail, ListTailWithSize(5)) },
        { "absurd array length", Patched(new byte[] { 7, 4, 0, 0, 0, 0, 1, 0, 0, 0, 4, 0, 0, 0 }, new byte[] { 7, 4, 0, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F }) },
        { "array far longer than any board", DataSaveCodec.Encode(new DataSave { blocks = new List<BlockData>(DataSaveCodec.MaxListCapacity + 1) }) },
        { "a null block inside the count", DataSaveCodec.Encode(new DataSave { blocks = new() { new(0, 0, 1), null!, new(1, 0, 2) } }) },
        { "a text of many megabytes", new string('A', DataSaveCodec.MaxTextLength + 4) },
    };

    /// <summary>The files the saved games set aside went to, beside prefs.json.</summary>
    internal static string[] SetAsideFiles(string dataDir) =>
        Directory.GetFiles(dataDir, "prefs.json." + Key + ".unreadable-*").Order().ToArray();

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_kept_aside_and_logged_and_the_game_starts_anew(string name, string text)
    {
        Assert.False(DataSaveCodec.TryDecode(text, out _, out var reason), name);
        Assert.False(string.IsNullOrWhiteSpace(reason), name);
        Assert.True(reason.Length < 400, $"{name}: the reason quotes too much ({reason.Length} characters)");

        // The best scores stand beside the record too: whatever the damage, they outlive it.
        using var f = new Core.BoardFixture(prefs: () =>
        {
            PrefsStore.SetString(Key, text);
            PrefsStore.SetInt(PrefsSerializer.BestKey(Key), 300);
            PrefsStore.SetInt(PrefsSerializer.Best20Key(Key), 4);
        });
        var aside = Assert.Single(SetAsideFiles(f.host.dataDir));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(f.Errors, e => e.Contains(aside) && e.Contains(reason) && e.Contains("The best scores (300, and 4 for score20) are kept"));
        // A new game on a new board, and a readable record with the best scores in place of the damaged one.
        Assert.Equal(12, f.bm.blocks.Count);
        Assert.Equal(0, f.progress.score.Value);
        Assert.Equal("300", ((UI)f.gm.ui).bestScoreText.text);
        Assert.True(DataSaveCodec.TryDecode(PrefsStore.GetString(Key), out var fresh, out _));
        Assert.Equal((0, 12, 300, 4), (fresh.score, fresh.blocks?.Count ?? 0, fresh.bestScore, fresh.bestScore20));
        f.host.Close();
        // The damage stays out of prefs.json, which every save rewrites.
        Assert.DoesNotContain("unreadable", File.ReadAllText(f.host.PrefsPath));
    }

    /// <summary>The fixture's record, a game in progress, with one change.</summary>
    static DataSave With(Action<DataSave> change)
    {
        var d = SaveFixture.Record();
        change(d);
        return d;
    }

    /// <summary>The fixture's record with its blocks replaced; the rest is a game in progress.</summary>
    static DataSave WithBlocks(params (int x, int y, int n)[] blocks)
    {
        var d = SaveFixture.Record();
        d.blocks = blocks.Select(b => new BlockData(b.x, b.y, b.n)).ToList();
        return d;
    }

    static DataSave Scored(DataSave d, int level, int score)
    {
        d.startNumberBlock = level;
        d.score = score;
        return d;
    }

    public static TheoryData<string, DataSave, string> Impossible => new()
    {
        { "a block right of the board", WithBlocks((0, 0, 1), (6, 0, 2)), "outside the 6 × 8 board" },
        { "a block far off the board", WithBlocks((57, 0, 3)), "(57, 0)" },
        { "a block above the top row", WithBlocks((2, 8, 3)), "outside" },
        { "a block below the bottom row", WithBlocks((2, -1, 3)), "outside" },
        { "a block left of the board", WithBlocks((int.MinValue, 0, 3)), "outside" },
        { "two blocks in one cell", WithBlocks((1, 0, 2), (3, 0, 4), (1, 0, 5)), "shares the cell (1, 0)" },
        { "a 0", WithBlocks((0, 0, 0)), "bears 0" },
        { "a negative number", WithBlocks((0, 0, -4)), "bears -4" },
        { "a 21", WithBlocks((0, 0, 21)), "bears 21" },
        // The grey colour set of 90 is never dealt: no rule makes a block past 20.
        { "a 90", WithBlocks((0, 0, 90)), "bears 90" },
        { "49 blocks", WithBlocks(Enumerable.Range(0, 49).Select(i => (i % 6, i / 6 % 8, 1)).ToArray()), "shares the cell (0, 0)" },
        // Every number past the level's start is first made by a merge that scores it: a 20 needs more than 47.
        { "a 20 on a full board with a score of 47", Scored(WithBlocks(Enumerable.Range(0, 48).Select(i => (i % 6, i / 6, i == 47 ? 20 : 1 + i % 5)).ToArray()), 0, 47),
            "a block bears 20, which a game begun at level 0 reaches only with a score of 81 or more, not 47" },
        { "a 17 at level 1 with no score", Scored(WithBlocks((0, 0, 17)), 1, 0), "reaches only with a score of" },
        { "a starting level of 100", With(d => d.startNumberBlock = 100), "starting level is 100" },
        { "a negative starting level", With(d => d.startNumberBlock = -1), "starting level is -1" },
        { "a negative score", With(d => d.score = -5), "the score is -5, below 0" },
        // Each pair of 20s merged scores 40; the last pair's points may still be settling when it is stored.
        { "six pairs past 20 with a score of 57", With(d => d.score20 = 12), "the score20 is 12, which takes a score of 200 or more, not 57" },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_board_no_game_can_reach_is_refused_like_damage(string name, DataSave record, string expected)
    {
        var text = DataSaveCodec.Encode(record);
        Assert.False(DataSaveCodec.TryDecode(text, out _, out var reason), name);
        Assert.Contains(expected, reason);

        using var f = new Core.BoardFixture(prefs: () => PrefsStore.SetString(Key, text));
        Assert.Equal(text, File.ReadAllText(Assert.Single(SetAsideFiles(f.host.dataDir))));
        Assert.Contains(f.Errors, e => e.Contains(reason));
        // The game plays a new board, every block on it, one to a cell.
        Assert.Equal(12, f.bm.blocks.Count);
        Assert.All(f.bm.blocks, b => Assert.InRange(b.number, 1, 20));
        Assert.Equal(12, f.bm.blocks.Select(b => b.Pos).Distinct().Count());
        // An earlier build kept the bests only inside the record: its fields still read, and they are kept.
        Assert.Equal((120, 2), (f.progress.ds.bestScore, f.progress.ds.bestScore20));
    }

    public static TheoryData<string, Action<DataSave>, string, Func<ProgressManager, object>, object> Mended => new()
    {
        { "a step past any row count", d => { d.stepMode = true; d.step = int.MaxValue; }, "the step is 2147483647, not 0 to 7: the count to the next row starts afresh", p => p.stepCurrent.Value, 0 },
        { "a negative step", d => { d.stepMode = true; d.step = -1; }, "the step is -1", p => p.stepCurrent.Value, 0 },
        { "a timer of 1e30", d => d.timer = 1e30f, "the timer is 1E+30, not above 0 and at most 13: the countdown to the next row starts afresh at 13", p => p.timerCurrent.Value, 13f },
        { "a timer that is no number", d => d.timer = float.NaN, "the timer is NaN", p => p.timerCurrent.Value, 13f },
        { "a countdown already past its end", d => d.timer = -0.05f, "the timer is -0.05", p => p.timerCurrent.Value, 13f },
        { "a negative best", d => d.bestScore = -100, "the best score is -100, below 0: 0 is kept", p => p.ds.bestScore, 0 },
        { "an odd best score20", d => d.bestScore20 = 7, "the best score20 is 7, not an even number from 0: 6 is kept", p => p.ds.bestScore20, 6 },
        { "a negative score20", d => d.score20 = -3, "the score20 is -3, not an even number from 0: it becomes 0", p => p.score20.Value, 0 },
        // A finished game is never played again: a new game resets its fields and deals a new board.
        { "a finished game's block off the board", d => { d.isContinueGame = false; d.blocks![0].posX = 6; }, "block 0 stands at (6, 0), outside the 6 × 8 board: the finished game's board is dropped", p => p.ds.bestScore, 120 },
        { "a finished game's negative score", d => { d.isContinueGame = false; d.score = -1; }, "the score is -1, below 0: a finished game's field, reset", p => p.ds.bestScore, 120 },
        { "a finished game's pairs past 20 without their points", d => { d.isContinueGame = false; d.score20 = 12; }, "the score20 is 12, which takes a score of 200 or more, not 57: a finished game's field, reset", p => p.ds.bestScore, 120 },
    };

    [Theory]
    [MemberData(nameof(Mended))]
    public void A_counter_out_of_its_range_is_mended_where_that_is_plainly_safe(string name, Action<DataSave> change, string logged,
        Func<ProgressManager, object> observe, object expected)
    {
        var record = SaveFixture.Record();
        change(record);
        var text = DataSaveCodec.Encode(record);
        // The record alone is judged as no game could store it ...
        Assert.False(DataSaveCodec.TryDecode(text, out _, out _), name);

        // ... and the game mends it, says so, and plays on with everything else it held.
        using var host = TestGame.Start(GameScene.Name, stored: () => PrefsStore.SetString(Key, text));
        var p = GameManager.Inst!.progress;
        Assert.Empty(SetAsideFiles(host.dataDir));
        Assert.Contains(host.log.lines, l => l.level == LogLevel.Warning && l.message.StartsWith("Saved game under 'save' mended: ") && l.message.Contains(logged));
        Assert.Equal(expected, observe(p));
        Assert.Equal(record.isContinueGame ? 57 : 0, p.score.Value);
        if (record.isContinueGame) Assert.Equal(3, GameManager.Inst.blockManager.blocks.Count);
        // It stored the mended record at once (one log line, not one a load), and what it stores from now on
        // is a record any game could have stored.
        Assert.True(DataSaveCodec.TryDecode(PrefsStore.GetString(Key), out _, out var reason), reason);
        Assert.Single(host.log.lines, l => l.message.Contains(" mended: "));
        p.SaveProgress(true);
        Assert.True(DataSaveCodec.TryDecode(PrefsStore.GetString(Key), out _, out reason), reason);
    }

    [Fact]
    public void The_best_scores_outlive_a_record_entry_the_store_had_to_drop()
    {
        // prefs.json lost its "save" entry (damaged beyond reading), but not the numbers beside it.
        using var f = new Core.BoardFixture(prefs: () =>
        {
            PrefsStore.SetInt(PrefsSerializer.BestKey(Key), 900);
            PrefsStore.SetInt(PrefsSerializer.Best20Key(Key), 6);
        });
        Assert.Equal((900, 6), (f.progress.ds.bestScore, f.progress.ds.bestScore20));
        Assert.Equal("900", ((UI)f.gm.ui).bestScoreText.text);
    }

    [Fact]
    public void Scores_stop_at_the_largest_number_instead_of_wrapping_round()
    {
        using var f = new Core.BoardFixture();
        var p = f.Hold().progress;
        p.score.Value = 2_147_483_600;
        p.scoreOneStep.Value += 50;
        p.scoreOneStep.Value += 50;
        p.AddScoreForce();
        Assert.Equal(int.MaxValue, p.score.Value);
        f.host.Step(1f);
        Assert.Equal(int.MaxValue.ToString(), ((UI)f.gm.ui).scoreText.text);
        p.TrySetRecord();
        p.SaveProgress(true);
        Assert.True(DataSaveCodec.TryDecode(PrefsStore.GetString(Key), out var back, out var reason), reason);
        Assert.Equal(int.MaxValue, back.bestScore);
    }

    [Fact]
    public void The_edges_of_the_board_and_of_the_numbers_are_reachable()
    {
        var full = WithBlocks(Enumerable.Range(0, 48).Select(i => (i % 6, i / 6, 1 + i % 20)).ToArray());
        Assert.True(DataSaveCodec.TryDecode(DataSaveCodec.Encode(full), out _, out var reason), reason);
        var corners = Scored(WithBlocks((0, 0, 1), (5, 0, 20), (0, 7, 20), (5, 7, 1)), 0, 81);
        Assert.True(DataSaveCodec.TryDecode(DataSaveCodec.Encode(corners), out _, out reason), reason);
        // A game that is not continued may keep an earlier game's board under a new game's score.
        var earlier = Scored(WithBlocks((0, 0, 20)), 0, 0);
        earlier.isContinueGame = false;
        Assert.True(DataSaveCodec.TryDecode(DataSaveCodec.Encode(earlier), out _, out reason), reason);
    }

    [Fact]
    public void A_save_stored_as_a_number_is_kept_aside_not_overwritten()
    {
        using var f = new Core.BoardFixture(prefs: () => PrefsStore.SetInt(Key, 12345));
        var aside = Assert.Single(SetAsideFiles(f.host.dataDir));
        Assert.Equal("{\"int\": 12345}", File.ReadAllText(aside));
        Assert.Contains(f.Errors, e => e.Contains("stored as a number"));
        Assert.True(DataSaveCodec.TryDecode(PrefsStore.GetString(Key), out _, out _));
    }

    [Fact]
    public void A_second_damaged_save_is_kept_beside_the_first()
    {
        using var host = new HeadlessHost();
        PrefsStore.SetString(Key, "first damage");
        Assert.Null(PrefsSerializer.Load(Key));
        PrefsStore.SetString(Key, "second damage");
        Assert.Null(PrefsSerializer.Load(Key));
        Assert.Equal(new[] { "first damage", "second damage" }, SetAsideFiles(host.dataDir).Select(File.ReadAllText).Order());
        Assert.False(PrefsStore.HasKey(Key));
    }

    [Fact]
    public void Saves_that_earlier_builds_kept_inside_the_file_move_out_of_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-aside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var big = new string('Q', 300_000);
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                $"{{\"coin\": {{\"int\": 7}}, \"save.unreadable\": {{\"string\": \"{big}\"}}, \"save.unreadable.2\": {{\"string\": \"two\"}}}}");
            using var host = new HeadlessHost(dataDir: dir);
            Assert.Equal(7, PrefsStore.GetInt("coin"));
            Assert.False(PrefsStore.HasKey("save.unreadable"));
            Assert.Equal(new[] { big, "two" }.Order(), SetAsideFiles(dir).Select(File.ReadAllText).Order());
            host.Frame();
            Assert.True(new FileInfo(host.PrefsPath).Length < 1000);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_empty_stored_text_reads_as_no_record()
    {
        using var f = new Core.BoardFixture(prefs: () => PrefsStore.SetString(Key, ""));
        Assert.Empty(SetAsideFiles(f.host.dataDir));
        Assert.Contains(f.host.log.lines, l => l.message == "Создание базы: " + Key);
        Assert.Equal(12, f.bm.blocks.Count);
    }
}
