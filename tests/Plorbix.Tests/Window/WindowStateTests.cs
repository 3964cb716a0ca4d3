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
        var s = new WindowState(-1600, 40, 600, 1066, true);
        s.Save(path);
        Assert.Equal(s, WindowState.Load(path));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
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

    public static TheoryData<string, WindowState?, MonitorArea[], WindowState> Placements => new()
    {
        // Nothing saved: the default size, centred; shrunk to fit a small monitor, portrait kept.
        { "new", null, new[] { Main }, new WindowState(690, 60, 540, 960, false) },
        { "new, small monitor", null, new[] { new MonitorArea(0, 0, 1366, 768) }, new WindowState(489, 38, 388, 691, false) },
        // Still on screen: unchanged, on whichever monitor it is.
        { "on main", new WindowState(100, 50, 540, 960, false), new[] { Main, Left }, new WindowState(100, 50, 540, 960, false) },
        { "on left", new WindowState(-1000, 20, 540, 960, true), new[] { Main, Left }, new WindowState(-1000, 20, 540, 960, true) },
        // The left monitor is gone: back onto the one that is there.
        { "monitor gone", new WindowState(-1000, 20, 540, 960, false), new[] { Main }, new WindowState(0, 20, 540, 960, false) },
        // Half off the bottom-right edge: pulled wholly inside.
        { "hanging off", new WindowState(1700, 600, 540, 960, false), new[] { Main }, new WindowState(1380, 120, 540, 960, false) },
        // Straddling two monitors: kept on the one it covers most.
        { "straddling", new WindowState(-300, 0, 540, 960, false), new[] { Main, Left }, new WindowState(-540, 0, 540, 960, false) },
        // Taller than the monitor: shrunk to it.
        { "too tall", new WindowState(0, 0, 700, 1400, false), new[] { Main }, new WindowState(0, 0, 700, 1080, false) },
        // No monitor known: what was saved.
        { "no monitors", new WindowState(5, 6, 540, 960, false), Array.Empty<MonitorArea>(), new WindowState(5, 6, 540, 960, false) },
    };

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
