using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Screens;
using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>
/// A second game on a data folder plays without saving while the first one runs; once the first has gone
/// it takes the folder over. Both played meanwhile: the file's values and this run's are merged so that
/// neither game's best scores or coins are lost, and the copies this run holds are brought up to date.
/// </summary>
public static class FolderTakeOver
{
    public static void Install()
    {
        JsonPrefsStore.MergeRules[ProgressManager.DataNameDefault] = MergeRecords;
        // Coins earned (or spent) in both games all count.
        JsonPrefsStore.MergeRules["coin"] = static (atStart, theirs, mine) =>
            (int)Math.Clamp((long)(theirs as int? ?? 0) + (mine as int? ?? 0) - (atStart as int? ?? 0), 0, int.MaxValue);
        DataFolder.TakenOver += OnTakenOver;
    }

    /// <summary>
    /// Both games stored a record: this run's game is the one on screen and is kept, with the better of
    /// the two best scores. A record that cannot be read loses to one that can.
    /// </summary>
    static object? MergeRecords(object? atStart, object? theirs, object? mine)
    {
        if (mine is not string m || !DataSaveCodec.TryDecode(m, out var ours, out _)) return theirs;
        if (theirs is not string t || !DataSaveCodec.TryDecode(t, out var other, out _)) return mine;
        if (other.bestScore <= ours.bestScore && other.bestScore20 <= ours.bestScore20) return mine;
        ours.bestScore = Math.Max(ours.bestScore, other.bestScore);
        ours.bestScore20 = Math.Max(ours.bestScore20, other.bestScore20);
        return DataSaveCodec.Encode(ours);
    }

    static void OnTakenOver(IReadOnlyCollection<string> changed)
    {
        if (SceneManager.FindObject(SharedFolderNotice.Name) is { } notice) GameObject.Destroy(notice);
        KToast.Show(LanguageController.GetString("folder_taken_over"), SaveFaultNote.Seconds);
        KPreferences.Reload(changed);
        if (changed.Contains("coin") && Setting.Inst is { } setting) setting.coin.Value = PrefsStore.GetInt("coin", setting.coin.Value);

        var key = ProgressManager.DataNameDefault;
        if (!changed.Contains(key) || !DataSaveCodec.TryDecode(PrefsStore.GetString(key), out var stored, out _)) return;
        // In a game: it goes on, keeping the better bests for its next save. At the menu: the stored game is the one to continue.
        if (GameManager.Inst is { progress.ds: { } ds } gm)
        {
            ds.bestScore = Math.Max(ds.bestScore, stored.bestScore);
            ds.bestScore20 = Math.Max(ds.bestScore20, stored.bestScore20);
            if (gm.ui is UI ui) ui.SetStart();
        }
        if (Menu.Inst is { } menu && menu.dataName == key) menu.Reload(stored);
    }
}
