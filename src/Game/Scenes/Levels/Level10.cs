using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Demo;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Lighthouse Run: the east shore and jetty, the lake with rocks, the lighthouse island and the forest below the zipline.</summary>
public sealed class Level10 : LevelContent
{
    /// <summary>The jetski's berth at the jetty: the parked one in the layout, the ridden one in play, and the reset point.</summary>
    public static readonly Vector3 JetskiBerth = new(12, 0.3f, 10);
    public const float JetskiYaw = -94.01f;
    public static readonly Vector3 JetZone = new(15, 1, 10);
    public static readonly Vector3 DockZone = new(-51, 1, 30);
    public static readonly Vector3 CableA = new(-70, 14, 36), CableB = new(-70, 1, 160);
    public static readonly Vector3 LogPivot = new(-70, 10.3f, 95);
    /// <summary>The log's angle, rising, the swing is held in step with from the moment the rider leaves the gallery: a rider who never brakes meets it hanging low.</summary>
    public const float LogStart = 13f;
    public static readonly Vector3 Goal = new(-70, 0, 159);
    public static readonly (float Z, float Side)[] Branches = [(62f, 1f), (130f, -1f)];

    public static float CableY(float z) => CableA.Y + (CableB.Y - CableA.Y) * (z - CableA.Z) / (CableB.Z - CableA.Z);

    private static readonly Vector3[] Way =
    [
        new Vector3(45, 0, 10),
        new Vector3(15, 0, 10),
        new Vector3(-20, 0, 10),
        new Vector3(-40, 0, 28),
        new Vector3(-51, 0, 30),
        new Vector3(-70, 14, 36),
        new Vector3(-70, 1, 160),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 10,
        Spawn: new Vector3(45, 0, 10),
        SpawnYaw: -90,
        TimeLeft: 70,
        Objective: "Ride the jetski to the lighthouse island, then zip down to the rescue cabin. Time the swinging log and dodge the branches.",
        Goal: Goal,
        Route: Way);

