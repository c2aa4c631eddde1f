using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Rail Yard: a gravel yard crossed by two freight lines, with sidings and the station hut.</summary>
public sealed class Level23 : LevelContent<Level23.Layout>
{
    /// <summary>The two freight loops: A crossed at x 0, B at x −10.</summary>
    public const float TrackA = 40, TrackB = 95;
    /// <summary>Where the path crosses each line.</summary>
    public const float CrossingA = 0, CrossingB = -10;
    public const string TrainA = "FreightTrainA", TrainB = "FreightTrainB";

    /// <summary>The dog looks at the corner of the tarp the puppy hides under.</summary>
    public static readonly Vector3 TarpCorner = new(20, 0.5f, 65);
    /// <summary>Centre of the tug zone on the tarp's corner.</summary>
    public static readonly Vector3 TarpZone = new(20, 1, 64);
    public static readonly Vector3 Handcart = new(20, 0.55f, 68);
    public static readonly Vector3 Goal = new(-20, 1.5f, 127);
    public const string TarpZoneName = "TarpZone";

    public override LevelSpec Spec { get; } = new(
        Number: 23,
        Kind: ControlKind.Dog, DogTarget: 7,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 65,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(CrossingA, TrackA - 6),
            Auto.WaitUntil("crossing A clear", Auto.CrossingClear(TrainA, CrossingA, lead: 25)),
            Auto.WalkTo(CrossingA, TrackA + 7),
            Auto.WalkTo(TarpZone),
            Auto.Press(Auto.ZoneButton(TarpZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(CrossingB, TrackB - 6),
            Auto.WaitUntil("crossing B clear", Auto.CrossingClear(TrainB, CrossingB, lead: 25)),
            Auto.WalkTo(CrossingB, TrackB + 7),
            Auto.WalkTo(Goal)));

    /// <summary>The tarp over the handcart, the tarp tugged off, and the station hut the goal turns to.</summary>
    public readonly record struct Layout(GameObject Tarp, GameObject TarpOff, GameObject Hut);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-60, 60) * Z(-10, 150), LevelKit.Gravel);
        foreach (var zT in new[] { TrackA, TrackB })
        {
            // the ground under each loop's tunnel hills, out to the track's ends
            k.Terrain.Ground(X(-240, -60) * Z(zT - 10, zT + 10), LevelKit.Gravel);
            k.Terrain.Ground(X(60, 240) * Z(zT - 10, zT + 10), LevelKit.Gravel);
        }
        k.Rail.FreightLoop(TrackA, CrossingA);
        k.Rail.FreightLoop(TrackB, CrossingB);
        // sidings with wagons that never move
        k.Rail.Track(X(-45, -12), TrackA + 8);
        k.Rail.Track(X(15, 52), TrackB + 8);
        foreach (var x in new[] { -40f, -28f }) k.Terrain.Wall(new Vector3(x + 5.5f, 2, TrackA + 8), new Vector3(11, 3.5f, 3), Color.FromHex("#8C5A3C"), Color.FromHex("#6E4528"));
        foreach (var x in new[] { 20f, 32f }) k.Terrain.Wall(new Vector3(x + 5.5f, 2, TrackB + 8), new Vector3(11, 3.5f, 3), Color.FromHex("#4F6D7A"), Color.FromHex("#3B5260"));
        // the handcart the tarp hides
        k.Terrain.Wall(Handcart, new Vector3(1.8f, 0.5f, 3), KitColors.Wood);
        // the tarp thrown over it, and where it lands once tugged off; the tarp hangs 0.3 m past the cart all round
        // and is solid while it lies there, so a dog pushing into it stays outside the cloth
        var cloth = Color.FromHex("#2F6F73");
        var tarp = k.Props.SwitchableBox("Tarp", Handcart + new Vector3(0, 0.1f, 0), new Vector3(2.4f, 1f, 3.6f), cloth);
        var off = k.Props.SwitchableBox("TarpOff", new Vector3(Handcart.X + 3, 0.12f, 66.5f), new Vector3(1.4f, 0.24f, 1.6f), cloth, active: false, solid: false);
        k.Draw.CylinderX(new Vector3(Handcart.X, 0.3f, Handcart.Z - 1), 0.3f, 2f, 8, KitColors.Rubber);
        k.Draw.CylinderX(new Vector3(Handcart.X, 0.3f, Handcart.Z + 1), 0.3f, 2f, 8, KitColors.Rubber);
        var hut = k.Buildings.Building("Hut", V(Goal.X, Goal.Z + 5), new Vector3(6, 3, 5), k.Pastel(1), BuildingStyle.Hut);
        var path = MeshBuilder.Shade(LevelKit.Gravel, 0.85f);
        k.Paths.Path(LevelKit.FootpathWidth, path, V(0, -5), V(CrossingA, TrackA + 7), V(TarpZone.X, TarpZone.Z));
        k.Paths.Path(LevelKit.FootpathWidth, path, V(TarpZone.X, TarpZone.Z), V(CrossingB, TrackB - 7), V(CrossingB, TrackB + 7), V(Goal.X, Goal.Z));
        return new Layout(tarp, off, hut);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var hiding = Ambience.Puppy(root, "PupUnderTarp", new Vector3(TarpCorner.X, 0, 66.1f), 180, "shiver", barks: true, skin: 2);
        var follow = MoverKit.FollowPup(root, "FollowPup23", new Vector3(TarpCorner.X, 0, 65.5f), refs.Gm.Dog.Transform, skin: 2);
        var goal = Zones.GoalZone(root, "GoalZone23", Goal, rotatetarget: layout.Hut, gated: true);
        Zones.PawZone(root, TarpZoneName, TarpZone, refs.PlayCanvas,
            new[] { layout.TarpOff, follow, goal.Zone }, new[] { layout.Tarp, hiding });
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        MoverKit.FreightTrain(root, TrackA, 12f, name: TrainA);
        MoverKit.FreightTrain(root, TrackB, 12f, name: TrainB);
        // signal arms beside each crossing, dipping as if a train were due
        foreach (var (x, zT) in new[] { (CrossingA + 6, TrackA), (CrossingB + 6, TrackB) })
        {
            Ambience.Box(root, "SignalPost", new Vector3(x, 2.5f, zT - 4), new Vector3(0.2f, 5, 0.2f), KitColors.Metal);
            var arm = Ambience.Pivot(root, "SignalArm", new Vector3(x, 4.6f, zT - 4.15f));
            Ambience.Box(arm.Transform, "Blade", new Vector3(0.8f, 0, 0), new Vector3(1.6f, 0.25f, 0.06f), Color.FromHex("#D62828"), KitColors.White);
            Ambience.Swing(arm, 2, 0, 45, 20);
        }
    }
}
