using System.Numerics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// The dog meets what stands in the levels as a body: the hero who runs up to the market's mother dog stops nose to
/// nose with her (she waits on the cobbles, clear of the fountain's basin), and one who pushes into the rail yard's
/// tarp stays outside the cloth but for its muzzle.
/// </summary>
public class DogBodyContactTests
{
    [Fact]
    public void The_mother_stands_clear_of_the_fountain_and_the_hero_running_at_her_stops_outside_her()
    {
        using var h = new LevelHost(21, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        var gm = h.Gm;
        var root = gm.Levels[21].Transform;
        var mother = Below(root, "Mother");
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

    /// <summary>How far a dog's nose reaches past the front of its own collision box.</summary>
    private const float Muzzle = 0.3f;

    [Theory]
    [InlineData(16f, 68f, 90f)]    // from the west, the side the yard opens on
    [InlineData(20f, 73f, 180f)]   // from the north, back from the second line
    [InlineData(23.5f, 69f, -90f)] // from the east
    public void A_dog_pushing_into_the_rail_yard_s_tarp_gets_no_more_than_its_muzzle_into_the_cloth(float x, float z, float yaw)
    {
        using var h = new LevelHost(23, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        var gm = h.Gm;
        var root = gm.Levels[23].Transform;
        var tarp = Below(root, "Tarp");
        var dog = gm.Dog;
        foreach (var n in new[] { Level23.TrainA, Level23.TrainB }) Below(root, n).SetActive(false);
        dog.Transform.Position = root.TransformPoint(new Vector3(x, 0.05f, z));
        dog.Transform.Rotation = Transform.FromEuler(new Vector3(0, yaw, 0));
        h.Host.Step();
        var (tLo, tHi) = Bounds(tarp);
        var dir = dog.Transform.Forward;
        h.Host.Press(Key.W);
        float deepest = float.MinValue;
        for (int f = 0; f < 120; f++)
        {
            h.Host.Step();
            var (dLo, dHi) = Bounds(dog, "Body", "Head");
            float along = dir.X > 0.5f ? dHi.X - tLo.X : dir.X < -0.5f ? tHi.X - dLo.X : tHi.Z - dLo.Z;
            deepest = MathF.Max(deepest, along);
        }
        h.Host.Release(Key.W);
        Assert.True(deepest > 0f, "the dog never reached the tarp");
        Assert.True(deepest <= Muzzle + 0.05f, $"the dog got {deepest:0.00} m into the tarp, its head inside the cloth");
    }

    private static GameObject Below(Transform t, string name) =>
        FindBelow(t, name) ?? throw new InvalidOperationException($"nothing named {name} under {t.GameObject.Name}");

    private static GameObject? FindBelow(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindBelow(t.GetChild(i), name) is { } found) return found;
        return null;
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
