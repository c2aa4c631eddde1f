namespace Morvane.Game.State;

/// <summary>The game's scenes, loaded by these names.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string CharacterSelection = "inapppurchase";
    public const string LevelSelection = "crazylevelscene";
    public const string Loading = "Loading";
    /// <summary>The gameplay scene that holds all thirty levels (the loading screen's level name).</summary>
    public const string Gameplay = "Gameplay";
    /// <summary>Review scene of every model, sprite and sound.</summary>
    public const string Gallery = "Gallery";
}
