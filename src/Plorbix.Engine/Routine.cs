/*
 * Drives an iterator body as a coroutine. Each Step checks the phase, the frame and any pending
 * wait, then advances the top of a stack of enumerators until one yields something to wait for.
 * Stop, an exception or an emptied stack ends the routine for good, and Step then answers false so
 * its caller can drop it.
 */
using System.Collections;

namespace Plorbix.Engine;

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
        // Returning true here means still alive but not due in this phase, so the routine stays
        // listed.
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
        // An end-of-frame step counts too: resumed at the end of frame 5, a body that yields null
        // next runs in frame 6.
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
            // The body may have stopped its own routine during MoveNext; a wait it then yields
            // must not begin, as Stop has already run and would not recycle it.
            if (!IsRunning) return false;
            // A finished nested body resumes its parent within this same step, so nesting costs no
            // extra frame.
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
