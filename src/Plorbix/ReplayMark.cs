using Plorbix.Core;

namespace Plorbix;

/// <summary>Lives with the game scene: its end is the end of the game's recording.</summary>
sealed class ReplayMark : Component
{
    public GameManager gm = null!;
    bool ended;

    // The game is over at its result: its replay is kept then, as its history line names it, so a kill there keeps it.
    protected override void Start() => gm.isResult.BindTo(this, static (v, self) => { if (v && !self.ended) GameReplays.ResultReached(self.gm); });

    protected override void OnDestroy() => End(quit: false);
    protected override void OnApplicationQuit() => End(quit: true);

    void End(bool quit)
    {
        if (ended) return;
        ended = true;
        GameReplays.SceneEnded(gm, quit);
    }
}
