using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Navigation;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// The levels' moving hazards and walkers: trains, the bystander, region R's map dot, the lift bridge's deck and the
/// reckless car, plus the arrow and the minimap markers. Positions are local to the level root they are built under.
/// </summary>
public static class MoverKit
{
    public static readonly Color PlayerMark = Color.White, GoalMark = KitColors.Goal, HazardMark = Color.FromHex("#FF3B30"),
        TrafficMark = Color.FromHex("#FF9F1C");

    public const float ArrowHideDistance = 15f;

    // ---------------------------------------------------------------- minimap markers

    /// <summary>The player's arrowhead on the minimap, turning with <paramref name="body"/>.</summary>
    public static MinimapIcon PlayerIcon(GameObject body) => Icon(body, PlayerMark, MinimapIconShape.Arrow, 8f, 30f);

    /// <summary>A red dot for something that can end the level (trains, the reckless car).</summary>
    public static MinimapIcon HazardIcon(GameObject mover, float size = 6f) => Icon(mover, HazardMark, MinimapIconShape.Dot, size, 25f);

    /// <summary>An orange dot for traffic worth watching (the tractor, cars on the cross street).</summary>
    public static MinimapIcon TrafficIcon(GameObject mover) => Icon(mover, TrafficMark, MinimapIconShape.Dot, 4.5f, 24f);

    public static MinimapIcon GoalIcon(GameObject goal) => Icon(goal, GoalMark, MinimapIconShape.Dot, 7f, 22f);

    private static MinimapIcon Icon(GameObject go, Color color, MinimapIconShape shape, float size, float lift)
    {
        var icon = go.GetComponent<MinimapIcon>() ?? go.AddComponent<MinimapIcon>();
        icon.Color = color;
        icon.Shape = shape;
        icon.Size = size;
        icon.Lift = lift;
        return icon;
    }

    // ---------------------------------------------------------------- guidance

    /// <summary>
    /// The direction arrow: a <see cref="TragetArrow"/> at <paramref name="localPosition"/> above its carrier whose only
    /// part is the orange shaft, aimed along the level's way (at <paramref name="target"/>, a goal's BeaconTop, where there is none).
    /// </summary>
    public static TragetArrow Arrow(Transform carrier, Vector3 localPosition, Transform? target, float hideDistance = ArrowHideDistance, float scale = 1f)
    {
        var go = new GameObject("TargetArrow", carrier);
        go.Transform.LocalPosition = localPosition;
        Effects.Arrow(go.Transform, "Shaft").Transform.LocalScale = new Vector3(scale);
        var arrow = go.AddComponent<TragetArrow>();
        arrow.target = target;
        arrow.HideDistance = hideDistance;
        return arrow;
    }

    /// <summary>
    /// Region R's stand-in for the shared bike: an invisible dot that trails it (<see cref="FollowObject"/> 25, 0.3),
    /// takes the minimap (<see cref="MinimapTarget"/>) and carries the arrow to this level's goal. Each R level has its own,
    /// so only the shown level's dot claims the map.
    /// </summary>
    public static GameObject MapDot(Transform root, Transform bike, Transform goalTop)
    {
        var dot = new GameObject("MapDot", root);
        dot.Transform.Position = bike.Position;
        dot.Transform.Rotation = Quaternion.Identity;
        var follow = dot.AddComponent<FollowObject>();
        follow.mTarget = bike;
        follow.Speed = 25f;
        follow.distance = 0.3f;
        dot.AddComponent<MinimapTarget>();
        Arrow(dot.Transform, new Vector3(0, 2.5f, 0), goalTop);
        return dot;
    }

    // ---------------------------------------------------------------- trains

    /// <summary>Freight trains run a locomotive and four wagons: about 60 m.</summary>
    public const int FreightWagons = 4;

    /// <summary>The freight loop runs from x −160 to 160 and restarts inside the west hill.</summary>
    public const float LoopStart = -160f, LoopEnd = 160f;

