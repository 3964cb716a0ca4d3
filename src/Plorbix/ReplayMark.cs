using Plorbix.Core;

namespace Plorbix;

/// <summary>Lives with the game scene: its end is the end of the game's recording.</summary>
sealed class ReplayMark : Component
{
    public GameManager gm = null!;
    bool ended;

    protected override void OnDestroy() => End(quit: false);
    protected override void OnApplicationQuit() => End(quit: true);

    void End(bool quit)
    {
        if (ended) return;
        ended = true;
        GameReplays.SceneEnded(gm, quit);
    }
}
