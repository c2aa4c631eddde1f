using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Scene-root objects several levels share: the dog's look-at targets and the region-R bike.</summary>
public sealed class SharedLevelObjects
{
    public GameObject[] Targets { get; private init; } = Array.Empty<GameObject>();
    public GameObject Level3Bike { get; private init; } = null!;

    private static readonly Vector3[] TargetPositions =
    {
        new(-12, 0.15f, 30), new(1.5f, 1, 60), new(15, 0.3f, 66), new(12, 0, 70), new(-20, 3, 56),
        new(-14, 0.3f, 80), new(4, 0.6f, 100), new(20, 0.5f, 65), new(-15, 0, 95), new(8, 3, 32),
    };

    public static SharedLevelObjects Build()
    {
        var root = new GameObject("DogTargets");
        var targets = new GameObject[TargetPositions.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new GameObject("Target" + i, root.Transform);
            targets[i].Transform.Position = TargetPositions[i];
        }
        var bike = Vehicles.Bike(null, 0, "level3Bike", basketPup: true);
        bike.Transform.Position = new Vector3(5000, 0.5f, 0);
        return new SharedLevelObjects { Targets = targets, Level3Bike = bike };
    }
}
