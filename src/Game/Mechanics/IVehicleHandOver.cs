using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics;

/// <summary>Which controls the player has: on foot with the stick, or a vehicle's. One place switches them.</summary>
public interface IVehicleHandOver
{
    /// <summary>The bike's controls and camera take over.</summary>
    void IntoBike();

    /// <summary>Back on foot: the stick and the follow camera take over.</summary>
    void IntoFoot();

    /// <summary>On the zipline: its buttons are the controls, the stick is put away until the ride is over.</summary>
    void IntoZipline();

    /// <summary>The car's controls are on screen (the player drives the van or the board).</summary>
    bool CarControlsShown { get; }

    /// <summary>The live vehicle the bike (or the car) controls drive in the level being played, if any.</summary>
    ArcadeVehicle? VehicleFor(bool bike);
}
