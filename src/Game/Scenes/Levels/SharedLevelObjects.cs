using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Levels.SetPieces;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Scene-root objects that several levels use: the dog's ten target markers, the depot bike of region R on its pad,
/// and the fixed parts of the region S race (finish line and lane targets).
/// </summary>
public sealed class SharedLevelObjects
{
    /// <summary>
    /// World positions of the dog's targets, by index: each is an anchor of the level that owns it (levels sharing
    /// an index put their item on the same spot).
    /// </summary>
    public static readonly Vector3[] DogTargetPositions =
    [
        Level15.BallSpot, Level16.GateLatch, Level17.RopeEnd, Level18.SoftSoil, Level19.FarmhouseWindow,
        Level21.MarketBasket, Level22.PierCart, Level23.TarpCorner, Level24.OakRoots, Level25.BoathouseWindow,
    ];

    /// <summary>Lane x of the three race rivals (Patch, Rusty, Snowy); the hero runs at x 0.</summary>
    public static IReadOnlyList<float> RivalLanes => RaceCourse.RivalLanes;

    private SharedLevelObjects(GameObject dogTargets, GameObject[] targets, GameObject depotPad, GameObject bike,
        GameObject race, Transform heroTarget, Transform[] rivalTargets, GameObject finish)
    {
        DogTargets = dogTargets; Targets = targets; DepotPad = depotPad; Level3Bike = bike;
        RaceKit = race; HeroTarget = heroTarget; RivalTargets = rivalTargets; FinishVolume = finish;
    }

    public GameObject DogTargets { get; }
    /// <summary>The markers in index order (the controller's targets).</summary>
    public GameObject[] Targets { get; }
    public GameObject DepotPad { get; }

    /// <summary>Where the depot bike stands on its pad, in region R's coordinates: the start of every R level.</summary>
    public static readonly Vector3 DepotBikeStart = new(0, 0.5f, 0);

    /// <summary>Height of the depot pad's top above the region's ground, and of its stripe above the pad.</summary>
    public const float DepotPadTop = 0.04f, DepotStripeLift = 0.03f;

    /// <summary>level3Bike → Body → Frame, Rider, BasketPup; the basket puppy shows until the delivery.</summary>
    public GameObject Level3Bike { get; }

    public GameObject RaceKit { get; }
    public Transform HeroTarget { get; }
    public Transform[] RivalTargets { get; }

    /// <summary>The finish trigger (16×2×2, tagged "FinalNextPoint"), whose entry line is z 86.</summary>
    public GameObject FinishVolume { get; }

    /// <summary>Builds the shared objects as scene roots of the scene being built.</summary>
    public static SharedLevelObjects Build()
    {
        var dog = new GameObject("DogTargets");
        var targets = new GameObject[DogTargetPositions.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new GameObject("T" + i, dog.Transform);
            targets[i].Transform.Position = DogTargetPositions[i];
        }

        var r = LevelCatalog.RegionR;
        var pad = new GameObject("DepotPad");
        // The pad's top stands clear of the grass and the stripe clear of the pad: coplanar faces flicker.
        pad.Transform.Position = r + new Vector3(0, DepotPadTop - 0.1f, 0);
        var padMesh = MeshKit.Get("depotpad", static b =>
        {
            b.Box(Vector3.Zero, new Vector3(10, 0.2f, 10), Color.FromHex("#8C8178"), Color.FromHex("#B9B9B4"));
            b.Plane(new Vector3(0, 0.1f + DepotStripeLift, -4.6f), 10, 0.3f, KitColors.Goal);
        });
        var pr = pad.AddComponent<MeshRenderer>();
        pr.Mesh = padMesh; pr.Material = MaterialKit.Vertex; pr.IsStatic = true;
        pad.AddComponent<BoxCollider>().Size = new Vector3(10, 0.2f, 10);

        var bike = Vehicles.Bike(null, 0, "level3Bike", withRider: true, basketPup: true);
        bike.Transform.Position = r + DepotBikeStart;
        // Its arrowhead shows on the map wherever the camera looks down from: each R level's map dot follows it.
        Prefabs.MoverKit.PlayerIcon(bike);

        var s = LevelCatalog.RegionS;
        var race = new GameObject("RaceKit");
        race.Transform.Position = s;
        var hero = new GameObject("HeroTarget", race.Transform).Transform;
        hero.LocalPosition = RaceCourse.HeroTarget;
        var rivals = new Transform[RaceCourse.RivalLanes.Length];
        for (int i = 0; i < rivals.Length; i++)
        {
            rivals[i] = new GameObject("Kid" + (i + 1) + "Target", race.Transform).Transform;
            rivals[i].LocalPosition = new Vector3(RaceCourse.RivalLanes[i], 0, RaceCourse.TargetZ);
        }
        var finish = new GameObject("FinishVolume", race.Transform) { Tag = "FinalNextPoint" };
        finish.Transform.LocalPosition = RaceCourse.Finish;
        var fc = finish.AddComponent<BoxCollider>();
        fc.Size = RaceCourse.FinishSize;
        fc.IsTrigger = true;

        return new SharedLevelObjects(dog, targets, pad, bike, race, hero, rivals, finish);
    }
}
