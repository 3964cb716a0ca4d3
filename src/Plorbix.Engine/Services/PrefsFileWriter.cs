using System.Buffers;

namespace Plorbix.Engine;

/// <summary>
/// Puts prefs.json on the disk: the bytes go to a temporary file, which is flushed to the disk and then
/// renamed over the old one, so a kill or a power cut leaves the old file or the new one, never a torn one.
/// In the background the frame only hands the bytes over and a pool thread does the slow part; writes run
/// one at a time, and a write still waiting is replaced by a newer one (only the newest state matters).
/// What the writes found is told on the frame's own thread, when it asks (<see cref="TakeOutcome"/>).
/// </summary>
sealed class PrefsFileWriter : IThreadPoolWorkItem
{
    readonly string path;
    readonly Func<string, Stream> createFile;
    readonly bool background, durable;
    readonly object gate = new();
    // Buffers go round: the one being filled, the one waiting, the one being written.
    readonly Stack<ArrayBufferWriter<byte>> free = new();
    ArrayBufferWriter<byte>? waiting;
    bool running;
    // The newest outcome since the last look: 0 none, 1 written, 2 failed (with why).
    int outcome;
    string? failure;

    public PrefsFileWriter(string path, Func<string, Stream> createFile, bool background, bool durable)
    {
        this.path = path;
        this.createFile = createFile;
        this.background = background;
        this.durable = durable;
    }

    /// <summary>An empty buffer to fill; handed back through <see cref="Write"/>.</summary>
    public ArrayBufferWriter<byte> Rent()
    {
        lock (gate)
        {
            if (free.TryPop(out var b)) { b.ResetWrittenCount(); return b; }
        }
        return new ArrayBufferWriter<byte>(8192);
    }

    /// <summary>Writes the buffer's bytes: now, or soon on a pool thread.</summary>
    public void Write(ArrayBufferWriter<byte> bytes)
    {
        if (!background)
        {
            WriteNow(bytes);
            lock (gate) free.Push(bytes);
            return;
        }
        lock (gate)
        {
            if (waiting is not null) free.Push(waiting);
            waiting = bytes;
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Returns once every write handed over so far has ended.</summary>
    public void WaitIdle()
    {
        lock (gate)
        {
            while (running) Monitor.Wait(gate);
        }
    }

    /// <summary>What the newest write found since the last call: null none, "" written, else why it failed.</summary>
    public string? TakeOutcome()
    {
        if (Volatile.Read(ref outcome) == 0) return null;
        lock (gate)
        {
            var o = outcome == 1 ? "" : failure ?? "";
            outcome = 0;
            failure = null;
            return o;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            ArrayBufferWriter<byte>? next;
            lock (gate)
            {
                next = waiting;
                waiting = null;
                if (next is null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }
            WriteNow(next);
            lock (gate) free.Push(next);
        }
    }

    void WriteNow(ArrayBufferWriter<byte> bytes)
    {
        string? why = null;
        try
        {
            AtomicFile.Write(path, bytes.WrittenSpan, durable, createFile);
        }
        // On a pool thread nothing may escape: whatever went wrong is a write that did not happen.
        catch (Exception e)
        {
            why = e.Message.Length == 0 ? e.GetType().Name : e.Message;
        }
        lock (gate)
        {
            outcome = why is null ? 1 : 2;
            failure = why;
        }
    }
}
