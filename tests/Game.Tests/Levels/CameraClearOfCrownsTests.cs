using System.Numerics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;

namespace Morvane.Game.Tests.Levels;

/// <summary>The follow camera never ends up inside a tree's crown, whatever stands behind the walker.</summary>
public class CameraClearOfCrownsTests
{
    /// <summary>Whether a world point lies inside the crown of a tree or pine model (its spheres and cones, in its own space).</summary>
    private static bool InCrown(Transform tree, Vector3 world)
    {
        var p = tree.InverseTransformPoint(world);
        static bool Cone(Vector3 p, float baseY, float radius, float height)
        {
            float up = p.Y - baseY;
            if (up < 0 || up > height) return false;
            return new Vector2(p.X, p.Z).Length() < radius * (1 - up / height);
        }
        return tree.GameObject.Name switch
        {
            "Tree" => Vector3.Distance(p, new Vector3(0, 4, 0)) < 1.5f || Vector3.Distance(p, new Vector3(0.7f, 3.5f, -0.4f)) < 0.8f,
            "Pine" => Cone(p, 1.2f, 1.8f, 2.6f) || Cone(p, 2.6f, 1.4f, 2.4f) || Cone(p, 4.0f, 0.9f, 2.6f),
            _ => false,
        };
    }

    [Fact]
    public void Through_the_stream_gate_and_on_among_the_pines_the_camera_stays_out_of_every_crown()
    {
        using var h = new LevelHost(16);
        h.StartPlay();
        var gm = h.Gm;
        var root = gm.Levels[16].Transform;
        var all = new List<Transform>();
        root.GameObject.GetComponentsInChildren(all, includeInactive: false);
        var trees = all.Where(t => t.GameObject.Name is "Tree" or "Pine").ToList();
        Assert.True(trees.Count > 10, "level 16 has its woodland");
        var cam = gm.SecCamera.Transform;
        var inside = new List<string>();
        void Check()
        {
            foreach (var t in trees)
                if (InCrown(t, cam.Position)) inside.Add($"{t.GameObject.Name} at {t.Position}, camera {cam.Position}, dog {gm.Dog.Transform.Position}");
        }
        h.WalkTo(gm.Dog, root, Level16.GateZone.X, Level16.GateZone.Z - 1, Check);
        h.Host.Click("PlayCanvas/GateZoneButton");
        h.Host.Run(2.2f);
        // on past the gate, then off the path in among the trees on both sides and back
        foreach (var (x, z) in new[] { (1.5f, 70f), (-14f, 80f), (-24f, 96f), (14f, 76f), (26f, 100f) })
            h.WalkTo(gm.Dog, root, x, z, Check);
        Assert.True(inside.Count == 0, $"{inside.Count} frames with the camera inside a crown, first: {inside.FirstOrDefault()}");
    }
}
