using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Levels.Kit;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Scenes.Levels.SetPieces;

/// <summary>
/// The crate a puppy is trapped in (the junkyard, the great rescue): its door on the south side, the rope from the door's
/// latch to its end 4 m in front, where the dog tugs; in play, the shivering puppy inside, the freed one that follows
/// the dog, and the tug zone before the rope's end that swings the door open.
/// </summary>
public sealed class TrappedCrate
{
    private TrappedCrate(Vector3 at, GameObject door, GameObject open)
    {
        At = at;
        Door = door;
        Open = open;
    }

    /// <summary>The crate's centre (it is 2×1.5×2, standing on the ground).</summary>
    public Vector3 At { get; }

    /// <summary>The closed door, hidden by the tug.</summary>
    public GameObject Door { get; }

    /// <summary>The door swung back, hidden until the tug.</summary>
    public GameObject Open { get; }

    /// <summary>The end of the rope the dog tugs, 4 m in front of the crate.</summary>
    public Vector3 RopeEnd => RopeEndOf(At);

    public static Vector3 RopeEndOf(Vector3 crate) => new(crate.X, 0.3f, crate.Z - 4);

    /// <summary>The tug zone's centre, on the rope's end.</summary>
    public static Vector3 ZoneOf(Vector3 crate) => new(crate.X, 1, crate.Z - 4);

    /// <summary>
    /// Lays the crate centred at <paramref name="at"/>: CrateDoor (closed) and CrateOpen (swung back, hidden), named
    /// with <paramref name="suffix"/>, and the rope from the door latch to the rope end in front.
    /// </summary>
    public static TrappedCrate Lay(LevelKit k, Vector3 at, string suffix)
    {
        var crate = Content.Models.Scenery.Crate(k.Scenery);
        k.Props.Prop(crate.Root, at);
        var door = crate.Door;
        door.Name = "CrateDoor" + suffix;
        k.Props.Switchable(door, new Vector3(0, 0, -0.96f), Vector3.Zero, wall: false);
        k.Terrain.WallCollider(at + new Vector3(0, 0, 0.05f), new Vector3(2, 1.5f, 1.9f));
        // flung right back on its left hinge, flat against the crate's side: clear of the dog tugging in front
        var open = k.Props.Switchable(Content.Models.Scenery.CrateDoor(crate.Root.Transform, "CrateOpen" + suffix), new Vector3(-1.1f, 0, 0.04f), Vector3.Zero,
            yaw: -90f, active: false, wall: false);
        // the rope from the door's latch along the ground to its end
        var latch = at + new Vector3(0.8f, -0.2f, -1.02f);
        var end = new Vector3(at.X, 0.05f, at.Z - 4);
        k.Draw.Beam(latch, end, 0.06f, Color.FromHex("#C9A36A"));
        k.Draw.Sphere(end, 0.1f, 6, Color.FromHex("#C9A36A"));
        return new TrappedCrate(at, door, open);
    }

    /// <summary>
    /// The puppy shivering inside, and its freed twin (hidden) that steps out 2 m in front of the door and follows
    /// <paramref name="dog"/>.
    /// </summary>
    public (GameObject Trapped, GameObject Freed) Pups(Transform root, string trapped, string freed, Transform dog, int skin)
    {
        var inside = Ambience.Puppy(root, trapped, At + new Vector3(0, -0.75f, 0.1f), 180, "shiver", barks: true, skin: skin);
        var follower = MoverKit.FollowPup(root, freed, new Vector3(At.X, 0, At.Z - 2), dog, skin: skin);
        return (inside, follower);
    }

    /// <summary>The tug zone before the rope's end: it opens the crate, lets the freed puppy out and shows <paramref name="goal"/>.</summary>
    public void TugZone(Transform root, string name, Canvas playCanvas, (GameObject Trapped, GameObject Freed) pups, Goal goal) =>
        Zones.PawZone(root, name, ZoneOf(At), playCanvas, new[] { Open, pups.Freed, goal.Zone }, new[] { Door, pups.Trapped });
}
