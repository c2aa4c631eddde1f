using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// What the player rides, ready to play: the bike, the van and the skateboard as arcade vehicles with their camera
/// framing, the jetski for the joystick, and the zipline rider with its button panel. Positions are local to the parent.
/// </summary>
public static class Rideables
{
    public const float BikeTopKmh = 43.2f, VanTopKmh = 79.2f, BoardTopKmh = 36f;

    /// <summary>The bike kit: a bike with its rider, the bike camera pointed at it when shown, an arrow to the goal.</summary>
    public static ArcadeVehicle Bike(Transform parent, string name, Vector3 position, float yaw, Transform? arrowTarget, bool onMinimap = true,
        GameObject? model = null)
    {
        var go = model ?? Vehicles.Bike(parent, 0, name);
        Place(go, position, yaw);
        return DressBike(go, arrowTarget, onMinimap);
    }

    /// <summary>Makes a bike model rideable where it stands (the depot bike the region's levels share has no arrow or map marker).</summary>
    public static ArcadeVehicle DressBike(GameObject go, Transform? arrowTarget, bool onMinimap)
    {
        var v = Drive(go, VehicleKind.Bike, new Vector3(0.5f, 1.7f, 1.7f), 0.5f,
            new Handling(BikeTopKmh, Acceleration: 4.5f, Brake: 12f, Coast: 1.2f, TurnSlow: 120f, TurnFast: 60f, Lean: 16f));
        go.AddComponent<CameraValues>().bike = true;
        go.AddComponent<RideMotion>();
        Dress(go, arrowTarget, onMinimap, 2.5f);
        Voice(go, "freewheel.loop", BikeTopKmh / 3.6f, engine: false, 0.55f, 1.7f, 0f, 0.6f);
        return v;
    }

    /// <summary>The van kit: the rescue van with its roof beacon, framing 8 / 3 / 12 and the bonnet and crane views.</summary>
    public static ArcadeVehicle Van(Transform parent, string name, Vector3 position, float yaw, Transform? arrowTarget)
    {
        var go = Vehicles.Van(parent, name);
        Place(go, position, yaw);
        var v = Drive(go, VehicleKind.Car, Vehicles.VanSize, 0.6f,
            new Handling(VanTopKmh, Acceleration: 6.5f, Brake: 16f, Coast: 2f, TurnSlow: 95f, TurnFast: 42f, Lean: 2.5f));
        Frame(go, 8f, 3f, 12f);
        var beacon = go.Transform.Find("Beacon");
        if (beacon != null) beacon.GameObject.AddComponent<Rotate>();
        Views(go, ("Bonnet", new Vector3(0, 1.8f, 1.5f), Vector3.Zero), ("Crane", new Vector3(0, 14f, -12f), new Vector3(45, 0, 0)));
        go.AddComponent<RideMotion>();
        Dress(go, arrowTarget, true, 3f);
        Voice(go, "van.loop", VanTopKmh / 3.6f, engine: true, 0.7f, 1.9f, 0.3f, 0.75f);
        return v;
    }

    /// <summary>The skateboard: top speed 36 km/h, the rider's pose from its speed, framing 5 / 2 / 12 and two views.</summary>
    public static ArcadeVehicle Skateboard(Transform parent, string name, Vector3 position, float yaw, Transform? arrowTarget)
    {
        var go = Vehicles.Skateboard(parent, 0, name);
        Place(go, position, yaw);
        var v = Drive(go, VehicleKind.Skateboard, new Vector3(0.4f, 1.7f, 0.8f), 0.3f,
            new Handling(BoardTopKmh, Acceleration: 3.2f, Brake: 8f, Coast: 0.8f, TurnSlow: 130f, TurnFast: 70f, Lean: 12f));
        v.StepHeight = 0.2f;
        // kicked round on its tail, so a skater who drops into the channel can turn for the exit slopes at once
        v.StandingTurnRate = 90f;
        var rider = go.Transform.Find("Rider")!.GameObject;
        var animator = rider.AddComponent<Animator>();
        animator.Controller = AnimatorKit.SkateboardRider();
        go.AddComponent<SkidBoardChangeAnimation>().skidManAnimator = rider;
        Frame(go, 5f, 2f, 12f);
        // LowSide looks back across at the board; High looks down the run.
        var low = new Vector3(2.5f, 0.6f, -1f);
        var lowEuler = EulerLookingAt(low, new Vector3(0, 0.6f, 0));
        Views(go, ("LowSide", low, lowEuler), ("High", new Vector3(0, 10f, -8f), new Vector3(40, 0, 0)));
        Dress(go, arrowTarget, true, 3.35f, 0.4f);
        Voice(go, "board.loop", BoardTopKmh / 3.6f, engine: false, 0.7f, 1.4f, 0f, 0.7f);
        return v;
    }

