/*
 * Lays out a straight beach race with palms and inland sand to the west and deep sea to the east.
 * The spec takes its goal and autopilot target from RaceCourse, which also puts up the arch.
 * BuildLayout lays the fixed scenery and hands on no parts, so AddMovers places its foam, gulls
 * and balloons by coordinates that must agree with the ground laid there.
 */
using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Levels.SetPieces;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Beach Dash: the beach race track by the sea to the finish arch.</summary>
public sealed class Level26 : LevelContent<NoParts>
{
    /// <summary>
    /// A ground position: X is x and Y is the world's z, so Y must go into the third place of a
    /// Vector3.
    /// </summary>
    private static readonly Vector2 IceCreamCart = new(12, 92);

    public override LevelSpec Spec { get; } = new(
        Number: 26,
        Kind: ControlKind.DogRunner, Region: LevelRegion.S, DogTarget: 9,
        Spawn: new Vector3(0, 0, -6),
        SpawnYaw: 0,
        TimeLeft: 30,
        Goal: RaceCourse.Finish,
        Autopilot: Auto.Route(
            Auto.Alternate(Auto.RaceRight, Auto.RaceLeft, 0.35f).Through(RaceCourse.HeroTarget)));

    protected override NoParts BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-20, 20) * Z(-20, 110), k.Sand);
        k.Terrain.Ground(X(-60, -20) * Z(-20, 110), MeshBuilder.Shade(k.Sand, 0.95f));
        // West is left out of the sides because there the water meets the sand, at x 20.
        k.Water.Deep(X(20, 90) * Z(-20, 110), WaterKit.Sides.East | WaterKit.Sides.South | WaterKit.Sides.North);
        // Centre 1.5 and width 13 put the paler strip at x -5 to 8, off the middle of the sand.
        k.Terrain.Decor(new Vector3(1.5f, 0.02f, 45), new Vector3(13, 0.04f, 130), MeshBuilder.Shade(k.Sand, 1.08f));
        foreach (var z in new[] { -10f, 15f, 40f, 65f, 95f }) k.Nature.Palm(V(-16, z));
        k.Rides.LifeguardTower(V(-14, 52));
        foreach (var (x, z, c) in new[] { (-11f, 20f, "#E63946"), (12f, 60f, "#FFD23F"), (-9f, 75f, "#4EA8DE") })
            k.Draw.Sphere(new Vector3(x, 0.3f, z), 0.3f, 8, Color.FromHex(c));
        RaceCourse.Arch(k);
        // the ice-cream cart beside the finish
        k.Terrain.Wall(new Vector3(IceCreamCart.X, 0.7f, IceCreamCart.Y), new Vector3(2.2f, 1.1f, 1.2f), KitColors.White);
        // The pole's 1.25 is the cart's top: centre 0.7 plus half of its 1.1 height.
        k.Draw.Cylinder(new Vector3(IceCreamCart.X, 1.25f, IceCreamCart.Y), 0.04f, 0.04f, 1.4f, 4, KitColors.Metal);
        k.Draw.Cone(new Vector3(IceCreamCart.X, 2.5f, IceCreamCart.Y), 1.4f, 0.6f, 8, Color.FromHex("#F28482"));
        return default;
    }

    protected override void AddMovers(Transform root, NoParts layout, GameplayRefs refs)
    {
        foreach (var z in new[] { 10f, 45f, 80f })
        {
            // Centred on x 21, just past the sand's edge at 20; move both together.
            var foam = Ambience.Box(root, "Foam", new Vector3(21, 0.03f, z), new Vector3(1.5f, 0.04f, 24), KitColors.White);
            foam.Transform.LocalScale = new Vector3(1.1f);
            // The last argument is false for the strip at z 10 and true for those at 45 and 80.
            Ambience.Pulse(foam, 0.8f, z > 40);
        }
        Ambience.Flock(root, Animal.Seagull, "preen", new Vector2(-30, 25), new Vector2(-35, 70));
        Ambience.Balloons(root, V(-6, 90));
    }
}
