using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels.SetPieces;

/// <summary>
/// The station where the puppy's family waits on the train (catch the train, the ridge relay): the platform 60×1×6 over
/// x −30..30, z 196..202, its ramp up from the road, the track at z 206 and the station house, raised on a floor;
/// and, in play, the goal on the platform and the passenger train waiting beside it.
/// </summary>
public sealed class Station
{
    public const float PlatformZ = 199, RampFoot = 192, TrackZ = MoverKit.StationTrack;

    /// <summary>
    /// The ramp runs the platform's whole front. The road reaches it off a bend just short of its foot, and a rider who
    /// came to any narrower one a little wide, or across the grass from the side, ended in the inside corner between
    /// its side and the platform's face: a pocket too tight to turn out of. Flush with the platform's ends, it leaves
    /// no such corner.
    /// </summary>
    public const float PlatformLength = 60f;

    private Station(float floor) => Floor = floor;

    /// <summary>The height of the ground the station stands on.</summary>
    public float Floor { get; }

    /// <summary>Lays the station on the ground at <paramref name="floor"/>, its ramp from the road at x = <paramref name="rampX"/>.</summary>
    public static Station Lay(LevelKit k, float floor, float rampX)
    {
        var y = floor;
        k.Props.Prop(Content.Models.Scenery.Platform(k.Scenery, PlatformLength, 6, "Platform"), new Vector3(0, y + 0.5f, PlatformZ));
        k.Terrain.GroundCollider(new Vector3(0, y + 0.5f, PlatformZ), new Vector3(PlatformLength, 1, 6));
        // the platform's track side holds a rider who overshoots the goal: off it, the drop is onto the rails and into
        // the waiting coaches, which are not solid
        k.Terrain.HiddenSolid(new Vector3(0, y + 1.6f, PlatformZ + 3.1f), new Vector3(PlatformLength, 1.2f, 0.2f));
        k.Terrain.Slope(new SpanX(-PlatformLength / 2, PlatformLength / 2), new ZY(RampFoot, y), new ZY(RampFoot + 4, y + 1), LevelKit.Concrete);
        k.Rail.Track(new SpanX(-100, 240), TrackZ, y);
        k.Buildings.Building("StationHouse", new Vector2(-40, PlatformZ), new Vector3(12, 6, 6), k.Pastel(1), BuildingStyle.Station, floor: y);
        return new Station(floor);
    }

    /// <summary>
    /// The goal on the platform at <paramref name="at"/>: smaller than a rider's, it sits inside the waiting train's band
    /// over the platform, so the train is always touched first.
    /// </summary>
    public static Goal Goal(Transform root, string name, Vector3 at)
    {
        var goal = Zones.GoalZone(root, name, at, vehicle: true);
        goal.Box.Size = Zones.StationGoalSize;
        return goal;
    }

    /// <summary>The passenger train at the platform, leaving after <paramref name="wait"/> s; the goal turns to it.</summary>
    public GameObject Train(Transform root, Goal goal, float wait)
    {
        var train = MoverKit.PassengerTrain(root, Floor, wait);
        goal.Complete.rotatetarget = train;
        return train;
    }
}
