namespace Plorbix.Toolkit;

/// <summary>
/// The statistics chart as one stop of the keys' focus: left and right go from bar to bar (and on past the
/// chart's ends), the ring stands round the chosen bar, Enter or A watches that bar's game as a click on it does.
/// </summary>
public sealed class StatsChartFocus : Component, IFocusable
{
    public List<Image> bars = null!;
    /// <summary>The chosen bar: the best game when the panel opens, else the bar last clicked or moved to.</summary>
    public int chosen;

    public Component Control => this;
    public RectTransform Ring => bars[Math.Clamp(chosen, 0, bars.Count - 1)].rect;
    public bool CanFocus => isActiveAndEnabled && Shown > 0;

    /// <summary>How many bars the chart shows: those of the games played, from the left.</summary>
    int Shown
    {
        get
        {
            int n = 0;
            while (n < bars.Count && bars[n].gameObject.ActiveSelf) n++;
            return n;
        }
    }

    public void Activate() => StatsScreen.Inst?.WatchGame(chosen);

    public bool Adjust(Direction way)
    {
        int next = chosen + (way == Direction.Right ? 1 : -1);
        if (next < 0 || next >= Shown) return false;
        chosen = next;
        return true;
    }
}
