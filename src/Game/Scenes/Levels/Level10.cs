using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Demo;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Lighthouse Run: the east shore and jetty, the lake with rocks, the lighthouse island and the forest below the zipline.</summary>
public sealed class Level10 : LevelContent<Level10.Layout>
{
    /// <summary>The jetski's berth at the jetty: the parked one in the layout, the ridden one in play, and the reset point.</summary>
    public static readonly Vector3 JetskiBerth = new(12, 0.3f, 10);
    public const float JetskiYaw = -94.01f;
    /// <summary>The ride zone at the jetty's end, over the parked jetski's stern.</summary>
    public static readonly Vector3 JetZone = new(14, 1, 10);
    /// <summary>The island's landing stage on its east shore, facing the lake, where the jetski is left.</summary>
    public static readonly Area Dock = X(-52, -47) * Z(28.5f, 31.5f);
    /// <summary>
    /// The zone round the landing stage: it reaches out past the stage's end and along the island's shore either side,
    /// so running up to the stage or resting against the shore by it both end the ride.
    /// </summary>
    public static readonly Vector3 DockZone = new(-49, 1, 30);
    public static readonly Vector3 DockZoneSize = new(10, 2, 16);
    public static readonly Vector3 CableA = new(-70, 14, 36), CableB = new(-70, 1, 160);
    public static readonly Vector3 LogPivot = new(-70, 10.3f, 95);
    /// <summary>The log's angle, rising, the swing is held in step with from the moment the rider leaves the gallery: a rider who never brakes meets it hanging low.</summary>
    public const float LogStart = 13f;
    public static readonly Vector3 Goal = new(-70, 0, 159);
    public static readonly (float Z, float Side)[] Branches = [(62f, 1f), (130f, -1f)];
    /// <summary>The lake's east shore runs along z at this x; the jetty crosses it.</summary>
    public const float Shore = 20;
    /// <summary>The lighthouse island's top, where the zipline starts.</summary>
    public const float IslandTop = 0.5f;
    public const string JetZoneName = "JetZone";

    /// <summary>The second zipline's buttons, shown by the dock, and its rider.</summary>
    private const string ZipPanel = "zipline2/ZipPanel2", ZipRider = "ZipRider2";

    public static float CableY(float z) => CableA.Y + (CableB.Y - CableA.Y) * (z - CableA.Z) / (CableB.Z - CableA.Z);

