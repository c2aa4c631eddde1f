using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Game.Level;
using Morvane.Game.State;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// The fixed facts of one level, all in its home: where the player starts, its time, the goal, how the
/// autopilot plays it (whose way through is the level's one route), how the player moves, where its root sits and
/// the extras of its set-up. Positions are local to the level root.
/// </summary>
public sealed record LevelSpec(
    int Number,
    Vector3 Spawn,             // PlayerPos: the person's or dog's start (the vehicle's start in bike and car levels)
    float SpawnYaw,            // degrees; 0 faces +z
    float TimeLeft,            // seconds allowed
    Vector3 Goal,              // centre of the goal zone
    IReadOnlyList<AutoStep> Autopilot, // how the demo plays the level after its objective's OK, in the words of Auto
    ControlKind Kind,          // how the player moves
    LevelRegion Region = LevelRegion.Origin, // levels sharing scene-root objects sit in a region of their own
    LevelExtras Extras = LevelExtras.None,
    int DogTarget = -1,        // the dog mode's look-at marker (and, modulo 5, its action clip); -1 in human mode
    float IntroBack = 7f)      // how far behind the start the intro's last view stands (clear of what is behind it)
{
    /// <summary>World position of the level root (the regions R and S sit far from the origin).</summary>
    public Vector3 RootOrigin => LevelCatalog.OriginOf(Region);

    /// <summary>Lit by the alternative (night) light.</summary>
    public bool Night => Extras.HasFlag(LevelExtras.Night);

    /// <summary>What the level controller is told about the level.</summary>
    public LevelFacts Facts { get; } = new(Number, TimeLeft, Kind,
        Night: Extras.HasFlag(LevelExtras.Night),
        Zipline: Extras.HasFlag(LevelExtras.Zipline),
        SecondZipline: Extras.HasFlag(LevelExtras.SecondZipline),
        NoReset: Extras.HasFlag(LevelExtras.NoReset),
        StartsMover: Extras.HasFlag(LevelExtras.StartsMover),
        BasketDelivery: Extras.HasFlag(LevelExtras.BasketDelivery),
        CarriesBone: Extras.HasFlag(LevelExtras.CarriesBone),
        FireStart: Extras.HasFlag(LevelExtras.FireStart),
        DogTarget: DogTarget,
        DogClip: DogTarget >= 0 ? DogTarget % DogActions : -1,
        Region: Region);

    /// <summary>The dog's five action clips: a level's clip is its look-at marker's index modulo five.</summary>
    private const int DogActions = 5;

    /// <summary>The level's way through: the start, then the points the autopilot plays it through.</summary>
    public LevelRoute Route { get; } = LevelRoute.Of(Spawn, Autopilot);

    /// <summary>The route's halfway point by length, for the intro's overhead view.</summary>
    public Vector3 RouteMid => Route.Mid;
}
