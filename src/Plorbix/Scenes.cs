using Plorbix.Engine;
using Plorbix.Menu;
using Plorbix.Screens;

namespace Plorbix;

/// <summary>Every scene the game can load, by name.</summary>
public static class Scenes
{
    public static void RegisterAll()
    {
        GameReplays.Register();
        ReplayPlayer.Register();
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(BootScene.Name, BootScene.Build);
    }

    /// <summary>How a run starts: the first scene, and the notice of a folder that another game holds.</summary>
    public static void Boot(string scene)
    {
        SceneManager.LoadNow(scene);
        SaveFaultNote.Install();
        ReplayWatch.Install();
        if (DataFolder.CannotWrite) SharedFolderNotice.Show();
        else if (DataFolder.InUseElsewhere)
        {
            SharedFolderNotice.Show();
            FolderTakeOver.Install();
        }
    }
}
