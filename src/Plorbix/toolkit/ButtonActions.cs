namespace Plorbix.Toolkit;

/// <summary>
/// The action names a <see cref="KButton"/> announces on the click stream. A screen answers the names
/// it knows, so a button and the screen that answers it must spell the name alike: both use these.
/// </summary>
public static class ButtonActions
{
    // The title and the mode menu
    public const string Play = "play";
    public const string BackToTitle = "back_play";
    public const string Continue = "continue";
    public const string Tutorial = "tutorial";
    public const string MoreGames = "more";
    public const string Policy = "policy";
    public const string Settings = "settings";
    public const string SettingsClose = "settings_close";
    public const string Info = "info";
    public const string InfoClose = "info_close";

    // The game's pause and result panels
    public const string Restart = "restart";
    public const string Menu = "menu";

    // Both scenes' statistics panel
    public const string Stats = "stats";
    public const string StatsClose = "stats_close";
    /// <summary>The statistics panel's "Watch" on the best game of a mode.</summary>
    public const string WatchBestStep = "watch_best_step", WatchBestTimer = "watch_best_timer";
}
