namespace Plorbix.Tests.Window;

public class WindowStateTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-ws-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public WindowStateTests()
    {
        ProcessState.ResetAll();
        Directory.CreateDirectory(dir);
        Log.Use(log);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Saved_state_reads_back_the_same()
    {
        var path = Path.Combine(dir, "window.json");
        var s = new WindowState(-1600, 40, 600, 1066, true, 1.5f);
        s.Save(path);
        Assert.Equal(s, WindowState.Load(path));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // A file from before the scale was kept was written at scale 1.
        File.WriteAllText(path, "{\"x\": 5, \"y\": 6, \"width\": 540, \"height\": 960, \"fullscreen\": false}");
        Assert.Equal(new WindowState(5, 6, 540, 960, false, 1f), WindowState.Load(path));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": \"left\"}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 500")]
    public void A_missing_or_unusable_file_opens_as_new(string? content)
    {
        var path = Path.Combine(dir, "window.json");
        if (content is not null) File.WriteAllText(path, content);
        Assert.Null(WindowState.Load(path));
        Assert.DoesNotContain(log.lines, l => l.level == LogLevel.Error);
    }

    static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    static readonly MonitorArea Left = new(-1280, 0, 1280, 1024);

    static readonly MonitorArea Big = new(0, 0, 2560, 2048);

    public static TheoryData<string, WindowState?, MonitorArea[], WindowState> Placements => new()
    {
        // Nothing saved: the default size, centred; shrunk to fit a small monitor, portrait kept.
        { "new", null, new[] { Main }, new WindowState(690, 60, 540, 960, false) },
        { "new, small monitor", null, new[] { new MonitorArea(0, 0, 1366, 768) }, new WindowState(488, 38, 389, 691, false) },
        // Still on screen: unchanged, on whichever monitor it is.
        { "on main", new WindowState(100, 50, 540, 960, false), new[] { Main, Left }, new WindowState(100, 50, 540, 960, false) },
        { "on left", new WindowState(-1000, 20, 540, 960, true), new[] { Main, Left }, new WindowState(-1000, 20, 540, 960, true) },
        // The left monitor is gone: back onto the one that is there.
        { "monitor gone", new WindowState(-1000, 20, 540, 960, false), new[] { Main }, new WindowState(0, 20, 540, 960, false) },
        // Half off the bottom-right edge: pulled wholly inside.
        { "hanging off", new WindowState(1700, 600, 540, 960, false), new[] { Main }, new WindowState(1380, 120, 540, 960, false) },
        // Straddling two monitors: kept on the one it covers most.
        { "straddling", new WindowState(-300, 0, 540, 960, false), new[] { Main, Left }, new WindowState(-540, 0, 540, 960, false) },
        // Taller than the monitor: shrunk into it with room to spare, keeping its shape.
        { "too tall", new WindowState(0, 0, 700, 1400, false), new[] { Main }, new WindowState(0, 0, 486, 972, false) },
        // No monitor known: what was saved.
        { "no monitors", new WindowState(5, 6, 540, 960, false), Array.Empty<MonitorArea>(), new WindowState(5, 6, 540, 960, false) },
    };

    public static TheoryData<string, float, WindowState?, WindowState> ScaledPlacements => new()
    {
        // New: the default times the scale, centred; too tall for the monitor at 2 and 3, so the same fitted size.
        { "new at 1.25", 1.25f, null, new WindowState(942, 424, 675, 1200, false, 1.25f) },
        { "new at 1.5", 1.5f, null, new WindowState(875, 304, 810, 1440, false, 1.5f) },
        { "new at 2", 2f, null, new WindowState(761, 102, 1037, 1843, false, 2f) },
        { "new at 3", 3f, null, new WindowState(761, 102, 1037, 1843, false, 3f) },
        // Saved at this scale: as it was.
        { "same scale", 2f, new WindowState(100, 50, 800, 1400, false, 2f), new WindowState(100, 50, 800, 1400, false, 2f) },
        // Saved at another: the same apparent size at this one, where it was.
        { "from 1 to 1.5", 1.5f, new WindowState(100, 50, 600, 1000, true, 1f), new WindowState(100, 50, 900, 1500, true, 1.5f) },
        { "from 2 to 1", 1f, new WindowState(100, 50, 1036, 1843, false, 2f), new WindowState(100, 50, 518, 922, false, 1f) },
        // Brought to this scale it would not fit: shrunk, shape kept, back on the monitor.
        { "from 1 to 3", 3f, new WindowState(700, 500, 540, 960, false, 1f), new WindowState(700, 205, 1037, 1843, false, 3f) },
        // Larger than the monitor at its own scale (a file from a build that doubled the size).
        { "doubled", 2f, new WindowState(762, 102, 2072, 3686, false, 2f), new WindowState(762, 102, 1036, 1843, false, 2f) },
        // Smaller than the least window at this scale: grown to it.
        { "below the least", 2f, new WindowState(0, 0, 300, 500, false, 2f), new WindowState(0, 0, 540, 960, false, 2f) },
    };

    [Theory]
    [MemberData(nameof(ScaledPlacements))]
    public void At_a_display_scale_the_window_keeps_its_apparent_size_and_fits_the_monitor(string _, float scale, WindowState? saved, WindowState expected)
    {
        var placed = WindowState.Place(saved, new[] { Big }, 540, 960, scale);
        Assert.Equal(expected, placed);
        Assert.Equal((long)placed.width * placed.height, Big.Overlap(placed.x, placed.y, placed.width, placed.height));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_reopens_on_a_visible_monitor(string _, WindowState? saved, MonitorArea[] monitors, WindowState expected)
    {
        var placed = WindowState.Place(saved, monitors, 540, 960);
        Assert.Equal(expected, placed);
        if (monitors.Length > 0)
            Assert.Contains(monitors, m => m.Overlap(placed.x, placed.y, placed.width, placed.height) == (long)placed.width * placed.height);
    }
}
