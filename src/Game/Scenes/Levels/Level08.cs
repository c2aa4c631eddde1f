using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Night Skatepark: boardwalk, kicker, the water channel to jump, and the plaza up to the ice-cream kiosk.</summary>
public sealed class Level08 : LevelContent
{
    /// <summary>Where the skateboard waits, under the start.</summary>
    public static readonly Vector3 BoardStart = new(0, 0.3f, 0);
    public static readonly Vector3 Goal = new(0, 1.5f, 172);

    /// <summary>
    /// The kicker: 6 m wide, 1.5 m high, ending at the channel's near edge so the gap to the landing ramp is the
    /// channel's 6 m; 24° steep, so a board leaving its lip at v m/s carries 2·v²·tan(24°)/g — 6 m from 8 m/s
    /// (29 km/h, 80 % of top speed) up, and about 9 m at the top speed of 10 m/s.
    /// </summary>
    public const float KickerLip = 78f, KickerHeight = 1.5f, KickerAngle = 24f;
    public static float KickerFoot => KickerLip - KickerHeight / MathF.Tan(KickerAngle * MathF.PI / 180f);
    public const float ChannelNear = 78f, ChannelFar = 84f, LandingEnd = 90f;

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        new Vector3(0, 0, 172),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 8,
        Spawn: BoardStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Objective: "Skate through the night park to the lost dog by the ice-cream kiosk. Build up speed to jump the water channel!",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.RideTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        // concrete park with the channel cut across it
        k.Terrain.Ground(X(-60, 60) * Z(-10, 78), k.Pavement);
        k.Terrain.Ground(X(-60, 60) * Z(84, 190), k.Pavement);
        // the exit slopes come up short of the fence, onto a strip of paving a skater can turn off onto the plaza
        k.Terrain.Ground(X(-60, -27) * Z(78, 84), k.Pavement);
        k.Terrain.Ground(X(27, 60) * Z(78, 84), k.Pavement);
        k.Terrain.Ground(X(-18, 18) * Z(78, 84), LevelKit.Concrete, -2f, 1f);
        k.Water.Surface(X(-18, 18) * Z(78, 84), -1.7f);
        k.Terrain.Slope(Z(78, 84), new XY(18, -2), new XY(27, 0), LevelKit.Concrete);
        k.Terrain.Slope(Z(78, 84), new XY(-18, -2), new XY(-27, 0), LevelKit.Concrete);
        k.Terrain.Decor(new Vector3(0, -1, 78.1f), new Vector3(60, 2, 0.2f), LevelKit.Concrete);
        k.Terrain.Decor(new Vector3(0, -1, 83.9f), new Vector3(60, 2, 0.2f), LevelKit.Concrete);
        k.Terrain.Boundary(X(-30, 30) * Z(-10, 190));
        k.Props.Fence(V(-30, -10), V(-30, 190), KitColors.Metal);
        k.Props.Fence(V(30, -10), V(30, 190), KitColors.Metal);
        k.Paths.Path(6, KitColors.Wood, V(0, 0), V(0, 66));
        k.Terrain.Slope(X(-3, 3), new ZY(KickerFoot, 0), new ZY(KickerLip, KickerHeight), LevelKit.Concrete);
        // the kicker's lip face drops into the channel; the landing ramp's back face rises out of it
        // (their tops stay a little under the ramps' surfaces, so a board rolling over the edge never catches them)
        k.Terrain.Decor(new Vector3(0, (KickerHeight - 0.4f - 2f) / 2, KickerLip - 0.1f), new Vector3(6, KickerHeight - 0.4f + 2f, 0.2f), LevelKit.Concrete);
        k.Terrain.HiddenSolid(new Vector3(0, (KickerHeight - 0.4f - 2f) / 2, KickerLip - 0.1f), new Vector3(6, KickerHeight - 0.4f + 2f, 0.2f));
        k.Terrain.Slope(X(-3, 3), new ZY(ChannelFar, KickerHeight), new ZY(LandingEnd, 0), LevelKit.Concrete);
        k.Terrain.Decor(new Vector3(0, (KickerHeight - 0.4f - 2f) / 2, ChannelFar + 0.1f), new Vector3(6, KickerHeight - 0.4f + 2f, 0.2f), LevelKit.Concrete);
        k.Terrain.HiddenSolid(new Vector3(0, (KickerHeight - 0.4f - 2f) / 2, ChannelFar + 0.1f), new Vector3(6, KickerHeight - 0.4f + 2f, 0.2f));
        // the channel's banks are solid down to its floor
        k.Terrain.WallCollider(new Vector3(-12, -1f, ChannelNear - 0.25f), new Vector3(18, 2f, 0.5f));
        k.Terrain.WallCollider(new Vector3(12, -1f, ChannelNear - 0.25f), new Vector3(18, 2f, 0.5f));
        k.Terrain.WallCollider(new Vector3(-12, -1f, ChannelFar + 0.25f), new Vector3(18, 2f, 0.5f));
        k.Terrain.WallCollider(new Vector3(12, -1f, ChannelFar + 0.25f), new Vector3(18, 2f, 0.5f));
        k.Terrain.Wall(new Vector3(-20, 0.5f, 130), new Vector3(10, 1, 6), KitColors.DarkWood, KitColors.Wood);
        foreach (var x in new[] { -25f, 25f })
        {
            k.Props.SolidProp(Rides.SpotlightTower(k.Scenery, x < 0 ? "SpotlightWest" : "SpotlightEast"), new Vector3(x, 0, 120));
            k.Terrain.WallCollider(new Vector3(x, 4, 120), new Vector3(1, 8, 1));
        }
        k.Buildings.Building("Kiosk", V(0, 182), new Vector3(4, 3, 3), k.Pastel(3), BuildingStyle.Kiosk);
        k.Props.LampsAlong(5, 20, V(0, 0), V(0, 66));
        k.Props.LampsAlong(8, 25, V(0, 95), V(0, 175));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var goal = Zones.GoalZone(root, "GoalZone8", Goal, rotatetarget: Required(root, "Kiosk"), vehicle: true);
        // Board8 is the controller's SkidePlayer, frozen and released behind the black fade.
        var board = Rideables.Skateboard(root, "Board8", BoardStart, 0, goal.Transform.Find("BeaconTop"));
        refs.Gm.SkidePlayer = board.GameObject;
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var disco = Rides.DiscoBall(root);
        disco.Transform.LocalPosition = new Vector3(-20, 4, 130);
        Ambience.Turn(disco);
        foreach (var (x, z, c) in new[] { (-12f, 100f, "#FF4FD8"), (12f, 104f, "#4FD8FF"), (-14f, 150f, "#B4FF4F"), (14f, 155f, "#FFB44F") })
        {
            var ring = Rides.NeonRing(root, Color.FromHex(c));
            ring.Transform.LocalPosition = new Vector3(x, 1.6f, z);
            ring.Transform.LocalScale = new Vector3(1.15f);
            Ambience.Pulse(ring, 0.85f, x > 0);
        }
        var sign = Rides.NeonSign(root);
        sign.Transform.LocalPosition = new Vector3(0, 5, 110);
        Ambience.Swing(sign, 2, -20, 20, 30);
        var board = Optional(root, "Board8")?.Transform;
        foreach (var tower in new[] { "SpotlightWest", "SpotlightEast" })
            Ambience.Watch(Required(root, tower).Transform.Find("Head")!.GameObject, board);
    }
}
