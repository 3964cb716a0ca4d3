using System.Runtime.InteropServices;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// With PLORBIX_MEMORY_LOG=SECONDS set, a line to standard error every that many seconds of what the
/// process holds: the collector's heap and what it keeps committed, and the C heap as glibc counts it.
/// With PLORBIX_MEMORY_LOG_COLLECT=1 a full collection comes first, so the heap is what is still reachable.
/// For long runs that look for growth (bench/autoplay-memory.py); unset, it costs nothing.
/// </summary>
sealed class MemoryLog
{
    readonly double every;
    readonly bool collect;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    double next;
    bool cHeap = OperatingSystem.IsLinux();

    MemoryLog(double every, bool collect) { this.every = every; this.collect = collect; next = every; }

    public static MemoryLog? FromEnvironment() =>
        double.TryParse(Environment.GetEnvironmentVariable("PLORBIX_MEMORY_LOG"), System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0
            ? new MemoryLog(s, Environment.GetEnvironmentVariable("PLORBIX_MEMORY_LOG_COLLECT") == "1")
            : null;

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    static extern MallInfo2 Mallinfo2();

    public void Tick()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (now < next) return;
        next += every;
        // What is still reachable, for runs that look for a leak rather than at what the process holds.
        if (collect) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var i = GC.GetGCMemoryInfo(GCKind.Any);
        static double M(long b) => b / 1048576.0;
        var g = i.GenerationInfo;
        string c = "";
        if (cHeap)
        {
            try
            {
                var m = Mallinfo2();
                c = FormattableString.Invariant($" | C heap {M((long)m.arena):F1} from brk, {M((long)m.hblkhd):F1} mapped in {m.hblks}, in use {M((long)m.uordblks):F1}, free {M((long)m.fordblks):F1} in {m.ordblks}, top {M((long)m.keepcost):F1}");
            }
            // Only glibc 2.33 and later count it so.
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { cHeap = false; }
        }
        Console.Error.WriteLine(FormattableString.Invariant(
            $"memory {now / 60:F1} min: heap {M(i.HeapSizeBytes):F1}, committed {M(i.TotalCommittedBytes):F1}, fragmented {M(i.FragmentedBytes):F1}, promoted {M(i.PromotedBytes):F1}, gen0..poh after {M(g[0].SizeAfterBytes):F2} {M(g[1].SizeAfterBytes):F2} {M(g[2].SizeAfterBytes):F2} {M(g[3].SizeAfterBytes):F2} {M(g[4].SizeAfterBytes):F2}, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, live {M(GC.GetTotalMemory(false)):F1}, trims {HeapTrim.Count} (last {HeapTrim.Last.collect:F1} + {HeapTrim.Last.trim:F1} ms){c}"));
    }
}
