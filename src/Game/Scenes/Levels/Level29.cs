using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>The Great Rescue: stream, hedge with the bonfire, junk corner, freight line, canal bridge, market plaza and the big shelter.</summary>
public sealed class Level29 : LevelContent
{
    /// <summary>Centre of the zone in front of the bonfire in the hedge gap.</summary>
    public static readonly Vector3 FireZone = new(0, 1, 45);
    /// <summary>The bonfire; its blocker closes the hedge gap until the dog has put it out.</summary>
    public static readonly Vector3 Bonfire = new(0, 0, 50);
    public static readonly FirePlan Fire = new(FireZone, Bonfire, FireScale: 1.5f, FacingYaw: 0, Blocker: new Vector3(6, 3, 1), Dog: true);

    /// <summary>The freight loop's track runs along x at this z, crossed by the path at x 5.</summary>
    public const float Railway = 100;
    /// <summary>Where the path crosses the railway.</summary>
    public const float Crossing = 5;
    public static readonly Vector3 RopeEnd = Level17.RopeEnd;
    public static readonly Vector3 CrateZone = new(15, 1, 64);
    public static readonly Vector3 Crate = new(15, 0.75f, 70);
    /// <summary>The lift bridge's zone, walked through on the way to the canal, lowers the deck.</summary>
    public static readonly Vector3 BridgeZone = new(0, 1, 122);
    public const float BridgeDeck = 142;
    /// <summary>Walking into the plaza sends two shelter puppies running out to meet the dog.</summary>
    public static readonly Vector3 GreetZone = new(0, 1, 160);
    public static readonly Vector3 Goal = new(0, 1.5f, 192);

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        Flat(FireZone) - new Vector3(0, 0, 1),
        new Vector3(0, 0, 56),
        Flat(CrateZone),
        new Vector3(Crossing, 0, 90),
        new Vector3(Crossing, 0, 108),
        new Vector3(0, 0, 126),
        Flat(Goal),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 29,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 90,
        Objective: "The great rescue! Cross the stream, put out the bonfire, free the last puppy and lead it over the railway and the bridge to the big shelter. Tap Run to go faster!",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.Press("PlayCanvas/RunButton"),
        Auto.WalkTo(FireZone.X, FireZone.Z - 1, until: d => d.CanUse(Auto.FireButton)),   // the fire zone takes the stick on entry
        Auto.Press(Auto.FireButton),
        Auto.Wait(3.5f),
        Auto.WalkTo(0, 56),
        Auto.WalkTo(CrateZone),
        Auto.Press(Auto.ZoneButton("CrateZone29")),
        Auto.Wait(2.2f),
        Auto.WalkTo(Crossing, Railway - 6),
        Auto.WaitUntil("crossing clear", Auto.CrossingClear("FreightTrain", Crossing, lead: 25)),
        Auto.WalkTo(Crossing, Railway + 8),
        Auto.WalkTo(BridgeZone.X, BridgeZone.Z + 4),
        Auto.WaitUntil("the bridge is down", Auto.Local("DeckMover", p => p.Y <= 0)),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-80, 80) * Z(-10, 20), k.Grass);
        k.Terrain.Ground(X(-80, 80) * Z(20, 32), MeshBuilder.Shade(k.Grass, 0.8f));
        k.Water.Wade(X(-80, 80) * Z(20, 32));
        k.Terrain.Ground(X(-80, 80) * Z(32, 135), k.Grass, 0f, 3f);
        k.Terrain.Ground(X(-80, 80) * Z(149, 212), k.Grass, 0f, 3f);
        k.Terrain.Ground(X(-240, -80) * Z(90, 110), k.Grass);
        k.Terrain.Ground(X(80, 240) * Z(90, 110), k.Grass);
        k.Props.Hedge(V(-41.5f, 48), 77, 16);
        k.Props.Hedge(V(41.5f, 48), 77, 16);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            k.Draw.Sphere(new Vector3(MathF.Sin(a) * 1.4f, 0.1f, 50 + MathF.Cos(a) * 1.4f), 0.25f, 5, LevelKit.RockGrey);
        }
        // the junk corner round the crate
        Level17.CrateWithDoor(k, Crate, "29");
        k.Props.Prop(Scenery.CarWreck(k.Scenery, Color.FromHex("#457B9D")), new Vector3(22, 0, 72), 20f);
        k.Terrain.RotatedWall(new Vector3(22, 0.75f, 72), new Vector3(2, 1.5f, 4), 20f);
        k.Props.Prop(Scenery.TyreStack(k.Scenery, 3), new Vector3(19, 0, 76));
        k.Terrain.WallCollider(new Vector3(19, 0.5f, 76), new Vector3(1, 1, 1));
        k.Props.Prop(Scenery.CarWreck(k.Scenery, Color.FromHex("#E76F51")), new Vector3(28, 0, 66), -75f);
        k.Terrain.RotatedWall(new Vector3(28, 0.75f, 66), new Vector3(2, 1.5f, 4), -75f);
        k.Rail.FreightLoop(Railway, Crossing);
        k.Water.Canal(X(-80, 80) * Z(135, 149), 30, k.Grass);
        k.Water.LiftBridge(Z(135, 149), 132);
        k.Terrain.Decor(new Vector3(0, 0.02f, 170), new Vector3(60, 0.04f, 30), LevelKit.Cobble);
        for (float z = 157.5f; z < 184; z += 4.5f)
        {
            k.Buildings.Stall(V(-22, z), (int)z, -90f);
            k.Buildings.Stall(V(22, z), (int)z + 1, 90f);
        }
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(0, 20));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, 32), V(0, 44));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, 56), V(15, 64), V(5, 90), V(5, 108), V(0, 126), V(0, 135));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, 149), V(0, 155));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, 185), V(0, 199));
        k.Buildings.Building("Shelter", V(0, 205), new Vector3(24, 8, 12), k.Pastel(2), BuildingStyle.Shelter);
        k.Props.Trees(V(-40, 5), V(40, 10), V(-50, 70), V(50, 120), V(-55, 190), V(55, 195), V(-30, 125), V(35, 80));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var gm = refs.Gm;
        FireSpot.Build(root, Fire, gm, refs.PlayCanvas);
        var trapped = Ambience.Puppy(root, "TrappedPup29", Crate + new Vector3(0, -0.75f, 0.1f), 180, "shiver", barks: true, skin: 2);
        var freed = MoverKit.FollowPup(root, "FollowPup29", new Vector3(Crate.X, 0, Crate.Z - 2), gm.Dog.Transform, skin: 2);
        var goal = Zones.GoalZone(root, "GoalZone29", Goal, rotatetarget: Required(root, "Shelter"), vehicle: true, gated: true);
        Zones.PawZone(root, "CrateZone29", CrateZone, refs.PlayCanvas,
            new[] { Required(root, "CrateOpen29"), freed, goal.GameObject }, new[] { Required(root, "CrateDoor29"), trapped });
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        MoverKit.FreightTrain(root, Railway, 14f);
        MoverKit.LiftBridge(root, Required(root, "DeckUp"), BridgeDeck, BridgeZone, refs.NoButton);
        for (int i = 0; i < 6; i++)
        {
            float x = -15 + i * 6, z0 = 158 + (i % 3) * 3;
            MoverKit.Bystander(root, i, new Vector3(x, 0, z0), new Vector3(x + (i % 2 == 0 ? 4 : -4), 0, 184 - (i % 2) * 4));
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
        Ambience.Balloons(root, new Vector3(-8, 0, 197));
        Ambience.Balloons(root, new Vector3(8, 0, 197), growing: true);
        Ambience.Sunburst(root, new Vector3(0, 9, 198.9f), 45);
    }
}
