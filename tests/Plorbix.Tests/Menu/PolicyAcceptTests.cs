/*
 * Runs PolicyAccept in a small scene of its own, with a panel template that holds just a tick and
 * an accept button. The component clones the template at the start and stops the clock; accepting
 * starts the clock, sends one message, stores the answer and removes both the panel and the
 * component. Register has to come before TestGame.Start, which looks the scene up by name.
 */
namespace Plorbix.Tests.StartMenu;

public class PolicyAcceptTests
{
    static void Register()
    {
        SceneManager.Register("PolicyFixture", s =>
        {
            var c = Kit.Canvas();
            var template = GameObject.Template("Policy", c, () =>
            {
                var p = new GameObject("Policy");
                p.rect.size = new Vector2(900, 900);
                p.AddComponent(new Image { color = Theme.Panel });
                var tick = Kit.Panel(p, "Tick", new Vector2(100, 100), new Vector2(-300, 0), Theme.PanelLight).gameObject;
                // Built ticked on purpose: the test expects the tick to be off once the panel is
                // open, so PolicyAccept has to clear it.
                tick.AddComponent(new Toggle { isOn = true });
                Layout.At(Kit.Button(p, "Accept", Caption.Same("Accept"), new Vector2(400, 120), Theme.Accent), new Vector2(0, -300));
                return p;
            });
            c.AddComponent(new PolicyAccept { policyTemplate = template });
        });
    }

    [Fact]
    public void The_panel_freezes_the_game_and_accept_shows_only_while_ticked()
    {
        Register();
        using var host = TestGame.Start("PolicyFixture");
        var messages = new List<MsgBase>();
        // Subscribed after the start, so only messages from the clicks below are collected.
        using var sub = MessageBus.Receive().Subscribe(messages.Add);
        Assert.Equal(0f, Time.timeScale);
        var panel = host.Get("Policy(Clone)");
        GameObject accept = panel.Find("Accept")!, tick = panel.Find("Tick")!;
        Assert.False(accept.activeInHierarchy);
        Assert.False(tick.GetComponent<Toggle>()!.isOn);

        host.Click(tick);
        Assert.True(accept.activeInHierarchy);
        host.Click(tick);
        Assert.False(accept.activeInHierarchy);
        host.Click(tick);

        host.Click(accept);
        Assert.Equal(1f, Time.timeScale);
        var m = Assert.Single(messages);
        Assert.Equal((9003, (object)1), (m.id, m.data!));
        Assert.IsType<PolicyAccept>(m.sender);
        Assert.Null(host.Find("Policy(Clone)"));
        Assert.Null(host.FindComponent<PolicyAccept>());
        Assert.Equal(1, new JsonPrefsStore(host.PrefsPath).GetInt("policy_accept", 0));
    }

    [Fact]
    public void Once_accepted_a_start_touches_nothing()
    {
        Register();
        using var host = TestGame.Start("PolicyFixture", stored: () =>
        {
            PrefsStore.SetInt("policy_accept", 1);
            // Neither 0 nor 1, so a freeze as well as a reset to normal speed would show.
            Time.timeScale = 0.7f;
        });
        Assert.Equal(0.7f, Time.timeScale);
        Assert.Null(host.Find("Policy(Clone)"));
        Assert.Null(host.FindComponent<PolicyAccept>());
    }
}