    /// <summary>
    /// A train whose root is its front, heading +x along the track at z <paramref name="zT"/>: its model (a locomotive and
    /// <paramref name="cars"/> cars, or the two-car tram), a kinematic body, a trigger box over its whole length carrying
    /// <see cref="TrainReached"/>, and a red map dot. The caller gives it its path.
    /// </summary>
    private static (GameObject Train, TrainReached Reached, WaypointFollower Follower) Train(Transform root, string name, float zT, float y,
        int cars, bool passenger, bool tram, bool dangerous, Vector3? boxCenter = null, Vector3? boxSize = null)
    {
        var go = new GameObject(name, root);
        go.Transform.LocalPosition = new Vector3(0, y, zT);
        var model = tram ? Vehicles.Tram(go.Transform, "Model") : Vehicles.Train(go.Transform, cars, passenger, "Model");
        // The model's first car is centred on its root: set it back so the root is the train's nose.
        model.Transform.LocalPosition = new Vector3(-6f, 0, 0);
        float length = tram ? 24.2f : Vehicles.TrainLength(cars);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = boxCenter ?? new Vector3(-length / 2, 2f, 0);
        box.Size = boxSize ?? new Vector3(length, 4f, 3.4f);
        var reached = go.AddComponent<TrainReached>();
        reached.checkPlayerCollusion = dangerous;
        reached.tram = tram;
        HazardIcon(go, 8f);
        var follower = go.AddComponent<WaypointFollower>();
        follower.Space = PathSpace.Parent;
        return (go, reached, follower);
    }

    /// <summary>
    /// The freight loop's train: dangerous to touch, running on its own from play's first frame from x −160 to 160 at
    /// <paramref name="speed"/> and starting again from −160 (period 320 / speed), both ends hidden in the tunnel hills.
    /// </summary>
    public const string FreightTrainName = "FreightTrain";

    public static TrainReached FreightTrain(Transform root, float zT, float speed, float y = 0f, bool tram = false, string name = FreightTrainName)
    {
        var (go, reached, follower) = Train(root, name, zT, y, FreightWagons, passenger: false, tram, dangerous: true);
        follower.End = PathEnd.Restart;
        follower.Speed = speed;
        follower.SetPath(new Vector3(LoopStart, y, zT), new Vector3(LoopEnd, y, zT));
        go.Transform.LocalPosition = new Vector3(LoopStart, y, zT);
        return reached;
    }

    /// <summary>
    /// A train run once at play start (the controller enables the level's first waypoint mover): built standing at the
    /// first point, its follower switched off until then.
    /// </summary>
    public static (TrainReached Reached, WaypointFollower Follower) StartedTrain(Transform root, string name, float y, float zT, int cars,
        bool passenger, bool dangerous, float speed, Vector3[] path, Vector3? boxCenter = null, Vector3? boxSize = null)
    {
        var (go, reached, follower) = Train(root, name, zT, y, cars, passenger, tram: false, dangerous, boxCenter, boxSize);
        follower.Speed = speed;
        follower.End = PathEnd.Once;
        follower.SetPath(path);
        follower.Enabled = false;
        go.Transform.LocalPosition = path[0];
        return (reached, follower);
    }

    /// <summary>The station's track runs along x at this z (levels 9 and 12).</summary>
    public const float StationTrack = 206f;

    /// <summary>The station train sounds its horn this long after play starts, eight seconds before it leaves.</summary>
    public const float HornWarning = 8f;

    /// <summary>
    /// The passenger train at the station raised by <paramref name="y"/>: a locomotive and three coaches (about 50 m)
    /// with its nose at x 25, harmless to touch, its trigger over the platform (x −25..25, z 196..209) so that riding
    /// onto the platform reaches it; it starts at the platform's edge, not over the ramp, so a rider who gets to the
    /// ramp's top and rolls back off it has not caught the train. Started with play, it sounds its horn eight seconds before it leaves, waits
    /// <paramref name="wait"/> s in all, moves 10 m and reports the train missed (<see cref="TrainReached.failuredetect"/>)
    /// unless the player reached it, then leaves at 10 m/s.
    /// </summary>
    public static GameObject PassengerTrain(Transform root, float y, float wait)
    {
        var stand = new Vector3(25, y, StationTrack);
        // The stand is given twice so the wait splits round the horn; the step off it is the departure.
        var path = new[] { stand, stand, new Vector3(35, y, StationTrack), new Vector3(230, y, StationTrack) };
        var (reached, follower) = StartedTrain(root, "PassengerTrain", y, StationTrack, 3, passenger: true, dangerous: false, speed: 10f, path,
            boxCenter: new Vector3(-25, 2.5f, -3.5f), boxSize: new Vector3(50, 5, 13));
        follower.SetWait(0, wait - HornWarning);
        follower.SetWait(1, HornWarning);
        var horn = Sound(reached.Transform, "Horn", "horn", loop: false, 1f);
        horn.SetActive(false);
        follower.WaypointReached = i =>
        {
            if (i == 1) horn.SetActive(true);
            else if (i == 2) reached.failuredetect();
        };
        return reached.GameObject;
    }

