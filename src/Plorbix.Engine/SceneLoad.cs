namespace Plorbix.Engine;

/// <summary>An asynchronous scene load: progress rises over a few frames, then the scene swaps in.</summary>
public sealed class SceneLoad
{
    public readonly string sceneName;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation = true;
    internal SceneLoad(string name) => sceneName = name;
}
