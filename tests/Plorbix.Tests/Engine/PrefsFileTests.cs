/*
 * Follows preferences from PrefsStore to prefs.json and back: writes at the end of a frame through
 * a temporary file, and starts on files that are damaged, foreign or unreadable. Most tests put a
 * file in a TempDir, boot a host on that folder so the file is loaded, then check the values, the
 * log and what lies beside the file. Tests of failing writes call PrefsStore.Use after booting,
 * with a JsonPrefsStore whose file creation they control. Each entry is an object with one type
 * tag, such as {"coin": {"int": 12}}.
 */
using System.Text.Json;

namespace Plorbix.Tests.Engine;

public class PrefsFileTests
{
    /// <summary>
    /// A new folder for each test. Declare it before the host: using variables are disposed in
    /// reverse order, so the host closes while its folder still exists.
    /// </summary>
    sealed class TempDir : IDisposable
    {
        public readonly string path = Path.Combine(Path.GetTempPath(), "plorbix-prefs-" + Guid.NewGuid().ToString("N"));
        public TempDir() => Directory.CreateDirectory(path);
        public string Prefs => Path.Combine(path, "prefs.json");
        /// <summary>
        /// Lists files only, so a folder that was set aside doesn't show up here. Sorted because
        /// GetFiles promises no order.
        /// </summary>
        public string[] Aside => Directory.GetFiles(path, "prefs.json.unreadable-*").Order().ToArray();
        /// <summary>
        /// A file still in use must not fail a test that has passed, so IOException is dropped;
        /// other exceptions get through.
        /// </summary>
        public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
    }

    static JsonElement Read(string file)
    {
        // Parse is strict by default and throws on comments, trailing commas and text after the
        // root, so each call also proves that the file was written as clean JSON. The clone is
        // needed because the root element can't be used once its document is disposed.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Values_reach_the_file_at_frame_end_as_whole_tagged_json()
    {
        using var host = SceneFixture.Boot();
        PrefsStore.SetInt("coin", 12);
        PrefsStore.SetFloat("SpeedMain", 1.5f);
        PrefsStore.SetString("save", "AAEAAAD/\"quoted\"");
        // Setting values touches no file; the write waits for the end of the frame.
        Assert.False(File.Exists(host.PrefsPath));
        host.Frame();

        var root = Read(host.PrefsPath);
        Assert.Equal(12, root.GetProperty("coin").GetProperty("int").GetInt32());
        Assert.Equal(1.5f, root.GetProperty("SpeedMain").GetProperty("float").GetSingle());
        Assert.Equal("AAEAAAD/\"quoted\"", root.GetProperty("save").GetProperty("string").GetString());
        // No temporary file may remain under this name once the write is done.
        Assert.False(File.Exists(host.PrefsPath + ".tmp"));
    }

    /// <summary>A disk that fills up after a few bytes of every file.</summary>
    internal sealed class FullDisk
    {
        /// <summary>
        /// Looked at when a file is opened, so clearing it affects the next file and not one
        /// already being written.
        /// </summary>
        public bool full = true;
        public int opened;
        public Stream Create(string path)
        {
            opened++;
            // CreateNew throws if the file exists, so a store that tried again under the name of a
            // leftover file would fail here.
            var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            return full ? new Filling(fs) : fs;
        }

        sealed class Filling(FileStream inner) : Stream
        {
            int written;
            public override void Write(byte[] buffer, int offset, int count)
            {
                // Checked before anything is passed on, so a write that would cross 10 bytes fails
                // whole: after 8 bytes, a write of 3 throws and the file keeps 8. Stream's span
                // overload calls this method by default, so the limit holds for it too.
                if (written + count > 10) throw new IOException("No space left on device");
                written += count;
                inner.Write(buffer, offset, count);
            }
            public override void Flush() => inner.Flush();
            /// <summary>
            /// Closes the real file as well; Windows won't delete a file that is still open this
            /// way.
            /// </summary>
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_whole_logs_once_and_the_write_goes_through_later()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, "{\"coin\": {\"int\": 1}}");
        var disk = new FullDisk();
        using var host = SceneFixture.Boot(dataDir: dir.path);
        // Replaces the store that booting set up, so the values set below go through the failing
        // disk.
        PrefsStore.Use(new JsonPrefsStore(dir.Prefs, createFile: disk.Create, background: true));

        PrefsStore.SetInt("coin", 2);
        host.Frames(30);
        Assert.Equal("{\"coin\": {\"int\": 1}}", File.ReadAllText(dir.Prefs));
        // One try and one line, not one a frame; no half-written temporary file stays behind.
        Assert.Equal(1, disk.opened);
        // The cause has to be in the same line as the message, and 30 frames must not add a second
        // one.
        Assert.Single(host.Errors, e => e.StartsWith("Preferences not written") && e.Contains("No space left"));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));

