using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Game.State;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// The fixed facts of one level: where the player starts, its time and objective, the goal, and how the autopilot
/// plays it, whose way through is the level's one route. Positions are local to the level root. Where the root sits
/// and which light it uses are the level table's answers, not restated here.
/// </summary>
public sealed record LevelSpec(
    int Number,
    Vector3 Spawn,             // PlayerPos: the person's or dog's start (the vehicle's start in bike and car levels)
    float SpawnYaw,            // degrees; 0 faces +z
    float TimeLeft,            // seconds allowed
    string Objective,          // the objective text, exactly as shown
    Vector3 Goal,              // centre of the goal zone
    IReadOnlyList<AutoStep> Autopilot, // how the demo plays the level after its objective's OK, in the words of Auto
    float IntroBack = 7f)      // how far behind the start the intro's last view stands (clear of what is behind it)
{
    /// <summary>World position of the level root (the regions R and S sit far from the origin).</summary>
    public Vector3 RootOrigin => LevelCatalog.OriginOf(LevelTable.RegionOf(Number));

    /// <summary>Lit by the alternative (night) light.</summary>
    public bool Night => LevelTable.UsesAlternativeLight(Number);

    /// <summary>The level's way through: the start, then the points the autopilot plays it through.</summary>
    public LevelRoute Route { get; } = LevelRoute.Of(Spawn, Autopilot);

    /// <summary>The route's halfway point by length, for the intro's overhead view.</summary>
    public Vector3 RouteMid => Route.Mid;
}
