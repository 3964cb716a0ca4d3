/*
 * Tweens.Tick calls Advance on each listed tween, which uses up the delay, captures the start
 * value, turns elapsed time into an eased fraction and hands that to Apply. ValueTween writes the
 * mixed value through its setter, while DelayTween writes nothing and serves only for its
 * callback. When Advance returns false with completed set, Tick queues the tween and calls
 * Complete after the dead ones have left the list, unless it was killed in between.
 */
namespace Plorbix.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>Which value of a target a tween drives; one running tween per (target, property).</summary>
public enum TweenProp { None, LocalPosition, Scale, Rotation, Size, Color, Alpha, Fill, Volume, Value, TextColor, ScaleX, ScaleY }

/// <summary>
/// One animation of one value. Chain the settings on the handle; they take effect before the
/// first update. Killing never runs the completion callback.
/// </summary>
public abstract class Tween
{
    internal EngineObject? target;
    internal object? targetKey;
    internal TweenProp prop;
    internal float duration, delay, elapsed, delayLeft;
    internal Ease ease = Easing.Default;
    internal int loops = 1, loopsDone;
    internal LoopType loopType;
    internal string? id;
    /// <summary>
    /// dead takes the tween off the list, completed marks a natural end that earns the callback,
    /// and killed withholds the callback even if the tween is already queued for it.
    /// </summary>
    internal bool realTime, started, dead, completed, killed, forward = true;
    internal Action? onComplete;

    public string? ID => id;

    public Tween Ease(Ease e) { ease = e; return this; }
    public Tween Delay(float seconds) { delay = delayLeft = seconds; return this; }
    public Tween Id(string? value) { id = value; return this; }
    public Tween RealTime(bool value = true) { realTime = value; return this; }
    /// <summary>Number of plays; -1 loops forever.</summary>
    public Tween Loops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public void Kill() => Tweens.KillOne(this);

    protected abstract void Capture();
    protected abstract void Apply(float k);

    /// <summary>Returns false when the tween has ended (and should leave the list).</summary>
    internal bool Advance()
    {
        if (dead) return false;
        // Ends without setting completed, so the callback does not run for a destroyed target.
        if (target is not null && target.IsDestroyed) { dead = true; return false; }
        float dt = realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return true;
            // The part of the frame left after the delay goes into the animation: with 0.1 s to
            // wait and a 0.25 s frame, it starts 0.15 s in.
            dt = -delayLeft;
            delayLeft = 0;
        }
        // The start value is read only once the delay is over, so changes made to the target while
        // waiting are respected.
        if (!started) { started = true; Capture(); }
        elapsed += dt;
        while (true)
        {
            // Testing for a zero duration first also keeps the division below from dividing by
            // zero.
            if (duration <= 0 || elapsed >= duration)
            {
                loopsDone++;
                // A negative count never gets here as last; a count of 0 still plays once, as 1
                // does.
                bool last = loops >= 0 && loopsDone >= loops;
                if (last)
                {
                    // A Yoyo of two plays ends on its backward play, so it finishes at fraction 0
                    // instead of 1.
                    Apply(Easing.Evaluate(ease, forward ? 1f : 0f));
                    dead = true;
                    completed = true;
                    return false;
                }
                // Overshoot carries into the next play, and one long frame can finish several:
                // with a duration of 1 and elapsed at 2.3, two plays end and the next stands at
                // 0.3.
                elapsed = duration <= 0 ? 0 : elapsed - duration;
                if (loopType == LoopType.Yoyo) forward = !forward;
                // One play per frame at most here; otherwise an endless zero-length tween would
                // never leave this loop.
                if (duration <= 0) return true;
                continue;
            }
            float t = elapsed / duration;
            Apply(Easing.Evaluate(ease, forward ? t : 1f - t));
            return true;
        }
    }

    internal void Complete() => onComplete?.Invoke();
}

sealed class ValueTween<T> : Tween
{
    readonly Func<T> get;
    readonly Action<T> set;
    readonly Func<T, T, float, T> lerp;
    readonly T to;
    T from = default!;
    readonly bool hasFrom;

    public ValueTween(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, T? from, bool hasFrom)
    {
        this.get = get; this.set = set; this.lerp = lerp; this.to = to;
        if (hasFrom) { this.from = from!; this.hasFrom = true; }
    }

    protected override void Capture() { if (!hasFrom) from = get(); }
    protected override void Apply(float k) => set(lerp(from, to, k));
}

sealed class DelayTween : Tween
{
    protected override void Capture() { }
    protected override void Apply(float k) { }
}
