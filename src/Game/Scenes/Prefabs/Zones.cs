using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// The level zones: box triggers that win the level (GoalZone), fire a one-off action on entry (EventZone) or offer
/// a pick button to the person (PickZone) or a paw button to the dog (PawZone). Positions are local to the parent.
/// </summary>
/// <summary>
/// A goal zone as built: its <see cref="LevelComplete"/> and box, the beacon standing on the ground, and the empty
/// <see cref="Top"/> six metres up that the arrows point at.
/// </summary>
public sealed record Goal(LevelComplete Complete, BoxCollider Box, GameObject Beacon, Transform Top)
{
    /// <summary>The zone's object, which a gated goal's earlier action shows.</summary>
    public GameObject Zone => Complete.GameObject;
}

public static class Zones
{
    public static readonly Vector3 WalkerGoalSize = new(4, 3, 4), VehicleGoalSize = new(6, 3, 6);
    /// <summary>The station goal: smaller than a rider's, it sits inside the waiting train's trigger over the platform.</summary>
    public static readonly Vector3 StationGoalSize = new(3, 3, 3);
    /// <summary>
    /// An action zone is 4 m across: a dog running through it at full speed is in it for half a second, and its button
    /// stays a moment longer (<see cref="pickup.ButtonLinger"/>), so a player who reacts late still gets the action.
    /// </summary>
    public static readonly Vector3 EventSize = new(8, 2, 4), PickSize = new(4, 2, 4);
    public const float BeaconTopHeight = 6f;
    public const float GoalBeaconMinScale = 0.8f;

    /// <summary>Where zone buttons sit on the play canvas: bottom right, above nothing else.</summary>
    private static readonly Vector2 ButtonOffset = new(-44, -44);
    private const float ButtonSize = 132f;

