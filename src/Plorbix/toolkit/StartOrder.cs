namespace Plorbix.Toolkit;

/// <summary>
/// The start order of the components whose Start depends on another's (<see cref="Component.startOrder"/>):
/// lower first; everything else is 0 and starts in the order it was built.
/// </summary>
public static class StartOrder
{
    /// <summary>The game scene's managers: everything else reads the state their Start sets up.</summary>
    public const int GameManagers = -200;

    /// <summary>
    /// The exit dialog: its first, closed state gives the time scale back, so it must come before the
    /// consent (or anything else) freezes the game, or it would undo that freeze.
    /// </summary>
    public const int ExitDialog = -100;
}
