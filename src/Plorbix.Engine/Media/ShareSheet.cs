namespace Plorbix.Engine;

/// <summary>The system's share sheet: shows a text and one file to the player.</summary>
public interface IShareSheet { void Share(string text, string filePath); }

public static class ShareSheet
{
    static IShareSheet? current;
    static ShareSheet() => ProcessState.Register(() => current = null);
    public static void Use(IShareSheet? s) => current = s;
    public static IShareSheet? Current => current;

    public static void Share(string text, string filePath)
    {
        if (current is null) { Log.Warning($"No share sheet: {filePath} not shared"); return; }
        current.Share(text, filePath);
    }
}
