/*
 * Gives the game's package name, title and store search link as compile-time constants.
 */
namespace Morvane.Game.State;

/// <summary>The game's store identity.</summary>
public static class ids
{
    public const string PACKAGE_NAME = "com.tandrel.morvane";
    public const string GAME_FULLNAME = "Morvane";
    public const string MORE_APPS_URL = "market://search?q=pub: Tandrel";
}
