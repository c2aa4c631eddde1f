using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Inspect;

/// <summary>
/// A look at everything the content kit makes: every prefab on a lit lawn with an orbiting camera (characters
/// playing their animator states), every sprite in a grid, and every sound and music track on a button.
/// </summary>
public static class GalleryScene
{
    public static void Build(Scene scene)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        Palettes.Day.ApplyTo(sun);
        var ground = Scenery.Ground(null, 400, 400, Palettes.Day.Grass, "GalleryGround");
        // Just under the stage so flat prefabs (water, lawn, roads) are not fighting it for the same depth.
        ground.Transform.LocalPosition = new Vector3(0, -0.03f, 0);
        var cam = new GameObject("GalleryCamera").AddComponent<Camera>();
        cam.Background = Palettes.Day.Sky;
        var stage = new GameObject("Stage");
        var gallery = new GameObject("Gallery").AddComponent<Gallery>();
        gallery.Init(cam, stage.Transform);
    }
}
