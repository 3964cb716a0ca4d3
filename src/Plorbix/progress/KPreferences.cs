namespace Plorbix;

/// <summary>
/// The player's eight settings as process-wide observable values, loaded from the preference store on
/// first use and written back on every change.
/// </summary>
public static class KPreferences
{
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
            StoreBool(soundEnabled, "SoundEnabled");
            StoreBool(musicEnabled, "MusicEnabled");
            StoreBool(vibrationEnabled, "VibrationEnabled");
            StoreBool(gameModeStep, "GameModeStep");
            StoreBool(sleepEnabled, "SleepEnabled");

            speedMain.OnNext(PrefsStore.GetFloat("SpeedMain", speedMain.Value));
            storage.Add(speedMain.Subscribe(static v => PrefsStore.SetFloat("SpeedMain", v)));

            StoreInt(colorSkin, "ColorSkin");
            StoreInt(startNumBlock, "StartNumBLock");
        }

        void StoreBool(ReactiveProperty<bool> p, string key)
        {
            p.Value = PrefsStore.GetInt(key, p.Value ? 1 : 0) > 0;
            storage.Add(p.Subscribe(key, static (v, k) => PrefsStore.SetInt(k, v ? 1 : 0)));
        }

        void StoreInt(ReactiveProperty<int> p, string key)
        {
            p.OnNext(PrefsStore.GetInt(key, p.Value));
            storage.Add(p.Subscribe(key, static (v, k) => PrefsStore.SetInt(k, v)));
        }
    }

    static Values? values;

    static KPreferences() => ProcessState.Register(static () => values = null);

    static Values V => values ??= new Values();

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
