using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Levels.SetPieces;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>The Great Rescue: stream, hedge with the bonfire, junk corner, freight line, canal bridge, market plaza and the big shelter.</summary>
public sealed class Level29 : LevelContent<Level29.Layout>
{
    /// <summary>Centre of the zone in front of the bonfire in the hedge gap.</summary>
    public static readonly Vector3 FireZone = new(0, 1, 45);
    /// <summary>The bonfire; its blocker closes the hedge gap until the dog has put it out.</summary>
    public static readonly Vector3 Bonfire = new(0, 0, 50);
    /// <summary>
    /// The blocker is 6 wide because the hedges in Build leave a gap from x -3 to 3. Widening the
    /// gap without the blocker would let the dog walk round the fire.
    /// </summary>
    public static readonly FirePlan Fire = new(FireZone, Bonfire, FireScale: 1.5f, FacingYaw: 0, Blocker: new Vector3(6, 3, 1), Dog: true);

    /// <summary>The freight loop's track runs along x at this z, crossed by the path at x 5.</summary>
    public const float Railway = 100;
    /// <summary>Where the path crosses the railway.</summary>
    public const float Crossing = 5;
    /// <summary>The junk corner's crate stands where the junkyard's does, so its rope end is the dog's same look-at marker.</summary>
    public static readonly Vector3 Crate = Level17.Crate;
    public static readonly Vector3 RopeEnd = TrappedCrate.RopeEndOf(Crate);
    public static readonly Vector3 CrateZone = TrappedCrate.ZoneOf(Crate);
    /// <summary>The stream the path wades before the hedge.</summary>
    public static readonly SpanZ Stream = Z(20, 32);
    /// <summary>The canal's banks; the lift bridge spans it on the path.</summary>
    public static readonly SpanZ Canal = Z(135, 149);
    /// <summary>The lift bridge's zone, walked through on the way to the canal, lowers the deck.</summary>
    public static readonly Vector3 BridgeZone = new(0, 1, 122);
    /// <summary>The cobbled market plaza between the canal and the shelter, with a stall row along x at ± 22.</summary>
    public static readonly Area Plaza = X(-30, 30) * Z(155, 185);
    private const float StallRow = 22;
    /// <summary>Walking into the plaza sends two shelter puppies running out to meet the dog.</summary>
    public static readonly Vector3 GreetZone = new(0, 1, 160);
    public static readonly Vector3 Goal = new(0, 1.5f, 192);
    public const string CrateZoneName = "CrateZone29";