    private static GameObject Trigger(Transform parent, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// A goal: <see cref="LevelComplete"/> on a 4×3×4 box (6×3×6 for vehicles) centred at <paramref name="position"/>,
    /// its first child the beacon standing on the ground, and an empty BeaconTop six metres up for the arrows.
    /// A gated goal starts hidden and is shown by an earlier action.
    /// </summary>
    public static Goal GoalZone(Transform parent, string name, Vector3 position, GameObject? rotatetarget = null,
        bool vehicle = false, bool gated = false, Vector3? size = null, float? ground = null)
    {
        var box = size ?? (vehicle ? VehicleGoalSize : WalkerGoalSize);
        var go = Trigger(parent, name, position, box);
        var beacon = Effects.GoalBeacon(go.Transform);
        // on the ground: the box's floor unless the level says where the ground is (a box set low round a rider's arrival)
        beacon.Transform.LocalPosition = new Vector3(0, (ground ?? position.Y - box.Y / 2) - position.Y, 0);
        // The beacon breathes from its built scale (1.2) down to 0.8 and back.
        var pulse = beacon.AddComponent<ChangeScale>();
        pulse.minscale = new Vector3(GoalBeaconMinScale);
        pulse.increase = false;
        MoverKit.GoalIcon(go);
        var top = new GameObject("BeaconTop", go.Transform);
        top.Transform.LocalPosition = new Vector3(0, BeaconTopHeight, 0);
        var goal = go.AddComponent<LevelComplete>();
        goal.rotatetarget = rotatetarget;
        if (gated) go.SetActive(false);
        return new Goal(goal, go.GetComponent<BoxCollider>()!, beacon, top.Transform);
    }

    /// <summary>
    /// Heavy going (mud, a flooded dip): a <see cref="DraggedRigid"/> box trigger of <paramref name="size"/> centred at
    /// <paramref name="position"/>, turned by <paramref name="yaw"/> to lie along its track.
    /// </summary>
    public static DraggedRigid DragZone(Transform parent, string name, Vector3 position, Vector3 size, float yaw = 0f)
    {
        var go = Trigger(parent, name, position, size);
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return go.AddComponent<DraggedRigid>();
    }

    /// <summary>
    /// A one-off action on entry: a <see cref="pickup"/> that starts on the trigger, whose hide list begins with the zone
    /// itself so it fires once. <paramref name="noButton"/> is the scene's permanently hidden stand-in button. A
    /// <paramref name="marked"/> zone has the action zones' ring on the ground, for a spot nothing else there shows.
    /// </summary>
    public static pickup EventZone(Transform parent, string name, Vector3 position, GameObject noButton,
        GameObject[] show, GameObject[] hide, AnimationClip? anim = null, Vector3? size = null, bool marked = false)
    {
        var box = size ?? EventSize;
        var go = Trigger(parent, name, position, box);
        if (marked) Mark(go, box, null);
        var p = go.AddComponent<pickup>();
        p.startontrigger = true;
        p.anim = anim;
        p.pickbutton = noButton;
        p.objtobetrue = show;
        p.objtobefalse = Prepend(go, hide);
        return p;
    }

    /// <summary>
    /// Where to stand for an action, as the fire spots show it: a glowing ring on the ground under the zone, gone with
    /// the zone once its action is done.
    /// </summary>
    private static void Mark(GameObject zone, Vector3 size, Vector3? at)
    {
        var ring = Effects.FloorRing(zone.Transform, "Marker");
        ring.Transform.LocalPosition = at is { } p ? p - zone.Transform.LocalPosition : new Vector3(0, -size.Y / 2, 0);
        float r = MathF.Min(size.X, size.Z) * 0.4f;
        ring.Transform.LocalScale = new Vector3(r, 1, r);
    }

    /// <summary>
    /// The person's pick-up: a 4×2×4 zone, marked (on the ground under it, or at <paramref name="markAt"/> where the
    /// walker stands elsewhere than under it), with its own PICK or RIDE button (its label a text key; hidden; key E)
    /// wired to it.
    /// </summary>
    public static pickup PickZone(Transform parent, string name, Vector3 position, Canvas playCanvas, string label,
        AnimationClip anim, GameObject? target, GameObject[] show, GameObject[] hide, Vector3? markAt = null)
    {
        var go = Trigger(parent, name, position, PickSize);
        Mark(go, PickSize, markAt);
        var p = go.AddComponent<pickup>();
        p.anim = anim;
        p.target = target;
        p.objtobetrue = show;
        p.objtobefalse = Prepend(go, hide);
        var button = Button(playCanvas, name + "Button", label: label, icon: "check", accent: Accent.Green, BottomRight, ButtonOffset, new Vector2(220, 96), onClick: p.pickupi).WithActions(GameAction.PickUp);
        button.GameObject.SetActive(false);
        p.pickbutton = button.GameObject;
        return p;
    }

    /// <summary>The dog's action: a 4×2×4 zone, marked, with its own paw button (hidden; key E) wired to it.</summary>
    public static dogpickup PawZone(Transform parent, string name, Vector3 position, Canvas playCanvas,
        GameObject[] show, GameObject[] hide)
    {
        var go = Trigger(parent, name, position, PickSize);
        Mark(go, PickSize, null);
        var p = go.AddComponent<dogpickup>();
        p.objtobetrue = show;
        p.objtobefalse = Prepend(go, hide);
        var button = RoundButton(playCanvas, name + "Button", icon: "paw", accent: Accent.Orange, BottomRight, ButtonOffset, ButtonSize, onClick: p.pickupi).WithActions(GameAction.PickUp);
        button.GameObject.SetActive(false);
        p.pickbutton = button.GameObject;
        return p;
    }

    /// <summary>The stand-in button of event zones: leaving a zone hides its button, so one must exist.</summary>
    public static GameObject NoButton(Transform parent)
    {
        var go = new GameObject("NoBtn", parent);
        go.SetActive(false);
        return go;
    }

    private static GameObject[] Prepend(GameObject first, GameObject[] rest)
    {
        var all = new GameObject[rest.Length + 1];
        all[0] = first;
        rest.CopyTo(all, 1);
        return all;
    }
}
