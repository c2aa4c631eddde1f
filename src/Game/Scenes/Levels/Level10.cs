using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;
using static Morvane.Game.Scenes.Levels.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Lighthouse Run: the east shore and jetty, the lake with rocks, the lighthouse island and the forest below the zipline.</summary>
public sealed class Level10 : LevelContent
{
    /// <summary>The jetski's berth at the jetty: the parked one in the layout, the ridden one in play, and the reset point.</summary>
    public static readonly Vector3 JetskiBerth = new(12, 0.3f, 10);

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
        Goal: new Vector3(-70, 0, 159),
        Route: Way);

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Ground(20, 60, -30, 60, k.Sand);
        k.Ground(-110, 60, 60, 175, k.Grass);
        k.DeepWater(-110, 20, -30, 60, Sides.West | Sides.South | Sides.North);
        // the shore side is walled too, except where the jetty crosses it, so the jetski stays afloat
        k.HiddenSolid(new Vector3(19.5f, 0.8f, -11.25f), new Vector3(1, 2, 37.5f));
        k.HiddenSolid(new Vector3(19.5f, 0.8f, 36.25f), new Vector3(1, 2, 47.5f));
        k.Deck("Jetty", new Vector3(20, 0.2f, 10), new Vector3(12, 0.3f, 4));
        k.Switchable(Vehicles.Jetski(k.Scenery, 0, "ParkedJetski", withRider: false), JetskiBerth, Vector3.Zero, -94.01f, wall: false);
        foreach (var (x, z, d) in new[] { (0f, -2f, 4f), (-20f, 20f, 6f), (-35f, 5f, 3f) }) k.SolidRock(x, z, d);
        foreach (var (x, z, red) in new[] { (-8f, 4f, true), (-8f, 16f, false), (-30f, 14f, true), (-30f, 28f, false), (-44f, 22f, true), (-44f, 36f, false) })
            k.Prop(Effects.Buoy(k.Scenery, red), new Vector3(x, 0, z));
        k.Island(-65, 30, 30, 0.5f, k.Grass);
        k.Prop(Scenery.Lighthouse(k.Scenery), new Vector3(-70, 0.5f, 30));
        k.WallCollider(new Vector3(-70, 8.5f, 30), new Vector3(4, 16, 4));
        k.Prop(Rides.ZiplineRig(k.Scenery, new Vector3(-70, 14, 36), new Vector3(-70, 1, 160), 0.5f, 0f), Vector3.Zero);
        k.Building("Cabin", new Vector3(-70, 2, 168), new Vector3(8, 4, 6), KitColors.Wood, BuildingStyle.Cabin);
        // forest below the cable, kept clear of the ride's line and the cabin clearing
        var rng = new Random(10);
        for (float x = -106; x < -30; x += 11)
            for (float z = 66; z < 172; z += 11)
            {
                float px = x + (float)rng.NextDouble() * 5, pz = z + (float)rng.NextDouble() * 5;
                if (MathF.Abs(px + 70) < 9 || (MathF.Abs(px + 70) < 14 && pz > 150)) continue;
                k.Pine(px, pz);
            }
        foreach (var (x, z) in new[] { (40f, -20f), (52f, 30f), (35f, 45f), (55f, 0f) }) k.Palm(x, z);
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        // Hidden and frozen until the ride starts behind the black fade.
        var jetski = Vehicles.Jetski(context.Root, 0, "Jetski");
        jetski.Transform.LocalPosition = JetskiBerth;
        FrozenBody(jetski);
        jetski.SetActive(false);
        refs.Gm.Jetski = jetski;
        refs.Gm.ResetPosition = context.Root.TransformPoint(JetskiBerth);
    }
}
