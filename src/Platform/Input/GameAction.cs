namespace Morvane.Platform.Input;

/// <summary>
/// What the player means, apart from the key or pad button that says it. Controls and game code ask for an action;
/// the engine's <see cref="ActionBindings"/> say which keys and pad buttons make it. A <see cref="Key"/> is a
/// physical key: only typing, catching a new key for a binding and the window's own chords read keys directly.
/// The names are stored with the player's bindings: rename none.
/// </summary>
public enum GameAction
{
    None = 0,

    // Fixed: the menus' and the window's own; they keep their keys.
    /// <summary>Works the focused (or default) button.</summary>
    Confirm,
    /// <summary>Pauses in play, goes back in the menus; never quits.</summary>
    Back,
    /// <summary>Moves the focus to the next button (with Shift, the previous).</summary>
    FocusNext,
    NavigateUp, NavigateDown, NavigateLeft, NavigateRight,
    FullScreen,
    /// <summary>The frame-time overlay.</summary>
    Stats,
    /// <summary>A picture of the window into the player's pictures folder.</summary>
    Screenshot,

    // The player may move these to other keys and pad buttons.
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Run, PickUp, Water, Pause, Brake,
    /// <summary>Stands a vehicle upright in play; restarts the level from the pause and the fail panels.</summary>
    Reset,
    Music, MissionInfo,
    LeanLeft, LeanRight,
    /// <summary>Steps through a vehicle's camera views.</summary>
    Camera,
    RaceLeft, RaceRight,

    Count,
}

/// <summary>
/// Where an action is wanted. Two actions whose scopes meet must not share a key, so moving one onto the other's key
/// swaps them; actions that never meet (picking up on foot, leaning on the zipline) may share one.
/// </summary>
[Flags]
public enum ActionScope
{
    None = 0,
    Menus = 1,
    Walking = 2,
    Riding = 4,
    Racing = 8,
    Play = Walking | Riding | Racing,
    Everywhere = Menus | Play,
}
