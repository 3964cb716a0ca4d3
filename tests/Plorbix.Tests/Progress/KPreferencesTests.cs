/*
 * Checks how the settings in KPreferences are loaded from PrefsStore, corrected, announced to
 * subscribers and written back. Both classes are static, so each test boots its host first, or a
 * fixture that brings one, and disposes of it at the end; values to be found at the start are
 * stored through the beforeBoot callback or a prepared prefs.json. Tests that look into that file
 * run a frame after the change and before reading it. Where the single writes matter,
 * CountingStore takes the place of the usual store.
 */
using System.Text.Json;

namespace Plorbix.Tests.Progress;

public class KPreferencesTests
{
    /// <summary>Counts the writes that reach the store.</summary>
    sealed class CountingStore : IPrefsStore
    {
        /// <summary>
        /// Reads and writes are all passed on to this store, so the settings behave as usual while
        /// the setters keep their list.
        /// </summary>
        readonly JsonPrefsStore inner = new(null);
        /// <summary>
        /// One "key=value" text per set, in the order of the calls. Deletions are not listed. The
        /// invariant culture keeps 0.5 from turning into "0,5" on a machine with other settings.
        /// </summary>
        public readonly List<string> writes = new();
        public int GetInt(string key, int def = 0) => inner.GetInt(key, def);
        public float GetFloat(string key, float def = 0f) => inner.GetFloat(key, def);
        public string GetString(string key, string def = "") => inner.GetString(key, def);
        public void SetInt(string key, int value) { writes.Add(FormattableString.Invariant($"{key}={value}")); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { writes.Add(FormattableString.Invariant($"{key}={value}")); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { writes.Add(FormattableString.Invariant($"{key}={value}")); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Flush(bool retry = false) { }
        public string SetAside(string key) => inner.SetAside(key);
    }

    [Fact]
    public void First_launch_writes_every_default_under_its_exact_key()
    {
        using var host = SceneFixture.Boot();
        // The test itself reads only this one setting, yet all eight keys are expected in the file
        // after the next frame.
        Assert.True(KPreferences.soundEnabled.Value);
        host.Frame();

        using var doc = JsonDocument.Parse(File.ReadAllText(host.PrefsPath));
        // Flattens each entry to "type:value", so {"SpeedMain":{"float":1}} becomes "float:1".
        // Single throws if an entry holds more than one typed value, and the raw text tells 1 from
        // 1.0.
        var stored = doc.RootElement.EnumerateObject()
            .ToDictionary(m => m.Name, m => m.Value.EnumerateObject().Single().Name + ":" + m.Value.EnumerateObject().Single().Value.GetRawText());
        // The whole dictionary is compared, so an extra key fails as surely as a missing one. The
        // keys are what players' files hold: correcting the spelling of "StartNumBLock" would lose
        // their stored value.
        Assert.Equal(new Dictionary<string, string>
        {
            ["SoundEnabled"] = "int:1", ["MusicEnabled"] = "int:1", ["VibrationEnabled"] = "int:1",
            ["GameModeStep"] = "int:0", ["SleepEnabled"] = "int:0", ["SpeedMain"] = "float:1",
            ["ColorSkin"] = "int:1", ["StartNumBLock"] = "int:0",
        }, stored);
    }

    [Fact]
    public void Stored_values_are_read_on_first_use_and_bools_are_normalised()
    {
        using var host = new HeadlessHost(beforeBoot: () =>
        {
            // 5 and -3 are neither 0 nor 1. The assertions below expect 5 to count as true and -3
            // as false, and the store to hold 1 and 0 afterwards.
            PrefsStore.SetInt("SoundEnabled", 5);
            PrefsStore.SetInt("VibrationEnabled", -3);
            PrefsStore.SetInt("GameModeStep", 1);
            PrefsStore.SetFloat("SpeedMain", 1.25f);
            PrefsStore.SetInt("ColorSkin", 0);
            PrefsStore.SetInt("StartNumBLock", 2);
        });
        // Changed after the host started but before anything read a value: first use still sees it.
        PrefsStore.SetInt("SleepEnabled", 1);

        // MusicEnabled was not stored, so its true is the default, while SleepEnabled's true comes
        // from the late write above.
        Assert.Equal((true, true, false, true, true), (KPreferences.soundEnabled.Value, KPreferences.musicEnabled.Value,
            KPreferences.vibrationEnabled.Value, KPreferences.gameModeStep.Value, KPreferences.sleepEnabled.Value));
        Assert.Equal((1.25f, 0, 2), (KPreferences.speedMain.Value, KPreferences.colorSkin.Value, KPreferences.startNumBlock.Value));
        Assert.Equal(1, PrefsStore.GetInt("SoundEnabled"));
        Assert.Equal(0, PrefsStore.GetInt("VibrationEnabled"));
    }

    [Fact]
    public void Changes_write_once_and_equal_sets_neither_notify_nor_write()
    {
        var store = new CountingStore();
        // The store is put in place before the boot, so that what the host reads and writes while
        // starting already goes through it.
        using var host = new HeadlessHost(beforeBoot: () => PrefsStore.Use(store));
        var seen = new List<bool>();
        // Subscribing delivers the current value at once, which is why the list seen starts with
        // false before anything has been set.
        using var sub = KPreferences.gameModeStep.Subscribe(seen.Add);
        // Drops whatever was written during the boot and the first reads, leaving only the writes
        // of the sets that follow.
        store.writes.Clear();

        KPreferences.gameModeStep.Value = true;
        KPreferences.gameModeStep.Value = true;
        // Two equal sets give one write and one notification: the second finds the value already
        // true and stops there.
        Assert.Equal(new[] { "GameModeStep=1" }, store.writes);
        Assert.Equal(new[] { false, true }, seen);

        store.writes.Clear();
        KPreferences.colorSkin.OnNext(KPreferences.colorSkin.Value); // the forced set writes even an equal value
        KPreferences.speedMain.Value = 0.5f;
        Assert.Equal(new[] { "ColorSkin=1", "SpeedMain=0.5" }, store.writes);
    }

    [Fact]
    public void Each_host_starts_from_a_fresh_store_and_fresh_values()
    {
        // The first host has to be disposed of before the second boots. No folder is shared
        // between them, so a 3 left in colorSkin could only have come through the static values.
        using (var first = SceneFixture.Boot())
        {
            KPreferences.soundEnabled.Value = false;
            KPreferences.colorSkin.Value = 3;
            first.Frame();
        }
        using var second = SceneFixture.Boot();
        Assert.True(KPreferences.soundEnabled.Value);
        Assert.Equal(1, KPreferences.colorSkin.Value);
    }

    [Fact]
    public void Settings_survive_a_restart_through_prefs_json()
    {
        // A new name for each run keeps parallel or repeated runs out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = SceneFixture.Boot(dataDir: dir))
            {
                KPreferences.musicEnabled.Value = false;
                KPreferences.startNumBlock.Value = 2;
                KPreferences.speedMain.Value = 1.25f;
                // The frame comes before the host is disposed of, so the three changes are in the
                // file when the second host reads it.
                run.Frame();
            }
            using var again = SceneFixture.Boot(dataDir: dir);
            Assert.False(KPreferences.musicEnabled.Value);
            Assert.Equal(2, KPreferences.startNumBlock.Value);
            Assert.Equal(1.25f, KPreferences.speedMain.Value);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row gives the key, the entry as it stands in the file and the entry expected after
    /// saving. 1e39 and 1e40 overflow float and int; 7.5, 100 and 5 fit their types but lie outside
    /// what the setting accepts; 2.5 is no whole number.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "SpeedMain", "{\"float\": 1e39}", "float:1" },
        { "SpeedMain", "{\"float\": -1e39}", "float:1" },
        { "SpeedMain", "{\"float\": 7.5}", "float:1" },
        { "SpeedMain", "{\"float\": 0.25}", "float:1" },
        { "StartNumBLock", "{\"int\": 100}", "int:0" },
        { "StartNumBLock", "{\"int\": -1}", "int:0" },
        { "StartNumBLock", "{\"int\": 1e40}", "int:0" },
        { "ColorSkin", "{\"int\": 5}", "int:1" },
        { "ColorSkin", "{\"int\": -2147483648}", "int:1" },
        { "SoundEnabled", "{\"int\": 2.5}", "int:1" },
    };

    /// <summary>
    /// A value no setting can have, read from the file, starts from its default with a log line; the
    /// rest of the file still loads, and the file is written again afterwards, whatever it held.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Out_of_range_values_read_back_as_their_defaults_and_saving_goes_on(string key, string stored, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The doubled braces give single ones, as in {"SpeedMain": {"float": 7.5}, "coin":
            // {"int": 40}}. The coin entry is there to show that one bad value does not cost the
            // rest of the file.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{\"{key}\": {stored}, \"coin\": {{\"int\": 40}}}}");
            using var host = SceneFixture.Boot(dataDir: dir);
            // All three are checked in each case: the damaged setting falls back to its default,
            // and the other two are absent and have theirs anyway.
            Assert.Equal(0, KPreferences.startNumBlock.Value);
            Assert.Equal(1, KPreferences.colorSkin.Value);
            Assert.Equal(1f, KPreferences.speedMain.Value);
            Assert.Contains(host.log.lines, l => l.level == LogLevel.Warning && l.message.Contains(key));
            Assert.Equal(40, PrefsStore.GetInt("coin"));

            // Changing an unrelated setting asks for a save, which has to succeed and to carry the
            // corrected value of the damaged key.
            KPreferences.musicEnabled.Value = false;
            host.Frame();
            using var doc = JsonDocument.Parse(File.ReadAllText(host.PrefsPath));
            var value = doc.RootElement.GetProperty(key).EnumerateObject().Single();
            Assert.Equal(expected, value.Name + ":" + value.Value.GetRawText());
            Assert.Equal(0, doc.RootElement.GetProperty("MusicEnabled").GetProperty("int").GetInt32());
            Assert.Empty(host.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_level_of_100_in_the_file_deals_a_plain_start()
    {
        using var f = new Core.BoardFixture(prefs: () => PrefsStore.SetInt("StartNumBLock", 100));
        Assert.Equal(0, KPreferences.startNumBlock.Value);
        // With the stored 100 read as 0, the board is dealt 12 blocks numbered from 1 to 3, as
        // with no start level.
        Assert.Equal(12, f.bm.blocks.Count);
        Assert.All(f.bm.blocks, b => Assert.InRange(b.number, 1, 3));
    }
}
