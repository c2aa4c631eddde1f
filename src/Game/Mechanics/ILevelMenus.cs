namespace Morvane.Game.Mechanics;

/// <summary>The in-level menu buttons, as a piece of a level holds them back (the race's countdown).</summary>
public interface ILevelMenus
{
    /// <summary>The information and pause buttons stop taking presses.</summary>
    void DIsableBTns();

    /// <summary>They take presses again.</summary>
    void EnableBTns();
}
