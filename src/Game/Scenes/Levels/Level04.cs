using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Gorge Zipline: the plateau with its zipline deck, the gorge, and the landing terrace 12 m down.</summary>
public sealed class Level04 : LevelContent<GameObject>
{
    public static readonly Vector3 CableA = new(0, 2.5f, 46), CableB = new(0, -10, 186);
    public static readonly Vector3 MountZone = new(0, 1, 44);
    public static readonly Vector3 Goal = new(0, -11, 185);

    /// <summary>The branches: z along the cable and the side they grow from (−1 left, 1 right).</summary>
    public static readonly (float Z, float Side)[] Branches = [(80f, -1f), (115f, 1f), (150f, -1f)];

    /// <summary>The gorge runs from the plateau's rim to the landing terrace; its floor is 40 m down, the terrace's top 12 m.</summary>
    public const float Rim = 50, Terrace = 180, GorgeFloor = -40, TerraceTop = -12;

    /// <summary>The zipline's buttons, shown by the mount.</summary>
    private const string ZipPanel = "zipline/ZipPanel";

    /// <summary>
    /// Height of the cable at a given z, on the straight line between its ends: it falls 12.5 m
    /// over 140 m. At z 80 that is 2.5 − 12.5 × 34 / 140, about −0.54. Nothing is clamped, so a z
    /// outside 46 to 186 simply extends the line.
    /// </summary>
    public static float CableY(float z) => CableA.Y + (CableB.Y - CableA.Y) * (z - CableA.Z) / (CableB.Z - CableA.Z);

    public override LevelSpec Spec { get; } = new(
        Number: 4,
        Kind: ControlKind.OnFoot, Extras: LevelExtras.Zipline,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 40,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(MountZone),
            Auto.WaitShown(ZipPanel),
            Auto.Zipline(ZipPanel, "ZipRider", Branches).From(CableA).Through(CableB)));

    /// <summary>Lays out the plateau, the gorge and the terrace; hands on the landing deck, which the goal turns to.</summary>
    protected override GameObject BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-30, 30) * Z(-10, Rim), k.Grass, 0f, 40f);
        k.Terrain.Ground(X(-60, 60) * Z(Rim, Terrace), MeshBuilder.Shade(LevelKit.RockGrey, 0.8f), GorgeFloor, 1f);
        k.Water.Surface(X(-7, 7) * Z(Rim, Terrace), GorgeFloor + 0.1f);
        k.Terrain.Ground(X(-30, 30) * Z(Terrace, 220), k.Grass, TerraceTop, 28f);
        // the gorge's side walls, above the rim so the rider sees a gorge and not the sky
        k.Terrain.Wall(new Vector3(-45, -17.5f, 115), new Vector3(30, 45, 130), LevelKit.RockGrey, k.Grass);
        k.Terrain.Wall(new Vector3(45, -17.5f, 115), new Vector3(30, 45, 130), LevelKit.RockGrey, k.Grass);
        k.Props.Deck("ZipDeck", new Vector3(0, 0.15f, MountZone.Z), new Vector3(6, 0.3f, 6));
        k.Props.Prop(Rides.ZiplineRig(k.Scenery, CableA, CableB, 0.3f, TerraceTop), Vector3.Zero);
        var landing = k.Props.Deck("LandingDeck", new Vector3(0, -11.85f, 183), new Vector3(6, 0.3f, 6));
        // each branch grows from a rock pillar 4 m beside the cable, reaching up past the rider's body
        foreach (var (z, side) in Branches)
        {
            float h = CableY(z) + 0.5f - GorgeFloor;
            k.Props.Prop(Rides.RockPillar(k.Scenery, h), new Vector3(4 * side, GorgeFloor, z));
            k.Terrain.WallCollider(new Vector3(4 * side, GorgeFloor + h / 2, z), new Vector3(2.6f, h, 2.6f));
        }
        foreach (var (x, z, d) in new[] { (-15f, 10f, 3f), (18f, 25f, 2.5f), (-20f, 38f, 4f), (12f, -5f, 2f), (22f, 42f, 3f) }) k.Nature.SolidRock(V(x, z), d);
        k.Nature.Pines(V(-24, 0), V(24, 5), V(-25, 28), V(26, 36), V(-10, -7), V(8, 15));
        foreach (var p in new[] { V(-8, 192), V(14, 205), V(-18, 212) }) k.Nature.Pine(p, y: TerraceTop);
        return landing;
    }

    protected override void AddPlay(Transform root, GameObject landing, GameplayRefs refs)
    {
        var gm = refs.Gm;
        // tall enough round the rider coming off the cable; its beacon stands on the landing deck
        var goal = Zones.GoalZone(root, "GoalZone4", Goal, rotatetarget: landing, size: new Vector3(4, 4, 6), ground: -11.7f);
        var zip = Rideables.Zipline(root, "", CableA, CableB, gm.zipline, gm, goal.Top);
        for (int i = 0; i < Branches.Length; i++) Rideables.Branch(root, "H" + (i + 1), Branches[i].Z, CableY(Branches[i].Z), Branches[i].Side);
        Zones.EventZone(root, "ZipMount", MountZone, refs.NoButton,
            new[] { zip.Rider, zip.Panel, gm.ZiplineSoundObj }, new[] { gm.Player, gm.Joystick },
            anim: ClipKit.Find(ClipKit.Person, AnimNames.Grab), size: new Vector3(3, 2, 3));
    }
}
