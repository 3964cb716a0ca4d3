using Plorbix.Core;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>The pools of the game scene's effects: merge bursts, and coins flying to the coin icon.</summary>
public static class EffectPools
{
    /// <summary>Seconds a burst may sit unused before the clean-up lets it go.</summary>
    public const float IdleSeconds = 30f;

    public static void Add(EffectsController effects, GameObject path)
    {
        path.AddComponent(new KPool
        {
            timeAutoClearPool = IdleSeconds,
            poolSetupList = { new KPool.Pool { name = EffectsController.BurstPool, template = effects.particleMergeTemplate, parent = path.rect } },
        });
        var coins = Kit.Node(path, "Coins", Theme.CanvasSize);
        var pool = coins.AddComponent(new KSimplePool { namePool = EffectsController.CoinPool });
        pool.template = GameObject.Template("Coin", coins, static () =>
        {
            var g = new GameObject("Coin");
            g.rect.size = new Vector2(64, 64);
            g.AddComponent(new Image { color = Theme.Accent, ellipse = true, raycastTarget = false, outlineWidth = 6, outlineColor = Color.Hex("#E08A1E") });
            var inner = Kit.Node(g, "Shine", new Vector2(24, 24), new Vector2(-10, 10));
            inner.AddComponent(new Image { color = Color.white.WithAlpha(0.55f), ellipse = true, raycastTarget = false });
            return g;
        });
    }
}
