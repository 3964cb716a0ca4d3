using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Menu;
using Plorbix.Progress;
using Plorbix.Screens;
using Plorbix.Toolkit;

namespace Plorbix;

/// <summary>
/// Plays a recorded game back exactly: the game scene is loaded on the preferences, the shared sequence and
/// the difficulty it began with, and each frame is given the recorded time step and input. Nothing it does
/// reaches the player's own files (its preferences live in memory, its history line and analytics go
/// nowhere, no advert is shown: the recorded outcome stands in). In the window it is the frame feed: Space
/// or P pauses, the right and left arrows go 1×, 2×, 4× and back, Escape leaves; at its end the title returns.
/// </summary>
public sealed class ReplayPlayer : IReplayPlayback, IFrameFeed
{
    /// <summary>The empty scene a replay begins and ends in, so no scene outlives the preferences it was built on.</summary>
    public const string HoldScene = "Replay";
    /// <summary>Real seconds the last frame stands before the title comes back.</summary>
    public const float EndPause = 2f;

    public static readonly Caption Banner = ("REPLAY", "ПОВТОР"),
        Hint = ("Space: pause · Left, Right: speed · Esc: leave", "Пробел: пауза · Влево, вправо: скорость · Esc: выйти"),
        Paused = ("PAUSED", "ПАУЗА"), Finished = ("END OF THE REPLAY", "ПОВТОР ОКОНЧЕН");

    readonly Replay replay;
    /// <summary>The game's parts (one a launch it was played in), and the one playing.</summary>
    readonly List<Replay> parts;
    int part;
    ReplayCursor cursor;
    readonly FrameInput input = new();
    readonly bool toTitle;

    IPrefsStore? realPrefs;
    IAnalyticsSink? realAnalytics;
    bool realTestMode, realTutorial;
    (int seed, long draws) realSequence;
    int? realRunSeed;
    (float time, int moves) realRow;
    bool started, ended, closing;
    float endWait;

    /// <summary>What the game played back ended with (the first end the game scene reached).</summary>
    public GameOutcome? Outcome { get; private set; }
    public bool paused;
    public int speed = 1;
    GameObject? overlay;
    Text? state;

    public ReplayPlayer(Replay replay, bool toTitle = true)
    {
        this.replay = replay;
        this.toTitle = toTitle;
        parts = [.. replay.Parts];
        cursor = new ReplayCursor(parts[0]);
    }

    public int FrameNow => cursor.At;
    public Replay Replay => replay;
    public bool Done => LastPart && cursor.Done;
    bool LastPart => part == parts.Count - 1;
    public bool NextAdvert(out int outcome, out int frame) => cursor.NextAdvert(out outcome, out frame);
    public bool BoostArmed(out int boost) => cursor.BoostArmed(out boost);

    /// <summary>Registers the empty scene replays begin and end in.</summary>
    public static void Register() => SceneManager.Register(HoldScene, static _ => Kit.Canvas("Canvas", Theme.BackgroundDeep));

    /// <summary>Reads a replay file for playing; null with the reason for the player when it cannot be played.</summary>
    public static Replay? Open(string path, out string? refusal)
    {
        var r = Replay.Load(path, out refusal);
        if (r is null) return null;
        foreach (var p in r.Parts)
        {
            if (JsonPrefsStore.FromSnapshot(p.header.prefs, out var problem) is null)
            {
                refusal = $"it is damaged: the preferences it began with cannot be read ({problem})";
                return null;
            }
        }
        return r;
    }

    /// <summary>Plays the whole replay headless, frame after frame, and ends where it ended.</summary>
    public static GameOutcome? PlayHeadless(Replay replay)
    {
        var p = new ReplayPlayer(replay, toTitle: false);
        p.Begin();
        while (!p.Done && !EngineLoop.Quit) p.Step(null);
        p.End();
        return p.Outcome;
    }

    /// <summary>Plays the replay in the window from the next frame on.</summary>
    public void Watch() => FrameHooks.UseFeed(this);

    /// <summary>Puts the game where the recording began: its preferences, sequence, difficulty and the game scene.</summary>
    public void Begin()
    {
        started = true;
        // The scene in play ends on the player's own preferences, as it would have.
        SceneManager.LoadNow(HoldScene);
        realPrefs = PrefsStore.Current;
        PrefsStore.Flush(retry: true);
        realAnalytics = Analytics.Current;
        Analytics.Use(new NullAnalytics());
        realTestMode = App.testMode;
        (realTutorial, Tutorial.isDue) = (Tutorial.isDue, false);
        (realSequence, realRunSeed) = (Rand.State, Rand.RunSeed);
        var settings = SettingsBase.Asset;
        realRow = (settings.timeAddRow, settings.countStepForNewRow);
        AdsController.instance?.RemoveBanner();
        ReplayPlayback.Use(this);
        GameReplays.PlayedBack += Heard;
        var h = replay.header;
        Log.Info($"Replay: playing a {h.mode} game of {parts.Sum(p => p.header.frames)} frames{(parts.Count > 1 ? $" in {parts.Count} parts" : "")} recorded {parts[0].header.date} (score {h.score})");
        StartPart(0);
    }

