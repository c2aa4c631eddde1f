using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Frontend.Loading;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Scenes.Gameplay;
using Morvane.Game.Scenes.Inspect;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Scenes;

/// <summary>Every scene of the game by name and build index.</summary>
public static class GameScenes
{
    public static void Register(SceneRegistry registry)
    {
        registry.Add(SceneNames.MainMenu, MainMenuScene.Build);
        registry.Add(SceneNames.Loading, LoadingScene.Build);
        registry.Add(SceneNames.Gameplay, GameplayScene.Build);
        registry.Add(RenderCheckScene.Name, RenderCheckScene.Build);
        registry.Add(SceneNames.CharacterSelection, CharacterSelectionScene.Build);
        registry.Add(SceneNames.LevelSelection, LevelSelectionScene.Build);
        registry.Add(SceneNames.Gallery, GalleryScene.Build);
    }

    /// <summary>
    /// Prepares level <paramref name="number"/> as choosing its tile on the level map does: the mode and the mode's
    /// current level are set. The caller then starts the gameplay scene.
    /// </summary>
    public static string PrepareLevel(Engine engine, int number)
    {
        if (!LevelTable.IsValid(number)) throw new ArgumentOutOfRangeException(nameof(number), "Levels are numbered 0 to 29");
        mainmenu.Choice = LevelTable.IsDogMode(number) ? 1 : 0;
        engine.Service<SettingsStore>().SetInt(SettingsKeys.LevelKeyFor(mainmenu.Choice), number);
        return SceneNames.Gameplay;
    }
}
