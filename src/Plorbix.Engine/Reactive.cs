using R3;

namespace Plorbix.Engine;

/// <summary>R3's frame clock, ticked by the loop so frame-based operators stay on the main thread.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    readonly List<IFrameRunnerWorkItem> items = new();
    readonly List<IFrameRunnerWorkItem> adding = new();
    long frame;

    public override long GetFrameCount() => frame;
    public override void Register(IFrameRunnerWorkItem callback) => adding.Add(callback);

    internal void Tick()
    {
        frame = Time.frameCount;
        if (adding.Count > 0) { items.AddRange(adding); adding.Clear(); }
        for (int i = 0; i < items.Count; i++)
        {
            bool keep;
            try { keep = items[i].MoveNext(frame); }
            catch (Exception e) { Log.Error("Frame work item failed: " + e); keep = false; }
            if (!keep) { items.RemoveAt(i); i--; }
        }
    }

    internal void Clear() { items.Clear(); adding.Clear(); }
}

/// <summary>
/// A TimeProvider on one of the loop's clocks. Its timers fire inside the frame, so R3 timers and
/// Delay follow the time scale (game clock) or ignore it (real clock) and run on the main thread.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    readonly bool real;
    readonly List<LoopTimer> timers = new();
    readonly List<LoopTimer> due = new();

    public LoopTimeProvider(bool real) => this.real = real;

    double Now => real ? Time.unscaledTimeAsDouble : Time.timeAsDouble;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddSeconds(Now);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal int Count => timers.Count;

    internal void Tick()
    {
        double now = Now + 1e-7;
        due.Clear();
        foreach (var t in timers) if (t.active && t.dueAt <= now) due.Add(t);
        foreach (var t in due)
        {
            if (!t.active || t.dueAt > now) continue;
            if (t.period > 0) t.dueAt += t.period;
            else t.active = false;
            try { t.callback(t.state); }
            catch (Exception e) { Log.Error("Timer failed: " + e); }
        }
        due.Clear();
        timers.RemoveAll(static t => !t.active);
    }

    internal void Clear() { timers.Clear(); due.Clear(); }

    internal sealed class LoopTimer : ITimer
    {
        readonly LoopTimeProvider owner;
        internal readonly TimerCallback callback;
        internal readonly object? state;
        internal double dueAt, period;
        internal bool active;

        public LoopTimer(LoopTimeProvider owner, TimerCallback cb, object? state)
        {
            this.owner = owner; callback = cb; this.state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan) { active = false; return true; }
            dueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
            this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            if (!active) { active = true; if (!owner.timers.Contains(this)) owner.timers.Add(this); }
            return true;
        }

        public void Dispose() => active = false;
        public ValueTask DisposeAsync() { active = false; return ValueTask.CompletedTask; }
    }
}

/// <summary>The loop's reactive clocks, installed as R3's defaults.</summary>
public static class ReactiveClock
{
    public static readonly LoopFrameProvider Frames = new();
    public static readonly LoopTimeProvider GameTime = new(real: false);
    public static readonly LoopTimeProvider RealTime = new(real: true);

    static ReactiveClock() => ProcessState.Register(() => { Frames.Clear(); GameTime.Clear(); RealTime.Clear(); });

    public static void Install()
    {
        ObservableSystem.DefaultFrameProvider = Frames;
        ObservableSystem.DefaultTimeProvider = GameTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.Error("Unhandled in a subscription: " + e));
    }

    internal static void Tick()
    {
        GameTime.Tick();
        RealTime.Tick();
        Frames.Tick();
    }

    public static int PendingTimers => GameTime.Count + RealTime.Count;
}

public static class ReactiveExt
{
    /// <summary>
    /// Calls <paramref name="onNext"/> with each value and the owner, until the owner is destroyed. A
    /// reactive property hands its current value at once. Static lambdas keep the call allocation-free.
    /// </summary>
    public static IDisposable BindTo<T, TOwner>(this Observable<T> source, TOwner owner, Action<T, TOwner> onNext) where TOwner : Component =>
        source.Subscribe(owner, onNext).AddTo(owner);

    /// <summary>As <see cref="BindTo"/>, until the owner is disabled.</summary>
    public static IDisposable BindToEnabled<T, TOwner>(this Observable<T> source, TOwner owner, Action<T, TOwner> onNext) where TOwner : Component =>
        source.Subscribe(owner, onNext).AddToEnabled(owner);

    /// <summary>Ties a subscription to a component's lifetime.</summary>
    public static T AddTo<T>(this T d, Component owner) where T : IDisposable
    {
        if (owner.IsDestroyed) { d.Dispose(); return d; }
        owner.Lifetime.Add(d);
        return d;
    }

    /// <summary>Ties a subscription to a component's enabled period.</summary>
    public static T AddToEnabled<T>(this T d, Component owner) where T : IDisposable
    {
        if (owner.IsDestroyed || !owner.isActiveAndEnabled) { d.Dispose(); return d; }
        owner.EnabledBag.Add(d);
        return d;
    }
}