    // ---------------------------------------------------------------- walkers

    /// <summary>
    /// A passer-by: a person with a navigation agent (speed 2, stopping 0.5), an animator with "walk", a
    /// <see cref="PatrolRoute"/> round <paramref name="route"/> (local points), and <see cref="playerdetect"/> on a 3 m
    /// trigger sphere so it stops beside the player.
    /// </summary>
    public static GameObject Bystander(Transform root, int skin, params Vector2[] route) => Bystander(root, skin, OnGround(route));

    public static GameObject Bystander(Transform root, int skin, params Vector3[] route)
    {
        var go = Characters.Person(root, skin, "Bystander", withCarriedPup: false);
        go.Transform.LocalPosition = route[0];
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = playerdetect.WalkSpeed;
        agent.StoppingDistance = 0.5f;
        go.AddComponent<Animator>().Controller = AnimatorKit.Bystander();
        var patrol = go.AddComponent<PatrolRoute>();
        // A walker that starts on its first point heads for the second.
        patrol.index = route.Length > 1 ? 1 : 0;
        for (int i = 0; i < route.Length; i++) patrol.patrolPoints.Add(root.TransformPoint(route[i]));
        var near = go.AddComponent<SphereCollider>();
        near.Radius = 3f;
        near.IsTrigger = true;
        go.AddComponent<playerdetect>();
        return go;
    }

    /// <summary>
    /// A patrolling vehicle or animal on a navigation agent (the tractor, traffic cars, the yard cat): <paramref name="go"/>
    /// placed on the first point and sent round the loop at <paramref name="speed"/>.
    /// </summary>
    public static PatrolRoute Patrol(GameObject go, Transform root, float speed, params Vector2[] route) => Patrol(go, root, speed, OnGround(route));

    public static PatrolRoute Patrol(GameObject go, Transform root, float speed, params Vector3[] route)
    {
        go.Transform.LocalPosition = route[0];
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = 0.5f;
        agent.AngularSpeed = 240f;
        var patrol = go.AddComponent<PatrolRoute>();
        patrol.index = route.Length > 1 ? 1 : 0;
        for (int i = 0; i < route.Length; i++) patrol.patrolPoints.Add(root.TransformPoint(route[i]));
        return patrol;
    }

    /// <summary>Ground points (x, z) of the level root as points on its ground.</summary>
    private static Vector3[] OnGround(Vector2[] route)
    {
        var points = new Vector3[route.Length];
        for (int i = 0; i < route.Length; i++) points[i] = new Vector3(route[i].X, 0, route[i].Y);
        return points;
    }

    /// <summary>
    /// A walker led to <paramref name="goal"/> by <see cref="MoveTo"/> on a navigation agent, with "Run", "Walk" and "Idled"
    /// from <paramref name="clips"/> (people or pups).
    /// </summary>
    public static MoveTo Walker(GameObject go, Transform goal, float speed, bool run, IReadOnlyList<AnimationClip> clips)
    {
        var agent = go.GetComponent<NavAgent>() ?? go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = 1.2f;
        ClipKit.Attach(go, clips, "Idled");
        var m = go.AddComponent<MoveTo>();
        m.goal = goal;
        m.run = run;
        return m;
    }

    private static readonly Lazy<AnimationClip[]> dogMoves = new(() =>
        [QuadClips.Dog.Gallop(Gait.DogRunCycle, Gait.DogRunSwing, "Run"), QuadClips.Dog.Walk(Gait.DogWalkCycle, Gait.DogWalkSwing, "Walk"), QuadClips.Dog.Idle("Idled")]);

    /// <summary>"Run", "Walk" and "Idled" on a grown dog's body, for dogs led by <see cref="MoveTo"/>.</summary>
    public static IReadOnlyList<AnimationClip> DogMoves => dogMoves.Value;

