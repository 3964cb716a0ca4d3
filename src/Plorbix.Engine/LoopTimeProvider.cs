/*
 * Gives R3 its time from the scaled or unscaled loop clock and fires timers by polling.
 * CreateTimer arms a LoopTimer through Change, which enters it in the shared list; Tick gathers
 * the due ones, runs their callbacks, then drops the inactive.
 */
using R3;

namespace Plorbix.Engine;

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
        // The small margin lets a timer fire when rounding leaves dueAt just above the clock.
        double now = Now + 1e-7;
        due.Clear();
        foreach (var t in timers) if (t.active && t.dueAt <= now) due.Add(t);
        // Callbacks may add timers, which would break an enumeration of the main list.
        foreach (var t in due)
        {
            // An earlier callback in this pass may have stopped or postponed this timer.
            if (!t.active || t.dueAt > now) continue;
            // Rescheduled before the callback, so that a Change or Dispose inside it stands. A
            // late timer fires once per tick: due at 1.0 with period 0.1 and the clock at 1.35, it
            // is next due at 1.1.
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
            // Zero marks a one-shot timer.
            this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            // A one-shot re-armed from its own callback is still listed, and a second entry would
            // fire it twice.
            if (!active) { active = true; if (!owner.timers.Contains(this)) owner.timers.Add(this); }
            return true;
        }

        public void Dispose() => active = false;
        public ValueTask DisposeAsync() { active = false; return ValueTask.CompletedTask; }
    }
}
