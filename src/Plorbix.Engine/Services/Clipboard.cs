namespace Plorbix.Engine;

public interface IClipboard { void SetText(string text); }

/// <summary>The system clipboard; without a window it keeps the text to itself.</summary>
public static class Clipboard
{
    sealed class Kept : IClipboard { public void SetText(string text) => Clipboard.last = text; }
    static IClipboard current = new Kept();
    static Clipboard() => ProcessState.Register(() => { current = new Kept(); last = null; });
    /// <summary>What the game last put there.</summary>
    public static string? last { get; private set; }
    public static void Use(IClipboard c) => current = c;

    public static void SetText(string text)
    {
        last = text;
        try { current.SetText(text); }
        catch (Exception e) { Log.Warning($"Clipboard not set: {e.Message}"); }
    }
}
