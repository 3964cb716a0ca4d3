/*
 * Records 100,000 events with a view taken after the first 10,000, then checks the memory
 * allocated, the view's fixed contents and the full list.
 */
namespace Plorbix.Tests.Progress;

public class ReplayEventsTests
{
    static ReplayEvent Event(int i) => new(i, ReplayEventKind.Move, i * 0.5f, -i);

    [Fact]
    public void A_view_of_the_events_so_far_keeps_them_while_recording_goes_on_and_nothing_is_ever_copied()
    {
        var events = new ReplayEvents();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) events.Add(Event(i));
        var kept = events.SoFar();
        for (int i = 10_000; i < 100_000; i++) events.Add(Event(i));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 bytes an event and a little for the blocks' list: a list that doubles takes twice as much, copied.
        Assert.InRange(allocated, 100_000 * 20, 100_000 * 21);
        Assert.Equal(10_000, kept.Count);
        Assert.Equal(Enumerable.Range(0, 10_000).Select(Event), kept);
        Assert.Equal(Event(9_999), kept[9_999]);
        // The recording holds an event 10,000 by now, but the view must still end where it was
        // taken.
        Assert.Throws<ArgumentOutOfRangeException>(() => kept[10_000]);
        Assert.Throws<InvalidOperationException>(() => kept.Add(Event(0)));
        Assert.Equal(Enumerable.Range(0, 100_000).Select(Event), events);
        Assert.Equal(Event(4_096), events[4_096]);
    }
}
