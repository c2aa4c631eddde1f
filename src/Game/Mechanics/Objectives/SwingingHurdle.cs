using System.Numerics;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// The swinging log across a zipline: a rider whose body crosses the log's plane while the log hangs within
/// <see cref="SafeAngle"/> of straight down is knocked off. The crossing is swept between frames, so a rider flying
/// at full speed cannot step over the thin log between two frames, and the rule is the swing's angle rather than
/// whether two thin boxes happened to overlap on a frame.
/// </summary>
public sealed class SwingingHurdle : Script
{
    /// <summary>Out this far to either side the log passes clear of the rider.</summary>
    public const float SafeAngle = 25f;

    /// <summary>The swinging part; its local z angle is the swing.</summary>
    public Transform pivot = null!;
    public HurdleDetect rider = null!;
    /// <summary>The log's reach below the pivot and half its thickness along the cable.</summary>
    public float reach = 6f, halfDepth = 0.3f, halfSpan = 4f;

    /// <summary>
    /// The swing. From the moment the rider sets off it is held, by nudging its speed, to the phase it would have had
    /// if it had started at <see cref="startAngle"/> (rising) with the ride: the log's timing is the ride's, so a rider
    /// who never brakes meets it low however long the way to the cable took, at any frame rate, and it never jumps.
    /// </summary>
    public bRotatePivot? swing;
    public float startAngle;
    /// <summary>Seconds in which a phase error is made good; the speed never changes by more than <see cref="MaxNudge"/>.</summary>
    public float settle = 0.5f;
    public const float MaxNudge = 0.85f;

    private bool tracking, started;
    private float lastZ, baseSpeed, target;

    protected override void OnUpdate()
    {
        if (swing != null && (started || (rider != null && rider.GameObject.ActiveInHierarchy))) Lock(swing);
        if (rider == null || rider.Fallen || !rider.GameObject.ActiveInHierarchy) { tracking = false; return; }
        var at = Transform.InverseTransformPoint(rider.Transform.Position);
        if (tracking && Crossed(lastZ, at.Z) && MathF.Abs(at.X) <= halfSpan && at.Y <= 0f && at.Y >= -reach
            && MathF.Abs(Swing) < SafeAngle)
            rider.Fall(GameObject);
        lastZ = at.Z;
        tracking = true;
    }

    private void Lock(bRotatePivot s)
    {
        if (!started)
        {
            started = true;
            baseSpeed = s.speed;
            target = Phase(startAngle, true, s.min, s.max, baseSpeed);
        }
        else target += Time.DeltaTime;
        float period = 2f * (s.max - s.min) / baseSpeed;
        target %= period;
        float error = target - Phase(Swing, s.incre, s.min, s.max, baseSpeed);
        error -= period * MathF.Round(error / period);
        s.speed = baseSpeed * (1f + Math.Clamp(error / settle, -MaxNudge, MaxNudge));
    }

    /// <summary>Seconds into a whole swing that starts at <see cref="bRotatePivot.min"/> on its way up.</summary>
    private static float Phase(float angle, bool rising, float min, float max, float speed) =>
        rising ? (angle - min) / speed : (max - min + max - angle) / speed;

    /// <summary>The log's signed swing in degrees (0 = hanging straight down).</summary>
    public float Swing
    {
        get
        {
            float deg = pivot.LocalEulerAngles.Z % 360f;
            if (deg > 180f) deg -= 360f; else if (deg <= -180f) deg += 360f;
            return deg;
        }
    }

    /// <summary>The rider's z moved from <paramref name="from"/> to <paramref name="to"/> through the log's thickness.</summary>
    private bool Crossed(float from, float to)
    {
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        return hi >= -halfDepth && lo <= halfDepth;
    }
}
