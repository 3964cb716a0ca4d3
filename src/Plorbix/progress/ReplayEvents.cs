using System.Collections;

namespace Plorbix.Progress;

/// <summary>
/// A replay's events in order, kept in blocks of a fixed size that are never copied or moved. A game
/// records about a hundred events a second of play; a list that doubles leaves each old array (in the
/// large-object heap past a few thousand events) as garbage until a full collection, so the heap rose by
/// megabytes within every game. Each block stays under the large-object threshold. A view of the events
/// so far (<see cref="SoFar"/>) shares the blocks: what is recorded after it does not change it, and
/// nothing can be added through it, so a replay kept mid-game costs no copy.
/// </summary>
public sealed class ReplayEvents : IReadOnlyList<ReplayEvent>
{
    // 4,096 events of 20 bytes: 80 KiB, under the 85,000 bytes from which an array is a large object.
    const int BlockShift = 12, BlockSize = 1 << BlockShift;

    readonly List<ReplayEvent[]> blocks;
    int count;
    readonly bool view;

    public ReplayEvents() => blocks = new();

    ReplayEvents(List<ReplayEvent[]> blocks, int count)
    {
        this.blocks = blocks;
        this.count = count;
        view = true;
    }

    public int Count => count;

    public ReplayEvent this[int index] =>
        (uint)index < (uint)count ? blocks[index >> BlockShift][index & (BlockSize - 1)] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(ReplayEvent e)
    {
        if (view) throw new InvalidOperationException("a view of recorded events cannot be added to");
        int block = count >> BlockShift;
        if (block == blocks.Count) blocks.Add(new ReplayEvent[BlockSize]);
        blocks[block][count & (BlockSize - 1)] = e;
        count++;
    }

    public void AddRange(IEnumerable<ReplayEvent> events)
    {
        foreach (var e in events) Add(e);
    }

    /// <summary>The events recorded until now, unchanged by any recorded later.</summary>
    public ReplayEvents SoFar() => new(blocks, count);

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ReplayEvent> IEnumerable<ReplayEvent>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ReplayEvent>
    {
        readonly ReplayEvents events;
        int index;

        internal Enumerator(ReplayEvents events)
        {
            this.events = events;
            index = -1;
        }

        public readonly ReplayEvent Current => events.blocks[index >> BlockShift][index & (BlockSize - 1)];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++index < events.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
