namespace Plorbix.Toolkit;

/// <summary>The names the scenes are loaded by, for the builders that lead from one scene to another.</summary>
public static class SceneNames
{
    public const string Start = "Start", Game = "Game";
}
