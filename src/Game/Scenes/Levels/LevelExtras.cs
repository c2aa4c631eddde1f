namespace Morvane.Game.Scenes.Levels;

/// <summary>The level-specific extras of a level's set-up, menus and outcome, as its spec declares them.</summary>
[Flags]
public enum LevelExtras
{
    None = 0,
    /// <summary>Dark sky: `Light` hidden, `Lightfs` shown.</summary>
    Night = 1,
    /// <summary>A zipline ride: its sounds play with play and fall silent behind every popup.</summary>
    Zipline = 2,
    /// <summary>A resume re-enables the second zipline rig rather than the first.</summary>
    SecondZipline = 4,
    /// <summary>The reset button stays hidden.</summary>
    NoReset = 8,
    /// <summary>The first waypoint mover under the level root starts with play.</summary>
    StartsMover = 16,
    /// <summary>The depot bike's basket puppy is delivered: its part hides on success.</summary>
    BasketDelivery = 32,
    /// <summary>The dog carries its bone from the start of play.</summary>
    CarriesBone = 64,
    /// <summary>Opens on the kennel fire: no music, and the joystick waits for the fire to be out.</summary>
    FireStart = 128,
}
