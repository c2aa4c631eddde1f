using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Storm Chase: the outskirts road that forks into the flooded underpass and the avenue, to the farm shed.</summary>
public sealed class Level11 : LevelContent<NoParts, Goal>
{
    public static readonly Vector3 Goal = new Vector3(50, 1.5f, 194);
    /// <summary>The flooded underpass under the fork's west road: its cut, and the floor 3 m down between its ramps.</summary>
    public static readonly SpanZ Underpass = Z(70, 120);
    public const float UnderpassFloor = -3;
    /// <summary>The walls along the underpass's cut: this thick, and standing this high over the grass as a parapet.</summary>
    public static readonly Vector2 Parapet = new(1f, 1f);
    public static readonly Vector3 VanStart = new(0, 0.6f, 0);
    /// <summary>The avenue, the fork's east road, runs north along this x.</summary>
    public const float Avenue = 40;
    /// <summary>The cross street where the traffic loops runs along x at this z.</summary>
    public const float CrossStreet = 140;
    public const string CarA = "TrafficCarA", CarB = "TrafficCarB";
    /// <summary>The runaway dog's hiding place, in front of the farm shed.</summary>
    public static readonly Vector3 Shed = new(55, 0, 202);

    public override LevelSpec Spec { get; } = new(
        Number: 11,
        Kind: ControlKind.Car, Extras: LevelExtras.Night,
        Spawn: VanStart,
        SpawnYaw: 0,
        TimeLeft: 55,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.RideTo(0, 55, arriveSpeed: 8f),
            Auto.RideTo(40, 62, arriveSpeed: 8f),
            // gently past the walkers crossing the avenue, then wait for the traffic in the cross street
            Auto.RideTo(Avenue, 100, arriveSpeed: 5f),
            Auto.RideTo(Avenue, 115, maxSpeed: 5f),
            Auto.RideTo(Avenue, CrossStreet - 8, arriveSpeed: 4f),
            Auto.BrakeWhile("traffic crosses", d => Auto.Near(CarA, Avenue, CrossStreet + 2, 10)(d) || Auto.Near(CarB, Avenue, CrossStreet + 2, 10)(d)),
            Auto.RideTo(Avenue, 188, arriveSpeed: 8f),
            Auto.RideTo(Goal)));

    protected override NoParts BuildLayout(LevelKit k)
    {
        // the underpass is cut into the ground: ramps over z 70..80 and 110..120, floor at −3
        var cut = X(-4, 4);
        k.Terrain.Ground(X(-40, 100) * Z(-10, Underpass.From), k.Grass);
        k.Terrain.Ground(X(-40, 100) * Z(Underpass.To, 212), k.Grass);
        k.Terrain.Boundary(X(-40, 100) * Z(-10, 212));
        k.Terrain.Ground(X(-40, cut.From) * Underpass, k.Grass, 0f, 3.5f);
        k.Terrain.Ground(X(cut.To, 100) * Underpass, k.Grass, 0f, 3.5f);
        // the cut is walled, with a parapet along its top that starts short of the ramp: the grass beside the cut is
        // only a slab, and a van straddling the cut's edge as the ramp fell away sank into it and out of the world
        var walled = Z(Underpass.From - 6f, Underpass.To + 4f);
        foreach (var x in new[] { cut.From - Parapet.X / 2, cut.To + Parapet.X / 2 })
            k.Terrain.Wall(new Vector3(x, (Parapet.Y + UnderpassFloor - 1.5f) / 2, walled.Mid),
                new Vector3(Parapet.X, Parapet.Y - UnderpassFloor + 1.5f, walled.Depth), LevelKit.Concrete);
        k.Terrain.Slope(cut, new ZY(Underpass.From, 0), new ZY(Underpass.From + 10, UnderpassFloor), k.Road);
        k.Terrain.Ground(cut * Z(Underpass.From + 10, Underpass.To - 10), k.Road, UnderpassFloor, 1f);
        k.Terrain.Slope(cut, new ZY(Underpass.To - 10, UnderpassFloor), new ZY(Underpass.To, 0), k.Road);
        k.Water.Surface(cut * Z(Underpass.From + 10, Underpass.To - 10), -1.8f);
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, -8), V(0, 60), V(Avenue, 60), V(Avenue, 190), V(50, 196));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, 60), V(0, Underpass.From));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, Underpass.To), V(0, 190), V(50, 196));
        k.Paths.Path(LevelKit.RoadWidth, k.Road, V(0, CrossStreet), V(100, CrossStreet));
        k.Props.LampsAlong(5, 25, V(0, 0), V(0, 60), V(Avenue, 60), V(Avenue, 190));
        k.Buildings.Building("Shed", V(Shed.X, 207), new Vector3(4, 3, 4), KitColors.Wood, BuildingStyle.Hut);
        k.Buildings.Building("Farmhouse", V(70, 206), new Vector3(12, 6, 8), k.Pastel(0), BuildingStyle.Cottage);
        static bool Open(Vector2 p) => (p.Y > 130 && p.Y < 150) || (p.Y > 100 && p.Y < 118) || p.Y > 186 || p.Y < 70;
        k.Buildings.Street(V(Avenue, 60), V(Avenue, 190), 4, 4, 111, Open, left: false);
        k.Nature.Trees(V(15, 80), V(25, 95), V(14, 110), V(26, 125), V(-20, 30), V(-25, 100), V(-20, 170), V(20, 165), V(75, 40), V(85, 100));
        return default;
    }

    protected override Goal BuildPlay(Transform root, NoParts layout, GameplayRefs refs)
    {
        var goal = Zones.GoalZone(root, "GoalZone11", Goal, vehicle: true);
        var van = Rideables.Van(root, "Van11", VanStart, 0, goal.Top);
        // The storm: rain falls round the van wherever it drives, from high enough to streak past the follow camera.
        var rain = ParticlePresets.Emitter(van.Transform, ParticlePresets.Rain, new Vector3(0, 12, 8), -Vector3.UnitY, 11, 16f);
        // heavier and paler than a shower, so it reads against the night
        rain.StartSize = rain.EndSize = 0.09f;
        rain.StartColor = Color.FromHex("#D6E6F5").WithAlpha(0.85f);
        rain.Rate = 700f;
        rain.MaxParticles = 900;
        return goal;
    }

    protected override void BuildMovers(Transform root, NoParts layout, Goal goal, GameplayRefs refs)
    {
        // The flood at the bottom of the underpass holds the van back for the rest of the level.
        Zones.DragZone(root, "FloodDrag", new Vector3(0, -2, Underpass.Mid), new Vector3(8, 3, 30));
        for (int i = 0; i < 4; i++)
        {
            float z = 108 + i * 4f / 3f;
            var there = V(i % 2 == 0 ? 33 : 47, z);
            var back = V(i % 2 == 0 ? 47 : 33, z);
            MoverKit.Bystander(root, i + 2, there, back);
        }
        var loop = new[] { V(5, CrossStreet), V(95, CrossStreet), V(95, CrossStreet + 4), V(5, CrossStreet + 4) };
        var carA = Vehicles.Car(root, Color.FromHex("#E9C46A"), 4f, CarA);
        MoverKit.Patrol(carA, root, 7f, loop);
        MoverKit.TrafficIcon(carA);
        var carB = Vehicles.Car(root, Color.FromHex("#4EA8DE"), 4f, CarB);
        MoverKit.Patrol(carB, root, 7f, loop[2], loop[3], loop[0], loop[1]);
        MoverKit.TrafficIcon(carB);
        // The runaway dog, shown by the zone just ahead of the van, leads along the avenue to the shed and idles there.
        var shed = Ambience.Pivot(root, "ShedMarker", Shed);
        var dog = Characters.Dog(root, 5, "RunawayDog", withMouthItems: false);
        dog.Transform.LocalPosition = new Vector3(0, 0, 40);
        MoverKit.Walker(dog, shed.Transform, 8f, run: true, MoverKit.DogMoves);
        dog.SetActive(false);
        goal.Complete.rotatetarget = dog;
        Zones.EventZone(root, "RunawayZone", new Vector3(0, 1, 15), refs.NoButton, new[] { dog }, Array.Empty<GameObject>());
    }
}
