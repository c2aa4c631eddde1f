using Morvane.Game.Frontend.MainMenu;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.State;

/// <summary>Starting a chosen level from outside the level map: the command line, the demo, the attract mode.</summary>
public static class LevelStart
{
    /// <summary>
    /// Prepares level <paramref name="number"/> as choosing its tile on the level map does: the mode and the mode's
    /// current level are set. Returns the scene to start (the gameplay scene).
    /// </summary>
    public static string Prepare(Engine engine, int number)
    {
        if (!LevelTable.IsValid(number)) throw new ArgumentOutOfRangeException(nameof(number), "Levels are numbered 0 to 29");
        mainmenu.Choice = LevelTable.IsDogMode(number) ? 1 : 0;
        engine.Service<SettingsStore>().SetInt(SettingsKeys.LevelKeyFor(mainmenu.Choice), number);
        return SceneNames.Gameplay;
    }
}
