/*
 * Runs the toast in a headless scene and steps time by hand, reading the panel's alpha as the sign
 * of which phase the message is in: fading in, staying or fading out. Each test registers a scene
 * first, starts a host on it, calls Show and then checks alpha at chosen moments. The last test
 * uses a scene without a toast.
 */
namespace Plorbix.Tests.StartMenu;

public class ToastTests
{
    static void Register()
    {
        SceneManager.Register("ToastFixture", s =>
        {
            var c = Kit.Canvas();
            var panel = Kit.Panel(c, "Toast", new Vector2(800, 160), new Vector2(0, -600), Theme.Panel).gameObject;
            panel.AddComponent<CanvasGroup>();
            Kit.Text(panel, "ToastText", "", 40, Color.white);
            panel.AddComponent<KToast>();
        });
    }

    /// <summary>
    /// Looks the parts up by name through the host, which also finds them while the panel is
    /// hidden; the first test calls this before a message shows.
    /// </summary>
    static (GameObject panel, CanvasGroup group, Text text) Parts(HeadlessHost host)
    {
        var p = host.Get("Toast");
        return (p, p.GetComponent<CanvasGroup>()!, host.Get("ToastText").GetComponent<Text>()!);
    }

    [Fact]
    public void The_panel_hides_at_start_and_a_message_fades_in_stays_and_fades_out()
    {
        Register();
        using var host = TestGame.Start("ToastFixture");
        var (panel, group, text) = Parts(host);
        Assert.False(panel.ActiveSelf);

        KToast.Show("Saved");
        Assert.True(panel.activeInHierarchy);
        Assert.Equal("Saved", text.text);
        // No frame has run since Show, so the fade-in still stands at its start.
        Assert.Equal(0f, group.alpha);
        host.Step(0.25f);
        Assert.Equal(1f, group.alpha);
        host.Step(0.8f); // 1.05 s: the fade-out has begun
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        // 1.35 s in total, past the end of the fade-out.
        host.Step(0.3f);
        Assert.Equal(0f, group.alpha);
        Assert.True(panel.ActiveSelf); // stays active at alpha 0
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_restarts_the_full_time()
    {
        Register();
        using var host = TestGame.Start("ToastFixture");
        var (_, group, text) = Parts(host);

        KToast.Show("first");
        // 0.7 s falls in the stay, so the alpha of 0 below can come only from the restart.
        host.Step(0.7f);
        KToast.Show("second");
        Assert.Equal("second", text.text);
        Assert.Equal(0f, group.alpha);
        host.Step(0.6f); // 1.3 s after the first: its fade-out would be over by now
        Assert.Equal(1f, group.alpha);
        host.Step(0.45f); // 1.05 s after the second
        Assert.True(group.alpha < 1f);
        host.Step(0.3f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void With_the_game_frozen_the_message_fades_in_and_stays_until_time_runs_again()
    {
        Register();
        using var host = TestGame.Start("ToastFixture");
        var (_, group, _) = Parts(host);
        Time.timeScale = 0;
        KToast.Show("No video");
        // 5 s is far longer than a message's whole life, so alpha 1 means the fade-in ignores the
        // time scale while the stay waits for it.
        host.Step(5f);
        Assert.Equal(1f, group.alpha);
        Time.timeScale = 1;
        host.Step(1.3f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Show_without_a_toast_logs_and_does_nothing_else()
    {
        SceneManager.Register("NoToast", s => Kit.Canvas());
        using var host = TestGame.Start("NoToast");
        KToast.Show("hello");
        Assert.Equal(new[] { "Не могу найти toast" }, host.Errors);
    }
}
