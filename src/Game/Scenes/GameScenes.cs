using Morvane.Platform.Core;

namespace Morvane.Game.Scenes;

/// <summary>Every scene of the game by name and build index, and the reset of the game's process-wide state.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Reset += GameStatics.ResetAll;
        registry.Add("Gallery", GalleryScene.Build);
    }
}
