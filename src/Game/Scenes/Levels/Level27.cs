using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Building Site: scaffold, puddles, the big pipe, the crane and the site office.</summary>
public sealed class Level27 : LevelContent<NoParts>
{
    /// <summary>The squeaky toy lies on the dog's first look-at marker.</summary>
    public static readonly Vector3 ToySpot = new(-12, 0.15f, 30);
    /// <summary>Centre of the paw zone, on the toy.</summary>
    public static readonly Vector3 ToyZone = new(-12, 1, 30);
    /// <summary>The puddle the way to the pipe splashes through.</summary>
    public static readonly Vector3 Puddle = new(-5, 0, 45);
    public static readonly Vector3 Pipe = new(30, 1.25f, 70);
    /// <summary>
    /// Coming up to the pipe with the toy lures the puppy out: the zone wraps the whole pipe, so reaching its open
    /// west end, where the puppy peeps out, or either side does it.
    /// </summary>
    public static readonly Vector3 PipeZone = new(Pipe.X - 0.5f, 1, Pipe.Z), PipeZoneSize = new(11, 2, 6.5f);
    /// <summary>Where the way meets the pipe: before its open end, where the puppy shows.</summary>
    public static readonly Vector3 PipeMouth = new(Pipe.X - 4.5f, 0, Pipe.Z - 1);
    /// <summary>The puppy steps out just clear of the pipe's open end.</summary>
    public static readonly Vector3 PupOutSpot = new(Pipe.X - 3.6f, 0, Pipe.Z);
    public static readonly Vector3 Goal = new(0, 1.5f, 114);
    /// <summary>A shade faster than the dog at a run, so the puppy is led to the office, not left on the site.</summary>
    public const float PupSpeed = 10.5f;
    public static readonly Area Site = X(-50, 50) * Z(-10, 130);
    /// <summary>The crane's mast; its jib reaches out east over the site.</summary>
    private static readonly Vector3 Crane = new(-42, 0, 80);
    public const string ToyZoneName = "ToyZone";

    public override LevelSpec Spec { get; } = new(
        Number: 27,
        Kind: ControlKind.Dog, DogTarget: 0,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 55,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(ToyZone),
            Auto.Press(Auto.ZoneButton(ToyZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(Puddle),
            Auto.WalkTo(PipeMouth.X, PipeMouth.Z),
            Auto.WalkTo(Goal)));

    protected override NoParts BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(Site, LevelKit.Gravel);
        k.Water.Wade(X(Puddle.X - 4, Puddle.X + 4) * Z(Puddle.Z - 4, Puddle.Z + 4), "PuddleA");
        k.Water.Wade(X(10, 20) * Z(82, 88), "PuddleB");
        // the scaffold: posts at the corners and every 5 m, planks at each 4 m lift
        var yellow = Color.FromHex("#D9A441");
        for (float x = 15; x <= 35; x += 5)
            foreach (var z in new[] { 13f, 27f })
                k.Terrain.Wall(new Vector3(x, 6, z), new Vector3(0.15f, 12, 0.15f), KitColors.Metal);
        foreach (var y in new[] { 4f, 8f, 12f })
            foreach (var z in new[] { 14f, 26f })
                k.Terrain.Decor(new Vector3(25, y, z), new Vector3(20, 0.1f, 1.6f), yellow);
        k.Props.Pipe(Pipe);
        // the crane whose load swings over the site
        k.Terrain.Wall(new Vector3(Crane.X, 8, Crane.Z), new Vector3(1.2f, 16, 1.2f), Color.FromHex("#F2C14E"));
        k.Draw.Beam(new Vector3(Crane.X - 4, 16, Crane.Z), new Vector3(Crane.X + 16, 16, Crane.Z), 0.7f, Color.FromHex("#F2C14E"));
        k.Terrain.Decor(new Vector3(Crane.X - 3, 15.2f, Crane.Z), new Vector3(2, 1.2f, 1.2f), LevelKit.Concrete);
        k.Buildings.Building("SiteOffice", V(Goal.X, Goal.Z + 6), new Vector3(8, 3, 3), k.Pastel(0), BuildingStyle.Office);
        // brick pallets about the site
        foreach (var (x, z) in new[] { (-30f, 10f), (40f, 110f), (-35f, 115f) })
        {
            k.Terrain.Wall(new Vector3(x, 0.5f, z), new Vector3(2.4f, 1, 1.2f), Color.FromHex("#B5443A"));
            k.Terrain.Decor(new Vector3(x, 1.05f, z), new Vector3(2.4f, 0.1f, 1.2f), KitColors.Wood);
        }
        // the site's open sides hold the dog at the gravel's edge, as the fences do at its ends
        k.Terrain.Boundary(Site);
        k.Fences.Fence(V(Site.X.From, Site.Z.From), V(Site.X.To, Site.Z.From), Color.FromHex("#F4A261"));
        k.Fences.Fence(V(Site.X.From, Site.Z.To), V(Site.X.To, Site.Z.To), Color.FromHex("#F4A261"));
        return default;
    }