    /// <summary>
    /// Brake from z 85 and go once the log is at an end of its swing while the rider is at z 89..93: it swings back
    /// only after the rider is through.
    /// </summary>
    private static bool WaitForTheLog(AutoDriver d)
    {
        if (d.Marked("log") || d.Object("ZipRider2") is not { } rider) return false;
        float z = d.Root.InverseTransformPoint(rider.Transform.Position).Z;
        if (z < 85f || z > 93f) return false;
        if (z >= 89f && MathF.Abs(Auto.Angle(d, "Pivot", 2)) >= 45f) { d.Mark("log"); return false; }
        return true;
    }

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.WalkTo(JetZone),
        Auto.Press(Auto.ZoneButton("JetZone")),
        Auto.Wait(2.2f),
        Auto.WalkTo(-20, 10, reach: 2f),
        Auto.WalkTo(-40, 28, reach: 2f),
        Auto.WalkTo(DockZone, reach: 2f, until: d => d.Shown("zipline2/ZipPanel2")),
        Auto.WaitShown("zipline2/ZipPanel2"),
        Auto.Zipline("zipline2/ZipPanel2", "ZipRider2", Branches, brake: WaitForTheLog));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(20, 60) * Z(-30, 60), k.Sand);
        k.Terrain.Ground(X(-110, 60) * Z(60, 175), k.Grass);
        k.Water.Deep(X(-110, 20) * Z(-30, 60), WaterKit.Sides.West | WaterKit.Sides.South | WaterKit.Sides.North);
        // the shore side is walled too, except where the jetty crosses it, so the jetski stays afloat
        k.Terrain.HiddenSolid(new Vector3(19.5f, 0.8f, -11.25f), new Vector3(1, 2, 37.5f));
        k.Terrain.HiddenSolid(new Vector3(19.5f, 0.8f, 36.25f), new Vector3(1, 2, 47.5f));
        k.Props.Deck("Jetty", new Vector3(20, 0.2f, 10), new Vector3(12, 0.3f, 4));
        // the floor under the lake holds the jetski up; walkers must not step off the jetty onto it and walk on water
        k.Terrain.HiddenSolid(new Vector3(13.9f, 1.2f, 10), new Vector3(0.2f, 2f, 4.4f));
        k.Terrain.HiddenSolid(new Vector3(16.75f, 1.2f, 7.9f), new Vector3(5.7f, 2f, 0.2f));
        k.Terrain.HiddenSolid(new Vector3(16.75f, 1.2f, 12.1f), new Vector3(5.7f, 2f, 0.2f));
        PropKit.Solidify(k.Props.Switchable(Vehicles.Jetski(k.Scenery, 0, "ParkedJetski", withRider: false), JetskiBerth, Vector3.Zero, -94.01f, wall: false), 1f);
        foreach (var (x, z, d) in new[] { (0f, -2f, 4f), (-20f, 20f, 6f), (-35f, 5f, 3f) }) k.Props.SolidRock(V(x, z), d);
        foreach (var (x, z, red) in new[] { (-8f, 4f, true), (-8f, 16f, false), (-30f, 14f, true), (-30f, 28f, false), (-44f, 22f, true), (-44f, 36f, false) })
            k.Props.SolidProp(Effects.Buoy(k.Scenery, red), new Vector3(x, 0, z));
        k.Water.Island(V(-65, 30), 30, 0.5f, k.Grass);
        k.Props.Prop(Scenery.Lighthouse(k.Scenery), new Vector3(-70, 0.5f, 30));
        k.Terrain.WallCollider(new Vector3(-70, 8.5f, 30), new Vector3(4, 16, 4));
        k.Props.Prop(Rides.ZiplineRig(k.Scenery, new Vector3(-70, 14, 36), new Vector3(-70, 1, 160), 0.5f, 0f), Vector3.Zero);
        k.Buildings.Building("Cabin", V(-70, 168), new Vector3(8, 4, 6), KitColors.Wood, BuildingStyle.Cabin);
        // forest below the cable, kept clear of the ride's line and the cabin clearing
        var rng = new Random(10);
        for (float x = -106; x < -30; x += 11)
            for (float z = 66; z < 172; z += 11)
            {
                float px = x + (float)rng.NextDouble() * 5, pz = z + (float)rng.NextDouble() * 5;
                if (MathF.Abs(px + 70) < 9 || (MathF.Abs(px + 70) < 14 && pz > 150)) continue;
                k.Props.Pine(V(px, pz));
            }
        k.Props.Palms(V(40, -20), V(52, 30), V(35, 45), V(55, 0));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        var gm = refs.Gm;
        var goal = Zones.GoalZone(root, "GoalZone10", Goal, rotatetarget: Required(root, "Cabin"));
        goal.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 6);
        var top = goal.Transform.Find("BeaconTop");

        // Hidden, and frozen behind the black fade when reset; the joystick drives it once it is shown.
        var jetski = Rideables.Jetski(root, "Jetski", JetskiBerth, JetskiYaw, top);
        gm.Jetski = jetski;
        gm.ResetPosition = root.TransformPoint(JetskiBerth);
        var reset = Button(refs.PlayCanvas, "JetResetBtn", label: "RESET", icon: "restart", accent: Accent.Orange, UiKit.BottomRight, new Vector2(-44, -44),
            new Vector2(200, 84), onClick: null).WithActions(Platform.Input.GameAction.Reset);
        reset.OnClick.AddListener(() => { gm.PlayerReset(); gm.Fading(); });
        reset.GameObject.SetActive(false);

        var zip = Rideables.Zipline(root, "2", CableA, CableB, gm.zipline2, gm, top);
        for (int i = 0; i < Branches.Length; i++) Rideables.Branch(root, "B" + (i + 1), Branches[i].Z, CableY(Branches[i].Z), Branches[i].Side);
        var log = Rides.SwingingLog(root, LogPivot.Y - 1f, "SwingingLog");
        log.Transform.LocalPosition = LogPivot;
        var pivot = log.Transform.Find("Pivot")!.GameObject;
        var logPart = pivot.Transform.Find("Log")!.GameObject;
        var hit = new GameObject("LogHit", logPart.Transform) { Tag = "Hurdle" };
        hit.Transform.LocalPosition = new Vector3(0, -3.75f, 0);
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 4.5f, 0.6f);
        box.IsTrigger = true;
        // a kinematic body, so the swinging trigger meets the rider's
        hit.AddComponent<Rigidbody>().IsKinematic = true;
        var swing = log.AddComponent<bRotatePivot>();
        swing.rotobj = pivot;
        swing.z = true;
        swing.min = -50f;
        swing.max = 50f;
        swing.speed = 60f;
        swing.infinite = false;
        var sweep = log.AddComponent<SwingingHurdle>();
        sweep.pivot = pivot.Transform;
        sweep.rider = zip.Rider.GetComponent<HurdleDetect>()!;
        sweep.swing = swing;
        sweep.startAngle = LogStart;

        Zones.PickZone(root, "JetZone", JetZone, refs.PlayCanvas, "RIDE", ClipKit.Find(ClipKit.Person, AnimNames.Mount)!,
            Required(root, "ParkedJetski"), new[] { jetski, reset.GameObject }, new[] { gm.Player, Required(root, "ParkedJetski") });
        Zones.EventZone(root, "DockZone", DockZone, refs.NoButton,
            new[] { zip.Rider, zip.Panel, gm.ZiplineSoundObj }, new[] { jetski, gm.Joystick, reset.GameObject }, size: new Vector3(4, 2, 6));
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        if (Optional(root, "Lighthouse")?.Transform.Find("Lamp") is { } lamp) Ambience.Turn(lamp.GameObject);
    }
}
