using System.Numerics;

namespace Plorbix.Engine;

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
