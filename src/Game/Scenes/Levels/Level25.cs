using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Animation;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Toy Boat: the lawn with the boathouse and jetty, and the lake with its island.</summary>
public sealed class Level25 : LevelContent<GameObject, Rideables.ToyBoatParts>
{
    /// <summary>The dog looks at the boathouse window the dog barks at.</summary>
    public static readonly Vector3 BoathouseWindow = new(8, 3, 32);
    /// <summary>Centre of the bark zone on the lawn under the boathouse window.</summary>
    public static readonly Vector3 BarkZone = new(8, 1, 30.5f);
    /// <summary>Where the toy boat lies at the jetty's end, bow to the lake.</summary>
    public static readonly Vector3 Berth = new(0, 0.2f, 43);
    /// <summary>
    /// The landing: a box over the whole island and a metre of water round it, so the boat touching the shore
    /// anywhere takes the puppy aboard, not only on the side facing the jetty.
    /// </summary>
    public static readonly Vector3 IslandZone = new(0, 1, 95), IslandZoneSize = new(18, 2, 18);
    /// <summary>Where the boat comes ashore on the way from the jetty: the island's south shore.</summary>
    public static readonly Vector3 Landing = new(0, 1, 87);
    public static readonly Vector3 IslandPup = new(0, 0.5f, 92);
    /// <summary>The goal on the water beside the jetty, where the dog waits for the boat.</summary>
    public static readonly Vector3 Goal = new(-6, 1, 45);
    public static readonly Vector3 Keeper = new(3.2f, 0, 31.2f);
    /// <summary>The lawn meets the lake along x at this z.</summary>
    public const float Shore = 35;
    /// <summary>The island Ø16 with the stranded puppy; its top is half a metre above the water.</summary>
    public static readonly Vector3 Island = new(0, 0, 95);
    public const float IslandTop = 0.5f;
    public const string BarkZoneName = "BarkZone25", GoalName = "GoalZone25";