    public override LevelSpec Spec { get; } = new(
        Number: 29,
        Kind: ControlKind.Dog, DogTarget: 2,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 90,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.Press(Auto.RunButton),
            Auto.WalkTo(FireZone.X, FireZone.Z - 1, until: d => d.CanUse(Auto.FireButton)),   // the fire zone takes the stick on entry
            Auto.Press(Auto.FireButton),
            Auto.Wait(3.5f),
            Auto.WalkTo(0, Bonfire.Z + 6),   // through the gap, past the put-out fire
            Auto.WalkTo(CrateZone.X, CrateZone.Z - 1.5f),   // into the zone short of the rope, so the way north clears the crate
            Auto.Press(Auto.ZoneButton(CrateZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(Crossing, Railway - 6),
            Auto.WaitUntil("crossing clear", Auto.CrossingClear(MoverKit.FreightTrainName, Crossing, lead: 25)),
            Auto.WalkTo(Crossing, Railway + 8),
            Auto.WalkTo(BridgeZone.X, BridgeZone.Z),   // the way waits in the bridge's zone until the deck comes down
            Auto.WalkTo(BridgeZone.X, BridgeZone.Z + 4),
            Auto.WaitUntil("the bridge is down", LiftBridge.Down),
            Auto.WalkTo(Goal)));

    public readonly record struct Layout(TrappedCrate Crate, LiftBridge Bridge, GameObject Shelter);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-80, 80) * Z(-10, Stream.From), k.Grass);
        k.Terrain.Ground(X(-80, 80) * Stream, MeshBuilder.Shade(k.Grass, 0.8f));
        k.Water.Wade(X(-80, 80) * Stream);
        k.Terrain.Ground(X(-80, 80) * Z(Stream.To, Canal.From), k.Grass, 0f, 3f);
        k.Terrain.Ground(X(-80, 80) * Z(Canal.To, 212), k.Grass, 0f, 3f);
        // the ground under the freight line's tunnel hills, out to the track's ends
        k.Terrain.Ground(X(-240, -80) * Z(Railway - 10, Railway + 10), k.Grass);
        k.Terrain.Ground(X(80, 240) * Z(Railway - 10, Railway + 10), k.Grass);
        // the hedge line either side of the gap the bonfire burns in
        k.Nature.Hedge(V(-41.5f, Bonfire.Z - 2), 77, 16);
        k.Nature.Hedge(V(41.5f, Bonfire.Z - 2), 77, 16);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            k.Draw.Sphere(new Vector3(MathF.Sin(a) * 1.4f, 0.1f, Bonfire.Z + MathF.Cos(a) * 1.4f), 0.25f, 5, LevelKit.RockGrey);
        }
        // the junk corner round the crate
        var crate = TrappedCrate.Lay(k, Crate, "29");
        k.Props.Wreck(V(22, 72), 20f, Color.FromHex("#457B9D"));
        k.Props.Tyres(V(19, 76));
        k.Props.Wreck(V(28, 66), -75f, Color.FromHex("#E76F51"));
        k.Rail.FreightLoop(Railway, Crossing);
        k.Water.Canal(X(-80, 80) * Canal, 30, k.Grass, LiftBridge.Span);
        var bridge = LiftBridge.Lay(k, Canal, 132);
        k.Terrain.Decor(Plaza.Center(0.02f), new Vector3(Plaza.Width, 0.04f, Plaza.Depth), LevelKit.Cobble);
        for (float z = 157.5f; z < 184; z += 4.5f)
        {
            k.Buildings.Stall(V(-StallRow, z), (int)z, -90f);
            k.Buildings.Stall(V(StallRow, z), (int)z + 1, 90f);
        }
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(0, Stream.From));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Stream.To), V(0, FireZone.Z - 1));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Bonfire.Z + 6), V(CrateZone.X, CrateZone.Z), V(Crossing, 90), V(Crossing, 108), V(0, 126), V(0, Canal.From));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Canal.To), V(0, Plaza.Z.From));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, Plaza.Z.To), V(0, 199));
        var shelter = k.Buildings.Building("Shelter", V(0, 205), new Vector3(24, 8, 12), k.Pastel(2), BuildingStyle.Shelter);
        k.Nature.Trees(V(-40, 5), V(40, 10), V(-50, 70), V(50, 120), V(-55, 190), V(55, 195), V(-30, 125), V(35, 80));
        return new Layout(crate, bridge, shelter);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        FireSpot.Build(root, Fire, refs.Gm, refs.PlayCanvas);
        var pups = layout.Crate.Pups(root, "TrappedPup29", "FollowPup29", refs.Gm.Dog.Transform, skin: 2);
        var goal = Zones.GoalZone(root, "GoalZone29", Goal, rotatetarget: layout.Shelter, vehicle: true, gated: true);
        layout.Crate.TugZone(root, CrateZoneName, refs.PlayCanvas, pups, goal);
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        MoverKit.FreightTrain(root, Railway, 14f);
        layout.Bridge.Lower(root, BridgeZone, refs.NoButton);
        for (int i = 0; i < 6; i++)
        {
            float x = -15 + i * 6, z0 = 158 + (i % 3) * 3;
            // Slanting in turn, but never across the next one's path (6 m apart): they cannot step round each other.
            MoverKit.Bystander(root, i, V(x, z0), V(x + (i % 2 == 0 ? 2 : -2), 184 - (i % 2) * 4));
        }
        for (int i = 0; i < 4; i++)
            Ambience.Puppy(root, "ShelterPup" + i, new Vector3(-4.5f + i * 3, 0, 196), 180, "wag", barks: i == 1, skin: i);
        // Two of the shelter's pups run out to greet the dog as it comes into the plaza.
        var greeters = new GameObject[2];
        for (int i = 0; i < greeters.Length; i++)
        {
            var pup = Characters.Puppy(root, i + 4, "GreeterPup" + i);
            pup.Transform.LocalPosition = new Vector3(-2 + i * 4, 0, 190);
            pup.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            MoverKit.Walker(pup, refs.Gm.Dog.Transform, 4.5f, run: true, ClipKit.Puppy);
            pup.SetActive(false);
            greeters[i] = pup;
        }
        Zones.EventZone(root, "GreetZone", GreetZone, refs.NoButton, greeters, Array.Empty<GameObject>());
        Ambience.Balloons(root, V(-8, 197));
        Ambience.Balloons(root, V(8, 197), growing: true);
        Ambience.Sunburst(root, new Vector3(0, 9, 198.9f), 45);
    }
}
