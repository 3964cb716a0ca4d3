namespace Plorbix.Engine;

/// <summary>The data folder cannot hold the game's files; the message says why, for the player.</summary>
public sealed class DataFolderException(string dir, string problem)
    : Exception($"the data folder {LogText.Quote(dir)} cannot be used: {problem}")
{
    public string Dir => dir;
}
