using System.Globalization;

namespace Plorbix.Progress;

/// <summary>
/// The player's eight settings as process-wide observable values, loaded from the preference store on
/// first use and written back on every change.
/// </summary>
public static class KPreferences
{
    /// <summary>The speed slider's range; a stored speed outside it is not one the player can have set.</summary>
    public const float SpeedMin = 0.5f, SpeedMax = 1.5f;

    /// <summary>The colour sets there are.</summary>
    public const int SkinCount = 2;

    /// <summary>The highest starting level; each one deals another row.</summary>
    public const int MaxStartNumBlock = 2;

    sealed class Values
    {
        public readonly ReactiveProperty<bool> soundEnabled = new(true);
        public readonly ReactiveProperty<bool> musicEnabled = new(true);
        public readonly ReactiveProperty<bool> vibrationEnabled = new(true);
        public readonly ReactiveProperty<bool> gameModeStep = new(false);
        public readonly ReactiveProperty<bool> sleepEnabled = new(false);
        public readonly ReactiveProperty<float> speedMain = new(1f);
        public readonly ReactiveProperty<int> colorSkin = new(1);
        public readonly ReactiveProperty<int> startNumBlock = new(0);
        // The storage subscriptions last as long as the values.
        readonly List<IDisposable> storage = new();

        public Values()
        {
            ReadAll();
            foreach (var (p, key) in Bools) storage.Add(p.Subscribe(key, static (v, k) => PrefsStore.SetInt(k, v ? 1 : 0)));
            storage.Add(speedMain.Subscribe(static v => PrefsStore.SetFloat("SpeedMain", v)));
            storage.Add(colorSkin.Subscribe("ColorSkin", static (v, k) => PrefsStore.SetInt(k, v)));
            storage.Add(startNumBlock.Subscribe("StartNumBLock", static (v, k) => PrefsStore.SetInt(k, v)));
        }

        (ReactiveProperty<bool> p, string key)[] Bools =>
            [(soundEnabled, "SoundEnabled"), (musicEnabled, "MusicEnabled"), (vibrationEnabled, "VibrationEnabled"), (gameModeStep, "GameModeStep"), (sleepEnabled, "SleepEnabled")];

        /// <summary>Every setting as the store holds it now.</summary>
        public void ReadAll()
        {
            foreach (var (p, key) in Bools) ReadBool(p, key);
            float speed = PrefsStore.GetFloat("SpeedMain", speedMain.Value);
            // The store never yields a non-finite number; the range is the slider's.
            if (speed is < SpeedMin or > SpeedMax) speed = OutOfRange("SpeedMain", speed.ToString("R", CultureInfo.InvariantCulture), speedMain.Value);
            speedMain.OnNext(speed);
            ReadInt(colorSkin, "ColorSkin", 0, SkinCount - 1);
            ReadInt(startNumBlock, "StartNumBLock", 0, MaxStartNumBlock);
        }

        static void ReadBool(ReactiveProperty<bool> p, string key)
        {
            int stored = PrefsStore.GetInt(key, p.Value ? 1 : 0);
            // Any positive number reads as true and is written back as 1.
            if (stored is not (0 or 1)) Log.Info($"Preference {key} was {stored}, read as {(stored > 0 ? 1 : 0)}");
            p.Value = stored > 0;
        }

        static void ReadInt(ReactiveProperty<int> p, string key, int min, int max)
        {
            int stored = PrefsStore.GetInt(key, p.Value);
            // An edited file can hold any number: a start level of 100 would deal blocks up to 500.
            if (stored < min || stored > max) stored = OutOfRange(key, stored.ToString(CultureInfo.InvariantCulture), p.Value);
            p.OnNext(stored);
        }

        /// <summary>
        /// The settings among <paramref name="keys"/> read again (another game changed them in the file). The
        /// mode and the start level follow the game in play and stay as they are.
        /// </summary>
        public void Reload(IReadOnlyCollection<string> keys)
        {
            foreach (var (p, key) in new[] { (soundEnabled, "SoundEnabled"), (musicEnabled, "MusicEnabled"), (vibrationEnabled, "VibrationEnabled"), (sleepEnabled, "SleepEnabled") })
                if (keys.Contains(key)) p.Value = PrefsStore.GetInt(key, p.Value ? 1 : 0) > 0;
            if (keys.Contains("SpeedMain") && PrefsStore.GetFloat("SpeedMain", speedMain.Value) is float speed and >= SpeedMin and <= SpeedMax) speedMain.Value = speed;
            if (keys.Contains("ColorSkin") && PrefsStore.GetInt("ColorSkin", colorSkin.Value) is int skin and >= 0 and < SkinCount) colorSkin.Value = skin;
        }

        static T OutOfRange<T>(string key, string stored, T def)
        {
            Log.Warning($"Preference {key} was {stored}, which no setting can be; using the default {Convert.ToString(def, CultureInfo.InvariantCulture)}");
            return def;
        }
    }

    static Values? values;

    static KPreferences() => ProcessState.Register(static () => values = null);

    static Values V => values ??= new Values();

    /// <summary>Reads again the settings among <paramref name="keys"/>, when the values are in use.</summary>
    public static void Reload(IReadOnlyCollection<string> keys) => values?.Reload(keys);

    /// <summary>Every setting read again from the store in use (a replay plays with the settings it was recorded with).</summary>
    public static void ReadAgain() => values?.ReadAll();

    public static ReactiveProperty<bool> soundEnabled => V.soundEnabled;
    public static ReactiveProperty<bool> musicEnabled => V.musicEnabled;
    public static ReactiveProperty<bool> vibrationEnabled => V.vibrationEnabled;
    public static ReactiveProperty<bool> gameModeStep => V.gameModeStep;
    public static ReactiveProperty<bool> sleepEnabled => V.sleepEnabled;
    public static ReactiveProperty<float> speedMain => V.speedMain;
    public static ReactiveProperty<int> colorSkin => V.colorSkin;
    /// <summary>The starting level of new games; stored under "StartNumBLock".</summary>
    public static ReactiveProperty<int> startNumBlock => V.startNumBlock;
}
