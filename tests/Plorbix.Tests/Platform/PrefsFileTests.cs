/*
 * Checks how preferences travel between memory and prefs.json. Setting a value changes memory
 * only; the end of a frame writes the whole file by way of a .tmp neighbour, so the tests step a
 * frame and then read the raw JSON. At boot, a file that cannot be read is moved to a
 * prefs.json.unreadable- name, an error is logged and the defaults apply.
 */
using System.Text.Json;

namespace Plorbix.Tests.Platform;

public class PrefsFileTests
{
    /// <summary>
    /// Declare it before the host: using variables are disposed in reverse order, so the host is
    /// gone before its folder is deleted.
    /// </summary>
    sealed class TempDir : IDisposable
    {
        public readonly string path = Path.Combine(Path.GetTempPath(), "plorbix-prefs-" + Guid.NewGuid().ToString("N"));
        public TempDir() => Directory.CreateDirectory(path);
        public string Prefs => Path.Combine(path, "prefs.json");
        /// <summary>
        /// Sorted because GetFiles promises no order.
        /// </summary>
        public string[] Aside => Directory.GetFiles(path, "prefs.json.unreadable-*").Order().ToArray();
        public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The clone outlives the document, which is disposed on return; the bare RootElement would
    /// throw when read.
    /// </summary>
    static JsonElement Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Values_reach_the_file_at_frame_end_as_whole_tagged_json()
    {
        using var host = SceneFixture.Boot();
        PrefsStore.SetInt("coin", 12);
        PrefsStore.SetFloat("SpeedMain", 1.5f);
        // Quotes need escaping in JSON, so this text shows that a string comes back unchanged.
        PrefsStore.SetString("save", "AAEAAAD/\"quoted\"");
        Assert.False(File.Exists(host.PrefsPath));
        host.Frame();

        var root = Read(host.PrefsPath);
        Assert.Equal(12, root.GetProperty("coin").GetProperty("int").GetInt32());
        Assert.Equal(1.5f, root.GetProperty("SpeedMain").GetProperty("float").GetSingle());
        Assert.Equal("AAEAAAD/\"quoted\"", root.GetProperty("save").GetProperty("string").GetString());
        Assert.False(File.Exists(host.PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_write_that_cannot_finish_leaves_the_old_file_whole_and_is_tried_again()
    {
        using var host = SceneFixture.Boot();
        PrefsStore.SetInt("coin", 1);
        host.Frame();
        var before = File.ReadAllText(host.PrefsPath);

        // The temporary file cannot be made: the write must fail before the real file is touched.
        Directory.CreateDirectory(host.PrefsPath + ".tmp");
        PrefsStore.SetInt("coin", 2);
        host.Frame();
        Assert.Equal(before, File.ReadAllText(host.PrefsPath));
        Assert.Contains(host.Errors, e => e.StartsWith("Preferences not written"));

        // No value is set again: the frame alone writes the 2, so a failed write keeps the change
        // pending.
        Directory.Delete(host.PrefsPath + ".tmp");
        host.Frame();
        Assert.Equal(2, Read(host.PrefsPath).GetProperty("coin").GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_non_finite_float_is_refused_so_later_writes_still_reach_the_file()
    {
        using var host = SceneFixture.Boot();
        // JSON has no number for NaN. If the store held it, writing the whole file would fail and
        // coin would be lost with it.
        PrefsStore.SetFloat("SpeedMain", float.NaN);
        PrefsStore.SetInt("coin", 5);
        host.Frame();
        var root = Read(host.PrefsPath);
        Assert.False(root.TryGetProperty("SpeedMain", out _));
        Assert.Equal(5, root.GetProperty("coin").GetProperty("int").GetInt32());
    }

    /// <summary>
    /// The cases run from broken syntax and an empty file to valid JSON of the wrong shape: a root
    /// that is no object, a value without a tag, a wrong type, a number too large for an int, an
    /// unknown tag and an entry with no tag. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"coin\": {\"int\": 3}, oops")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coin\": 3}")]
    [InlineData("{\"coin\": {\"int\": \"three\"}}")]
    [InlineData("{\"coin\": {\"int\": 1e40}}")]
    [InlineData("{\"coin\": {\"bool\": true}}")]
    [InlineData("{\"coin\": {}}")]
    public void A_garbled_file_is_kept_aside_logged_and_the_game_starts_on_defaults(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, content);
        using var host = SceneFixture.Boot(dataDir: dir.path);

        var aside = Assert.Single(dir.Aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(host.Errors, e => e.Contains("could not be read"));
        Assert.False(PrefsStore.HasKey("coin"));
        Assert.True(KPreferences.soundEnabled.Value);

        // The next frame writes a fresh file from the defaults, with the sound switch stored as
        // the int 1.
        host.Frame();
        Assert.Equal(1, Read(dir.Prefs).GetProperty("SoundEnabled").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Two_garbled_files_in_a_row_are_both_kept()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, "first {");
        // Booting is enough to move the first file aside; the host is closed before the second is
        // written.
        using (var one = SceneFixture.Boot(dataDir: dir.path)) { }
        File.WriteAllText(dir.Prefs, "second {");
        using var two = SceneFixture.Boot(dataDir: dir.path);

        // Compared in order of content, so the test does not rely on how the kept files' names
        // sort.
        Assert.Equal(new[] { "first {", "second {" }, dir.Aside.Select(File.ReadAllText).Order());
        Assert.DoesNotContain(two.Errors, e => e.Contains("kept aside"));
    }
}
