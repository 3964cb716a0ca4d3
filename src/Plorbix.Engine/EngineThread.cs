namespace Plorbix.Engine;

/// <summary>
/// The scene tree, the loop and everything they reach are plain static data without locks, for one
/// thread at a time. The first thread to build or run anything after a reset owns them; another thread
/// gets them only when the owner lets go (<see cref="Release"/>) and it takes them (<see cref="Claim"/>),
/// as the window host hands the first scene, built while the window opens, to its main thread. Anything
/// else from another thread is a fault, reported at once rather than left to corrupt the tree.
/// </summary>
public static class EngineThread
{
    static int owner; // the managed thread id; 0 while nobody owns the engine

    static EngineThread() => ProcessState.Register(static () => Volatile.Write(ref owner, 0));

    /// <summary>Takes the engine for the calling thread; the thread that had it must have let go.</summary>
    /// <exception cref="InvalidOperationException">another thread still owns it</exception>
    public static void Claim()
    {
        int me = Environment.CurrentManagedThreadId;
        int had = Interlocked.CompareExchange(ref owner, me, 0);
        if (had != 0 && had != me) throw Misuse(had, me);
    }

    /// <summary>Lets the engine go from the calling thread, its owner, so another may claim it.</summary>
    public static void Release()
    {
        Check();
        Volatile.Write(ref owner, 0);
    }

    /// <summary>True when the calling thread owns the engine (or nobody does yet).</summary>
    public static bool IsOwner
    {
        get
        {
            int o = Volatile.Read(ref owner);
            return o == 0 || o == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Fails unless the calling thread owns the engine; the first call after a reset makes it the owner.</summary>
    internal static void Check()
    {
        int me = Environment.CurrentManagedThreadId;
        int o = Volatile.Read(ref owner);
        if (o == me) return;
        if (o == 0) { Claim(); return; }
        throw Misuse(o, me);
    }

    static InvalidOperationException Misuse(int owner, int caller) =>
        new($"The engine belongs to thread {owner} and was used from thread {caller}: scenes are built and run on one thread at a time");
}
