using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Swings an object about the chosen axes between <see cref="min"/> and <see cref="max"/> degrees at <see cref="speed"/>
/// degrees per second; with <see cref="infinite"/> it keeps turning once it is on its way up.
/// </summary>
public sealed class bRotatePivot : Script
{
    public GameObject? rotobj;
    public float xaxis, yaxis, zaxis;
    public float speed;
    public float min, max;
    public bool x, y, z;
    public bool incre = true;
    public bool infinite;

    protected override void OnStart()
    {
        rotobj ??= GameObject;
        // Read as signed angles: a pivot set at −20° reads back as 340°, which would lie outside any ±limit.
        var e = rotobj.Transform.EulerAngles;
        xaxis = Signed(e.X);
        yaxis = Signed(e.Y);
        zaxis = Signed(e.Z);
    }

    protected override void OnUpdate()
    {
        var o = rotobj;
        if (o == null || o.IsDestroyed) return;
        float step = speed * Engine.Time.DeltaTime;
        if (incre)
        {
            if (x && Up(ref xaxis, 0, step)) return;
            if (y && Up(ref yaxis, 1, step)) return;
            if (z && Up(ref zaxis, 2, step)) return;
        }
        else
        {
            if (x && Down(ref xaxis, 0, step)) return;
            if (y && Down(ref yaxis, 1, step)) return;
            if (z && Down(ref zaxis, 2, step)) return;
        }
    }

    /// <summary>Increases one axis; true when it reached <see cref="max"/> and the swing turns back.</summary>
    private bool Up(ref float angle, int axis, float step)
    {
        angle += step;
        Write(axis, angle);
        if (infinite || angle < max) return false;
        incre = false;
        return true;
    }

    /// <summary>Decreases one axis; true when it reached <see cref="min"/> (whatever <see cref="infinite"/> says).</summary>
    private bool Down(ref float angle, int axis, float step)
    {
        angle -= step;
        Write(axis, angle);
        if (angle > min) return false;
        incre = true;
        return true;
    }

    private void Write(int axis, float angle)
    {
        var t = rotobj!.Transform;
        var e = t.EulerAngles;
        if (axis == 0) e.X = angle; else if (axis == 1) e.Y = angle; else e.Z = angle;
        t.EulerAngles = e;
    }

    private static float Signed(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }
}
