/*
 * Counts how often something is reported when the scenes behind it run again or a link fails. One
 * test swaps the device callback for a list and goes between the start and game scenes; the other
 * puts the real link opener in place of the host's and reads the log lines one click adds.
 */
namespace Plorbix.Tests.StartMenu;

/// <summary>What the log says once that used to be said again and again.</summary>
public class LogLinesTests
{
    [Fact]
    public void The_screen_sleep_setting_reaches_the_device_once_however_often_the_start_scene_opens()
    {
        var told = new List<int>();
        // The callback is set before the scene starts, so the value applied at the first opening
        // is caught too.
        using var f = new StartFixture(() => { StartFixture.Returning(continuable: true); ScreenSleep.applied = told.Add; });
        f.Settle().ToMenu();
        // Two rounds make three openings of the start scene, against one expected entry.
        for (int round = 0; round < 2; round++)
        {
            f.host.Click("ContinueButton");
            f.host.StepUntilScene(GameScene.Name);
            f.host.ClickWhenReady("PauseButton");
            f.host.ClickWhenReady("MenuButton");
            f.host.StepUntilScene(StartScene.Name);
            f.ToMenu();
        }
        Assert.Equal(new[] { ScreenSleep.NeverSleep }, told);
    }

    [Fact]
    public void A_link_the_system_cannot_open_is_one_log_line_with_its_reason()
    {
        // PATH belongs to the whole process, so it is put back in the finally block.
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            using var f = new StartFixture(() => StartFixture.Returning());
            f.Settle();
            // No launcher on the path: starting it fails at once.
            Environment.SetEnvironmentVariable("PATH", "/nonexistent");
            LinkOpener.Use(new SystemLinkOpener());
            int before = f.host.log.lines.Count;
            f.host.Click("MoreButton");
            f.host.Frame();
            var said = f.host.log.lines.Skip(before).Select(l => l.message).ToArray();
            var line = Assert.Single(said);
            Assert.StartsWith("Link could not be opened (", line);
            Assert.EndsWith("), copied to the clipboard: " + StoreLinks.MoreGames, line);
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
    }
}
