using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix;

/// <summary>Plays back the game the player asked to watch (the statistics panel's chart and bests), in the window the game is in.</summary>
public sealed class ReplayWatch : Component
{
    public static readonly Caption CannotPlay = ("This replay cannot be played: {0}", "Этот повтор не воспроизвести: {0}");

    /// <summary>Made once for the run; it lives across every scene.</summary>
    public static void Install()
    {
        var go = new GameObject("ReplayWatch");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent(new ReplayWatch());
    }

    protected override void Start() => StatsScreen.watchAsked.BindTo(this, static (path, _) => Watch(path));

    /// <summary>Plays the file back from the next frame, or says why it cannot be.</summary>
    public static void Watch(string path)
    {
        // One replay at a time: a second ask while one plays is the same file or a slip of the hand.
        if (ReplayPlayback.Active || FrameHooks.Feed is not null) return;
        if (ReplayPlayer.Open(path, out var refusal) is not { } replay)
        {
            Log.Warning($"Replay {Path.GetFileName(path)} cannot be played: {refusal}");
            KToast.Show(string.Format(LanguageController.IsRussian ? CannotPlay.ru : CannotPlay.en, refusal));
            return;
        }
        new ReplayPlayer(replay).Watch();
    }
}
