using System.Numerics;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// The fixed facts of one level: where it sits, where the player starts, its time and objective, and the points
/// the intro camera flies over. Positions are local to the level root unless named world.
/// </summary>
public sealed record LevelSpec(
    int Number,
    Vector3 RootOrigin,        // world position of the level root (regions R and S sit far from the origin)
    Vector3 Spawn,             // PlayerPos: the person's or dog's start (the vehicle's start in bike and car levels)
    float SpawnYaw,            // degrees; 0 faces +z
    float TimeLeft,            // seconds allowed
    string Objective,          // the objective text, exactly as shown
    Vector3 Goal,              // centre of the goal zone
    Vector3 RouteMid,          // midpoint of the route, for the intro's overhead view
    bool Night)
{
    /// <summary>The autopilot's way through the level (start first); <see cref="RouteMid"/> is its halfway point.</summary>
    public IReadOnlyList<Vector3> Route { get; init; } = Array.Empty<Vector3>();
}

/// <summary>Builds a level's ground and scenery under its root; the mechanics add their parts later.</summary>
public interface ILevelContent
{
    LevelSpec Spec { get; }

    /// <summary>Lays out the level under <paramref name="root"/> (already placed at <see cref="LevelSpec.RootOrigin"/>).</summary>
    void Build(LevelBuildContext context);
}

/// <summary>What a level builder gets: its root and the scene-wide objects some levels share.</summary>
public sealed class LevelBuildContext
{
    public LevelBuildContext(Platform.Core.Transform root, LevelSpec spec) { Root = root; Spec = spec; }
    public Platform.Core.Transform Root { get; }
    public LevelSpec Spec { get; }
}
