/*
 * Builds vehicles from simple shapes: bike, van, car, tractor, skateboard, jetski, toy boat, train
 * and tram. Each public builder makes a root node, hangs named mesh parts on it, adds a person or
 * puppy where its code calls for one, and returns the root. Meshes are fetched from MeshKit.Get by
 * a string key, so a key has to include each argument that changes the shape or colour. Trains and
 * the tram face +x and the others face +z. Part heights are measured from the root, whose height
 * above the ground differs between vehicles, so changing one means reworking the wheels and body
 * too.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

/// <summary>Vehicles with their riders. Roots sit where the scene places them; wheels are children so they can spin.</summary>
public static class Vehicles
{
    // Bike: frame 0.3×0.9×1.7 with Ø0.7 wheels; the root rides 0.5 m above the ground.
    public static readonly Vector3 BikeFrameSize = new(0.3f, 0.9f, 1.7f);
    /// <summary>
    /// Sets both the tyre's outer radius and the axle height, so the tyres stay on the ground if it
    /// changes: the axle lies at -0.5 + 0.35 = -0.15 and the tyre's lowest point at -0.15 - 0.35 =
    /// -0.5.
    /// </summary>
    public const float BikeWheelDiameter = 0.7f;
    /// <summary>
    /// Subtract this from a height above the ground to get a height in the bike's root space.
    /// </summary>
    private const float BikeRootHeight = 0.5f;

    private static Mesh BikeFrame => MeshKit.Get("bike.frame", static b =>
    {
        var red = Color.FromHex("#E63946");
        float wy = -BikeRootHeight + BikeWheelDiameter / 2; // wheel axle height in root space
        var rear = new Vector3(0, wy, -0.6f); var front = new Vector3(0, wy, 0.6f);
        var seat = new Vector3(0, 0.15f, -0.25f); var bars = new Vector3(0, 0.3f, 0.5f);
        var crank = new Vector3(0, wy, -0.05f);
        // Rear axle, seat and crank are joined into a closed triangle; the chained calls work
        // because Beam hands the builder back.
        b.Beam(rear, seat, 0.05f, red).Beam(seat, crank, 0.06f, red).Beam(crank, rear, 0.05f, red);
        // Both tubes end 0.12 below and 0.05 behind the handlebar, so they run into the steering
        // column instead of the grips.
        b.Beam(seat, bars + new Vector3(0, -0.12f, -0.05f), 0.06f, red).Beam(crank, bars + new Vector3(0, -0.12f, -0.05f), 0.06f, red);
        b.Beam(bars, front, 0.05f, KitColors.Metal);
        b.Box(seat + new Vector3(0, 0.05f, 0), new Vector3(0.14f, 0.05f, 0.24f), KitColors.Rubber);
        b.Box(bars, new Vector3(0.3f, 0.04f, 0.04f), KitColors.Rubber);
        // The basket spans y 0.14 to 0.30 and z 0.59 to 0.85. Bike seats BasketPup at (0, 0.2,
        // 0.72), so the two have to move together.
        b.Box(new Vector3(0, 0.22f, 0.72f), new Vector3(0.3f, 0.16f, 0.26f), Color.FromHex("#C8A165")); // basket
    });

    private static Mesh BikeWheel => MeshKit.Get("bike.wheel", static b =>
    {
        // Ring and Cylinder are built about the y axis; this quarter turn about z lays that axis
        // along x, as the axle needs.
        b.Push(Vector3.Zero, new Vector3(0, 0, 90));
        b.Ring(Vector3.Zero, 0.28f, BikeWheelDiameter / 2, 0.06f, 12, KitColors.Rubber);
        b.Cylinder(new Vector3(0, -0.04f, 0), 0.05f, 0.05f, 0.08f, 6, KitColors.Metal);
        b.Pop();
        // The spokes come after Pop because they are already laid out in the wheel's y–z plane.
        // Their length of 0.56 is twice the ring's inner radius of 0.28, so they just reach the
        // tyre.
        b.Box(Vector3.Zero, new Vector3(0.02f, 0.56f, 0.02f), KitColors.Metal);
        b.Box(Vector3.Zero, new Vector3(0.02f, 0.02f, 0.56f), KitColors.Metal);
    });

    /// <summary>
    /// Bike root → Body → Frame (WheelF, WheelB), Rider (a seated person), BasketPup (hidden unless asked for).
    /// </summary>
    public static GameObject Bike(Transform? parent, int riderSkin = 0, string name = "Bike", bool withRider = true, bool basketPup = false)
    {
        var root = Node(name, parent);
        // Frame, rider and pup all hang on Body, so tilting or shifting it moves them together
        // while the root stays put.
        var body = Node("Body", root.Transform);
        var frame = Part("Frame", body.Transform, BikeFrame, shadow: 0.6f);
        // The same axle height as in the frame mesh, and z ±0.6 repeats its rear and front points;
        // change both places or the wheels leave the fork.
        float wy = -BikeRootHeight + BikeWheelDiameter / 2;
        Part("WheelF", frame.Transform, BikeWheel, pos: new Vector3(0, wy, 0.6f));
        Part("WheelB", frame.Transform, BikeWheel, pos: new Vector3(0, wy, -0.6f));
        if (withRider)
        {
            var rider = Characters.Person(body.Transform, riderSkin, "Rider");
            // The saddle is centred at y 0.2, and the person's root goes 0.9 below it so that the
            // seated body, not the feet, meets the saddle. Jetski uses the same 0.9.
            rider.Transform.LocalPosition = new Vector3(0, 0.2f - 0.9f, -0.25f);
            Characters.PoseSeated(rider);
            // Limb angles are set after PoseSeated so that the pose cannot overwrite them. The
            // lookups go by child name, and a limb that is not found would fail here with a null
            // reference.
            rider.Transform.Find("ArmL")!.LocalEulerAngles = new Vector3(-60, 0, 0);
            rider.Transform.Find("ArmR")!.LocalEulerAngles = new Vector3(-60, 0, 0);
            // feet down on the pedals, one forward and one back, rather than out in front as on a chair
            rider.Transform.Find("LegL")!.LocalEulerAngles = new Vector3(-40, 0, 0);
            rider.Transform.Find("LegR")!.LocalEulerAngles = new Vector3(-10, 0, 0);
            rider.SetBlobShadows(false);
        }
        // The pup is built whether or not it is wanted and only switched off, so it can appear
        // later by activating this child.
        var pup = Characters.Puppy(body.Transform, 0, "BasketPup");
        pup.Transform.LocalPosition = new Vector3(0, 0.2f, 0.72f);
        pup.SetBlobShadows(false);
        pup.SetActive(basketPup);
        return root;
    }

    // Van: 2.2×2×5, white with a blue stripe; its root rides 0.6 m above the ground.
    public static readonly Vector3 VanSize = new(2.2f, 2f, 5f);

    private static Mesh VanBody => MeshKit.Get("van.body", static b =>
    {
        // The floor of the body in root space: 0.35 above the ground, with the root 0.6 up. The
        // heights below are counted from here.
        float y0 = -0.6f + 0.35f;
        b.Box(new Vector3(0, y0 + 0.8f, -0.3f), new Vector3(2.2f, 1.6f, 4.4f), KitColors.White);
        b.Box(new Vector3(0, y0 + 0.45f, 2.15f), new Vector3(2.1f, 0.9f, 0.7f), KitColors.White); // bonnet
        // The stripe is 2 cm wider and longer than the main box, so it stands 1 cm proud on each
        // side and does not flicker against the same plane.
        b.Box(new Vector3(0, y0 + 0.8f, -0.3f), new Vector3(2.22f, 0.25f, 4.42f), KitColors.VanBlue); // stripe
        // The windscreen lies at z 1.91, 1 cm ahead of the main box, whose front is at -0.3 + 2.2
        // = 1.9.
        b.Quad(new(-0.95f, y0 + 1.0f, 1.91f), new(-0.95f, y0 + 1.5f, 1.91f), new(0.95f, y0 + 1.5f, 1.91f), new(0.95f, y0 + 1.0f, 1.91f), Color.FromHex("#2B3A55"));
        b.Box(new Vector3(0, y0 + 0.2f, 2.5f), new Vector3(2.2f, 0.2f, 0.1f), KitColors.Rubber);   // bumper
        b.Box(new Vector3(0, y0 + 0.2f, -2.5f), new Vector3(2.2f, 0.2f, 0.1f), KitColors.Rubber);
        // Two crossed bars centred at z -2.51 reach back to -2.52, which keeps them in front of
        // the stripe's rear face at -2.51.
        b.Box(new Vector3(0, y0 + 0.7f, -2.51f), new Vector3(0.6f, 0.3f, 0.02f), Color.FromHex("#E63946")); // cross on the back door
        b.Box(new Vector3(0, y0 + 0.7f, -2.51f), new Vector3(0.2f, 0.7f, 0.02f), Color.FromHex("#E63946"));
    });

    /// <summary>
    /// Radius and width are both in the key, since vehicles ask for different sizes. The mesh is
    /// centred on its axle, so a wheel part turns in place about x.
    /// </summary>
    private static Mesh Wheel(float r, float w) => MeshKit.Get("wheel" + F(r) + F(w), b =>
    {
        b.CylinderX(Vector3.Zero, r, w, 10, KitColors.Rubber);
        // The hub is 2 cm wider than the tyre and so shows 1 cm on either side.
        b.CylinderX(Vector3.Zero, r * 0.5f, w + 0.02f, 6, KitColors.Metal);
    });

    /// <summary>
    /// Lamp and beacon meshes are plain white; Van supplies their colour through the glow
    /// materials.
    /// </summary>
    private static Mesh Headlight => MeshKit.Get("van.headlight", static b => b.Box(Vector3.Zero, new Vector3(0.35f, 0.2f, 0.05f), Color.White));
    private static Mesh RoofBeacon => MeshKit.Get("van.beacon", static b => b.Box(Vector3.Zero, new Vector3(0.6f, 0.3f, 0.3f), Color.White));

    /// <summary>Van root → Body, wheels, Headlights (glowing), Beacon (orange, to spin) and a Driver.</summary>
    public static GameObject Van(Transform? parent, string name = "Van")
    {
        var root = Node(name, parent);
        Part("Body", root.Transform, VanBody, shadow: 2.2f);
        // The axle height is the radius less the root height, 0.4 - 0.6 = -0.2, which rests the
        // tyres on the ground. Their outer faces are at 0.95 + 0.15 = 1.1, level with the body's
        // sides.
        AddWheels(root.Transform, Wheel(0.4f, 0.3f), 0.95f, -0.2f, 1.6f, -1.6f);
        // Both lamps share one parent node, so they can be switched on or off as one.
        var lights = Node("Headlights", root.Transform);
        var glow = MaterialKit.Glow(KitColors.Lamp, 1.2f);
        Part("HeadlightL", lights.Transform, Headlight, glow, new Vector3(-0.7f, 0.15f, 2.51f));
        Part("HeadlightR", lights.Transform, Headlight, glow, new Vector3(0.7f, 0.15f, 2.51f));
        // The beacon's mesh is centred on its own origin, so turning this part spins it on the
        // spot.
        Part("Beacon", root.Transform, RoofBeacon, MaterialKit.Glow(KitColors.Arrow, 0.8f), new Vector3(0, 1.55f, 0.6f));
        return root;
    }

    /// <summary>
    /// Places one shared wheel mesh at four corners, mirrored in x. The height y is the axle's, so
    /// it has to suit both the wheel's radius and the vehicle's root height.
    /// </summary>
    private static void AddWheels(Transform root, Mesh wheel, float x, float y, float zf, float zb)
    {
        Part("WheelFL", root, wheel, pos: new Vector3(-x, y, zf));
        Part("WheelFR", root, wheel, pos: new Vector3(x, y, zf));
        Part("WheelBL", root, wheel, pos: new Vector3(-x, y, zb));
        Part("WheelBR", root, wheel, pos: new Vector3(x, y, zb));
    }

    /// <summary>A small car (reckless drivers, traffic): 2 wide, 1.4 tall, <paramref name="length"/> long; root 0.6 m up.</summary>
    public static GameObject Car(Transform? parent, Color color, float length = 4.2f, string name = "Car")
    {
        // Colour and length are baked into the mesh, so both go into the key; cars that agree in
        // both ask for the same one.
        var mesh = MeshKit.Get("car" + C(color) + F(length), b =>
        {
            // The underside is 0.25 above the ground, in a space whose origin is 0.6 up.
            float y0 = -0.6f + 0.25f;
            b.Box(new Vector3(0, y0 + 0.35f, 0), new Vector3(2f, 0.7f, length), color);
            b.Box(new Vector3(0, y0 + 0.95f, -0.2f), new Vector3(1.8f, 0.5f, length * 0.5f), color, MeshBuilder.Shade(color, 1.1f));
            b.Quad(new(-0.8f, y0 + 0.75f, length * 0.05f + 0.01f), new(-0.8f, y0 + 1.12f, length * 0.05f + 0.01f),
                new(0.8f, y0 + 1.12f, length * 0.05f + 0.01f), new(0.8f, y0 + 0.75f, length * 0.05f + 0.01f), Color.FromHex("#2B3A55"));
            // Centred on the front face and 4 cm thick, so each lamp sticks out 2 cm whatever the
            // length.
            b.Box(new Vector3(-0.65f, y0 + 0.4f, length / 2), new Vector3(0.3f, 0.15f, 0.04f), KitColors.Lamp);
            b.Box(new Vector3(0.65f, y0 + 0.4f, length / 2), new Vector3(0.3f, 0.15f, 0.04f), KitColors.Lamp);
        });
        var root = Node(name, parent);
        Part("Body", root.Transform, mesh, shadow: 2f);
        // The axles move with the length: 4.2 m puts them at z ±1.344. The height is again radius
        // less root height, 0.3 - 0.6 = -0.3.
        AddWheels(root.Transform, Wheel(0.3f, 0.25f), 0.9f, -0.3f, length * 0.32f, -length * 0.32f);
        return root;
    }

    /// <summary>A green farm tractor 2.5×2.5×4 with big rear wheels; root on the ground.</summary>
    public static GameObject Tractor(Transform? parent, string name = "Tractor")
    {
        var green = Color.FromHex("#3A8D3F");
        var mesh = MeshKit.Get("tractor", b =>
        {
            b.Box(new Vector3(0, 1.0f, 0.6f), new Vector3(1.2f, 0.9f, 2.4f), green);
            b.Box(new Vector3(0, 1.7f, -0.8f), new Vector3(1.6f, 1.6f, 1.4f), green, KitColors.White);
            // The cab's front is at -0.8 + 0.7 = -0.1, so the glass sits 1 cm ahead of it, and it
            // starts at y 1.5, just above the bonnet's top at 1.45.
            b.Quad(new(-0.7f, 1.5f, -0.09f), new(-0.7f, 2.3f, -0.09f), new(0.7f, 2.3f, -0.09f), new(0.7f, 1.5f, -0.09f), Color.FromHex("#2B3A55"));
            b.Cylinder(new Vector3(0.4f, 1.45f, 1.4f), 0.07f, 0.07f, 0.9f, 6, KitColors.Rubber);
        });
        var root = Node(name, parent);
        Part("Body", root.Transform, mesh, shadow: 2f);
        // AddWheels takes one mesh and one height for all four corners, so these two sizes are
        // placed by hand. With the root on the ground, each axle height equals its wheel's radius.
        var big = Wheel(0.75f, 0.45f); var small = Wheel(0.45f, 0.3f);
        Part("WheelBL", root.Transform, big, pos: new Vector3(-1.02f, 0.75f, -0.9f));
        Part("WheelBR", root.Transform, big, pos: new Vector3(1.02f, 0.75f, -0.9f));
        Part("WheelFL", root.Transform, small, pos: new Vector3(-0.8f, 0.45f, 1.4f));
        Part("WheelFR", root.Transform, small, pos: new Vector3(0.8f, 0.45f, 1.4f));
        // Skin 3 is the Farmer entry in Skins.People; reordering that list would change who
        // drives.
        var driver = Characters.Person(root.Transform, 3, "Driver", withCarriedPup: false);
        driver.Transform.LocalPosition = new Vector3(0, 0.55f, -0.8f);
        Characters.PoseSeated(driver);
        driver.SetBlobShadows(false);
        return root;
    }

    // Skateboard: deck 0.25×0.1×0.8; the root rides 0.3 m up.
    private static Mesh Board => MeshKit.Get("skateboard", static b =>
    {
        // The deck's top is at -0.2 + 0.02 = -0.18, the height at which Skateboard stands the
        // rider.
        b.Box(new Vector3(0, -0.2f, 0), new Vector3(0.25f, 0.04f, 0.8f), Color.FromHex("#7B2CBF"), Color.FromHex("#2A2A2E"));
        foreach (var z in new[] { -0.28f, 0.28f })
        {
            b.Box(new Vector3(0, -0.235f, z), new Vector3(0.2f, 0.03f, 0.04f), KitColors.Metal);
            // These wheels are part of the board's mesh and cannot spin by themselves. They reach
            // down to -0.295, just clear of the ground at -0.3.
            b.CylinderX(new Vector3(-0.1f, -0.26f, z), 0.035f, 0.04f, 6, Color.FromHex("#F4D35E"));
            b.CylinderX(new Vector3(0.1f, -0.26f, z), 0.035f, 0.04f, 6, Color.FromHex("#F4D35E"));
        }
    });

    /// <summary>Skateboard root → Board, Rider (standing sideways, knees soft).</summary>
    public static GameObject Skateboard(Transform? parent, int riderSkin = 0, string name = "Skateboard")
    {
        var root = Node(name, parent);
        Part("Board", root.Transform, Board, shadow: 0.5f);
        var rider = Characters.Person(root.Transform, riderSkin, "Rider", withCarriedPup: false);
        rider.Transform.LocalPosition = new Vector3(0, -0.18f, 0);
        rider.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Opposite signs about z mirror the arms, holding them out on both sides for balance.
        rider.Transform.Find("ArmL")!.LocalEulerAngles = new Vector3(0, 0, -35);
        rider.Transform.Find("ArmR")!.LocalEulerAngles = new Vector3(0, 0, 35);
        rider.SetBlobShadows(false);
        return root;
    }

    /// <summary>Jetski: yellow hull 1×0.8×2.8 with a seated rider; root at the waterline.</summary>
    public static GameObject Jetski(Transform? parent, int riderSkin = 0, string name = "Jetski", bool withRider = true)
    {
        var hull = MeshKit.Get("jetski", static b =>
        {
            var yellow = Color.FromHex("#FFC300");
            // The side outline is given as (z, y) pairs, stern to bow, and extruded across x. It
            // runs from 0.3 below the waterline to 0.3 above.
            Span<Vector2> side = [new(-1.4f, -0.3f), new(-1.4f, 0.25f), new(0.6f, 0.3f), new(1.4f, 0.1f), new(1.1f, -0.3f)];
            b.ExtrudeX(side, -0.5f, 0.5f, yellow, MeshBuilder.Shade(yellow, 0.9f));
            b.Box(new Vector3(0, 0.35f, -0.5f), new Vector3(0.45f, 0.15f, 1.1f), KitColors.Rubber);
            b.Box(new Vector3(0, 0.55f, 0.55f), new Vector3(0.6f, 0.06f, 0.06f), KitColors.Rubber);
            b.Beam(new Vector3(0, 0.3f, 0.7f), new Vector3(0, 0.55f, 0.55f), 0.08f, KitColors.Rubber);
        });
        var root = Node(name, parent);
        Part("Hull", root.Transform, hull, shadow: 1.2f);
        if (withRider)
        {
            var rider = Characters.Person(root.Transform, riderSkin, "Rider", withCarriedPup: false);
            // The seat pad's top is at 0.425, so 0.42 is the sitting height, with the person's
            // root 0.9 below it as on the bike.
            rider.Transform.LocalPosition = new Vector3(0, 0.42f - 0.9f, -0.45f);
            Characters.PoseSeated(rider);
            rider.SetBlobShadows(false);
        }
        return root;
    }

    /// <summary>The toy boat's puppy, aboard and hidden until the rescue.</summary>
    public const string BoatPupName = "BoatPup";

    /// <summary>Toy boat: red hull 1.2×0.5×2 with a mast and a sail; BoatPup rides along hidden until the rescue.</summary>
    public static GameObject ToyBoat(Transform? parent, string name = "ToyBoat")
    {
        var hull = MeshKit.Get("toyboat", static b =>
        {
            var red = Color.FromHex("#D62828");
            // In (z, y) pairs again: a square stern at -1 and a bow that slopes from 0.7 at the
            // keel to 1 at the deck. The root is at the keel.
            Span<Vector2> side = [new(-1f, 0f), new(-1f, 0.5f), new(1f, 0.5f), new(0.7f, 0f)];
            b.ExtrudeX(side, -0.6f, 0.6f, red, MeshBuilder.Shade(red, 0.9f));
            b.Box(new Vector3(0, 0.5f, 0), new Vector3(1.1f, 0.02f, 1.9f), KitColors.Wood);
            b.Cylinder(new Vector3(0, 0.5f, 0.1f), 0.04f, 0.04f, 1.6f, 6, KitColors.DarkWood);
            // The sail is two triangles 2 cm apart with opposite corner order, so that one faces
            // each side.
            b.Triangle(new Vector3(0.01f, 0.65f, -0.7f), new Vector3(0.01f, 2.0f, 0.05f), new Vector3(0.01f, 0.65f, 0.05f), KitColors.White);
            b.Triangle(new Vector3(-0.01f, 0.65f, -0.7f), new Vector3(-0.01f, 0.65f, 0.05f), new Vector3(-0.01f, 2.0f, 0.05f), KitColors.White);
        });
        var root = Node(name, parent);
        Part("Hull", root.Transform, hull, shadow: 0.9f);
        // The pup stands on the deck ahead of the mast. It takes its name from the constant, so
        // code that reveals it can look it up by the same one.
        var pup = Characters.Puppy(root.Transform, 0, BoatPupName);
        pup.Transform.LocalPosition = new Vector3(0, 0.5f, 0.55f);
        pup.SetBlobShadows(false);
        pup.SetActive(false);
        return root;
    }

    // Trains run along +x with the root at the front; cars trail back along −x.
    private static Mesh Locomotive(Color c) => MeshKit.Get("loco" + C(c), b =>
    {
        b.Box(new Vector3(-6, 0.5f, 0), new Vector3(12, 0.6f, 3), KitColors.Rubber);
        b.Box(new Vector3(-7, 2.2f, 0), new Vector3(10, 2.8f, 2.8f), c, MeshBuilder.Shade(c, 0.8f));
        b.Box(new Vector3(-1.2f, 2.6f, 0), new Vector3(2.4f, 2.8f, 3f), c, MeshBuilder.Shade(c, 0.8f));
        b.Quad(new(-0.01f, 2.9f, -1.2f), new(-0.01f, 3.7f, -1.2f), new(-0.01f, 3.7f, 1.2f), new(-0.01f, 2.9f, 1.2f), Color.FromHex("#2B3A55"));
        // Reaches x 0.01, so the lamp bar stands 1 cm out of the cab's front.
        b.Box(new Vector3(-0.02f, 1.3f, 0), new Vector3(0.06f, 0.3f, 2.4f), KitColors.Lamp);
        b.Box(new Vector3(-8, 3.75f, 0), new Vector3(3, 0.3f, 1.6f), KitColors.Rail);
        TrainWheels(b, -12, 0);
    });

    /// <summary>
    /// Adds pairs of wheels between x0 and x1, with axles across the track along z. Radius and
    /// height are both 0.45, so they touch y 0, the level of the root.
    /// </summary>
    private static void TrainWheels(MeshBuilder b, float x0, float x1)
    {
        // Axles start 1.5 from the rear and stop short of the last 0.5. A span of 12 gives -10.5,
        // -7.5, -4.5 and -1.5; a span of 11 gives three, because the next would fall exactly on
        // the excluded -0.5.
        for (float x = x0 + 1.5f; x < x1 - 0.5f; x += 3f)
        {
            b.CylinderZ(new Vector3(x, 0.45f, -1.3f), 0.45f, 0.2f, 8, KitColors.Rubber);
            b.CylinderZ(new Vector3(x, 0.45f, 1.3f), 0.45f, 0.2f, 8, KitColors.Rubber);
        }
    }

    /// <summary>
    /// Builds a car from x 0 back to -len, on wheels at y 0 and with its roof at h. All four
    /// arguments shape the mesh, so all four are in the key.
    /// </summary>
    private static Mesh Wagon(Color c, float len, float h, bool windows) => MeshKit.Get("wagon" + C(c) + F(len) + F(h) + windows, b =>
    {
        b.Box(new Vector3(-len / 2, 0.5f, 0), new Vector3(len, 0.6f, 3), KitColors.Rubber);
        // The body fills the height from the underframe's top at 0.8 up to h, and stops 0.1 short
        // of the underframe at both ends.
        b.Box(new Vector3(-len / 2, 0.8f + (h - 0.8f) / 2, 0), new Vector3(len - 0.2f, h - 0.8f, 3), c, MeshBuilder.Shade(c, 0.8f));
        if (windows)
            for (float x = -1.5f; x > -len + 1.2f; x -= 1.8f)
            {
                // Windows are 1.1 wide and 1.8 apart. The loop's limit keeps the last one's far
                // edge within the body, which ends at -len + 0.1: for 11 m the last runs from -8.7
                // to -9.8. The two sides list their corners in opposite x order so that each faces
                // outwards.
                b.Quad(new(x, 1.9f, -1.51f), new(x, 2.8f, -1.51f), new(x - 1.1f, 2.8f, -1.51f), new(x - 1.1f, 1.9f, -1.51f), KitColors.Lamp);
                b.Quad(new(x - 1.1f, 1.9f, 1.51f), new(x - 1.1f, 2.8f, 1.51f), new(x, 2.8f, 1.51f), new(x, 1.9f, 1.51f), KitColors.Lamp);
            }
        TrainWheels(b, -len, 0);
    });

    /// <summary>A train of a locomotive (Loco, 12 m) and cars (Car0…), 1 m apart; returns the root at the front.</summary>
    public static GameObject Train(Transform? parent, int cars, bool passenger, string name = "Train")
    {
        var root = Node(name, parent);
        var locoColor = passenger ? Color.FromHex("#2A9D8F") : Color.FromHex("#C0392B");
        Part("Loco", root.Transform, Locomotive(locoColor), shadow: 3f);
        // The locomotive ends at -12, so the first car starts after a 1 m gap. Each car is 11 long
        // and the step is 12, which keeps that gap; TrainLength relies on the same figures, so two
        // cars end at -36.
        float x = -13f;
        var wagonColors = new[] { Color.FromHex("#8D6E63"), Color.FromHex("#607D8B"), Color.FromHex("#A1887F") };
        for (int i = 0; i < cars; i++)
        {
            var mesh = passenger ? Wagon(Color.FromHex("#E9F5F2"), 11, 3.8f, true) : Wagon(wagonColors[i % 3], 11, 3.5f, false);
            // The invariant culture keeps names such as Car0 the same under any system language,
            // so lookups by name hold.
            Part("Car" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform, mesh, pos: new Vector3(x, 0, 0), shadow: 3f);
            x -= 12f;
        }
        return root;
    }

    /// <summary>Length in metres of a train built by <see cref="Train"/> with this many cars.</summary>
    public static float TrainLength(int cars) => 12f + cars * 12f;

    /// <summary>A mountain tram: two 12 m cars on one root, 24 m in all.</summary>
    public static GameObject Tram(Transform? parent, string name = "Tram")
    {
        var root = Node(name, parent);
        var red = Color.FromHex("#D62828");
        Part("Car0", root.Transform, Wagon(red, 11.8f, 3.4f, true), shadow: 3f);
        // The first car ends at -11.8, which leaves a 0.3 m gap before this one.
        Part("Car1", root.Transform, Wagon(red, 11.8f, 3.4f, true), pos: new Vector3(-12.1f, 0, 0), shadow: 3f);
        return root;
    }
}