    protected override void AddPlay(Transform root, NoParts layout, GameplayRefs refs)
    {
        var gm = refs.Gm;
        var toy = Characters.SqueakyDuck(root, "Toy");
        toy.Transform.LocalPosition = ToySpot;
        var carried = refs.Mouth.Toy;
        // the puppy peeps out of the pipe's west end until the toy draws it out
        var inPipe = Ambience.Puppy(root, "PupInPipe", new Vector3(Pipe.X - 2.6f, 0.2f, Pipe.Z), -90, "shiver", barks: true, skin: 1);
        var pupOut = DogKit.RunningPup(root, "PupOut", PupOutSpot, -90, gm.Dog.Transform, PupSpeed, skin: 1);
        // the toy is left by the pipe's open end, where the puppy came out for it
        var dropped = Characters.SqueakyDuck(root, "ToyOnGround");
        dropped.Transform.LocalPosition = new Vector3(Pipe.X - 4.4f, 0.02f, Pipe.Z + 1.6f);
        dropped.SetActive(false);

        var goal = Zones.GoalZone(root, "GoalZone27", Goal, rotatetarget: pupOut, gated: true);
        var pipeZone = Zones.EventZone(root, "PipeZone", PipeZone, refs.NoButton, new[] { pupOut, dropped, goal.Zone },
            new[] { inPipe, carried }, size: PipeZoneSize);
        pipeZone.GameObject.SetActive(false);
        Zones.PawZone(root, ToyZoneName, ToyZone, refs.PlayCanvas, new[] { carried, pipeZone.GameObject }, new[] { toy });
    }

    protected override void AddMovers(Transform root, NoParts layout, GameplayRefs refs)
    {
        var load = Ambience.Hanging(root, "CraneLoad", new Vector3(Crane.X + 12, 15.6f, Crane.Z), 5.5f, new Vector3(3, 1, 1), Color.FromHex("#8C5A3C"));
        Ambience.Swing(load, 2, -15, 15, 12);
        var mixer = Ambience.Pivot(root, "Mixer", new Vector3(-25, 1.6f, 30), new Vector3(0, 0, 0));
        Ambience.Box(root, "MixerFrame", new Vector3(-25, 0.5f, 30), new Vector3(1.6f, 1, 2.6f), Color.FromHex("#F4A261"));
        Ambience.Box(mixer.Transform, "Drum", Vector3.Zero, new Vector3(1.4f, 1.4f, 2.2f), Color.FromHex("#E9C46A"));
        Ambience.Spin(mixer, 6, 0, 0);
        MoverKit.Bystander(root, 1, V(-20, 30), V(20, 30));
        MoverKit.Bystander(root, 2, V(0, 55), V(0, 100));
        MoverKit.Bystander(root, 3, V(20, 100), V(-20, 100));
    }
}