    public override LevelSpec Spec { get; } = new(
        Number: 10,
        Kind: ControlKind.OnFoot, Extras: LevelExtras.Zipline | LevelExtras.SecondZipline,
        Spawn: new Vector3(45, 0, 10),
        SpawnYaw: -90,
        TimeLeft: 70,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(JetZone),
            Auto.Press(Auto.ZoneButton(JetZoneName)),
            Auto.Wait(2.2f),
            // from the berth the stick steers the jetski, round the rocks and between the buoys
            Auto.WalkTo(-20, 10, reach: 2f).From(JetskiBerth),
            Auto.WalkTo(-40, 28, reach: 2f),
            Auto.WalkTo(DockZone, reach: 2f, until: d => d.Shown(ZipPanel)),
            Auto.WaitShown(ZipPanel),
            Auto.Zipline(ZipPanel, ZipRider, Branches, brake: WaitForTheLog).From(CableA).Through(CableB)));

    /// <summary>
    /// Brake from z 85 and go once the log is at an end of its swing while the rider is at z 90..94: it swings back
    /// only after the rider is through. The crawl from 90 to 94 outlasts a swing, so an end always comes; the rider
    /// reaches 90 midway between two ends, so where it starts crawling (a frame's flight past 85: a metre at 30 Hz)
    /// does not change which end it takes.
    /// </summary>
    private static bool WaitForTheLog(AutoDriver d)
    {
        if (d.Marked("log") || d.Object(ZipRider) is not { } rider) return false;
        float z = d.Root.InverseTransformPoint(rider.Transform.Position).Z;
        if (z < 85f || z > 94f) return false;
        if (z >= 90f && MathF.Abs(Auto.Angle(d, "Pivot", 2)) >= 45f) { d.Mark("log"); return false; }
        return true;
    }

    public readonly record struct Layout(GameObject ParkedJetski, GameObject Cabin, Lighthouse Lighthouse);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(Shore, 60) * Z(-30, 60), k.Sand);
        k.Terrain.Ground(X(-110, 60) * Z(60, 175), k.Grass);
        k.Water.Deep(X(-110, Shore) * Z(-30, 60), WaterKit.Sides.West | WaterKit.Sides.South | WaterKit.Sides.North);
        // the shore side is walled too, except where the jetty crosses it, so the jetski stays afloat
        k.Terrain.HiddenSolid(new Vector3(Shore - 0.5f, 0.8f, -11.25f), new Vector3(1, 2, 37.5f));
        k.Terrain.HiddenSolid(new Vector3(Shore - 0.5f, 0.8f, 36.25f), new Vector3(1, 2, 47.5f));
        k.Props.Deck("Jetty", new Vector3(Shore, 0.2f, JetskiBerth.Z), new Vector3(12, 0.3f, 4));
        // the floor under the lake holds the jetski up; walkers must not step off the jetty onto it and walk on water
        k.Terrain.HiddenSolid(new Vector3(13.9f, 1.2f, JetskiBerth.Z), new Vector3(0.2f, 2f, 4.4f));
        k.Terrain.HiddenSolid(new Vector3(16.75f, 1.2f, JetskiBerth.Z - 2.1f), new Vector3(5.7f, 2f, 0.2f));
        k.Terrain.HiddenSolid(new Vector3(16.75f, 1.2f, JetskiBerth.Z + 2.1f), new Vector3(5.7f, 2f, 0.2f));
        var parked = k.Props.Switchable(Vehicles.Jetski(k.Scenery, 0, "ParkedJetski", withRider: false), JetskiBerth, Vector3.Zero, JetskiYaw, wall: false);
        PropKit.Solidify(parked, 1f);
        foreach (var (x, z, d) in new[] { (0f, -2f, 4f), (-20f, 20f, 6f), (-35f, 5f, 3f) }) k.Nature.SolidRock(V(x, z), d);
        foreach (var (x, z, red) in new[] { (-8f, 4f, true), (-8f, 16f, false), (-30f, 14f, true), (-30f, 28f, false), (-44f, 22f, true), (-44f, 36f, false) })
            k.Props.SolidProp(Effects.Buoy(k.Scenery, red), new Vector3(x, 0, z));
        k.Water.Island(V(-65, 30), 30, IslandTop, k.Grass);
        // the landing stage, with a flag at its end and a glowing ring on the water where the jetski comes in
        k.Props.Deck("Dock", Dock.Center(IslandTop - 0.15f), new Vector3(Dock.Width, 0.3f, Dock.Depth));
        k.Terrain.Decor(new Vector3(Dock.X.To - 0.3f, IslandTop + 1.3f, Dock.Z.To - 0.3f), new Vector3(0.1f, 2.6f, 0.1f), KitColors.White);
        k.Terrain.Decor(new Vector3(Dock.X.To - 0.3f, IslandTop + 2.3f, Dock.Z.To - 0.85f), new Vector3(0.05f, 0.6f, 1f), KitColors.Goal);
        var ring = Effects.FloorRing(k.Scenery, "DockRing");
        ring.Transform.LocalPosition = new Vector3(Dock.X.To + 1.6f, 0.02f, Dock.Z.Mid);
        ring.Transform.LocalScale = new Vector3(2.2f, 1, 2.2f);
        var lighthouse = k.Props.Lighthouse(new Vector3(CableA.X, IslandTop, 30));
        k.Props.Prop(Rides.ZiplineRig(k.Scenery, CableA, CableB, IslandTop, 0f), Vector3.Zero);
        var cabin = k.Buildings.Building("Cabin", V(CableA.X, 168), new Vector3(8, 4, 6), KitColors.Wood, BuildingStyle.Cabin);
        // forest below the cable, kept clear of the ride's line and the cabin clearing
        var rng = new Random(10);
        for (float x = -106; x < -30; x += 11)
            for (float z = 66; z < 172; z += 11)
            {
                float px = x + (float)rng.NextDouble() * 5, pz = z + (float)rng.NextDouble() * 5;
                if (MathF.Abs(px - CableA.X) < 9 || (MathF.Abs(px - CableA.X) < 14 && pz > 150)) continue;
                k.Nature.Pine(V(px, pz));
            }
        k.Nature.Palms(V(40, -20), V(52, 30), V(35, 45), V(55, 0));
        return new Layout(parked, cabin, lighthouse);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var gm = refs.Gm;
        // tall enough round the rider coming off the cable; its beacon stands on the forest floor
        var goal = Zones.GoalZone(root, "GoalZone10", Goal, rotatetarget: layout.Cabin, size: new Vector3(4, 4, 6), ground: 0f);

        // Hidden, and frozen behind the black fade when reset; the joystick drives it once it is shown.
        var jetski = Rideables.Jetski(root, "Jetski", JetskiBerth, JetskiYaw, goal.Top);
        gm.Jetski = jetski;
        gm.ResetPosition = root.TransformPoint(JetskiBerth);
        var reset = Button(refs.PlayCanvas, "JetResetBtn", label: "level.10.reset", icon: "restart", accent: Accent.Orange, UiKit.BottomRight, new Vector2(-44, -44),
            new Vector2(200, 84), onClick: null).WithActions(Platform.Input.GameAction.Reset);
        reset.OnClick.AddListener(() => { gm.PlayerReset(); gm.Fading(); });
        reset.GameObject.SetActive(false);

        var zip = Rideables.Zipline(root, "2", CableA, CableB, gm.zipline2, gm, goal.Top);
        for (int i = 0; i < Branches.Length; i++) Rideables.Branch(root, "B" + (i + 1), Branches[i].Z, CableY(Branches[i].Z), Branches[i].Side);
        var log = Rides.SwingingLog(root, LogPivot.Y - 1f, "SwingingLog");
        log.Root.Transform.LocalPosition = LogPivot;
        var hit = new GameObject("LogHit", log.Log.Transform) { Tag = "Hurdle" };
        hit.Transform.LocalPosition = new Vector3(0, -3.75f, 0);
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 4.5f, 0.6f);
        box.IsTrigger = true;
        // a kinematic body, so the swinging trigger meets the rider's
        hit.AddComponent<Rigidbody>().IsKinematic = true;
        var swing = log.Root.AddComponent<bRotatePivot>();
        swing.rotobj = log.Pivot;
        swing.z = true;
        swing.min = -50f;
        swing.max = 50f;
        swing.speed = 60f;
        swing.infinite = false;
        var sweep = log.Root.AddComponent<SwingingHurdle>();
        sweep.pivot = log.Pivot.Transform;
        sweep.rider = zip.Rider.GetComponent<HurdleDetect>()!;
        sweep.swing = swing;
        sweep.startAngle = LogStart;

        Zones.PickZone(root, JetZoneName, JetZone, refs.PlayCanvas, "zone.ride", ClipKit.Find(ClipKit.Person, AnimNames.Mount)!,
            layout.ParkedJetski, new[] { jetski, reset.GameObject }, new[] { gm.Player, layout.ParkedJetski },
            markAt: new Vector3(JetZone.X + 1.2f, JetskiBerth.Y + 0.05f, JetZone.Z));   // on the jetty's end, where the walker stands
        Zones.EventZone(root, "DockZone", DockZone, refs.NoButton,
            new[] { zip.Rider, zip.Panel, gm.ZiplineSoundObj }, new[] { jetski, gm.Joystick, reset.GameObject }, size: DockZoneSize);
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs) => Ambience.Turn(layout.Lighthouse.Lamp);
}
