using Morvane.Platform.Core;

namespace Morvane.Game.Scenes;

/// <summary>Every scene of the game by name and build index, and the reset of the game's process-wide state.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Reset += GameStatics.ResetAll;
        registry.Add(RenderCheckScene.Name, RenderCheckScene.Build);
    }

    /// <summary>Starts level <paramref name="number"/> as choosing its tile on the level map does.</summary>
    public static void StartLevel(Engine engine, int number)
    {
        engine.Log.Warning($"Starting level {number} from the command line is not available yet");
    }
}
