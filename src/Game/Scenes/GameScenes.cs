/*
 * Fills a scene registry by pairing each scene's name with the method that builds it. The builders
 * are passed as method groups, so registering builds nothing: a scene's own code runs only when
 * the registry's user calls its builder.
 */
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Frontend.Loading;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Scenes.Gameplay;
using Morvane.Game.Scenes.Inspect;
using Morvane.Game.State;
using Morvane.Platform.Core;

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
}