        PrefsStore.SetInt("coin", 3); // the next change tries again, still quietly
        host.Frame();
        Assert.Equal(2, disk.opened);
        Assert.Single(host.Errors);

        disk.full = false;
        host.Close(); // the quit tries again even without a change
        // 3 was set while the disk was full, so the value had to stay pending until Close. Reading
        // before Close would find the old file.
        Assert.Equal(3, Read(dir.Prefs).GetProperty("coin").GetProperty("int").GetInt32());
        Assert.Contains(host.log.lines, l => l.message == "Preferences written again");
    }

    [Theory]
    [InlineData("en", "The game is not being saved: the disk is full or cannot be written", "The game is being saved again")]
    [InlineData("ru", "Игра не сохраняется: диск заполнен или недоступен для записи", "Игра снова сохраняется")]
    public void A_full_disk_is_told_to_the_player_once_and_again_when_saving_works(string lang, string failed, string works)
    {
        using var dir = new TempDir();
        var disk = new FullDisk();
        // This test makes its own HeadlessHost to choose the language, so it registers the scenes
        // itself before booting one by name.
        Scenes.RegisterAll();
        using var host = new HeadlessHost(dataDir: dir.path, lang: lang);
        Scenes.Boot(GameScene.Name);
        host.Step(1f);
        PrefsStore.Use(new JsonPrefsStore(dir.Prefs, createFile: disk.Create));
        // Looks the text up at each call, so it gives what is on screen now.
        string Toast() => host.Get("ToastText").GetComponent<Text>()!.text;

        PrefsStore.SetInt("coin", 2);
        host.Frame();
        Assert.Equal(failed, Toast());
        // Half a second before its time is up the note is still fully opaque. The next step of 1 s
        // goes half a second past the end.
        host.Step(SaveFaultNote.Seconds - 0.5f);
        Assert.Equal(1f, host.Get("Toast").GetComponent<CanvasGroup>()!.alpha);
        host.Step(1f);
        // Failing again says nothing new: the note is not repeated at every try.
        KToast.Show("other");
        PrefsStore.SetInt("coin", 3);
        host.Frame();
        // The text shown just before serves as a marker: if the second failure raised the note
        // again, it would have been replaced.
        Assert.Equal("other", Toast());

        disk.full = false;
        PrefsStore.SetInt("coin", 4);
        host.Frame();
        Assert.Equal(works, Toast());
        Assert.Equal(4, Read(dir.Prefs).GetProperty("coin").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Each_store_writes_its_own_temporary_file_and_a_leftover_one_is_removed_at_start()
    {
        using var dir = new TempDir();
        // Two leftovers carry the preferences file's name, one plain and one with a process part;
        // the third belongs to someone else and must survive the start.
        File.WriteAllText(dir.Prefs + ".tmp", "{\"half");
        File.WriteAllText(dir.Prefs + ".1a2b-00c0ffee.tmp", "{\"half");
        File.WriteAllText(Path.Combine(dir.path, "notes.tmp"), "mine");
        using var host = SceneFixture.Boot(dataDir: dir.path);
        Assert.Equal(new[] { "notes.tmp" }, Directory.GetFiles(dir.path, "*.tmp").Select(Path.GetFileName));

        var names = new List<string>();
        // Notes the name asked for and then creates a real file, so the write itself goes through.
        PrefsStore.Use(new JsonPrefsStore(dir.Prefs, createFile: p => { names.Add(Path.GetFileName(p)); return File.Create(p); }));
        PrefsStore.SetInt("coin", 1);
        host.Frame();
        var name = Assert.Single(names);
        // The name holds the process id in lower-case hex, then eight more hex digits. Process
        // 6699 would give something like prefs.json.1a2b-00c0ffee.tmp.
        Assert.Matches($@"^prefs\.json\.{Environment.ProcessId:x}-[0-9a-f]{{8}}\.tmp$", name);
    }

    [Fact]
    public void A_non_finite_float_is_refused_so_later_writes_still_reach_the_file()
    {
        using var host = SceneFixture.Boot();
        // JSON has no way to write NaN. The value has to be turned away here, or it would spoil
        // each later write of the whole file, coin included.
        PrefsStore.SetFloat("SpeedMain", float.NaN);
        PrefsStore.SetInt("coin", 5);
        host.Frame();
        var root = Read(host.PrefsPath);
        Assert.False(root.TryGetProperty("SpeedMain", out _));
        Assert.Equal(5, root.GetProperty("coin").GetProperty("int").GetInt32());
    }

    /// <summary>
    /// The last two rows are valid JSON, but their root is not an object, so they hold no entries
    /// either.
    /// </summary>
    [Theory]
    [InlineData("{ damaged")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"coin\"")]
    public void A_file_with_nothing_readable_is_kept_aside_logged_and_the_game_starts_on_defaults(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, content);
        using var host = SceneFixture.Boot(dataDir: dir.path);

        var aside = Assert.Single(dir.Aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(host.Errors, e => e.Contains("could not be read"));
        Assert.True(KPreferences.soundEnabled.Value);

        host.Frame();
        // With the damaged file out of the way, the first frame writes a new one holding the
        // defaults. A switch is stored as the int 1 or 0.
        Assert.Equal(1, Read(dir.Prefs).GetProperty("SoundEnabled").GetProperty("int").GetInt32());
    }

    /// <summary>
    /// Spliced into most rows below, before or after the fault. The test expects exactly these two
    /// values, so change both together.
    /// </summary>
    const string Good = "\"coin\": {\"int\": 7}, \"note\": {\"string\": \"kept\"}";

    /// <summary>
    /// Files with one fault beside good entries: the fault is dropped with a line saying what and why,
    /// every good entry stays, and a copy of the file as found is kept when a rewrite loses anything.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> OneBadEntry => new()
    {
        { "an untagged value", Utf8("{" + Good + ", \"bad\": 3}"), "'bad' dropped: 3 is not a tagged value", true },
        { "an unknown tag", Utf8("{\"bad\": {\"bool\": true}, " + Good + "}"), "unknown type tag 'bool'", true },
        { "an empty tag", Utf8("{" + Good + ", \"bad\": {}}"), "'bad' dropped: {} has no type tag", true },
        { "an int holding text", Utf8("{" + Good + ", \"bad\": {\"int\": \"three\"}}"), "holds no number", true },
        { "an int holding a list", Utf8("{" + Good + ", \"bad\": {\"int\": [1]}}"), "holds no number", true },
        { "two tags", Utf8("{" + Good + ", \"bad\": {\"int\": 1, \"float\": 2}}"), "more than one type tag", true },
        { "an int out of range", Utf8("{" + Good + ", \"bad\": {\"int\": 1e12}}"), "not a whole number the game can use", true },
        { "a comment", Utf8("{\"coin\": {\"int\": 7}, // mine\n \"note\": {\"string\": \"kept\"}}"), "1 comment(s) dropped", true },
        { "trailing data", Utf8("{" + Good + "} and then some"), "after its closing brace", true },
        { "a second object after it", Utf8("{" + Good + "}{\"coin\": {\"int\": 1}}"), "after its closing brace", true },
        { "a trailing comma", Utf8("{" + Good + ",}"), "trailing comma", true },
        { "UTF-16 with its mark", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("{" + Good + "}")], "is in UTF-16", false },
        { "UTF-16 big-endian", [0xFE, 0xFF, .. System.Text.Encoding.BigEndianUnicode.GetBytes("{" + Good + "}")], "is in UTF-16", false },
        // The first good value of a name wins: junk after it never replaces it, and junk before it does not count.
        { "a later junk copy of a name", Utf8("{" + Good + ", \"note\": {\"string\": \"junk\"}}"), "'note' dropped: a second entry", true },
        { "a bad copy before the good one", Utf8("{\"coin\": {\"int\": \"x\"}, " + Good + "}"), "'coin' dropped: {\"int\": \"x\"} holds no number", true },
        { "a cut-off end", Utf8("{" + Good + ", \"bad\": {\"in"), "could not be read", true },
        // Saved by an editor in another encoding (it used to stop the game at every start).
        { "a text not in UTF-8", [.. Utf8("{\"bad\": {\"string\": \"caf"), 0xE9, .. Utf8("\"}, " + Good + "}")], "'bad' dropped: {\"string\": \"caf\uFFFD\"} is not UTF-8 text", true },
        { "a name not in UTF-8", [.. Utf8("{" + Good + ", \"b"), 0xE4, .. Utf8("d\": {\"int\": 1}}")], "its name is not UTF-8 text", true },
    };

    static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Theory]
    [MemberData(nameof(OneBadEntry))]
    public void One_bad_entry_is_dropped_with_a_reason_and_every_other_entry_is_kept(string name, byte[] content, string logged, bool copyKept)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Prefs, content);
        // The block closes the first host before the file is read and booted again, so the second
        // start sees the finished rewrite.
        using (var host = SceneFixture.Boot(dataDir: dir.path))
        {
            Assert.True(7 == PrefsStore.GetInt("coin"), name);
            Assert.Equal("kept", PrefsStore.GetString("note"));
            Assert.False(PrefsStore.HasKey("bad"));
            Assert.Contains(host.log.lines, l => l.level != LogLevel.Info && l.message.Contains(logged));
            // The copy must match the found file byte for byte, dropped parts included.
            if (copyKept) Assert.Equal(content, File.ReadAllBytes(Assert.Single(dir.Aside)));
            else Assert.Empty(dir.Aside);
            host.Frame();
        }
        // Written again clean: the next start reads it without a word.
        var root = Read(dir.Prefs);
        Assert.Equal(7, root.GetProperty("coin").GetProperty("int").GetInt32());
        Assert.Equal("kept", root.GetProperty("note").GetProperty("string").GetString());
        using var again = SceneFixture.Boot(dataDir: dir.path);
        Assert.DoesNotContain(again.log.lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_and_says_so_once()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, "{\"ColorSkin\": {\"string\": \"yes\"}, \"coin\": {\"float\": 2.5}}");
        using var host = SceneFixture.Boot(dataDir: dir.path);
        Assert.Equal(1, KPreferences.colorSkin.Value);
        // 2.5 is neither rounded nor cut to 2; it reads as the default 0. The second call is there
        // to show that the log line isn't repeated.
        Assert.Equal(0, PrefsStore.GetInt("coin"));
        Assert.Equal(0, PrefsStore.GetInt("coin"));
        Assert.Single(host.log.lines, l => l.message == "Preference 'ColorSkin' holds a text where a whole number is expected: the default 1 is used");
        Assert.Single(host.log.lines, l => l.message.StartsWith("Preference 'coin' holds a number where a whole number"));
    }

    [Fact]
    public void Two_garbled_files_in_a_row_are_both_kept()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, "first {");
        // Nothing to do inside: booting alone reads the file and sets it aside, and closing makes
        // room for the second one.
        using (var one = SceneFixture.Boot(dataDir: dir.path)) { }
        File.WriteAllText(dir.Prefs, "second {");
        using var two = SceneFixture.Boot(dataDir: dir.path);

        // Compared by content, sorted, because the names of the copies aren't known beforehand. A
        // second copy that replaced the first would leave one entry.
        Assert.Equal(new[] { "first {", "second {" }, dir.Aside.Select(File.ReadAllText).Order());
        Assert.DoesNotContain(two.Errors, e => e.Contains("kept aside"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Prefs, [0xEF, 0xBB, 0xBF, .. "{\"coin\": {\"int\": 9}}"u8]);
        using var host = SceneFixture.Boot(dataDir: dir.path);
        Assert.Equal(9, PrefsStore.GetInt("coin"));
        Assert.Empty(dir.Aside);
    }

    /// <summary>Files no game wrote: each is kept aside whole (nothing read from it), and the game starts.</summary>
    public static TheoryData<string, Action<string>> Special => new()
    {
        { "an empty file", p => File.WriteAllText(p, "") },
        { "a folder", p => Directory.CreateDirectory(p) },
        { "a file far too big", p => { using var f = File.Create(p); f.SetLength(JsonPrefsStore.MaxFileBytes + 1); } },
        { "a link to a device", p => File.CreateSymbolicLink(p, "/dev/zero") },
        { "a named pipe", p => Mkfifo(p) },
    };

    /// <summary>
    /// Runs the system's mkfifo command and waits, so the pipe exists before the host boots.
    /// </summary>
    static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Special))]
    public void A_file_that_is_no_preferences_file_is_set_aside_without_being_read(string name, Action<string> make)
    {
        // The "or" belongs to the pattern, so this reads as: not on Linux, and the name is one of
        // these two.
        if (!OperatingSystem.IsLinux() && name is "a link to a device" or "a named pipe") return;
        using var dir = new TempDir();
        make(dir.Prefs);
        using var host = SceneFixture.Boot(dataDir: dir.path);
        // Looks for folders as well as files, since one row puts a folder in the file's place.
        Assert.Single(Directory.GetFileSystemEntries(dir.path, "prefs.json.unreadable-*"));
        Assert.Contains(host.Errors, e => e.Contains("could not be read"));
        // Moves away from the default of 1, so the 0 read below proves that a changed value
        // reaches a new file at the same path.
        KPreferences.soundEnabled.Value = false;
        host.Frame();
        Assert.Equal(0, Read(dir.Prefs).GetProperty("SoundEnabled").GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_file_the_user_cannot_read_is_set_aside()
    {
        // Unix file modes don't exist on Windows, and setting one there throws.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, "{\"coin\": {\"int\": 9}}");
        // Takes away all rights to the content. Renaming a file depends on the rights of its
        // folder, so it can still be set aside.
        File.SetUnixFileMode(dir.Prefs, UnixFileMode.None);
        // The superuser reads every file: then there is nothing to test.
        try { File.ReadAllBytes(dir.Prefs); return; } catch (UnauthorizedAccessException) { }

        using var host = SceneFixture.Boot(dataDir: dir.path);
        Assert.Single(dir.Aside);
        Assert.Contains(host.Errors, e => e.Contains("could not be read"));
        host.Frame();
        // A new, readable file has taken the place of the one that was set aside.
        Assert.True(Read(dir.Prefs).TryGetProperty("SoundEnabled", out _));
    }
}
