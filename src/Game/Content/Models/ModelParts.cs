using Morvane.Platform.Core;

namespace Morvane.Game.Content.Models;

// Models with parts that move hand those parts back with the model, so whoever turns the blades or swings the log holds
// them by type instead of looking a child up by its name.

/// <summary>A windmill and its blades, which spin about z.</summary>
public sealed record Windmill(GameObject Root, GameObject Blades);

/// <summary>A Ferris wheel and its rim of gondolas, which turns about z.</summary>
public sealed record FerrisWheel(GameObject Root, GameObject Rim);

/// <summary>The whirl ride and its disc of cups, which spins about y.</summary>
public sealed record WhirlRide(GameObject Root, GameObject Disc);

/// <summary>The swing ship and the pivot its boat swings on.</summary>
public sealed record SwingShip(GameObject Root, GameObject Pivot);

/// <summary>A prize wheel and the wheel that spins on its stand.</summary>
public sealed record PrizeWheel(GameObject Root, GameObject Wheel);

/// <summary>A spotlight tower and the head that aims its beam.</summary>
public sealed record SpotlightTower(GameObject Root, GameObject Head);

/// <summary>A lighthouse and its lamp, which turns.</summary>
public sealed record Lighthouse(GameObject Root, GameObject Lamp);

/// <summary>A level-crossing post and its two red lamps, which flash in turn while a train is due.</summary>
public sealed record CrossingLamp(GameObject Root, GameObject Lamp, GameObject OtherLamp);

/// <summary>A crate and its front door.</summary>
public sealed record Crate(GameObject Root, GameObject Door);

/// <summary>The swinging log's gantry, the pivot it swings on and the log hanging from it.</summary>
public sealed record SwingingLog(GameObject Root, GameObject Pivot, GameObject Log);