    /// <summary>
    /// The jetski: a floating body the joystick drives once it is shown (its <see cref="joysticktothis"/>), framing
    /// 7 / 2.5 / 10. It starts hidden.
    /// </summary>
    public static GameObject Jetski(Transform parent, string name, Vector3 position, float yaw, Transform? arrowTarget)
    {
        var go = Vehicles.Jetski(parent, 0, name);
        Place(go, position, yaw);
        Voice(go, "jetski.loop", joysticktothis.CraftSpeed, engine: true, 0.8f, 1.6f, 0.3f, 0.75f);
        return Craft(go, new Vector3(1f, 0.7f, 2.8f), 0.15f, 7f, 2.5f, 10f, arrowTarget, 2.5f);
    }

    /// <summary>The toy boat and the puppy aboard it, hidden until the rescue.</summary>
    public readonly record struct ToyBoatParts(GameObject Boat, GameObject Pup);

    /// <summary>
    /// The toy boat the dog steers from the shore: a floating body the joystick drives once it is shown (its
    /// <see cref="joysticktothis"/>), framing 6 / 3 / 20, on the minimap, with the arrow over its mast (the dog's own
    /// arrow is far off on the lawn while the boat sails). Its BoatPup child stays hidden until the rescue.
    /// It starts hidden.
    /// </summary>
    public static ToyBoatParts ToyBoat(Transform parent, string name, Vector3 position, float yaw, Transform? arrowTarget)
    {
        var go = Vehicles.ToyBoat(parent, name);
        Place(go, position, yaw);
        Voice(go, "boat.loop", joysticktothis.CraftSpeed, engine: true, 0.85f, 1.5f, 0.25f, 0.6f);
        Craft(go, new Vector3(1.2f, 0.5f, 2f), 0.25f, 6f, 3f, 20f, arrowTarget, 2.6f, 0.7f);
        return new ToyBoatParts(go, go.Transform.Find(Vehicles.BoatPupName)!.GameObject);
    }

    /// <summary>
    /// A craft on the water: tagged, a box body that floats level (no gravity, height held) and is pushed off rocks and
    /// banks, the joystick handed to it when it is shown, its camera framing, a bob, and hidden until then.
    /// </summary>
    private static GameObject Craft(GameObject go, Vector3 size, float centreY, float distance, float height, float angle,
        Transform? arrowTarget, float arrowHeight, float arrowScale = 1f)
    {
        go.Tag = "Player";
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, centreY, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        rb.Interpolate = true;   // followed by the camera: smooth between physics steps
        go.AddComponent<joysticktothis>();
        Frame(go, distance, height, angle);
        go.AddComponent<Bob>();
        Dress(go, arrowTarget, true, arrowHeight, arrowScale);
        go.SetActive(false);
        return go;
    }

    /// <summary>The zipline rider and its buttons, both hidden until the mount shows them.</summary>
    public readonly record struct ZipParts(GameObject Rider, WaypointFollower Follower, GameObject Panel, ZiplineControlsHandler Controls);

