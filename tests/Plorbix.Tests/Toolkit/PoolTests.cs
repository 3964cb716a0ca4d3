/*
 * Boots a headless scene holding one pool component and drives it through the static calls of
 * KPool or KSimplePool, then checks which objects come back, in what order, and when they are
 * destroyed. In the KPool tests, Pools builds the scene and Take draws shown items from the pool
 * "items"; the pool's list is read through the static KPool.poolList. Items go back by being set
 * inactive, not by a call to the pool. Time moves only when a test steps the host, so the idle
 * times are exact sums of the steps.
 */
using Plorbix;

namespace Plorbix.Tests.Toolkit;

/// <summary>The named pools, their idle clean-up, and the pool of children.</summary>
public class PoolTests
{
    static GameObject Template(GameObject parent) => GameObject.Template("Item", parent, static () =>
    {
        var g = new GameObject("Item");
        g.AddComponent(new KPoolItem());
        return g;
    });

    static HeadlessHost Pools(float idle, out GameObject parent)
    {
        // A lambda cannot assign an out parameter, so the parent goes through this local and is
        // handed out once Boot has run the callback.
        GameObject? p = null;
        var host = SceneFixture.Boot(c =>
        {
            p = Kit.Node(c, "Items", new Vector2(100, 100));
            c.AddComponent(new KPool
            {
                timeAutoClearPool = idle,
                poolSetupList = { new KPool.Pool { name = "items", template = Template(p), parent = p.rect } },
            });
        });
        parent = p!;
        return host;
    }

    /// <summary>
    /// Shows the item whatever enable says, so tests that need a hidden item call KPool.GetItem
    /// directly.
    /// </summary>
    static KPoolItem Take(bool enable = true)
    {
        var item = KPool.GetItem("items", enable)!;
        item.gameObject.SetActive(true);
        return item;
    }

    [Fact]
    public void A_full_pool_grows_by_a_copy_and_a_freed_item_is_handed_out_again_on_top()
    {
        using var host = Pools(0, out var parent);
        var a = Take();
        var b = Take();
        Assert.NotSame(a, b);
        // The list starts empty and grows by one for each request that finds no free item, in the
        // order taken.
        Assert.Equal(new[] { a, b }, KPool.poolList[0].items);
        Assert.All(new[] { a, b }, i => Assert.Equal("items", i.nameItem));

        a.gameObject.SetActive(false);
        Assert.False(a.isActive.Value);
        var again = KPool.GetItem("items", true)!;
        Assert.Same(a, again);
        Assert.True(a.gameObject.ActiveSelf);
        // The reused item moves from before b to the last child, which is what puts it on top.
        Assert.Same(a.gameObject, parent.Children[^1]);
        Assert.Equal(2, KPool.poolList[0].items.Count);

        // Taken without showing: in use, still hidden, and not handed out twice.
        a.gameObject.SetActive(false);
        // Being in use (isActive) and being shown (ActiveSelf) are separate: with false the item
        // is reserved but stays hidden. As b is still busy too, the next request must get a third
        // item.
        var hidden = KPool.GetItem("items", false)!;
        Assert.Same(a, hidden);
        Assert.False(hidden.gameObject.ActiveSelf);
        Assert.True(hidden.isActive.Value);
        Assert.NotSame(a, KPool.GetItem("items", false));

        Assert.Null(KPool.GetItem("nothing", true));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_clean_up_destroys_items_idle_long_enough_and_keeps_the_rest()
    {
        using var host = Pools(5, out _);
        var idle = Take();
        var kept = Take();
        var busy = Take();
        // Idle just as long as the first item, so only this flag can save it from the clean-up;
        // the busy item survives because it was never freed.
        kept.isNotDestroy = true;
        host.Step(1f);
        idle.gameObject.SetActive(false);
        kept.gameObject.SetActive(false);
        // The clean-up runs every 10 s of game time: at 10 s the items have been idle 9 s.
        host.Step(9.1f);
        Assert.True(idle.gameObject.IsDestroyed);
        Assert.False(kept.gameObject.IsDestroyed);
        Assert.False(busy.gameObject.IsDestroyed);
        Assert.Equal(new[] { kept, busy }, KPool.poolList[0].items);

        // Freed 3.5 s before the clean-up at 20 s: not yet idle long enough; gone at 30 s.
        host.Step(6.4f);
        busy.gameObject.SetActive(false);
        host.Step(4f);
        Assert.False(busy.gameObject.IsDestroyed);
        // The clock goes 1, 10.1, 16.5, 20.5 and now 30.5 s, so the pass at 30 s finds the item
        // idle for 13.5 s, over the limit of 5.
        host.Step(10f);
        Assert.True(busy.gameObject.IsDestroyed);
    }

    [Fact]
    public void An_item_that_destroys_itself_leaves_its_pool_and_clear_all_empties_every_pool()
    {
        using var host = Pools(0, out _);
        var a = Take();
        var b = Take();
        a.DestroyItem();
        host.Frame();
        Assert.True(a.gameObject.IsDestroyed);
        Assert.Equal(new[] { b }, KPool.poolList[0].items);

        KPool.ClearAllPool();
        host.Frame();
        Assert.True(b.gameObject.IsDestroyed);
        Assert.Empty(KPool.poolList[0].items);
    }

    [Fact]
    public void The_simple_pool_takes_the_first_inactive_child_and_adds_one_at_the_end_when_all_are_busy()
    {
        GameObject? path = null;
        using var host = SceneFixture.Boot(c =>
        {
            path = Kit.Node(c, "Path", new Vector2(100, 100));
            var pool = path.AddComponent(new KSimplePool { namePool = "dots" });
            pool.template = GameObject.Template("Dot", path, static () => new GameObject("Dot"));
        });
        var first = KSimplePool.Take("dots", true)!;
        var second = KSimplePool.Take("dots", true)!;
        var third = KSimplePool.Take("dots", true)!;
        // The template is itself a child of the path, so it is filtered out here and in the count
        // below.
        Assert.Equal(new[] { first, second, third }, path!.Children.Where(g => !g.IsTemplate));

        second.SetActive(false);
        third.SetActive(false);
        // Unlike KPool, taking without showing reserves nothing: the child stays inactive, so the
        // next request returns the same one.
        Assert.Same(second, KSimplePool.Take("dots", false));
        Assert.False(second.ActiveSelf);
        Assert.Same(second, KSimplePool.Take("dots", true));
        Assert.True(second.ActiveSelf);
        Assert.Same(third, KSimplePool.Take("dots", true));
        // All three children are active again, so this request has to add a fourth.
        var added = KSimplePool.Take("dots", true);
        Assert.Same(path.Children[^1], added);
        Assert.Equal(4, path.Children.Count(g => !g.IsTemplate));
    }
}
