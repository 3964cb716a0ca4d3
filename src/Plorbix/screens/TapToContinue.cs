using Plorbix.Core;

namespace Plorbix.Screens;

/// <summary>After an accepted continue: waits for a tap anywhere, which resumes play.</summary>
public sealed class TapToContinue : GamePanel
{
    public TapToContinue() => timeA = 0.3f;

    /// <summary>Bound to the full-screen button.</summary>
    public void BtnClickScreen()
    {
        var gm = GameManager.Inst!;
        gm.isTapToContinue.Value = false;
        gm.isGameOn.Value = true;
    }
}
