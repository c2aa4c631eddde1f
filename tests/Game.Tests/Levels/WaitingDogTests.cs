using System.Numerics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// The market's mother dog waits at the fountain's foot: she stands on the cobbles, clear of the basin, and the hero
/// who runs up to her stops against her instead of standing inside her.
/// </summary>
public class WaitingDogTests
{
    [Fact]
    public void The_mother_stands_clear_of_the_fountain_and_the_hero_running_at_her_stops_outside_her()
    {
        using var h = new LevelHost(21, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        var gm = h.Gm;
        var root = gm.Levels[21].Transform;
        var mother = root.Find("Mother")!.GameObject;
        var dog = gm.Dog;

        var (mLo, mHi) = Bounds(mother);
        var fountain = root.TransformPoint(Level21.Fountain);
        // the basin's stone ring reaches 4 m out from its centre
        float nearest = Vector2.Distance(new Vector2(fountain.X, fountain.Z),
            new Vector2(Math.Clamp(fountain.X, mLo.X, mHi.X), Math.Clamp(fountain.Z, mLo.Z, mHi.Z)));
        Assert.True(nearest >= 4f, $"the mother reaches {4f - nearest:0.00} m onto the fountain's basin");

        // from 8 m down the street, straight at her with W (and Run) held, the way a player comes to her
        dog.Transform.Position = root.TransformPoint(new Vector3(0, 0.05f, Level21.Mother.Z - 8f));
        dog.Transform.Rotation = Transform.LookRotation(root.TransformDirection(Vector3.UnitZ), Vector3.UnitY);
        h.Host.Step();
        h.Host.Press(Key.W);
        h.Host.Press(Key.LeftShift);
        float deepest = float.MinValue;
        for (int f = 0; f < 180; f++)
        {
            h.Host.Step();
            var (dLo, dHi) = Bounds(dog, "Body", "Head");
            var (bLo, bHi) = Bounds(mother, "Body", "Head");
            // how far the two bodies' footprints overlap, along the street and across it (negative: apart)
            float along = MathF.Min(dHi.Z, bHi.Z) - MathF.Max(dLo.Z, bLo.Z);
            float across = MathF.Min(dHi.X, bHi.X) - MathF.Max(dLo.X, bLo.X);
            deepest = MathF.Max(deepest, MathF.Min(along, across));
        }
        h.Host.Release(Key.W);
        h.Host.Release(Key.LeftShift);
        Assert.True(deepest <= 0.05f, $"the hero got {deepest:0.00} m into the mother");
    }

    /// <summary>The world box round the meshes of <paramref name="go"/>'s parts named <paramref name="parts"/> (all its meshes if none).</summary>
    private static (Vector3 Lo, Vector3 Hi) Bounds(GameObject go, params string[] parts)
    {
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.GameObject.ActiveInHierarchy) continue;
            if (parts.Length > 0 && Array.IndexOf(parts, r.GameObject.Name) < 0) continue;
            Vector3 lo = r.Mesh.BoundsMin, hi = r.Mesh.BoundsMax;
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        Assert.True(min.X <= max.X, $"{go.Name} has no meshes named {string.Join(", ", parts)}");
        return (min, max);
    }
}
