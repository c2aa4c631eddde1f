/*
 * Holds a fixed table of named, grouped factory entries, each pairing a label with a delegate that
 * builds one model under a given parent. The table is filled once, when the catalogue's static
 * field is initialised, and no model is built at that point. A caller walks the array or looks an
 * entry up by name, then invokes Create with a parent transform or null, and only then do the
 * factories in the other model classes run. Sizes, colours and skin indices are fixed inside the
 * delegates, so the parent is the one thing a caller chooses.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>One prefab with a typical set of parameters, so a gallery (and the checks) can build every one by name.</summary>
public sealed record PrefabEntry(string Name, string Group, Func<Transform?, GameObject> Create);

public static class PrefabCatalog
{
    /// <summary>
    /// Called only from inside the delegates, so a hex colour is parsed when a prefab is created,
    /// not while the table is being filled.
    /// </summary>
    private static Color H(string s) => Color.FromHex(s);

    /// <summary>
    /// Filled by the static initialiser, so an exception in Build surfaces as a
    /// TypeInitializationException for whoever first touches the table. The readonly modifier fixes
    /// the reference but not the elements: a write into the array would change what Find returns.
    /// </summary>
    public static readonly PrefabEntry[] All = Build();

    private static PrefabEntry[] Build()
    {
        var list = new List<PrefabEntry>();
        // The group is just a label and need not match the class that builds the model: the buoy
        // comes from Effects but is listed under Street, and the bone comes from Characters but is
        // listed under Effects.
        void Add(string name, string group, Func<Transform?, GameObject> make) => list.Add(new PrefabEntry(name, group, make));

        // A for loop shares one variable between its iterations, so the delegate captures the copy
        // s. Capturing i would make every delegate see its final value, People.Length, which is
        // past the last skin. The label is read straight away, while the index is used only on
        // Create.
        for (int i = 0; i < Skins.People.Length; i++) { int s = i; Add("Person " + Skins.People[s].Name, "Characters", p => Characters.Person(p, s)); }
        for (int i = 0; i < 3; i++) { int s = i; Add("Dog " + Skins.Dogs[s].Name, "Characters", p => Characters.Dog(p, s)); }
        // The label comes from the dog skins at 3 to 5, while RivalDog receives 0 to 2, so the
        // entry named after Dogs[3] calls RivalDog with 0. Skins.Dogs needs at least six entries,
        // or the index fails while the table is being filled.
        for (int i = 0; i < 3; i++) { int s = i; Add("Rival " + Skins.Dogs[3 + s].Name, "Characters", p => Characters.RivalDog(p, s)); }
        Add("Mother dog", "Characters", p => Characters.Dog(p, 6, "MotherDog", withMouthItems: false));
        for (int i = 0; i < 3; i++) { int s = i; Add("Puppy " + Skins.Dogs[s].Name, "Characters", p => Characters.Puppy(p, s)); }

        Add("Bike with rider", "Vehicles", p => Vehicles.Bike(p, 0, basketPup: true));
        Add("Parked bike", "Vehicles", p => Vehicles.Bike(p, 0, "ParkedBike", withRider: false));
        Add("Van", "Vehicles", p => Vehicles.Van(p));
        Add("Reckless car", "Vehicles", p => Vehicles.Car(p, H("#D62828"), 4.2f, "RecklessCar"));
        Add("Traffic car", "Vehicles", p => Vehicles.Car(p, H("#4EA8DE"), 4f, "TrafficCar"));
        Add("Tractor", "Vehicles", p => Vehicles.Tractor(p));
        Add("Skateboard with rider", "Vehicles", p => Vehicles.Skateboard(p));
        Add("Jetski", "Vehicles", p => Vehicles.Jetski(p));
        Add("Toy boat", "Vehicles", p => Vehicles.ToyBoat(p));
        Add("Freight train", "Vehicles", p => Vehicles.Train(p, 4, passenger: false, "FreightTrain"));
        Add("Passenger train", "Vehicles", p => Vehicles.Train(p, 3, passenger: true, "PassengerTrain"));
        Add("Tram", "Vehicles", p => Vehicles.Tram(p));

        // Buildings are centred on their root, so this 6 m high house has its walls from y -3 to 3
        // and must be raised by 3 to stand on the ground. A null palette means Day.
        Add("House", "Buildings", p => Scenery.Building(p, new Vector3(14, 6, 8), Palettes.Day.Building(0), BuildingStyle.House, null, "House"));
        // The wall colour and the palette are separate arguments, so both must name Night: the
        // first darkens the walls, the second makes the windows glow.
        Add("House at night", "Buildings", p => Scenery.Building(p, new Vector3(12, 8, 10), Palettes.Night.Building(1), BuildingStyle.House, Palettes.Night, "NightHouse"));
        Add("Cottage", "Buildings", p => Scenery.Building(p, new Vector3(10, 5, 8), Palettes.Day.Building(1), BuildingStyle.Cottage, null, "Cottage"));
        Add("Shelter", "Buildings", p => Scenery.Building(p, new Vector3(14, 5, 10), Palettes.Day.Building(2), BuildingStyle.Shelter, null, "Shelter"));
        Add("Barn", "Buildings", p => Scenery.Building(p, new Vector3(16, 8, 12), H("#C0392B"), BuildingStyle.Barn, null, "Barn"));
        Add("Pet shop", "Buildings", p => Scenery.Building(p, new Vector3(12, 6, 8), Palettes.Day.Building(3), BuildingStyle.Shop, null, "PetShop"));
        Add("Cabin", "Buildings", p => Scenery.Building(p, new Vector3(8, 4, 6), KitColors.Wood, BuildingStyle.Cabin, null, "Cabin"));
        Add("Station hut", "Buildings", p => Scenery.Building(p, new Vector3(6, 3, 5), Palettes.Day.Building(1), BuildingStyle.Hut, null, "Hut"));
        Add("Ski hut", "Buildings", p => Scenery.Building(p, new Vector3(10, 5, 8), KitColors.Wood, BuildingStyle.Chalet, null, "SkiHut"));
        Add("Station house", "Buildings", p => Scenery.Building(p, new Vector3(14, 6, 8), Palettes.Day.Building(0), BuildingStyle.Station, null, "StationHouse"));
        Add("Site office", "Buildings", p => Scenery.Building(p, new Vector3(8, 3, 3), H("#F4D35E"), BuildingStyle.Office, null, "SiteOffice"));
        // At 4 m wide there is a single window column at x 0 and room for one row, which is
        // skipped for the door, so the kiosk has no Windows child.
        Add("Ice-cream kiosk", "Buildings", p => Scenery.Building(p, new Vector3(4, 3, 3), H("#F7C6D9"), BuildingStyle.Kiosk, null, "Kiosk"));
        // The Haunted style makes the windows glow by itself, even with the null palette that
        // falls back to Day.
        Add("Haunted house", "Buildings", p => Scenery.Building(p, new Vector3(20, 6, 18), H("#5E548E"), BuildingStyle.Haunted, null, "HauntedHouse"));
        Add("Kennel", "Buildings", p => Scenery.Kennel(p));
        Add("Stall", "Buildings", p => Scenery.Stall(p, H("#E63946")));
        Add("Tent", "Buildings", p => Scenery.Tent(p, H("#2A9D8F")));
        Add("Caravan", "Buildings", p => Scenery.Caravan(p));

        Add("Tree", "Nature", p => Scenery.Tree(p));
        Add("Tree at night", "Nature", p => Scenery.Tree(p, Palettes.Night, "NightTree"));
        Add("Pine", "Nature", p => Scenery.Pine(p));
        Add("Snowy pine", "Nature", p => Scenery.Pine(p, snowy: true));
        Add("Apple tree", "Nature", p => Scenery.AppleTree(p));
        Add("Oak", "Nature", p => Scenery.Oak(p));
        Add("Palm", "Nature", p => Scenery.Palm(p));
        Add("Hedge", "Nature", p => Scenery.Hedge(p, 10));
        Add("Rock", "Nature", p => Scenery.Rock(p, 3));
        Add("Flower bed", "Nature", p => Scenery.FlowerBed(p));
        Add("Water", "Nature", p => Scenery.Water(p, 30, 20));
        // Same size as the day water, yet the two do not share a mesh, because the palette name is
        // part of the mesh key.
        Add("Night water", "Nature", p => Scenery.Water(p, 30, 20, Palettes.Night, "NightWater"));
        Add("Shore", "Nature", p => Scenery.Shore(p, 30, 6));
        Add("Lawn", "Nature", p => Scenery.Ground(p, 20, 20, Palettes.Day.Grass, "Lawn"));
        Add("Soft soil", "Nature", p => Scenery.Soil(p, mound: false));
        Add("Bone mound", "Nature", p => Scenery.Soil(p, mound: true, "Mound"));

        // Runs from z 0 to 40 instead of being centred. A width of 8 is just enough for centre
        // dashes, which start at z 1, 6 and so on to 36, eight in all; the 5 m bike path below
        // gets none.
        Add("Road", "Street", p => Scenery.Road(p, 40, 8));
        Add("Bike path", "Street", p => Scenery.Road(p, 40, 5, path: true, name: "BikePath"));
        Add("Track", "Street", p => Scenery.Track(p, 40));
        Add("Fence", "Street", p => Scenery.Fence(p, 10));
        Add("Gate", "Street", p => Scenery.GateLeaf(p));
        Add("Lamp post", "Street", p => Scenery.LampPost(p));
        Add("Lamp post at night", "Street", p => Scenery.LampPost(p, Palettes.Night, "NightLamp"));
        Add("Traffic pole", "Street", p => Scenery.TrafficPole(p));
        // Some factories return a small object holding the root and its moving parts. Create must
        // return a GameObject, so Root is taken, and the parts are then reached as named children.
        Add("Crossing lamp", "Street", p => Scenery.CrossingLamp(p).Root);
        Add("Tunnel hill", "Street", p => Scenery.TunnelHill(p, new Vector3(110, 12, 20)));
        Add("Platform", "Street", p => Scenery.Platform(p, 60, 6));
        Add("Ramp", "Street", p => Scenery.Ramp(p, 6, 1.5f, 6));
        Add("Deck", "Street", p => Scenery.Deck(p, new Vector3(12, 0.3f, 4)));
        Add("Railing", "Street", p => Scenery.Railing(p, 10));
        Add("Bench", "Street", p => Scenery.Bench(p));
        Add("Fountain", "Street", p => Scenery.Fountain(p));
        Add("Windmill", "Street", p => Scenery.Windmill(p).Root);
        Add("Lighthouse", "Street", p => Scenery.Lighthouse(p).Root);
        Add("Scarecrow", "Street", p => Scenery.Scarecrow(p));
        Add("Crate", "Street", p => Scenery.Crate(p).Root);
        Add("Car wreck", "Street", p => Scenery.CarWreck(p, H("#4EA8DE")));
        Add("Tyre stack", "Street", p => Scenery.TyreStack(p));
        Add("Pipe", "Street", p => Scenery.Pipe(p));
        Add("Basket", "Street", p => Scenery.Basket(p));
        Add("Buoy", "Street", p => Effects.Buoy(p, red: true));

        Add("Fire", "Effects", p => Effects.Fire(p));
        Add("Smoke", "Effects", p => Effects.Smoke(p));
        Add("Extinguisher", "Effects", p => Effects.Extinguisher(p));
        Add("Sand spray", "Effects", p => Effects.SandSpray(p));
        Add("Goal beacon", "Effects", p => Effects.GoalBeacon(p));
        Add("Checkpoint ring", "Effects", p => Effects.FloorRing(p));
        Add("Arrow", "Effects", p => Effects.Arrow(p));
        Add("Sunburst", "Effects", p => Effects.Sunburst(p));
        Add("Balloons", "Effects", p => Effects.Balloons(p));
        Add("Bunting", "Effects", p => Effects.Bunting(p, 12));
        Add("Finish arch", "Effects", p => Effects.FinishArch(p));
        Add("Treat bowl", "Effects", p => Effects.TreatBowl(p));
        Add("Bone", "Effects", p => Characters.Bone(p));
        Add("Ball", "Effects", p => Characters.Ball(p));
        Add("Squeaky duck", "Effects", p => Characters.SqueakyDuck(p));

        // The entry name is the enum member's name, so a new Animal value is listed automatically
        // and renaming one changes the name that Find expects.
        foreach (var a in Enum.GetValues<Animal>()) { var k = a; Add(k.ToString(), "Animals", p => Animals.Create(p, k)); }

        // The root is the hub, not the ground: with the default diameter of 22 the legs end 12 m
        // below it.
        Add("Ferris wheel", "Rides", p => Rides.FerrisWheel(p).Root);
        Add("Whirl ride", "Rides", p => Rides.WhirlRide(p).Root);
        Add("Swing ship", "Rides", p => Rides.SwingShip(p).Root);
        Add("Prize wheel", "Rides", p => Rides.PrizeWheel(p).Root);
        Add("Disco ball", "Rides", p => Rides.DiscoBall(p));
        Add("Neon ring", "Rides", p => Rides.NeonRing(p, H("#FF5DA2")));
        Add("Neon sign", "Rides", p => Rides.NeonSign(p));
        Add("Spotlight tower", "Rides", p => Rides.SpotlightTower(p).Root);
        Add("Lifeguard tower", "Rides", p => Rides.LifeguardTower(p));
        // The last two numbers are ground heights, and each pylon is as tall as the cable end
        // above its ground: 2.5 - 0 = 2.5 m at the start and -10 - (-12) = 2 m at the end.
        Add("Zipline", "Rides", p => Rides.ZiplineRig(p, new Vector3(0, 2.5f, 0), new Vector3(0, -10, 140), 0, -12));
        Add("Zip rider", "Rides", p => Rides.ZipRider(p));
        Add("Branch", "Rides", p => Rides.Branch(p));
        Add("Rock pillar", "Rides", p => Rides.RockPillar(p, 10));
        // The posts reach 10 m below the root, while the log hangs from y -1.5 to -6, leaving 4 m
        // beneath it at rest.
        Add("Swinging log", "Rides", p => Rides.SwingingLog(p, 10).Root);
        return list.ToArray();
    }

    /// <summary>
    /// Scans the table in order and returns the first exact, case-sensitive match, so "tree" does
    /// not find "Tree" and a later duplicate name would be unreachable here. An unknown or null
    /// name gives null, which the caller must handle.
    /// </summary>
    public static PrefabEntry? Find(string name)
    {
        foreach (var e in All) if (string.Equals(e.Name, name, StringComparison.Ordinal)) return e;
        return null;
    }
}
