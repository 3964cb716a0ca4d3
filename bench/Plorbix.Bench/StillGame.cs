using Plorbix;

namespace Plorbix.Bench;

/// <summary>The game scene in step mode with its main tick stopped, so only what a benchmark does happens on the board.</summary>
static class StillGame
{
    /// <param name="writesBeside">the preferences are written beside the frame, as the desktop writes them</param>
    public static HeadlessHost Boot(out GameManager gm, bool writesBeside = false)
    {
        Scenes.RegisterAll();
        var host = new HeadlessHost(seed: 1, beforeBoot: () => PrefsStore.SetInt("GameModeStep", 1), writesBeside: writesBeside);
        host.Boot(GameScene.Name);
        gm = GameManager.Inst!;
        gm.isGameOn.Value = false;
        return host;
    }
}
