namespace Plorbix.Menu;

/// <summary>One choice button of the mode menu: its transform scales and its label colours to mark the selection.</summary>
public sealed class ButtonModeSet
{
    public RectTransform trans = null!;
    /// <summary>The label of a mode button.</summary>
    public Text? text;
    /// <summary>The label of a start-number button.</summary>
    public Text? textPro;
}
