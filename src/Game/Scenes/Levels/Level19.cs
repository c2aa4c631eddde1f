using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Barn Alarm: a farmyard with the farmhouse, the sheep pen and the barn with its doorway.</summary>
public sealed class Level19 : LevelContent
{
    /// <summary>The dog looks at the farmer's window the dog barks under.</summary>
    public static readonly Vector3 FarmhouseWindow = new(-20, 3, 56);
    /// <summary>Centre of the bark zone under the window.</summary>
    public static readonly Vector3 BarkZone = new(-20, 1, 53);
    /// <summary>The barn door slides from here 5 m along +x, clearing the 3 m opening.</summary>
    public static readonly Vector3 DoorClosed = new(23, 2, 110), DoorOpen = new(28, 2, 110);
    /// <summary>Where the dog waits in front of the barn door.</summary>
    public static readonly Vector3 BarnFront = new(23, 0, 104);
    public static readonly Vector3 Goal = new(23, 1.5f, 116);
    public static readonly Vector3 FarmerStart = new(-25, 0, 56), FarmerSpot = new(18, 0, 106);
    public const float DoorSpeed = 2f;

    private static readonly Vector3[] Way =
    [
        new Vector3(0, 0, 0),
        Flat(BarkZone),
        BarnFront,
        Flat(Goal),
    ];

    public override LevelSpec Spec { get; } = new(
        Number: 19,
        Spawn: new Vector3(0, 0, 0),
        SpawnYaw: 0,
        TimeLeft: 50,
        Objective: "A puppy is locked in the barn! Bark under the farmer's window to wake him, then run into the barn when the door opens.",
        Goal: Goal,
        Route: Way);

    public override IReadOnlyList<AutoStep> Autopilot { get; } = Auto.Route(
        Auto.WalkTo(BarkZone),
        Auto.Press(Auto.ZoneButton("BarkZone")),
        Auto.Wait(2.2f),
        Auto.WalkTo(BarnFront),
        Auto.WaitUntil("the barn door is open", Auto.Local("BarnDoorMover", p => p.X >= DoorOpen.X - 0.5f)),
        Auto.WalkTo(Goal));

    public override void Build(LevelBuildContext context)
    {
        var k = new LevelKit(context);
        k.Terrain.Ground(X(-60, 60) * Z(-10, 150), MeshBuilder.Shade(k.Grass, 0.95f));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(0, -5), V(-20, 53));
        k.Paths.Path(LevelKit.FootpathWidth, k.Sand, V(-20, 53), V(23, 104), V(23, 110));
        k.Buildings.Building("Farmhouse", V(-25, 62), new Vector3(12, 7, 10), k.Pastel(1), BuildingStyle.Cottage);
        k.Buildings.HollowBarn(new Vector3(23, 4.5f, 117), new Vector3(16, 9, 14), 3f, 4f);
        k.Props.SwitchableBox("BarnDoorClosed", DoorClosed, new Vector3(4, 4, 0.3f), Color.FromHex("#8C2F23"));
        // the farmer's bedroom window over the front door: dark until the barking wakes him
        k.Props.SwitchableBox("WindowDark", new Vector3(FarmhouseWindow.X, FarmhouseWindow.Y, 56.93f), new Vector3(1.6f, 1.2f, 0.1f), Color.FromHex("#2B3440"), solid: false);
        var lit = k.Props.SwitchableBox("WindowLit", new Vector3(FarmhouseWindow.X, FarmhouseWindow.Y, 56.93f), new Vector3(1.6f, 1.2f, 0.1f), KitColors.Lamp, active: false, solid: false);
        lit.GetComponent<MeshRenderer>()!.Material = MaterialKit.Glow(KitColors.Lamp, 1.4f);
        k.Props.FenceRect(X(20, 50) * Z(20, 60));
        k.Props.Windmill(V(-45, 120));
        k.Props.Trees(V(-45, 20), V(-40, 90), V(10, 140), V(45, 140), V(-15, 130), V(50, 85));
        k.Finish();
    }

    public override void AddPlay(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        // the sliding door: a second leaf that starts where the closed one stands and slides clear
        var door = MoverKit.Slider(root, "BarnDoorMover", DoorClosed, DoorOpen, DoorSpeed, new Vector3(4, 4, 0.3f), Color.FromHex("#8C2F23"));
        door.Layer = WallsLayer;

        // the farmer comes out in his nightcap colours and walks down to the barn
        var farmer = Characters.Person(root, 3, "Farmer", withCarriedPup: false);
        farmer.Transform.LocalPosition = FarmerStart;
        farmer.Transform.LocalEulerAngles = new Vector3(0, 150, 0);
        MoverKit.Walker(farmer, Ambience.Pivot(root, "FarmerSpot", FarmerSpot).Transform, 2f, run: false, ClipKit.PersonMoves);
        farmer.SetActive(false);

        Ambience.Puppy(root, "BarnPup", new Vector3(23, 0, 120), 180, "shiver", barks: true, skin: 2);
        var goal = Zones.GoalZone(root, "GoalZone19", Goal, rotatetarget: Required(root, "Barn"), gated: true);
        Zones.PawZone(root, "BarkZone", BarkZone, refs.PlayCanvas,
            new[] { Required(root, "WindowLit"), farmer, door, goal.GameObject }, new[] { Required(root, "WindowDark"), Required(root, "BarnDoorClosed") });
    }

    public override void AddMovers(LevelBuildContext context, GameplayRefs refs)
    {
        var root = context.Root;
        Ambience.Spin(Required(root, "Windmill").Transform.Find("Blades")!.GameObject, 0, 0, 4);
        Ambience.Flock(root, Animal.Sheep, "graze", new Vector2(24, 25), new Vector2(34, 30), new Vector2(44, 24), new Vector2(27, 42),
            new Vector2(40, 45), new Vector2(47, 55), new Vector2(30, 55), new Vector2(36, 37));
        MoverKit.Bystander(root, 1, new Vector3(-10, 0, 80), new Vector3(10, 0, 80));
        MoverKit.Bystander(root, 3, new Vector3(5, 0, 90), new Vector3(5, 0, 70));
        MoverKit.Bystander(root, 5, new Vector3(-5, 0, 100), new Vector3(15, 0, 100));
    }
}