    /// <summary>
    /// The rider on the cable from <paramref name="a"/> to <paramref name="b"/> (speed 10, starting when shown), and the
    /// Speed / Brake / Left / Right panel on <paramref name="canvas"/>.
    /// </summary>
    public static ZipParts Zipline(Transform parent, string suffix, Vector3 a, Vector3 b, Canvas canvas, GameManager gm, Transform? arrowTarget)
    {
        var rider = Rides.ZipRider(parent, 0, "ZipRider" + suffix);
        rider.Transform.LocalPosition = a;
        var follow = rider.AddComponent<WaypointFollower>();
        follow.SetPath(a, b);
        follow.Speed = 10f;
        follow.FaceAlongPath = true;
        follow.KeepUpright = true;
        var rb = rider.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var animator = rider.AddComponent<Animator>();
        animator.Controller = AnimatorKit.ZipRider();
        rider.AddComponent<HurdleDetect>();
        Frame(rider, 6f, 1.5f, 10f);
        var body = rider.Transform.Find("Body")!.GameObject;
        body.Tag = "Player";
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.6f, 0.6f);
        box.IsTrigger = true;
        Dress(rider, arrowTarget, true, 3.15f, 0.4f);
        rider.SetActive(false);

        var panel = FullNode(canvas, "ZipPanel" + suffix).GameObject;
        var controls = panel.AddComponent<ZiplineControlsHandler>();
        controls.maincam = gm.SecCamera;
        controls.playerAnimator = rider;
        controls.moveSplineScript = follow;
        controls.ziplineSpeed = 10f;
        var pad = new Vector2(124, 124);
        HoldButton Hold(string n, string icon, string label, Vector2 anchor, Vector2 offset, Action down, Action up, params GameAction[] actions)
        {
            var go = new GameObject(n, panel.Transform);
            var img = go.AddComponent<Image>();
            img.Sprite = SpriteKit.Button(Accent.Blue);
            UiKit.Place(img.RectTransform, anchor, offset, pad);
            var h = go.AddComponent<HoldButton>();
            h.TargetGraphic = img;
            h.SetActions(actions);
            Icon(img, icon, Center, new Vector2(0, -12), 54);
            Label(img, "Label", label, 20, Platform.Rendering.Color.White, Bottom, new Vector2(0, -6), new Vector2(120, 26), bold: true).RaycastTarget = false;
            h.OnDown.AddListener(down);
            h.OnUp.AddListener(up);
            return h;
        }
        Hold("Left", "arrow.left", "zip.lean", BottomLeft, new Vector2(40, -40), controls.onLeftButtonDown, controls.onLeftButtonUp, GameAction.LeanLeft, GameAction.MoveLeft);
        Hold("Right", "arrow.right", "zip.lean", BottomLeft, new Vector2(184, -40), controls.onRightButtonDown, controls.onRightButtonUp, GameAction.LeanRight, GameAction.MoveRight);
        Hold("Brake", "arrow.down", "zip.brake", BottomRight, new Vector2(-184, -40), controls.onbrakeButtonDown, controls.onbrakeButtonUp, GameAction.MoveBack, GameAction.Brake);
        Hold("Speed", "arrow.up", "zip.speed", BottomRight, new Vector2(-40, -40), controls.onSpeedButtonDown, controls.onSpeedButtonUp, GameAction.MoveForward);
        panel.SetActive(false);
        return new ZipParts(rider, follow, panel, controls);
    }

    /// <summary>
    /// A branch hurdle beside the cable at <paramref name="z"/>: it grows from the rock pillar on <paramref name="side"/>
    /// (−1 left, 1 right) and reaches 0.15 m past the cable, at the rider's body height, so only leaning away clears it.
    /// </summary>
    public static GameObject Branch(Transform parent, string name, float z, float cableY, float side)
    {
        float y = cableY - 1.3f;
        var visual = Rides.Branch(parent, name + "Wood");
        visual.Transform.LocalPosition = new Vector3(side * 1.18f, y, z);
        visual.Transform.LocalScale = new Vector3(2.3f, 1f, 1f);
        if (side > 0) visual.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // the branch is stretched, its warning sign is not
        visual.Transform.Find(Signs.Warning)!.LocalScale = new Vector3(0.5f / 2.3f, 0.5f, 0.5f);
        var hurdle = new GameObject(name, parent) { Tag = "Hurdle" };
        hurdle.Transform.LocalPosition = new Vector3(side * 0.45f, y, z);
        var box = hurdle.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 0.4f, 0.4f);
        box.IsTrigger = true;
        return hurdle;
    }

    // ---- pieces ----

    private static void Place(GameObject go, Vector3 position, float yaw)
    {
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>Tag, collision box (bottom on the ground when the root rides <paramref name="rootHeight"/> up), kinematic body, vehicle.</summary>
    /// <summary>How a vehicle drives: top speed (km/h), m/s gained, lost braking and lost rolling each second, turn rates slow and fast (°/s), lean (°).</summary>
    private readonly record struct Handling(float TopKmh, float Acceleration, float Brake, float Coast, float TurnSlow, float TurnFast, float Lean);

    /// <summary>The vehicle's own sound: a loop on a child, its pitch and level following the speed (<see cref="RideSound"/>).</summary>
    private static void Voice(GameObject go, string clip, float topSpeed, bool engine, float idlePitch, float topPitch, float idleVolume, float topVolume)
    {
        var child = new GameObject("RideSound", go.Transform);
        var src = child.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get(clip);
        src.Loop = true;
        src.Volume = 0f;
        src.PlayOnShow = false;
        var ride = go.AddComponent<RideSound>();
        ride.source = src;
        ride.TopSpeed = topSpeed;
        ride.HasEngine = engine;
        ride.IdlePitch = idlePitch; ride.TopPitch = topPitch;
        ride.IdleVolume = idleVolume; ride.TopVolume = topVolume;
    }

    private static ArcadeVehicle Drive(GameObject go, VehicleKind kind, Vector3 size, float rootHeight, in Handling h)
    {
        go.Tag = "Player";
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2 - rootHeight, 0);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var v = go.AddComponent<ArcadeVehicle>();
        v.Kind = kind;
        v.CollisionMask = Physics.DefaultRaycastLayers;
        v.TopSpeedKmh = h.TopKmh;
        v.Acceleration = h.Acceleration;
        v.BrakeDeceleration = h.Brake;
        v.CoastDeceleration = h.Coast;
        v.TurnRateSlow = h.TurnSlow;
        v.TurnRateFast = h.TurnFast;
        v.MaxLean = h.Lean;
        return v;
    }

    private static void Frame(GameObject go, float distance, float height, float angle)
    {
        var c = go.AddComponent<CameraValues>();
        c.distance = distance;
        c.height = height;
        c.angle = angle;
    }

    private static void Views(GameObject go, params (string Name, Vector3 Position, Vector3 Euler)[] views)
    {
        var list = new Transform[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            var v = new GameObject(views[i].Name, go.Transform);
            v.Transform.LocalPosition = views[i].Position;
            v.Transform.LocalEulerAngles = views[i].Euler;
            list[i] = v.Transform;
        }
        go.AddComponent<CameraScript>().cameraSwitchView = list;
    }

    private static Vector3 EulerLookingAt(Vector3 from, Vector3 to) => Transform.ToEuler(Transform.LookRotation(to - from, Vector3.UnitY));

    /// <summary>
    /// The minimap marker and the compass arrow above it, pointing at the goal's beacon top. Rides framed close from
    /// behind carry a smaller arrow set high, so it reads at the top of the view instead of over the way ahead.
    /// </summary>
    private static void Dress(GameObject go, Transform? arrowTarget, bool onMinimap, float arrowHeight, float arrowScale = 1f)
    {
        if (onMinimap)
        {
            go.AddComponent<MinimapTarget>();
            MoverKit.PlayerIcon(go);
        }
        if (arrowTarget == null) return;
        var holder = new GameObject("TragetArrow", go.Transform);
        holder.Transform.LocalPosition = new Vector3(0, arrowHeight, 0);
        Effects.Arrow(holder.Transform).Transform.LocalScale = new Vector3(arrowScale, arrowScale, arrowScale);
        var arrow = holder.AddComponent<TragetArrow>();
        arrow.target = arrowTarget;
        arrow.HideDistance = 15f;
    }
}
