using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Night Skatepark: boardwalk, kicker, the water channel to jump, and the plaza up to the ice-cream kiosk.</summary>
public sealed class Level08 : LevelContent<Level08.Layout, ArcadeVehicle>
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
    /// <summary>The channel is 2 m deep.</summary>
    public const float ChannelFloor = -2f;
    /// <summary>The kicker and the landing ramp are 6 m wide, over the boardwalk's line.</summary>
    public static readonly SpanX Ramps = X(-3, 3);
    /// <summary>The lost dog the skater rides to, waiting by the kiosk's side, clear of a board rolling up to its front.</summary>
    public static readonly Vector3 LostDog = new(3.2f, 0, 181.5f);
    /// <summary>The disco ball turns over the stage on the plaza.</summary>
    public static readonly Vector3 DiscoBall = new(-20, 4, 130);

    public override LevelSpec Spec { get; } = new(
        Number: 8,
        Kind: ControlKind.Car, Extras: LevelExtras.Night,
        Spawn: BoardStart,
        SpawnYaw: 0,
        TimeLeft: 45,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(Goal)));

    public readonly record struct Layout(GameObject Kiosk, SpotlightTower[] Spotlights);

    protected override Layout BuildLayout(LevelKit k)
    {
        var channel = Z(ChannelNear, ChannelFar);
        // concrete park with the channel cut across it
        k.Terrain.Ground(X(-60, 60) * Z(-10, ChannelNear), k.Pavement);
        k.Terrain.Ground(X(-60, 60) * Z(ChannelFar, 190), k.Pavement);
        // the exit slopes come up short of the fence, onto a strip of paving a skater can turn off onto the plaza
        k.Terrain.Ground(X(-60, -27) * channel, k.Pavement);
        k.Terrain.Ground(X(27, 60) * channel, k.Pavement);
        k.Terrain.Ground(X(-18, 18) * channel, LevelKit.Concrete, ChannelFloor, 1f);
        k.Water.Surface(X(-18, 18) * channel, -1.7f);
        k.Terrain.Slope(channel, new XY(18, ChannelFloor), new XY(27, 0), LevelKit.Concrete);
        k.Terrain.Slope(channel, new XY(-18, ChannelFloor), new XY(-27, 0), LevelKit.Concrete);
        k.Terrain.Decor(new Vector3(0, -1, ChannelNear + 0.1f), new Vector3(60, 2, 0.2f), LevelKit.Concrete);
        k.Terrain.Decor(new Vector3(0, -1, ChannelFar - 0.1f), new Vector3(60, 2, 0.2f), LevelKit.Concrete);
        k.Terrain.Boundary(X(-30, 30) * Z(-10, 190));
        k.Fences.Fence(V(-30, -10), V(-30, 190), KitColors.Metal);
        k.Fences.Fence(V(30, -10), V(30, 190), KitColors.Metal);
        k.Paths.Path(6, KitColors.Wood, V(0, 0), V(0, 66));
        k.Terrain.Slope(Ramps, new ZY(KickerFoot, 0), new ZY(KickerLip, KickerHeight), LevelKit.Concrete);
        // the kicker's lip face drops into the channel; the landing ramp's back face rises out of it
        RampFace(k, KickerLip - 0.1f);
        k.Terrain.Slope(Ramps, new ZY(ChannelFar, KickerHeight), new ZY(LandingEnd, 0), LevelKit.Concrete);
        RampFace(k, ChannelFar + 0.1f);
        // the channel's banks are solid down to its floor
        foreach (var z in new[] { ChannelNear - 0.25f, ChannelFar + 0.25f })
            foreach (var x in new[] { -12f, 12f })
                k.Terrain.WallCollider(new Vector3(x, -1f, z), new Vector3(18, 2f, 0.5f));
        k.Terrain.Wall(new Vector3(DiscoBall.X, 0.5f, DiscoBall.Z), new Vector3(10, 1, 6), KitColors.DarkWood, KitColors.Wood);
        var spotlights = new[] { k.Rides.SpotlightTower(V(-25, 120), "SpotlightWest"), k.Rides.SpotlightTower(V(25, 120), "SpotlightEast") };
        var kiosk = k.Buildings.Building("Kiosk", V(0, 182), new Vector3(4, 3, 3), k.Pastel(3), BuildingStyle.Kiosk);
        k.Terrain.HiddenSolid(LostDog + new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.9f));   // nothing rolls into the dog
        k.Props.LampsAlong(5, 20, V(0, 0), V(0, 66));
        k.Props.LampsAlong(8, 25, V(0, 95), V(0, 175));
        return new Layout(kiosk, spotlights);
    }

    /// <summary>
    /// An end face of a ramp over the channel at <paramref name="z"/>, drawn and solid from the channel's floor up to a
    /// little under the ramp's surface, so a board rolling over the edge never catches it.
    /// </summary>
    private static void RampFace(LevelKit k, float z)
    {
        var center = new Vector3(0, (KickerHeight - 0.4f + ChannelFloor) / 2, z);
        var size = new Vector3(Ramps.Width, KickerHeight - 0.4f - ChannelFloor, 0.2f);
        k.Terrain.Decor(center, size, LevelKit.Concrete);
        k.Terrain.HiddenSolid(center, size);
    }

    protected override ArcadeVehicle BuildPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var goal = Zones.GoalZone(root, "GoalZone8", Goal, rotatetarget: layout.Kiosk, vehicle: true);
        // Board8 is the controller's SkidePlayer, frozen and released behind the black fade.
        var board = Rideables.Skateboard(root, "Board8", BoardStart, 0, goal.Top);
        refs.Gm.SkidePlayer = board.GameObject;
        return board;
    }

    protected override void BuildMovers(Transform root, Layout layout, ArcadeVehicle board, GameplayRefs refs)
    {
        var disco = Rides.DiscoBall(root);
        disco.Transform.LocalPosition = DiscoBall;
        Ambience.Turn(disco);
        foreach (var (x, z, c) in new[] { (-12f, 100f, "#FF4FD8"), (12f, 104f, "#4FD8FF"), (-14f, 150f, "#B4FF4F"), (14f, 155f, "#FFB44F") })
        {
            var ring = Rides.NeonRing(root, Color.FromHex(c));
            ring.Transform.LocalPosition = new Vector3(x, 1.6f, z);
            ring.Transform.LocalScale = new Vector3(1.15f);
            Ambience.Pulse(ring, 0.85f, x > 0);
        }
        Ambience.Puppy(root, "LostDog", LostDog, 180, "shiver", barks: true, skin: 2);
        var sign = Rides.NeonSign(root);
        sign.Transform.LocalPosition = new Vector3(0, 5, 110);
        Ambience.Swing(sign, 2, -20, 20, 30);
        foreach (var tower in layout.Spotlights) Ambience.Watch(tower.Head, board.Transform);
    }
}
