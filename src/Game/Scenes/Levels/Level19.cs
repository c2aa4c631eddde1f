using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Barn Alarm: a farmyard with the farmhouse, the sheep pen and the barn with its doorway.</summary>
public sealed class Level19 : LevelContent<Level19.Layout>
{
    /// <summary>The dog looks at the farmer's window the dog barks under.</summary>
    public static readonly Vector3 FarmhouseWindow = new(-20, 3, 56);
    /// <summary>Centre of the bark zone under the window, from the farmhouse wall out.</summary>
    public static readonly Vector3 BarkZone = new(-20, 1, 55);
    /// <summary>The barn door slides from here 5 m along +x, clearing the 3 m opening.</summary>
    public static readonly Vector3 DoorClosed = new(23, 2, 110), DoorOpen = new(28, 2, 110);
    /// <summary>Where the dog waits in front of the barn door.</summary>
    public static readonly Vector3 BarnFront = new(23, 0, 104);
    public static readonly Vector3 Goal = new(23, 1.5f, 116);
    public static readonly Vector3 FarmerStart = new(-25, 0, 56), FarmerSpot = new(18, 0, 106);
    public const float DoorSpeed = 2f;
    public const string DoorMoverName = "BarnDoorMover";
    private static readonly Vector3 DoorSize = new(4, 4, 0.3f);
    private static readonly Color DoorColor = Color.FromHex("#8C2F23");
    private static readonly Vector3 WindowSize = new(1.6f, 1.2f, 0.1f);
    public const string BarkZoneName = "BarkZone";

    public override LevelSpec Spec { get; } = new(
        Number: 19,
        Kind: ControlKind.Dog, DogTarget: 4,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 50,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(BarkZone),
            Auto.Press(Auto.ZoneButton(BarkZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(BarnFront),
            Auto.WaitUntil("the barn door is open", Auto.Local(DoorMoverName, p => p.X >= DoorOpen.X - 0.5f)),
            Auto.WalkTo(Goal)));

    /// <summary>The barn the goal turns to, its closed door, the farmer's window dark and lit, and the windmill.</summary>
    public readonly record struct Layout(GameObject Barn, GameObject DoorClosed, GameObject WindowDark, GameObject WindowLit, Windmill Mill);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-60, 60) * Z(-10, 150), MeshBuilder.Shade(k.Grass, 0.95f));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(BarkZone.X, BarkZone.Z));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(BarkZone.X, BarkZone.Z), V(BarnFront.X, BarnFront.Z), V(DoorClosed.X, DoorClosed.Z));
        k.Buildings.Building("Farmhouse", V(-25, 62), new Vector3(12, 7, 10), k.Pastel(1), BuildingStyle.Cottage);
        var barn = k.Buildings.HollowBarn(new Vector3(DoorClosed.X, 4.5f, 117), new Vector3(16, 9, 14), 3f, 4f);
        var door = k.Props.SwitchableBox("BarnDoorClosed", DoorClosed, DoorSize, DoorColor);
        // the farmer's bedroom window over the front door: dark until the barking wakes him
        var pane = new Vector3(FarmhouseWindow.X, FarmhouseWindow.Y, 56.93f);
        var dark = k.Props.SwitchableBox("WindowDark", pane, WindowSize, Color.FromHex("#2B3440"), solid: false);
        var lit = k.Props.SwitchableBox("WindowLit", pane, WindowSize, KitColors.Lamp, active: false, solid: false);
        lit.GetComponent<MeshRenderer>()!.Material = MaterialKit.Glow(KitColors.Lamp, 1.4f);
        k.Fences.FenceRect(X(20, 50) * Z(20, 60));
        var mill = k.Props.Windmill(V(-45, 120));
        k.Nature.Trees(V(-45, 20), V(-40, 90), V(10, 140), V(45, 140), V(-15, 130), V(50, 85));
        return new Layout(barn, door, dark, lit, mill);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        // the sliding door: a second leaf that starts where the closed one stands and slides clear
        var door = MoverKit.Slider(root, DoorMoverName, DoorClosed, DoorOpen, DoorSpeed, DoorSize, DoorColor);
        door.Layer = WallsLayer;

        // the farmer comes out in his nightcap colours and walks down to the barn
        var farmer = Characters.Person(root, 3, "Farmer", withCarriedPup: false);
        farmer.Transform.LocalPosition = FarmerStart;
        farmer.Transform.LocalEulerAngles = new Vector3(0, 150, 0);
        MoverKit.Walker(farmer, Ambience.Pivot(root, "FarmerSpot", FarmerSpot).Transform, 2f, run: false, ClipKit.PersonMoves);
        farmer.SetActive(false);

        Ambience.Puppy(root, "BarnPup", new Vector3(DoorClosed.X, 0, 120), 180, "shiver", barks: true, skin: 2);
        var goal = Zones.GoalZone(root, "GoalZone19", Goal, rotatetarget: layout.Barn, gated: true);
        Zones.PawZone(root, BarkZoneName, BarkZone, refs.PlayCanvas,
            new[] { layout.WindowLit, farmer, door, goal.Zone }, new[] { layout.WindowDark, layout.DoorClosed });
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        Ambience.Spin(layout.Mill.Blades, 0, 0, 4);
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(24, 25), new Vector2(34, 30), new Vector2(44, 24), new Vector2(27, 42),
            new Vector2(40, 45), new Vector2(47, 55), new Vector2(30, 55), new Vector2(36, 37));
        MoverKit.Bystander(root, 1, V(-10, 80), V(10, 80));
        MoverKit.Bystander(root, 3, V(5, 90), V(5, 70));
        MoverKit.Bystander(root, 5, V(-5, 100), V(15, 100));
    }
}
