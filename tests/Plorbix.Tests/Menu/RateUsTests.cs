namespace Plorbix.Tests.StartMenu;

public class RateUsTests
{
    static void Register()
    {
        SceneManager.Register("RateFixture", s =>
        {
            var c = Ui.Canvas();
            var holder = Ui.Fill(c, "Popups");
            var template = GameObject.Template("RateUs", c, () =>
            {
                var g = new GameObject("RateUs");
                g.rect.size = new Vector2(900, 700);
                g.rect.localPosition = new Vector3(123, 45, 0);
                return g;
            });
            var opener = c.AddComponent<KOpener>();
            opener.rateUsTemplate = template;
            opener.rateUsPath = holder.rect;
        });
    }

    static int PanelsAfterLaunch(string dataDir)
    {
        using var host = new HeadlessHost(dataDir);
        host.Boot("RateFixture");
        return host.Get("Popups").Children.Count(ch => ch.activeInHierarchy && ch.rect.localPosition == Vector3.Zero);
    }

    [Fact]
    public void The_prompt_opens_from_the_sixth_launch_on_and_the_count_keeps_rising()
    {
        Register();
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var panels = Enumerable.Range(1, 7).Select(_ => PanelsAfterLaunch(dir)).ToArray();
            Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1 }, panels);
            using var host = new HeadlessHost(dir);
            Assert.Equal(7, PrefsStore.GetInt("count_launch"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void With_rate_us_stored_no_prompt_opens_but_launches_are_still_counted()
    {
        Register();
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new HeadlessHost(dir))
            {
                PrefsStore.SetInt("count_launch", 9);
                PrefsStore.SetString("rate_us", "later");
                PrefsStore.Flush();
            }
            Assert.Equal(0, PanelsAfterLaunch(dir));
            using var host = new HeadlessHost(dir);
            Assert.Equal(10, PrefsStore.GetInt("count_launch"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
