using System.Collections;

namespace Plorbix.Engine;

/// <summary>Things a routine may yield besides null (next frame) and another routine or iterator.</summary>
public abstract class WaitInstruction
{
    internal abstract bool Ready();
    internal virtual void Begin() { }
    internal virtual void Recycle() { }
}

public static class Wait
{
    sealed class Seconds_ : WaitInstruction
    {
        public double seconds, until;
        public bool real;
        internal override void Begin() => until = (real ? Time.unscaledTimeAsDouble : Time.timeAsDouble) + seconds;
        // A hair of slack so that six 1/60 s steps make 0.1 s whatever the rounding.
        internal override bool Ready() => (real ? Time.unscaledTimeAsDouble : Time.timeAsDouble) >= until - 1e-7;
        internal override void Recycle() { if (real) realPool.Push(this); else gamePool.Push(this); }
    }

    sealed class Until_ : WaitInstruction
    {
        public readonly Func<bool> cond;
        public Until_(Func<bool> c) => cond = c;
        internal override bool Ready() => cond();
    }

    internal sealed class EndOfFrame_ : WaitInstruction
    {
        internal override bool Ready() => true;
    }

    // Waits are recycled once a routine moves past them, so a steady routine allocates nothing.
    static readonly Stack<Seconds_> gamePool = new(), realPool = new();

    /// <summary>Waits this many seconds of game time (stands still while the time scale is 0).</summary>
    public static WaitInstruction Seconds(double t)
    {
        var w = gamePool.Count > 0 ? gamePool.Pop() : new Seconds_();
        w.seconds = t; w.real = false;
        return w;
    }

    /// <summary>Waits this many seconds of real time.</summary>
    public static WaitInstruction RealSeconds(double t)
    {
        var w = realPool.Count > 0 ? realPool.Pop() : new Seconds_();
        w.seconds = t; w.real = true;
        return w;
    }

    public static readonly WaitInstruction EndOfFrame = new EndOfFrame_();
    public static WaitInstruction Until(Func<bool> condition) => new Until_(condition);
    public static WaitInstruction While(Func<bool> condition) => new Until_(() => !condition());
}

/// <summary>A running routine owned by a component; it stops with its component.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    readonly Stack<IEnumerator> stack = new();
    WaitInstruction? wait;
    Routine? waitFor;
    internal bool atEndOfFrame;
    long steppedFrame = -1;
    public bool IsRunning { get; private set; } = true;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        wait?.Recycle();
        wait = null;
    }

    /// <summary>Runs the body until its next wait. Returns false when it has finished.</summary>
    internal bool Step(bool endOfFrame)
    {
        if (!IsRunning) return false;
        if (endOfFrame != atEndOfFrame) return true;
        // A routine that has already run this frame waits for the next one (null means next frame).
        if (!endOfFrame && steppedFrame == Time.frameCount) return true;
        if (waitFor is not null)
        {
            if (waitFor.IsRunning) return true;
            waitFor = null;
        }
        if (wait is not null)
        {
            if (!wait.Ready()) return true;
            wait.Recycle();
            wait = null;
        }
        steppedFrame = Time.frameCount;
        atEndOfFrame = false;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {owner} failed: {e}");
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitInstruction w:
                    if (w is Wait.EndOfFrame_) { atEndOfFrame = true; wait = null; return true; }
                    w.Begin();
                    wait = w;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine r:
                    waitFor = r;
                    return true;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

internal static class Routines
{
    static readonly List<Routine> running = new();
    static readonly List<Routine> added = new();

    static Routines() => ProcessState.Register(() => { running.Clear(); added.Clear(); });

    internal static Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is not active");
            return null;
        }
        var r = new Routine(owner, body);
        // The body runs at once up to its first wait, as callers expect.
        if (r.Step(false)) added.Add(r);
        return r;
    }

    internal static void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.Stop();
        foreach (var r in added) if (r.owner == owner) r.Stop();
    }

    /// <summary>Steps the routines, or with <paramref name="only"/> just those whose owner lies in that subtree.</summary>
    internal static void Tick(bool endOfFrame, GameObject? only = null)
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (only is not null && !EngineLoop.IsUnder(r.owner.gameObject, only)) continue;
            if (r.IsRunning) r.Step(endOfFrame);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    internal static int Count => running.Count + added.Count;
}
