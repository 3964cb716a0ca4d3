namespace Plorbix.Engine;

/// <summary>On a control: the one a screen or a dialog gives the focus to when it opens (the safe answer of a question, the main action).</summary>
public sealed class FocusFirst : Component
{
    /// <summary>Of two marked controls in reach, the higher rank has the focus (Continue over New game).</summary>
    public int rank = 1;
}
