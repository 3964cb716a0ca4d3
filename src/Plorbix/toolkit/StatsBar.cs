namespace Plorbix.Toolkit;

/// <summary>A bar of the statistics chart: one game of the history, played back when clicked.</summary>
public sealed class StatsBar : Component, IPointerClickHandler
{
    public int index;

    public void OnPointerClick(PointerEventData e)
    {
        // The keys go on from the bar the pointer chose.
        if (gameObject.Parent?.GetComponent<StatsChartFocus>() is { } keys) keys.chosen = index;
        StatsScreen.Inst?.WatchGame(index);
    }
}
