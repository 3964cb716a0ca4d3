using System.Globalization;

namespace Plorbix.Progress;

/// <summary>
/// Named count-up timers that keep running across restarts and time in the background: advanced every
/// frame, stored when the app pauses or quits, and credited with the real time that passed meanwhile.
/// </summary>
public sealed class KTimer : Component, IUpdatable
{
    public List<Tmr> timers = new();
    /// <summary>Clock reading of the latest frame or load, milliseconds.</summary>
    public double currentTime;
    /// <summary>Clock reading stored at the previous save, as loaded, milliseconds.</summary>
    public double lastTime;
    /// <summary>Seconds between that save and the latest load, never negative.</summary>
    public float deltaTime;

    const string LastTimerKey = "last_timer";
    static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>The UTC clock; tests put a fake one here.</summary>
    public static Func<DateTime> utcNow = static () => DateTime.UtcNow;
    static KTimer() => ProcessState.Register(static () => utcNow = static () => DateTime.UtcNow);

    public static KTimer? Inst => SceneInst<KTimer>.Get();

    /// <summary>Milliseconds, with fractions, since 1970-01-01 08:00 UTC; only differences are used.</summary>
    public static double Clock() => (utcNow() - Epoch).TotalMilliseconds;

    protected override void Awake() => SceneInst<KTimer>.KeepFirst(this);

    protected override void OnEnable()
    {
        if (Inst == this) LoadTimers();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Inst != this) return;
        if (paused) SaveTimers();
        else LoadTimers();
    }

    protected override void OnApplicationQuit()
    {
        if (Inst == this) SaveTimers();
    }

    public void Update()
    {
        currentTime = Clock();
        float dt = Time.deltaTime;
        foreach (var t in timers)
        {
            if (!t.isCanGo) continue;
            if (t.time.Value < t.maxTime || t.maxTime <= 0)
            {
                t.time.Value += dt;
                t.RefreshTimeOff();
            }
        }
    }

    public Tmr? GetTimer(string nameTmr)
    {
        foreach (var t in timers) if (t.nameTimer == nameTmr) return t;
        return null;
    }

    public Tmr? SetTimer(string nameTmr, float timeInSecond)
    {
        var t = GetTimer(nameTmr);
        if (t is not null) t.time.Value = timeInSecond;
        return t;
    }

    public Tmr? SetMaxTimer(string nameTmr, float max)
    {
        var t = GetTimer(nameTmr);
        if (t is null) return null;
        t.maxTime = max;
        t.RefreshTimeOff();
        return t;
    }

    /// <summary>Reads the stored timers and credits each with the time since the last save.</summary>
    public void LoadTimers()
    {
        currentTime = Clock();
        lastTime = ParseClock(PrefsStore.GetString(LastTimerKey, FormatClock(currentTime)));
        deltaTime = (float)(currentTime - lastTime) / 1000f;
        if (deltaTime <= 0) deltaTime = 0;
        foreach (var t in timers)
        {
            t.time.Value = PrefsStore.GetFloat(t.Key, t.time.Value) + (t.isOnlyInGame ? 0 : deltaTime);
            if (t.isStartMaxTimer && !PrefsStore.HasKey(t.Key)) t.time.Value = t.maxTime;
            t.RefreshTimeOff();
        }
    }

    public void SaveTimers()
    {
        foreach (var t in timers) PrefsStore.SetFloat(t.Key, t.time.Value);
        PrefsStore.SetString(LastTimerKey, FormatClock(currentTime));
    }

    // The clock text is written in the invariant format, so a change of the system's number format
    // cannot make it unreadable (which would credit every timer with decades). Texts that earlier builds
    // wrote in the device's own format are still read: in that format, or else by their whole
    // milliseconds, which every number format writes first as plain digits (the game itself runs
    // culture-free, so there a comma-decimal text is read by its whole milliseconds).
    internal static string FormatClock(double ms) => ms.ToString("R", CultureInfo.InvariantCulture);

    internal static double ParseClock(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out v)) return v;
        var s = text.AsSpan().Trim();
        int n = s.Length > 0 && s[0] == '-' ? 1 : 0;
        while (n < s.Length && char.IsAsciiDigit(s[n])) n++;
        return long.TryParse(s[..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) ? whole : 0;
    }
}
