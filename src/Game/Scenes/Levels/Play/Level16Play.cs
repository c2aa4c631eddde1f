using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Scenes.Levels.Play;

/// <summary>Stream Gate: wade the stream, push the farm gate open, and reach the mother dog and her pups in the pen.</summary>
internal static class Level16Play
{
    public static readonly Vector3 StreamCentre = new(0, 0, 36);
    public static readonly Vector2 StreamSize = new(80, 12);
    public static readonly Vector3 GateAt = new(0, 0.7f, 60);
    public const float GateHalfWidth = 1.5f;
    public static readonly Vector3 GateZoneAt = new(1.5f, 1, 58);
    public static readonly Vector3 GoalAt = new(0, 1.5f, 91);
    public static readonly Vector3 PenAt = new(0, 0, 97);

    public static void Build(LevelBuildContext ctx, GameplayRefs refs)
    {
        var root = ctx.Root;
        Stream(root);

        var closed = LevelPlay.FindOrBuild(ctx, "GateClosed", r =>
        {
            var leaf = Scenery.GateLeaf(r, "GateClosed");
            leaf.Transform.LocalPosition = GateAt;
            return leaf;
        });
        // The closed gate must stop the dog; the open leaf stands aside and blocks nothing.
        if (closed.GetComponent<BoxCollider>() == null)
        {
            var block = closed.AddComponent<BoxCollider>();
            block.Size = new Vector3(3, 1.4f, 0.3f);
            closed.Layer = Layers.Walls;
        }
        LevelPlay.FindOrBuild(ctx, "GateFence", r =>
        {
            // The fence either side of the gate, solid, so the pen is reached only through it.
            var fence = new GameObject("GateFence", r);
            foreach (var (from, to) in new[] { (-40f, -GateHalfWidth), (GateHalfWidth, 40f) })
            {
                var part = Scenery.Fence(fence.Transform, to - from, name: "Fence");
                part.Transform.LocalPosition = new Vector3(from, 0, GateAt.Z);
                part.Layer = Layers.Walls;
                var box = part.AddComponent<BoxCollider>();
                box.Size = new Vector3(to - from, 1.2f, 0.3f);
                box.Center = new Vector3((to - from) / 2, 0.6f, 0);
            }
            return fence;
        });
        var open = LevelPlay.FindOrBuild(ctx, "GateOpen", r =>
        {
            var leaf = Scenery.GateLeaf(r, "GateOpen");
            // Swung 90° about its hinge post at x = −1.5.
            leaf.Transform.LocalPosition = new Vector3(-1.5f, GateAt.Y, GateAt.Z + 1.5f);
            leaf.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            return leaf;
        });
        open.SetActive(false);

        var mother = LevelPlay.FindOrBuild(ctx, "MotherDog", r =>
        {
            var dog = Characters.Dog(r, 6, "MotherDog", withMouthItems: false);
            dog.Transform.LocalPosition = PenAt + new Vector3(0, 0, 1);
            dog.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            for (int i = 0; i < 3; i++)
            {
                var pup = Characters.Puppy(r, i, "Pup" + i);
                pup.Transform.LocalPosition = PenAt + new Vector3(-1.2f + i * 1.2f, 0, -0.6f - (i % 2) * 0.5f);
                pup.Transform.LocalEulerAngles = new Vector3(0, 160 + i * 20, 0);
            }
            return dog;
        });

        var goal = Zones.GoalZone(root, "GoalZone16", GoalAt, rotatetarget: mother, gated: true);
        Zones.PawZone(root, "GateZone", GateZoneAt, refs.PlayCanvas, new[] { open, goal.GameObject }, new[] { closed });
    }

    /// <summary>Wadeable water across the trail: the surface at 0.3 and a trigger tagged for the walkers' feet.</summary>
    private static void Stream(Transform root)
    {
        if (root.Find("Stream") == null)
        {
            var surface = Scenery.Water(root, StreamSize.X, StreamSize.Y, name: "Stream");
            surface.Transform.LocalPosition = StreamCentre + new Vector3(0, 0.3f, 0);
        }
        var water = new GameObject("StreamWater", root) { Tag = WaterTrigger.WaterTag };
        // A unit box scaled W×1×D whose top, after watercollider lowers it, is the surface at 0.3.
        water.Transform.LocalPosition = StreamCentre + new Vector3(0, 0.3f - 0.5f - watercollider.BoxCentre.Y, 0);
        water.Transform.LocalScale = new Vector3(StreamSize.X, 1, StreamSize.Y);
        var box = water.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        var wc = water.AddComponent<watercollider>();
        wc.water = water;
    }
}
