/*
 * Keeps the unfinished routines and steps them on each Tick. Start runs a body at once and lists
 * it in added only if it is still waiting; Tick moves added into running before its walk, so a
 * routine started by another's body cannot change the list being walked. Stopped routines stay
 * listed until the walk ends.
 */
using System.Collections;

namespace Plorbix.Engine;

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
        // A body that finished without waiting is still returned, with IsRunning false and in
        // neither list.
        return r;
    }

    /// <summary>
    /// Only marks routines as stopped, so a body may call it during Tick's walk.
    /// </summary>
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
