namespace Plorbix.Screens;

/// <summary>The pause panel: play stands still while its object is active (the display sees to that).</summary>
public sealed class Pause : GamePanel;
