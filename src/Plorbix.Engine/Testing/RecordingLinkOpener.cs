namespace Plorbix.Engine.Testing;

/// <summary>Remembers the links the game opened instead of starting a browser.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> opened = new();
    /// <summary>Plays a machine with no browser: every link fails.</summary>
    public bool noBrowser;

    public void Open(string url)
    {
        opened.Add(url);
        if (noBrowser) LinkOpener.Failed(url);
    }
}