    /// <summary>
    /// A puppy that tags along behind <paramref name="leader"/>: an upright root carrying <see cref="FollowObject"/>
    /// (4.5 m/s, keeping 2 m off, hurrying with <see cref="KeepUp"/> when it falls behind) with the trotting puppy as a child that keeps facing the leader. Built hidden at
    /// <paramref name="at"/>: the objective that frees it shows it.
    /// </summary>
    public static GameObject FollowPup(Transform root, string name, Vector3 at, Transform leader, int skin = 2)
    {
        var go = new GameObject(name, root);
        go.Transform.LocalPosition = at;
        go.Transform.Rotation = Quaternion.Identity;
        var follow = go.AddComponent<FollowObject>();
        follow.mTarget = leader;
        follow.Speed = 4.5f;
        follow.distance = 2f;
        go.AddComponent<KeepUp>();
        var model = Characters.Puppy(go.Transform, skin, "Model");
        var clips = Ambience.PuppyClips;
        ClipKit.Attach(model, clips, "trot");
        model.AddComponent<AnimateAnimals>().anim = ClipKit.Find(clips, "trot")!;
        model.AddComponent<lookAtChecks>().destination = leader;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A box that slides from <paramref name="from"/> to <paramref name="to"/> at <paramref name="speed"/> once shown
    /// (<see cref="MoveToDestination"/>): the barn door, the gangplank. Built hidden, with a collider of its size.
    /// </summary>
    public static GameObject Slider(Transform root, string name, Vector3 from, Vector3 to, float speed, Vector3 size, Color color)
    {
        var a = new GameObject(name + "Start", root);
        a.Transform.LocalPosition = from;
        var b = new GameObject(name + "End", root);
        b.Transform.LocalPosition = to;
        var go = Scenery.Block(root, size, color, MeshBuilder.Shade(color, 1.15f), name);
        go.Transform.LocalPosition = from;
        Ambience.Live(go);
        go.AddComponent<BoxCollider>().Size = size;
        var m = go.AddComponent<MoveToDestination>();
        m.startMarker = a.Transform;
        m.endMarker = b.Transform;
        m.speed = speed;
        go.SetActive(false);
        return go;
    }

    // ---------------------------------------------------------------- the reckless car

    /// <summary>
    /// A reckless car that races from <paramref name="start"/> along −x to <paramref name="mark"/> at 30 m/s and hits a
    /// traffic pole at <paramref name="pole"/>: the car (hidden until an event zone at <paramref name="zone"/> shows it)
    /// with bonnet flames, the crash sound and its engine roar; the pole with its "pole" trigger and a disabled topple.
    /// </summary>
    public static MoveToward CrashCar(Transform root, string name, Vector3 start, Vector3 mark, Vector3 pole, Vector3 zone,
        GameObject noButton)
    {
        var p = Scenery.TrafficPole(root, "Pole");
        p.Transform.LocalPosition = new Vector3(pole.X, 0, pole.Z);
        p.Tag = MoveToward.PoleTag;
        var hit = p.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0, 2.5f, 0);
        hit.Size = new Vector3(1, 5, 1);
        hit.IsTrigger = true;
        var topple = p.AddComponent<Animator>();
        topple.Controller = Topple.Value;
        topple.Enabled = false;

        var car = Vehicles.Car(root, Color.FromHex("#D62828"), 4.2f, name);
        car.Transform.LocalPosition = start;
        car.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var col = car.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.7f, 0);
        col.Size = new Vector3(2f, 1.4f, 4.2f);
        HazardIcon(car);

        var fire = Effects.Fire(car.Transform, 0.8f, "BonnetFire");
        fire.Transform.LocalPosition = new Vector3(0, 1.2f, 1.4f);
        fire.SetActive(false);
        var crash = Sound(car.Transform, "CrashSound", "crash", loop: false, 1f);
        crash.SetActive(false);
        var engine = Sound(car.Transform, "EngineSound", "engine.loop", loop: true, 0.7f);

        var markGo = new GameObject(name + "Mark", root);
        markGo.Transform.LocalPosition = mark;
        var m = car.AddComponent<MoveToward>();
        m.PositionB = markGo.Transform;
        m.speed = 30f;
        m.pole = p;
        m.fire = fire;
        m.crash = crash;
        m.engine = engine;
        car.SetActive(false);
        Zones.EventZone(root, name + "Zone", zone, noButton, new[] { car }, Array.Empty<GameObject>());
        return m;
    }

    /// <summary>The pole tips 85° towards +x in a second and stays down.</summary>
    private static readonly Lazy<AnimatorController> Topple = new(() =>
    {
        var clip = AnimationClip.Create("topple").Length(1f)
            .Euler("", 0f, Vector3.Zero).Euler("", 0.6f, new Vector3(0, 0, -60)).Euler("", 1f, new Vector3(0, 0, -85)).Build();
        var c = new AnimatorController("Pole");
        c.AddState("topple", clip);
        return c;
    });

    private static GameObject Sound(Transform parent, string name, string clip, bool loop, float volume)
    {
        var go = new GameObject(name, parent);
        var src = go.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get(clip);
        src.Loop = loop;
        src.Volume = volume;
        return go;
    }

}