    public override LevelSpec Spec { get; } = new(
        Number: 25,
        Kind: ControlKind.Dog, DogTarget: 9,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 55,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(BarkZone.X, BarkZone.Z - 1),
            Auto.Press(Auto.ZoneButton(BarkZoneName)),
            Auto.Wait(2.3f),
            // from here the stick steers the boat, from its berth
            Auto.WalkTo(0, 60).From(Berth),
            Auto.WalkTo(Landing.X, Landing.Z, until: d => d.Object(GoalName)?.ActiveSelf == true),
            Auto.WalkTo(-6, 60),
            Auto.WalkTo(Goal)));

    /// <summary>Lays out the lawn and the lake; hands on the boat moored at the jetty, which the barking replaces.</summary>
    protected override GameObject BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-50, 50) * Z(-10, Shore), k.Grass);
        k.Water.Deep(X(-50, 50) * Z(Shore, 120), WaterKit.Sides.West | WaterKit.Sides.East | WaterKit.Sides.North);
        // the lawn's edge is walled for the boat, except where the jetty reaches out
        k.Terrain.HiddenSolid(new Vector3(-26, 0.8f, Shore + 0.5f), new Vector3(49, 2, 1));
        k.Terrain.HiddenSolid(new Vector3(26, 0.8f, Shore + 0.5f), new Vector3(49, 2, 1));
        // and its other sides hold the dog at the grass's edge (the jetty stays open to walk out on)
        k.Terrain.HiddenSolid(new Vector3(-50.5f, 1.5f, (Shore - 10) / 2), new Vector3(1, 3, Shore + 12));
        k.Terrain.HiddenSolid(new Vector3(50.5f, 1.5f, (Shore - 10) / 2), new Vector3(1, 3, Shore + 12));
        k.Terrain.HiddenSolid(new Vector3(0, 1.5f, -10.5f), new Vector3(102, 3, 1));
        k.Buildings.Building("Boathouse", V(9, Shore), new Vector3(8, 5, 6), KitColors.Wood, BuildingStyle.Cabin);
        k.Props.Deck("Jetty", new Vector3(Berth.X, 0.2f, 38), new Vector3(3, 0.3f, 8));
        // the dog stays on the jetty: its sides and end are walled, the boat's berth lies just beyond
        k.Terrain.HiddenSolid(new Vector3(Berth.X - 1.65f, 0.8f, 38.75f), new Vector3(0.2f, 2, 6.5f));
        k.Terrain.HiddenSolid(new Vector3(Berth.X + 1.65f, 0.8f, 38.75f), new Vector3(0.2f, 2, 6.5f));
        k.Terrain.HiddenSolid(new Vector3(Berth.X, 0.8f, 41.9f), new Vector3(3.5f, 2, 0.2f));
        var parked = k.Props.Switchable(Vehicles.ToyBoat(k.Scenery, "ParkedBoat"), Berth, Vector3.Zero, wall: false);
        PropKit.Solidify(parked, 1f);
        k.Water.Island(V(Island.X, Island.Z), 16, IslandTop, k.Grass);
        k.Nature.Tree(V(Island.X + 2, Island.Z + 4));
        // reeds and lily pads the boat steers round
        foreach (var (x, z) in new[] { (-10f, 65f), (12f, 75f) })
        {
            for (int i = 0; i < 9; i++)
                k.Draw.Cylinder(new Vector3(x - 1 + (i % 3), -0.2f, z - 1 + i / 3), 0.06f, 0.04f, 1.6f + (i % 2) * 0.4f, 4, Color.FromHex("#6A8F3A"));
            k.Draw.Disc(new Vector3(x + 2.4f, 0.02f, z + 0.5f), 0.7f, 8, Color.FromHex("#5C9E4A"));
            k.Draw.Disc(new Vector3(x - 2.2f, 0.02f, z - 0.8f), 0.6f, 8, Color.FromHex("#5C9E4A"));
            k.Terrain.WallCollider(new Vector3(x, 0.6f, z), new Vector3(3, 1.6f, 3));
        }
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(BarkZone.X, BarkZone.Z - 1));
        k.Nature.Trees(V(-30, 5), V(-20, 25), V(30, 10), V(40, 28));
        return parked;
    }

    protected override Rideables.ToyBoatParts BuildPlay(Transform root, GameObject parked, GameplayRefs refs)
    {
        var gm = refs.Gm;
        var goal = Zones.GoalZone(root, GoalName, Goal, rotatetarget: gm.Dog, vehicle: true, gated: true);
        var boat = Rideables.ToyBoat(root, "ToyBoat", Berth, 0, goal.Top);
        var islandPup = Ambience.Puppy(root, "IslandPup", IslandPup, 180, "shiver", barks: true, skin: 1);

        // the boathouse keeper comes out at the barking and watches the boat go
        var keeper = Characters.Person(root, 5, "Keeper", withCarriedPup: false);
        keeper.Transform.LocalPosition = Keeper;
        keeper.AddComponent<Animator>().Controller = AnimatorKit.Bystander();
        Ambience.Watch(keeper, boat.Boat.Transform);
        keeper.SetActive(false);

        Zones.PawZone(root, BarkZoneName, BarkZone, refs.PlayCanvas, new[] { boat.Boat, keeper }, new[] { parked });
        Zones.EventZone(root, "IslandZone", IslandZone, refs.NoButton, new[] { boat.Pup, goal.Zone }, new[] { islandPup },
            size: IslandZoneSize);
        return boat;
    }

    protected override void BuildMovers(Transform root, GameObject parked, Rideables.ToyBoatParts boat, GameplayRefs refs)
    {
        Ambience.Flock(root, Animal.Duck, "swim", new Vector2(-25, 60), new Vector2(20, 90), new Vector2(-30, 105));
        // three ducklings in a line behind the boat
        Transform lead = boat.Boat.Transform;
        for (int i = 0; i < 3; i++)
        {
            var duckling = Ambience.Animal(root, Animal.Duckling, "swim", new Vector3(-2 - i * 1.5f, 0.1f, 41), 0, "Duckling" + i);
            var follow = duckling.AddComponent<FollowObject>();
            follow.mTarget = lead;
            follow.Speed = 4f;
            follow.distance = 1.5f;
            lead = duckling.Transform;
        }
    }
}
