using System.Runtime.InteropServices;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// Gives the memory the heaps no longer use back to the system, at a moment nobody sees (a scene swap,
/// under its cover). A full collection alone keeps the collector's emptied regions committed for later,
/// and glibc keeps freed C memory (the graphics driver's, the window system's) inside its heap: over an
/// hour of play both only ever grew. The aggressive collection hands the regions back; malloc_trim the
/// free pages of the C heap. A few milliseconds, once a scene.
/// </summary>
static class HeapTrim
{
    static bool noTrim = !OperatingSystem.IsLinux();

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>How many times, and how long the last one took (milliseconds: the collection, then the trim), for the memory log.</summary>
    public static int Count { get; private set; }
    public static (double collect, double trim) Last { get; private set; }

    public static void Now()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long collected = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!noTrim)
        {
            // A C library other than glibc (musl) has no such call: the collector's part still holds.
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noTrim = true; }
        }
        Count++;
        Last = (System.Diagnostics.Stopwatch.GetElapsedTime(start, collected).TotalMilliseconds,
            System.Diagnostics.Stopwatch.GetElapsedTime(collected).TotalMilliseconds);
    }
}
