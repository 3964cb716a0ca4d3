/*
 * Checks that MessageBus delivers a record synchronously to whoever is subscribed at that moment
 * and stores nothing for later. A Listener component subscribes in Start and ties its
 * subscriptions to its own life, so the test runs a frame after adding it and another after
 * destroying it.
 */
namespace Plorbix.Tests.Toolkit;

public class MessageBusTests
{
    sealed class Listener : Component
    {
        public readonly List<(int id, object? data)> got = new();
        public MsgBase? first;

        protected internal override void Start()
        {
            MessageBus.Receive().Where(m => m.id == KShareData.MSG_MERGE).Subscribe(m => got.Add((m.id, m.data))).AddTo(this);
            // Take(1) ends this subscription after the first match, so a later acceptance cannot
            // overwrite first.
            MessageBus.Receive().Where(m => m.id == KShareData.MSG_ACCEPT_LICENCE).Take(1).Subscribe(m => first = m).AddTo(this);
        }
    }

    [Fact]
    public void Records_reach_current_subscribers_inside_the_call_and_are_never_kept()
    {
        Listener l = null!;
        GameObject canvas = null!;
        using var host = SceneFixture.Boot(c => canvas = c);
        var sender = canvas.AddComponent<KShareData>();

        MessageBus.Publish(MsgBase.Create(sender, KShareData.MSG_MERGE, 4)); // nobody listens yet: lost
        l = new GameObject("l", canvas).AddComponent<Listener>();
        // This frame runs the listener's Start; until then it has no subscriptions.
        host.Frame();

        MessageBus.Publish(MsgBase.Create(sender, KShareData.MSG_MERGE, 7));
        Assert.Equal(new[] { (1001, (object?)7) }, l.got); // delivered before Publish returned
        var accept = MsgBase.Create(sender, KShareData.MSG_ACCEPT_LICENCE, 1);
        MessageBus.Publish(accept);
        MessageBus.Publish(MsgBase.Create(null, KShareData.MSG_ACCEPT_LICENCE, 2)); // after the first: no effect
        Assert.Same(accept, l.first);
        Assert.Same(sender, l.first!.sender);

        GameObject.Destroy(l.gameObject);
        host.Frame();
        MessageBus.Publish(MsgBase.Create(sender, KShareData.MSG_MERGE, 9));
        // The count is still one: destroying the listener ended its subscription, so the 9 was not
        // added.
        Assert.Single(l.got);
        Assert.Empty(host.Errors);
    }
}
