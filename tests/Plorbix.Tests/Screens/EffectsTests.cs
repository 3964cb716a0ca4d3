/*
 * Runs a live game through ScreensFixture and checks that bursts and flying coins are reused from
 * a pool, and that a coin is credited when its flight ends. Each test builds its own fixture,
 * triggers an effect through the board or gm.effects, then moves the host clock with Step to
 * around the expected end. Assert.Same on the scene object tells reuse from a fresh copy, which
 * would have the same name.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The burst of a removed block and the flying coin.</summary>
public class EffectsTests
{
    [Fact]
    public void Every_removed_block_bursts_in_its_last_colour_for_one_second_and_the_next_burst_reuses_it()
    {
        using var f = new ScreensFixture();
        f.board.Hold().Lay((2, 3, 6), (4, 5, 7));
        var block = f.board.At(2, 3);
        // Colour and position are read before the deletion, so the burst is compared with the
        // block as it stood on the board.
        var colour = block.image.color;
        var where = block.rect.position;
        f.board.bm.DeleteBlock(block);

        var effects = f.gm.effects.effetcsPath.gameObject;
        var burst = effects.Children.Single(c => c.name == "MergeBurst(Clone)");
        var particles = burst.GetComponent<ParticleEmitter>()!;
        Assert.Equal(colour, particles.startColorA);
        Assert.Equal(colour, particles.startColorB);
        Assert.True(particles.ParticleCount > 0);
        Assert.Equal(where.X, burst.rect.position.X, 2);
        Assert.Equal(where.Y, burst.rect.position.Y, 2);

        // The two steps bracket one second: at 0.95 s the burst still shows, at 1.05 s it is gone.
        f.host.Step(0.95f);
        Assert.True(burst.ActiveSelf);
        f.host.Step(0.1f);
        // Put away in the pool, not destroyed: the next removal shows the same object again.
        Assert.False(burst.ActiveSelf);
        Assert.False(burst.IsDestroyed);
        var other = f.board.At(4, 5);
        f.board.bm.DeleteBlock(other);
        // Single also fails if a second burst was created beside the pooled one.
        Assert.Same(burst, effects.Children.Single(c => c.name == "MergeBurst(Clone)"));
        Assert.True(burst.ActiveSelf);
        Assert.Equal(other.image.color, particles.startColorA);
        Assert.Equal(other.rect.position.X, burst.rect.position.X, 2);
    }

    [Fact]
    public void A_coin_from_the_pool_flies_to_the_icon_and_goes_back_to_the_pool()
    {
        using var f = new ScreensFixture();
        f.gm.effects.FlyCoin(new Vector3(300, 500, 0));
        var coins = f.host.Get("Coins");
        var coin = coins.Children.Single(c => c.name == "Coin(Clone)");
        Assert.True(coin.ActiveSelf);
        f.host.Step(0.55f);
        Assert.Equal(1, f.progress.coin.Value);
        Assert.False(coin.ActiveSelf);
        Assert.False(coin.IsDestroyed);
        Assert.Equal(0, Vector3.Distance(coin.rect.position, f.gm.effects.coinIconTrans.position), 1);
        f.gm.effects.FlyCoin(new Vector3(300, 500, 0));
        Assert.Same(coin, coins.Children.Single(c => c.name == "Coin(Clone)"));
    }

    [Fact]
    public void A_collected_coin_flies_on_real_time_and_is_credited_once()
    {
        using var f = new ScreensFixture();
        var coin = Kit.Panel(f.host.Get("Hud"), "Coin", new Vector2(60, 60), new Vector2(200, -400), Theme.Accent, 30).gameObject;
        // With scaled time stopped, only a flight on unscaled time can finish: no credit at 0.45
        // s, one coin at 0.55 s.
        Time.timeScale = 0f;
        f.gm.effects.MoveCoinCollect(coin);
        f.host.Step(0.45f);
        Assert.Equal(0, f.progress.coin.Value);
        f.host.Step(0.1f);
        Assert.Equal(1, f.progress.coin.Value);
        Assert.True(coin.IsDestroyed);
        // A further second gives any repeated credit time to show.
        f.host.Step(1f);
        Assert.Equal(1, f.progress.coin.Value);
    }
}
