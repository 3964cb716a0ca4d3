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