    /// <summary>
    /// Loads the game scene as the part began at its launch: on the preferences (the saved game among them),
    /// the sequence and the difficulty its header holds. A later part's scene follows the earlier one's end.
    /// </summary>
    void StartPart(int index)
    {
        if (index > 0) SceneManager.LoadNow(HoldScene);
        part = index;
        var h = parts[index].header;
        cursor = new ReplayCursor(parts[index]);
        PrefsStore.Use(JsonPrefsStore.FromSnapshot(h.prefs, out _) ?? new JsonPrefsStore(null));
        KPreferences.ReadAgain();
        Setting.Inst?.Init();
        App.testMode = h.testMode;
        // A game that began as the lesson deals the lesson's board again.
        Tutorial.isDue = h.lesson;
        Rand.Restore(h.seed, h.draws, h.runSeed);
        (SettingsBase.Asset.timeAddRow, SettingsBase.Asset.countStepForNewRow) = (h.rowTime, h.rowMoves);
        SceneManager.LoadNow(GameScene.Name);
    }

    // Only the last part's end is the game's: the earlier ones ended at a quit, or at the menu.
    void Heard(GameOutcome o)
    {
        if (LastPart) Outcome ??= o;
    }

    /// <summary>Plays the next recorded frame, headless (the soak looks at the board between frames).</summary>
    public void PlayFrame() => Step(null);

    /// <summary>Plays the next recorded frame.</summary>
    void Step(Action? render)
    {
        if (cursor.Done && !LastPart) StartPart(part + 1);
        float dt = cursor.Fill(input);
        if (cursor.CancelFirst) EventSystem.CancelPress();
        // A quit signal is left for the frame to take, so it is told as on every other screen.
        if (closing && !QuitSignal.IsWaiting) input.closeRequested = true;
        EngineLoop.Frame(dt, input, render);
        cursor.Advance();
    }

    /// <summary>Gives the player's preferences, sequence and services back; in the window the title follows.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        // The played game's scene ends on the preferences it played with.
        SceneManager.LoadNow(HoldScene);
        GameReplays.PlayedBack -= Heard;
        ReplayPlayback.Use(null);
        PrefsStore.Use(realPrefs!);
        KPreferences.ReadAgain();
        Analytics.Use(realAnalytics!);
        App.testMode = realTestMode;
        Tutorial.isDue = realTutorial;
        Rand.Restore(realSequence.seed, realSequence.draws, realRunSeed);
        (SettingsBase.Asset.timeAddRow, SettingsBase.Asset.countStepForNewRow) = realRow;
        if (overlay is not null) GameObject.DestroyImmediate(overlay);
        if (FrameHooks.Feed == this) FrameHooks.UseFeed(null);
        Log.Info(Outcome is { } o ? $"Replay: ended with score {o.score} (recorded {replay.header.score})" : "Replay: left before its end");
        AdsController.instance?.RequestBanner();
        if (toTitle) SceneManager.LoadNow(StartScene.Name);
    }

    // ---- in the window ----

    public void Run(float dt, FrameInput real, Action? render)
    {
        if (!started)
        {
            Begin();
            ShowOverlay();
        }
        // The window's own quit still quits: the replay's preferences are the ones the quit stores.
        if (real.closeRequested || App.quitRequested || QuitSignal.IsWaiting) closing = true;
        foreach (var k in real.keys)
        {
            switch (k)
            {
                case Key.Space or Key.P: paused = !paused; break;
                case Key.Right or Key.Up: speed = Math.Min(4, speed * 2); break;
                case Key.Left or Key.Down: speed = Math.Max(1, speed / 2); break;
                case Key.Escape: End(); return;
            }
        }
        if (closing)
        {
            Step(render);
            return;
        }
        int n = paused || Shown ? 0 : speed;
        for (int i = 0; i < n && !Shown; i++) Step(i == n - 1 || LastPart && cursor.At + 1 >= ShownFrames ? render : null);
        ShowState();
        if (n == 0) render?.Invoke();
        if (Shown && (endWait += dt) >= EndPause) End();
    }

    /// <summary>
    /// The frames the window shows: all but a last one that loaded the next scene (a new game, the menu),
    /// so the game played back ends on its own board rather than on the next one's.
    /// </summary>
    int ShownFrames => replay.header.end is HistoryEntry.EndResult or HistoryEntry.EndAbandoned or "left"
        ? Math.Max(0, replay.header.frames - 1) : replay.header.frames;
    bool Shown => LastPart && cursor.At >= ShownFrames;

    void ShowOverlay()
    {
        overlay = Kit.Canvas("ReplayOverlay");
        overlay.sortOrder = 4000;
        GameObject.DontDestroyOnLoad(overlay);
        var strip = Kit.Panel(overlay, "ReplayStrip", new Vector2(Theme.CanvasSize.X, 130), new Vector2(0, -Theme.CanvasSize.Y / 2 + 65), Theme.BackgroundDeep, 0, raycast: false);
        state = Kit.Text(strip.gameObject, "ReplayState", "", Theme.BodySize, Theme.Accent, new Vector2(0, 22), new Vector2(1040, 60), bold: true);
        var hint = Kit.Label(strip.gameObject, "ReplayHint", Hint, Theme.SmallSize, Theme.TextDim, box: new Vector2(1040, 50));
        hint.rect.localPosition = new Vector3(0, -28, 0);
        ShowState();
    }

    void ShowState()
    {
        if (state is null) return;
        bool ru = LanguageController.IsRussian;
        string text = Shown ? (ru ? Finished.ru : Finished.en)
            : (ru ? Banner.ru : Banner.en) + "  " + speed + "×" + (paused ? "  · " + (ru ? Paused.ru : Paused.en) : "");
        if (state.text != text) state.text = text;
    }
}
