using Plorbix.Platform;

namespace Plorbix;

/// <summary>Every scene the game can load, by name.</summary>
public static class Scenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(BootScene.Name, BootScene.Build);
        SceneManager.Register(GameScene.Name, GameScene.Build);
    }
}
