using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>
/// What the controller knows about one level: its number and time, how the player moves, and the extras that
/// change its set-up, its menus and its outcome. The gameplay scene hands the controller one per level in
/// <see cref="GameManager.Facts"/>; the controller asks nothing else about a level.
/// </summary>
public sealed record LevelFacts(
    int Number,
    float Seconds,
    ControlKind Kind,
    bool Night = false,          // dark sky: `Light` hidden, `Lightfs` shown
    bool Zipline = false,        // a zipline ride: its sounds play with play and fall silent behind every popup
    bool SecondZipline = false,  // a resume re-enables the second zipline rig rather than the first
    bool NoReset = false,        // the reset button stays hidden
    bool StartsMover = false,    // the first waypoint mover under the level root starts with play
    bool BasketDelivery = false, // the depot bike's basket puppy is delivered: its part hides on success
    bool CarriesBone = false,    // the dog carries its bone from the start of play
    bool FireStart = false,      // opens on the kennel fire: no music, and the stick waits for the fire to be out
    int DogTarget = -1,          // index into the dog's look-at targets; -1 in human mode
    int DogClip = -1,            // index into the dog's action clips; -1 in human mode
    LevelRegion Region = LevelRegion.Origin) // where the level's root sits; region R shares the depot bike
{
    public bool IsBike => Kind == ControlKind.Bike;
    public bool IsCar => Kind == ControlKind.Car;
    public bool IsRunner => Kind == ControlKind.DogRunner;
    public bool InRegionR => Region == LevelRegion.R;
    public bool DogMode => LevelTable.IsDogMode(Number);
    public bool LastOfMode => LevelTable.IsLastOfMode(Number);
}
