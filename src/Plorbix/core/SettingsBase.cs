using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>
/// The tuning record shared by the menu and the game scene. One instance per process, so what the
/// difficulty ladder writes into it outlives a scene reload.
/// </summary>
public sealed class SettingsBase
{
    public Color selectColor;
    public Color invertColor;
    public Color fadeColor;
    public float timeStep = 0.1f;
    public float timeAddRow = 13f;
    public float comboK = 0.5f;
    public int countStepForNewRow = 7;
    public int maxNumberBlock = 5;
    public int deltaWithMaxBlock = 2;

    static SettingsBase? asset;

    static SettingsBase() => ProcessState.Register(() => asset = null);

    /// <summary>The record as the build ships it, loaded on first use.</summary>
    public static SettingsBase Asset => asset ??= Load();

    static SettingsBase Load() => new()
    {
        selectColor = Theme.Accent,
        // The unselected choices of the mode menu: quiet, yet readable on its panels.
        invertColor = Theme.TextDim,
        fadeColor = Theme.Fade,
    };
}
