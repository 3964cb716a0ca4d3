/*
 * Runs R3's work items once per Tick. Register only queues an item, and Tick takes the queue in
 * before it runs the list, so an item registered during a tick first runs on the next one.
 */
using R3;

namespace Plorbix.Engine;

/// <summary>R3's frame clock, ticked by the loop so frame-based operators stay on the main thread.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    readonly List<IFrameRunnerWorkItem> items = new();
    readonly List<IFrameRunnerWorkItem> adding = new();
    long frame;

    public override long GetFrameCount() => frame;
    public override void Register(IFrameRunnerWorkItem callback) => adding.Add(callback);

    internal void Tick()
    {
        frame = Time.frameCount;
        if (adding.Count > 0) { items.AddRange(adding); adding.Clear(); }
        for (int i = 0; i < items.Count; i++)
        {
            bool keep;
            try { keep = items[i].MoveNext(frame); }
            catch (Exception e) { Log.Error("Frame work item failed: " + e); keep = false; }
            // Stepping back keeps the item that slides into this slot from being skipped.
            if (!keep) { items.RemoveAt(i); i--; }
        }
    }

    internal void Clear() { items.Clear(); adding.Clear(); }
}
