namespace Plorbix.Engine.Testing;

/// <summary>Remembers what was shared instead of showing a share sheet.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string text, string file)> shared = new();
    /// <summary>Called at each share: tests look at the screen as the sheet opens.</summary>
    public Action? onShare;

    public void Share(string text, string filePath)
    {
        shared.Add((text, filePath));
        onShare?.Invoke();
    }
}
