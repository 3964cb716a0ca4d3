using System.Runtime.InteropServices;

namespace Plorbix.Bench;

/// <summary>
/// The same frames in two states (a mark hidden and shown), in alternating rounds in one process, so the load
/// of a shared machine falls on both alike; each round is timed in the thread's CPU time. Prints the median of
/// the rounds' ratios and the most bytes allocated a frame.
/// </summary>
static class SideBySide
{
    const int Frames = 6000;

    /// <param name="set">puts the frames in the state: false hidden, true shown</param>
    /// <param name="check">throws when the state did not take</param>
    public static void Pair(string name, int rounds, Action<bool> set, Action<bool> check, Action frame)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("the side-by-side run reads the thread's CPU time, which is asked of Linux");
        (double us, double bytes) Run(bool show)
        {
            set(show);
            check(show);
            for (int i = 0; i < 200; i++) frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double start = ThreadCpuSeconds();
            for (int i = 0; i < Frames; i++) frame();
            double cpu = ThreadCpuSeconds() - start;
            return (cpu * 1e6 / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
        }
        var ratios = new List<double>();
        double hidden = 0, shown = 0, bytes = 0;
        // Rounds not counted: the code on both paths reaches its final compiled form first.
        for (int w = 0; w < 5; w++) { Run(false); Run(true); }
        for (int r = 0; r < rounds; r++)
        {
            // Which goes first alternates too.
            (double us, double bytes) h, s;
            if (r % 2 == 0) { h = Run(false); s = Run(true); }
            else { s = Run(true); h = Run(false); }
            ratios.Add(s.us / h.us);
            hidden += h.us; shown += s.us; bytes = Math.Max(bytes, Math.Max(h.bytes, s.bytes));
        }
        ratios.Sort();
        Console.WriteLine($"{name}: hidden {hidden / rounds:0.00} us, shown {shown / rounds:0.00} us of CPU a frame; median shown/hidden {ratios[rounds / 2]:0.000} " +
            $"(quartiles {ratios[rounds / 4]:0.000} to {ratios[rounds * 3 / 4]:0.000}); at most {bytes:0.##} B allocated a frame");
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>The CPU time this thread has had: on a loaded machine the time it waited for a core is left out.</summary>
    static double ThreadCpuSeconds()
    {
        const int ThreadCpuClock = 3;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.sec + t.nsec * 1e-9;
    }
}
