using System.Collections;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Mechanics.View;

/// <summary>The gameplay camera's follow mode behind the controlled body, and the fixed views a vehicle offers.</summary>
public sealed class VehicleCamera : Script
{
    public Transform? target;
    public float smooth = 0.3f;
    /// <summary>The turn lag while the keys steer: keys turn at full rate at once, so a long lag hides the heading.</summary>
    public float keySmooth = 0.08f;
    /// <summary>The stick that steers <see cref="target"/>, when one does.</summary>
    public Platform.Kits.Joystick? stick;
    /// <summary>How far either side of the pivot the extra sight lines run: a post narrower than this never pulls the camera in.</summary>
    public float sightWidth = 0.6f;
    public float distance = 6f;
    public float height = 2.5f;
    public float Angle = 15f;
    public int lineOfSightMask;
    /// <summary>Layers of the ground the camera stays above (a bank or a slope behind the walker); none: it never looks.</summary>
    public int groundMask;
    public float yVelocity;
    public int Switch;

    /// <summary>The nearest the follow camera comes to its pivot (over the target) when something behind pulls it in.</summary>
    public const float NearestDistance = 0.1f;

    /// <summary>Share of the remaining turn towards a fixed view closed each 60 Hz frame (5 per second × 1/60 s).</summary>
    public const float ViewTurnShare = 5f / PerFrame.ReferenceRate;

    protected override void OnLateUpdate()
    {
        var input = Engine.Input;
        if (input.WasPressed(GameAction.Camera)) CamSwitch();
        float dt = Engine.Time.DeltaTime;
        if (Switch != 0)
        {
            var views = target?.GameObject.GetComponent<CameraScript>()?.cameraSwitchView;
            if (views == null || Switch - 1 >= views.Length) return;
            var v = views[Switch - 1];
            Transform.Position = v.Position;
            // A twelfth of the remaining turn each 60 Hz frame, eased the same on any screen.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, v.Rotation, PerFrame.Share(ViewTurnShare, dt));
            return;
        }
        if (target == null || target.IsDestroyed) return;

        float current = Transform.EulerAngles.Y;
        float wanted = target.EulerAngles.Y;
        bool keys = stick != null && stick.SteeredByKeys && stick.XAxisTarget == target;
        float yaw = SmoothDampAngle(current, wanted, ref yVelocity, keys ? keySmooth : smooth, dt);
        Transform.EulerAngles = new Vector3(Angle, yaw, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var origin = target.Position + new Vector3(0, height, 0);
        // A wall pulls the camera in; a post, a trunk or a lamp (which blocks only the middle line) does not.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back)) * sightWidth;
        // Under a crown (the walker stands beneath the branches) the crowns cannot be seen past: look through them.
        sightTriggers = true;
        sightTriggers = !InsideSight(origin);
        float middle = AdjustLineOfSight(origin, back);
        float l = middle;
        if (middle < distance)
        {
            float left = AdjustLineOfSight(origin + side, back), right = AdjustLineOfSight(origin - side, back);
            l = MathF.Max(middle, MathF.Min(left, right));
            // ...unless that would leave the camera inside what the middle line met (a tree's crown, a house's corner):
            // then in front of it
            if (l > middle && Blocked(origin + back * l)) l = middle;
            // in front of what it met, not on its face (the near plane would cut into it): backed against a wall, the
            // camera comes right in over the walker's head
            if (l < distance) l = MathF.Max(NearestDistance, l - CameraSight.Margin);
        }
        // a wall just past the end of the line, or a corner the line only grazes, would still touch the camera
        while (l > NearestDistance && Blocked(origin + back * l, CameraSight.Margin * 0.5f)) l = MathF.Max(NearestDistance, l - 0.1f);
        var at = CameraSight.AboveGround(Engine.Physics, origin + back * l, groundMask);
        Transform.Position = at;
        // Pulled in close over the walker's head (backed against a wall), the usual tilt looks out over it at nobody:
        // tip down just enough to keep its middle in the picture. From the usual distance this changes nothing.
        float pitch = MathF.Max(Angle, KeepInView(at, target.Position + new Vector3(0, height * KeptHeightShare, 0)));
        if (pitch > Angle) Transform.EulerAngles = new Vector3(pitch, yaw, 0);
    }

    /// <summary>Share of <see cref="height"/> over the target's foot that is kept in the picture: a walker's hips, a dog's head.</summary>
    public const float KeptHeightShare = 0.4f;

    /// <summary>How far inside the picture's lower edge the kept point stays, in degrees.</summary>
    public const float KeptInside = 8f;

    /// <summary>The steepest the follow camera tips down.</summary>
    public const float SteepestTilt = 75f;

    private Camera? lens;

    /// <summary>The downward tilt that puts <paramref name="point"/> <see cref="KeptInside"/> above the lower edge of the view from <paramref name="eye"/>.</summary>
    private float KeepInView(Vector3 eye, Vector3 point)
    {
        lens ??= GetComponent<Camera>();
        float half = (lens?.FieldOfView ?? 60f) * 0.5f;
        var d = point - eye;
        float below = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) / Transform.Deg2Rad;
        return MathF.Min(SteepestTilt, below - (half - KeptInside));
    }

    private readonly List<Collider> inside = new(8);
    private bool sightTriggers = true;

    private bool InsideSight(Vector3 point)
    {
        if (lineOfSightMask == 0) return false;
        inside.Clear();
        Engine.Physics.OverlapSphere(point, 0.2f, lineOfSightMask, inside, includeTriggers: true);
        for (int i = 0; i < inside.Count; i++) if (inside[i].IsTrigger) return true;
        return false;
    }

    /// <summary>Whether a camera at <paramref name="point"/> would be in something that blocks the view (a crown only when crowns count now).</summary>
    private bool Blocked(Vector3 point, float radius = 0.2f)
    {
        if (lineOfSightMask == 0) return false;
        inside.Clear();
        Engine.Physics.OverlapSphere(point, radius, lineOfSightMask, inside, includeTriggers: sightTriggers);
        return inside.Count > 0;
    }

    /// <summary>How far along <paramref name="direction"/> from the pivot the camera can sit before a blocking layer.</summary>
    public float AdjustLineOfSight(Vector3 origin, Vector3 direction)
    {
        // Triggers count: the crowns of trees are sight-only boxes nothing else bumps into.
        if (lineOfSightMask != 0 && Engine.Physics.Raycast(origin, direction, distance, lineOfSightMask, out var hit, includeTriggers: sightTriggers))
            return hit.Distance;
        return distance;
    }

    /// <summary>Steps follow → view 1 → … → view n → follow.</summary>
    public void CamSwitch()
    {
        Switch++;
        int views = target?.GameObject.GetComponent<CameraScript>()?.cameraSwitchView.Length ?? 0;
        if (Switch > views) Switch = 0;
    }

    public void CameraBugFix() => StartSequence(BugFix());

    private IEnumerator BugFix()
    {
        Enabled = false;
        yield return Wait.Seconds(0.1f);
        Enabled = true;
    }

    /// <summary>A critically damped spring on an angle in degrees, taking the shorter way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float delta = ((target - current) % 360f + 540f) % 360f - 180f;
        float goal = current + delta;
        if (dt <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - goal;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }
}

/// <summary>The fixed camera views a followed object offers (bonnet, crane …).</summary>
public sealed class CameraScript : Script
{
    public Transform[] cameraSwitchView = Array.Empty<Transform>();
}
