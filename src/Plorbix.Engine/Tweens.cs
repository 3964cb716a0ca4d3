using System.Numerics;

namespace Plorbix.Engine;

public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, OutBack }

public enum LoopType { Restart, Yoyo }

public static class Easing
{
    /// <summary>The library's default curve for tweens that name none.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease e, float t) => e switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };
}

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
        if (target is not null && target.IsDestroyed) { dead = true; return false; }
        float dt = realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return true;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!started) { started = true; Capture(); }
        elapsed += dt;
        while (true)
        {
            if (duration <= 0 || elapsed >= duration)
            {
                loopsDone++;
                bool last = loops >= 0 && loopsDone >= loops;
                if (last)
                {
                    Apply(Easing.Evaluate(ease, forward ? 1f : 0f));
                    dead = true;
                    completed = true;
                    return false;
                }
                elapsed = duration <= 0 ? 0 : elapsed - duration;
                if (loopType == LoopType.Yoyo) forward = !forward;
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

/// <summary>The running tweens, advanced once per frame.</summary>
public static class Tweens
{
    static readonly List<Tween> active = new();
    static readonly List<Tween> finished = new();

    static Tweens() => ProcessState.Register(() => { active.Clear(); finished.Clear(); });

    public static int Count => active.Count;

    static readonly Func<float, float, float, float> LerpF = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> LerpC = static (a, b, t) => Color.Lerp(a, b, t);

    static Tween Add(Tween t, EngineObject? target, object? key, TweenProp prop, float duration)
    {
        t.target = target; t.targetKey = key; t.prop = prop; t.duration = duration;
        if (key is not null && prop != TweenProp.None)
        {
            // A new tween of the same value replaces the running one, which ends without its callback.
            foreach (var other in active)
                if (!other.dead && Overlap(other.prop, prop) && ReferenceEquals(other.targetKey, key)) { other.dead = true; other.killed = true; }
        }
        active.Add(t);
        return t;
    }

    // A whole-scale tween and a one-axis one drive the same value; the two axes do not.
    static bool Overlap(TweenProp a, TweenProp b) =>
        a == b || (a == TweenProp.Scale && b is TweenProp.ScaleX or TweenProp.ScaleY) || (b == TweenProp.Scale && a is TweenProp.ScaleX or TweenProp.ScaleY);

    public static Tween To(EngineObject? target, object key, TweenProp prop, Func<float> get, Action<float> set, float to, float duration) =>
        Add(new ValueTween<float>(get, set, LerpF, to, 0, false), target, key, prop, duration);

    public static Tween To(EngineObject? target, object key, TweenProp prop, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(get, set, LerpV3, to, default, false), target, key, prop, duration);

    public static Tween To(EngineObject? target, object key, TweenProp prop, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(get, set, LerpV2, to, default, false), target, key, prop, duration);

    public static Tween To(EngineObject? target, object key, TweenProp prop, Func<Color> get, Action<Color> set, Color to, float duration) =>
        Add(new ValueTween<Color>(get, set, LerpC, to, default, false), target, key, prop, duration);

    /// <summary>A plain value from one number to another, handed to <paramref name="set"/> each frame.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> set, EngineObject? owner = null) =>
        Add(new ValueTween<float>(() => from, set, LerpF, to, from, true), owner, null, TweenProp.Value, duration);

    /// <summary>A delayed call, on real time (ignores the time scale) or on game time (waits out a pause).</summary>
    public static Tween Delay(float seconds, Action action, bool realTime)
    {
        var t = Add(new DelayTween(), null, null, TweenProp.None, seconds);
        t.realTime = realTime;
        t.onComplete = action;
        return t;
    }

    /// <summary>Ends every tween with this id; their callbacks do not run.</summary>
    public static void Kill(string id)
    {
        foreach (var t in active) if (t.id == id) { t.dead = true; t.killed = true; }
        foreach (var t in finished) if (t.id == id) t.killed = true;
    }

    /// <summary>Ends every tween of this target; their callbacks do not run.</summary>
    public static void Kill(EngineObject target)
    {
        foreach (var t in active) if (ReferenceEquals(t.target, target) || ReferenceEquals(t.targetKey, target)) { t.dead = true; t.killed = true; }
    }

    internal static void KillOne(Tween t) { t.dead = true; t.killed = true; }

    /// <summary>Advances the tweens, or with <paramref name="only"/> just those of targets in that subtree.</summary>
    internal static void Tick(GameObject? only = null)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.dead) continue;
            if (only is not null && !EngineLoop.IsUnder(t.target as GameObject ?? (t.target as Component)?.gameObject, only)) continue;
            if (!t.Advance() && t.completed) finished.Add(t);
        }
        active.RemoveAll(static t => t.dead);
        if (finished.Count > 0)
        {
            // Callbacks run after the sweep, so a callback may start new tweens safely.
            for (int i = 0; i < finished.Count; i++)
                if (!finished[i].killed) finished[i].Complete();
            finished.Clear();
        }
    }
}
