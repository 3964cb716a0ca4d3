using Plorbix;
using Plorbix.Tests.Core;

namespace Plorbix.Tests.Screens;

/// <summary>The game scene as a player meets it: booted, its cover faded out, with helpers for the screens.</summary>
public sealed class ScreensFixture : IDisposable
{
    public readonly BoardFixture board;
    public HeadlessHost host => board.host;
    public GameManager gm => GameManager.Inst!;
    public ProgressManager progress => gm.progress;
    public UI ui => (UI)gm.ui;

    public ScreensFixture(bool stepMode = false, Action? prefs = null, string? dataDir = null, string lang = "en")
    {
        board = new BoardFixture(stepMode: stepMode, prefs: prefs, dataDir: dataDir, lang: lang);
        // The scene opens behind its fade cover, which lets touches through once it has faded.
        host.StepUntil(CoverLifted);
    }

    /// <summary>The fade cover lets touches through: nothing of a scene change stands between the player and the scene.</summary>
    public static bool CoverLifted() => FadeScreen.Inst is { } fade && !fade.canvasGroup.blocksRaycasts;

    public bool Shown(string name) => host.Find(name) is { } g && g.activeInHierarchy;

    /// <summary>The record as the preference store holds it now.</summary>
    public ProgressManager.DataSave? Stored() => PrefsSerializer.Load(progress.dataName);

    /// <summary>Leaves one block in the top row and nothing to merge: the next pass of the main tick loses.</summary>
    public void Overflow()
    {
        board.Lay((0, 7, 1), (1, 0, 2), (2, 0, 3));
        for (int i = 0; i < 60 && !gm.isContinue.Value && !gm.isResult.Value; i++) host.Frame();
    }

    public int Sounds(string name) => host.audio.played.Count(p => p == name);

    public void Dispose() => board.Dispose();
}
