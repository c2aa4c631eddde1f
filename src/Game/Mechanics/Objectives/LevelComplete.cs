using System.Numerics;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.View;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// A level's goal: the controllable body arriving wins the level, freezes the controls and sets the camera circling
/// round <see cref="rotatetarget"/> (or the person) until the success panel stops game time.
/// </summary>
public sealed class LevelComplete : Script
{
    public const float CircleDegreesPerSecond = 30f;

    private ILevelRig rig = null!;
    public ILevelOutcome gm = null!;
    private IVehicleHandOver controls = null!;
    private bool rotate;
    public GameObject? rotatetarget;

    public bool Reached => rotate;

    protected override void OnStart()
    {
        rig = FindObjectOfType<ILevelRig>()!;
        gm = FindObjectOfType<ILevelOutcome>()!;
        controls = FindObjectOfType<IVehicleHandOver>()!;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (rotate || !other.CompareTag("Player")) return;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(false);
        var cam = rig.SecCamera.GameObject;
        var follow = cam.GetComponent<VehicleCamera>();
        if (follow != null) follow.Enabled = false;
        var bike = cam.GetComponent<BikeCamera>();
        if ((bike != null && bike.Enabled) || controls.CarControlsShown)
        {
            if (bike != null) bike.Enabled = false;
        }
        else
        {
            var stick = rig.Joystick.GetComponent<Joystick>();
            if (stick != null) stick.Enabled = false;
            var walker = rig.Dog.ActiveInHierarchy ? rig.Dog : rig.Player;
            walker.GetComponent<JoystickEvent>()?.Stop();
        }
        rotate = true;
        StartOrbit();
        gm.levelcomplete();
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    // The circle the camera flies round; it is drawn in front of whatever on it stands in the way of the view.
    private Vector3 orbit;
    // Where the view round the circle is kept clear from: over the middle, or, round a building, from just outside its
    // walls at the camera's height, so the view is drawn in front of what stands between, never into the building.
    private float pivotOut, pivotUp;
    private readonly List<Collider> scratch = new(8);

    /// <summary>How high over the circle's centre the view round the player is kept clear from.</summary>
    public const float OrbitPivotHeight = 2f;

    /// <summary>How far outside what the goal turns to the view round it is kept clear from.</summary>
    private const float PivotOutside = 0.5f;

    /// <summary>How far outside what the goal turns to the circle runs at the least.</summary>
    public const float OrbitClearance = 4f;

    /// <summary>
    /// The circle starts where the camera is, but never inside or against what the goal turns to (a shelter, a barn):
    /// it runs at least <see cref="OrbitClearance"/> outside it.
    /// </summary>
    private void StartOrbit()
    {
        var centre = (rotatetarget ?? rig.Player).Transform.Position;
        orbit = rig.SecCamera.Transform.Position;
        float reach = 0;
        if (rotatetarget != null)
        {
            var renderers = new List<Platform.Rendering.MeshRenderer>();
            rotatetarget.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                if (r.Mesh == null) continue;
                var m = r.Transform.LocalToWorld;
                Vector3 lo = r.Mesh.BoundsMin, hi = r.Mesh.BoundsMax;
                for (int c = 0; c < 8; c++)
                {
                    var w = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m);
                    reach = MathF.Max(reach, new Vector2(w.X - centre.X, w.Z - centre.Z).Length());
                }
            }
        }
        var flat = new Vector2(orbit.X - centre.X, orbit.Z - centre.Z);
        float radius = flat.Length(), least = reach + OrbitClearance;
        if (radius < least)
        {
            var dir = radius > 1e-3f ? flat / radius : new Vector2(0, -1);
            orbit = new Vector3(centre.X + dir.X * least, orbit.Y, centre.Z + dir.Y * least);
        }
        if (rotatetarget != null) { pivotOut = reach + PivotOutside; pivotUp = orbit.Y - centre.Y; }
        else { pivotOut = 0; pivotUp = OrbitPivotHeight; }
    }

    protected override void OnUpdate()
    {
        if (!rotate) return;
        var centre = (rotatetarget ?? rig.Player).Transform.Position;
        var cam = rig.SecCamera.Transform;
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, Engine.Time.DeltaTime * CircleDegreesPerSecond * Transform.Deg2Rad);
        orbit = centre + Vector3.Transform(orbit - centre, turn);
        var view = rig.SecCamera.GetComponent<VehicleCamera>();
        int sight = view?.lineOfSightMask ?? 0, ground = view?.groundMask ?? 0;
        var world = Engine.Physics;
        // round the circle, in front of the walls, trees and level's edge it passes, and over the ground
        var flat = new Vector2(orbit.X - centre.X, orbit.Z - centre.Z);
        var dir = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
        var pivot = centre + new Vector3(dir.X * pivotOut, pivotUp, dir.Y * pivotOut);
        for (int i = 0; i < 12 && CameraSight.Touches(world, pivot, sight | ground, scratch); i++) pivot.Y += 1f;
        cam.Position = CameraSight.AboveGround(world, CameraSight.Clear(world, pivot, orbit, sight | ground, scratch, closest: 1f), ground);
        cam.LookAt(centre);
    }
}
