/*
 * Checks the shared content kits, which build meshes, sprites and sounds by name and keep them: a
 * second warm-up must hand back the same objects, catalogue names must be unique and resolve,
 * level tiles must differ visibly, and the palettes must hold their agreed colours. The warm-up
 * test starts a host, because it creates objects in a scene; the others read the kits directly.
 */
using Morvane.Game.Content;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Content;

public class KitTests
{
    [Fact]
    public void Warming_twice_rebuilds_nothing_and_leaves_no_objects_behind()
    {
        using var host = ContentHost.Start();
        var first = ContentWarmup.Warm(musicInBackground: false);
        var panel = SpriteKit.Get("panel");
        var click = SoundKit.Get("click");
        var menu = SoundKit.Get("music.menu");
        // Compares by reference, so a mesh rebuilt with equal contents counts as a new one.
        var built = new HashSet<Mesh>(MeshKit.Snapshot(), ReferenceEqualityComparer.Instance);
        var second = ContentWarmup.Warm(musicInBackground: false);
        // The kit is shared by every host in the process, and other tests may be adding their levels' own meshes;
        // every prefab's mesh after the second warm-up is still one the first built.
        Assert.InRange(second.Meshes, first.Meshes, int.MaxValue);
        var again = new GameObject("Again");
        // Set inactive before the prefabs are created under it, which is why the renderer search
        // below must include inactive objects.
        again.SetActive(false);
        foreach (var p in PrefabCatalog.All) p.Create(again.Transform);
        var meshes = ContentHost.Renderers(again, includeInactive: true).Select(r => r.Mesh).OfType<Mesh>().ToList();
        // Assert.All passes on an empty list, so there must first be something to check.
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.Contains(m, built));
        Component.Destroy(again);
        Assert.Same(panel, SpriteKit.Get("panel"));
        Assert.Same(click, SoundKit.Get("click"));
        Assert.Same(menu, SoundKit.Get("music.menu"));
        // A frame is run before the search, so that objects waiting to be destroyed are gone by
        // then.
        host.Step(1);
        Assert.Null(host.Find("ContentWarmup"));
    }

    [Fact]
    public void Catalog_names_are_unique_and_resolve()
    {
        var names = new HashSet<string>();
        // Add returns false for a name already in the set, so the message can name the duplicate.
        foreach (var p in ContentCatalog.Prefabs) Assert.True(names.Add(p.Name), "duplicate prefab " + p.Name);
        foreach (var s in ContentCatalog.Sprites) Assert.NotNull(SpriteKit.Get(s));
        Assert.Equal(ContentCatalog.Sounds.Count, new HashSet<string>(ContentCatalog.Sounds).Count);
        Assert.Contains(ContentCatalog.Particles, p => p.Name == "Fire");
        Assert.Contains(ContentCatalog.Particles, p => p.Name == "SandSpray");
    }

    [Fact]
    public void Level_tiles_differ_enough_to_tell_apart()
    {
        // Not just a pixel or two: the mean colour difference between any two tiles is clearly visible.
        var px = new byte[LevelTiles.Themes.Length][];
        for (int l = 0; l < px.Length; l++) px[l] = SpriteKit.LevelTile(l).Image.Pixels;
        for (int a = 0; a < px.Length; a++)
            for (int b = a + 1; b < px.Length; b++)
            {
                // Each pair is compared once, as b starts above a. The inner loop walks by the
                // first tile's length, so the tiles must be of equal size.
                long diff = 0;
                for (int i = 0; i < px[a].Length; i++) diff += Math.Abs(px[a][i] - px[b][i]);
                // The mean is over all bytes, not pixels: at four bytes a pixel, two flat tiles 20
                // apart in one channel alone score 5 and pass, while 16 apart scores exactly 4 and
                // fails.
                double mean = diff / (double)px[a].Length;
                Assert.True(mean > 4, $"tiles {a} and {b} are nearly the same (mean difference {mean:F1})");
            }
    }

    [Fact]
    public void Night_and_day_palettes_follow_the_level_colours()
    {
        Assert.Equal("#8FD3FF", Hex(Palettes.Day.Sky));
        Assert.Equal("#0E1A33", Hex(Palettes.Night.Sky));
        Assert.Equal("#FFE8A3", Hex(Palettes.Night.Window));
        Assert.True(Palettes.Night.WindowsGlow && !Palettes.Day.WindowsGlow);
        Assert.Equal(0.25f, Palettes.Night.LightIntensity);
    }

    /// <summary>
    /// Two upper-case digits per channel with leading zeros, so 14, 26, 51 reads #0E1A33 and
    /// matches the strings above.
    /// </summary>
    private static string Hex(Morvane.Platform.Rendering.Color c) => $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}";
}
