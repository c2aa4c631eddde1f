using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Kits;

/// <summary>What a follower does when it reaches the last waypoint.</summary>
public enum PathEnd
{
    /// <summary>Stop there and report <see cref="WaypointFollower.IsFinished"/>.</summary>
    Once,
    /// <summary>Carry on along a closing leg from the last waypoint back to the first.</summary>
    Loop,
    /// <summary>Jump back to the first waypoint and run the path again (trains that restart inside a tunnel).</summary>
    Restart,
    /// <summary>Turn round and run the path backwards, then forwards again.</summary>
    PingPong,
}

/// <summary>Which space the waypoints are given in.</summary>
public enum PathSpace
{
    /// <summary>The space of the object's parent (level coordinates), so a path moves with its level root.</summary>
    Parent,
    World,
}

/// <summary>
/// Moves its object along a path of waypoints at <see cref="Speed"/> metres per second of game time while enabled and
/// active: it starts from the first waypoint the first time it is shown or enabled, and a later hide and show resumes
/// where it was. Waypoints may hold a wait; <see cref="WaypointReached"/> and <see cref="Arrived"/> tell the game
/// where it is. Speed changes take effect from where the follower is, without a jump.
/// </summary>
public sealed class WaypointFollower : Script
{
    /// <summary>Curve samples per leg when <see cref="Smooth"/> is on; enough that the polyline length is within a fraction of a percent.</summary>
    private const int SamplesPerLeg = 16;

    private Vector3[] points = Array.Empty<Vector3>();
    private float[] waits = Array.Empty<float>();
    private int pointCount;

    // The path as a polyline of samples with cumulative lengths; rebuilt only when the path or its shape changes.
    private Vector3[] samples = Array.Empty<Vector3>();
    private float[] sampleDistance = Array.Empty<float>();
    private int sampleCount;
    private float[] waypointDistance = Array.Empty<float>();
    private bool shapeDirty = true;

    private PathEnd end = PathEnd.Once;
    private bool smooth;
    private float speed = 5f;

    private bool begun;
    private float distance;
    private int direction = 1;
    private int nextWaypoint;
    private float waitLeft;
    private bool restartPending;
    private bool finished;
    private int cursor;
    private int pathVersion; // bumped by a new path or a restart

    /// <summary>Raised with the waypoint's index each time the follower arrives at it (not for the point it starts on).</summary>
    public Action<int>? WaypointReached;

    /// <summary>Raised each time the follower reaches an end of its path: once for <see cref="PathEnd.Once"/>, every lap otherwise, at either end when ping-ponging.</summary>
    public Action? Arrived;

    /// <summary>Metres per second along the path; may change at any moment. Negative or non-finite values count as 0.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>
    /// Set up by duration instead of speed: one run of the path takes this many seconds (its speed follows from the
    /// path's length). 0 or less goes back to set-up by <see cref="Speed"/>.
    /// </summary>
    public float Duration
    {
        get => duration;
        set
        {
            duration = float.IsFinite(value) && value > 0 ? value : 0f;
            if (duration > 0) { float len = Length; Speed = len > 0 ? len / duration : 0f; }
        }
    }
    private float duration;

    /// <summary>True when the follower was set up by <see cref="Duration"/>.</summary>
    public bool ByDuration => duration > 0;

    /// <summary>
    /// The path package's speed change: carries on from where it is at <paramref name="value"/>. Set up by speed, the
    /// value is the new speed; set up by duration, it is the new duration of a run (bigger is slower).
    /// </summary>
    public void ChangeSpeed(float value)
    {
        if (ByDuration) Duration = value > 0 ? value : duration;
        else Speed = value;
    }

    /// <summary>What happens at the last waypoint. Changing it reshapes the path, so the run starts over.</summary>
    public PathEnd End
    {
        get => end;
        set { if (end == value) return; end = value; PathChanged(); }
    }

    /// <summary>Round the corners with a Catmull-Rom curve through the waypoints instead of straight legs; changing it starts the run over.</summary>
    public bool Smooth
    {
        get => smooth;
        set { if (smooth == value) return; smooth = value; PathChanged(); }
    }

    public PathSpace Space { get; set; } = PathSpace.Parent;

    /// <summary>Turn the object to face its direction of travel.</summary>
    public bool FaceAlongPath { get; set; }

    /// <summary>Face along the path's heading only, staying upright on slopes (riders on a sloping cable).</summary>
    public bool KeepUpright { get; set; }

    /// <summary>Degrees per second the facing may turn; 0 or less turns at once.</summary>
    public float TurnRate { get => turnRate; set => turnRate = KitMath.Rate(value); }
    private float turnRate;

    public int PointCount => pointCount;
    public Vector3 GetPoint(int index) => (uint)index < (uint)pointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public float GetWait(int index) => (uint)index < (uint)pointCount ? waits[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Length of one run of the path, the closing leg included when looping.</summary>
    public float Length { get { EnsureShape(); return sampleCount > 0 ? sampleDistance[sampleCount - 1] : 0f; } }

    /// <summary>Where the follower is along the path, in metres from the first waypoint.</summary>
    public float DistanceAlongPath => distance;

    /// <summary>Position along the path from 0 (first waypoint) to 1 (the end of one run).</summary>
    public float Progress { get { float len = Length; return len > 0 ? distance / len : (finished ? 1f : 0f); } }

    /// <summary>Metres covered since the follower started or was restarted, laps and returns included.</summary>
    public float DistanceTravelled { get; private set; }

    /// <summary>True once a <see cref="PathEnd.Once"/> follower has reached its last waypoint.</summary>
    public bool IsFinished => finished;

    /// <summary>True while the follower stands at a waypoint that holds a wait.</summary>
    public bool IsWaiting => waitLeft > 0;

    /// <summary>Sets the path; the follower goes back to the first waypoint (at once when it is running).</summary>
    public void SetPath(ReadOnlySpan<Vector3> path)
    {
        Resize(path.Length);
        for (int i = 0; i < path.Length; i++)
        {
            if (!KitMath.IsFinite(path[i])) throw new ArgumentException($"Waypoint {i} is not a finite point", nameof(path));
            points[i] = path[i];
            waits[i] = 0;
        }
        PathChanged();
    }

    public void SetPath(params Vector3[] path) => SetPath(path.AsSpan());

    /// <summary>
    /// Sets the path through the current positions of marker objects (read now, in this follower's path space);
    /// markers that move later do not bend the path.
    /// </summary>
    public void SetPath(IReadOnlyList<Transform> markers)
    {
        for (int i = 0; i < markers.Count; i++)
            if (markers[i] is null || markers[i].IsDestroyed) throw new ArgumentException($"Marker {i} is missing or destroyed", nameof(markers));
        Resize(markers.Count);
        for (int i = 0; i < markers.Count; i++)
        {
            var world = markers[i].Position;
            var parent = GameObject.Transform.Parent;
            points[i] = Space == PathSpace.Parent && parent != null ? parent.InverseTransformPoint(world) : world;
            waits[i] = 0;
        }
        PathChanged();
    }

    /// <summary>The follower stands still for <paramref name="seconds"/> of game time each time it is at the waypoint (the first one: before it sets off).</summary>
    public void SetWait(int index, float seconds)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        waits[index] = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        // Set on a follower already standing at its start: the wait still comes before it sets off.
        if (index == 0 && begun && !finished && DistanceTravelled == 0) waitLeft = waits[0];
    }

    /// <summary>Back to the first waypoint, ready to run the path again.</summary>
    public void Restart()
    {
        pathVersion++; // a run in progress this frame must not carry on over the fresh one
        begun = false;
        if (IsActiveAndEnabled) Begin();
    }

    private void Resize(int n)
    {
        if (points.Length < n) { points = new Vector3[n]; waits = new float[n]; }
        pointCount = n;
    }

    private void PathChanged()
    {
        shapeDirty = true;
        if (duration > 0) { float len = Length; speed = len > 0 ? len / duration : 0f; }
        pathVersion++;
        begun = false;
        if (IsActiveAndEnabled) Begin();
    }

    protected internal override void OnEnable()
    {
        if (!begun) Begin();
    }

    private void Begin()
    {
        EnsureShape();
        begun = true;
        distance = 0;
        direction = 1;
        nextWaypoint = 1;
        cursor = 0;
        finished = false;
        restartPending = false;
        DistanceTravelled = 0;
        waitLeft = pointCount > 0 ? waits[0] : 0;
        if (pointCount > 0) ApplyPose(snapFacing: true);
    }

    protected internal override void OnUpdate()
    {
        if (pointCount == 0) return;
        EnsureShape();
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0) return;

        float length = sampleDistance[sampleCount - 1];
        if (length < 1e-5f)
        {
            // A path with no length: nothing to travel, a one-way run is over at once.
            if (end == PathEnd.Once && !finished) { finished = true; RaiseArrived(); }
            return;
        }

        int version = pathVersion;
        float time = dt;
        // Bounded so a frame never spins however short the legs are; a huge stall just loses the leftover.
        int budget = 2 * (pointCount + 2);
        while (time > 0 && budget-- > 0)
        {
            if (waitLeft > 0)
            {
                float w = MathF.Min(waitLeft, time);
                waitLeft -= w;
                time -= w;
                if (waitLeft > 0) break;
                if (restartPending) { restartPending = false; JumpToStart(); }
                continue;
            }
            if (finished || speed <= 0) break;

            float target = waypointDistance[nextWaypoint];
            float gap = direction > 0 ? target - distance : distance - target;
            float step = speed * time;
            if (step < gap)
            {
                distance += direction * step;
                DistanceTravelled += step;
                break;
            }
            distance = target;
            DistanceTravelled += MathF.Max(0, gap);
            time -= MathF.Max(0, gap) / speed;
            // Handlers see the follower standing on the waypoint it reached.
            PlaceAt(distance, out _);
            Reach(nextWaypoint);
            // A handler may have switched us off, set a new path or restarted: its state wins over this frame's.
            if (version != pathVersion || !begun) return;
            if (!IsActiveAndEnabled) break;
        }
        ApplyPose(snapFacing: false);
    }

    /// <summary>Arrival at waypoint slot <paramref name="slot"/> (the closing slot of a loop is the first waypoint again).</summary>
    private void Reach(int slot)
    {
        int last = pointCount - 1;
        bool closing = end == PathEnd.Loop && slot == pointCount;
        int index = closing ? 0 : slot;
        waitLeft = waits[index];
        int version = pathVersion;
        RaiseWaypoint(index);
        if (version != pathVersion || !begun) return; // the handler set a new path or restarted

        if (closing)
        {
            distance = 0;
            cursor = 0;
            nextWaypoint = 1;
            RaiseArrived();
            return;
        }
        if (direction > 0 && slot == last)
        {
            switch (end)
            {
                case PathEnd.Once:
                    finished = true;
                    waitLeft = 0;
                    break;
                case PathEnd.Restart:
                    if (waitLeft > 0) restartPending = true; else JumpToStart();
                    break;
                case PathEnd.PingPong:
                    direction = -1;
                    nextWaypoint = last - 1;
                    break;
                case PathEnd.Loop:
                    nextWaypoint = pointCount;
                    return;
            }
            RaiseArrived();
            return;
        }
        if (direction < 0 && slot == 0)
        {
            direction = 1;
            nextWaypoint = 1;
            RaiseArrived();
            return;
        }
        nextWaypoint += direction;
    }

    private void JumpToStart()
    {
        distance = 0;
        cursor = 0;
        nextWaypoint = 1;
        waitLeft = waits[0];
        ApplyPose(snapFacing: true);
    }

    private void RaiseWaypoint(int index)
    {
        var handler = WaypointReached;
        if (handler == null) return;
        try { handler(index); } catch (Exception ex) { Engine.Log.Exception(this, "WaypointReached", ex); }
    }

    private void RaiseArrived()
    {
        var handler = Arrived;
        if (handler == null) return;
        try { handler(); } catch (Exception ex) { Engine.Log.Exception(this, "Arrived", ex); }
    }

    private void PlaceAt(float d, out Vector3 tangent)
    {
        Sample(d, out var pos, out tangent);
        if (Space == PathSpace.Parent) Transform.LocalPosition = pos; else Transform.Position = pos;
    }

    private void ApplyPose(bool snapFacing)
    {
        PlaceAt(distance, out var tangent);
        if (!FaceAlongPath) return;
        var t = Transform;

        var dir = tangent * direction;
        if (KeepUpright && !KitMath.Flat(dir, out dir)) return;
        if (dir.LengthSquared() < 1e-12f) return;
        var goal = Transform.LookRotation(dir, Vector3.UnitY);
        var current = Space == PathSpace.Parent ? t.LocalRotation : t.Rotation;
        var next = snapFacing || TurnRate <= 0 ? goal : KitMath.RotateTowards(current, goal, TurnRate * Engine.Time.DeltaTime);
        if (Space == PathSpace.Parent) t.LocalRotation = next; else t.Rotation = next;
    }

    /// <summary>Position and leg direction at <paramref name="d"/> metres along the path.</summary>
    private void Sample(float d, out Vector3 pos, out Vector3 tangent)
    {
        if (sampleCount < 2)
        {
            pos = points[0];
            tangent = Vector3.Zero;
            return;
        }
        // The follower moves a little each frame, so walking the cursor from last frame's leg is O(1).
        while (cursor < sampleCount - 2 && sampleDistance[cursor + 1] < d) cursor++;
        while (cursor > 0 && sampleDistance[cursor] > d) cursor--;
        var a = samples[cursor];
        var b = samples[cursor + 1];
        float d0 = sampleDistance[cursor], seg = sampleDistance[cursor + 1] - d0;
        float f = seg > 1e-8f ? Math.Clamp((d - d0) / seg, 0f, 1f) : 0f;
        pos = Vector3.Lerp(a, b, f);
        tangent = b - a;
        float len = tangent.Length();
        tangent = len > 1e-8f ? tangent / len : Vector3.Zero;
    }

    private void EnsureShape()
    {
        if (!shapeDirty) return;
        shapeDirty = false;
        cursor = 0;
        int n = pointCount;
        if (n == 0) { sampleCount = 0; return; }
        bool closed = end == PathEnd.Loop && n > 1;
        int legs = closed ? n : n - 1;
        int per = smooth && n > 2 ? SamplesPerLeg : 1;
        int count = legs * per + 1;
        if (samples.Length < count) { samples = new Vector3[count]; sampleDistance = new float[count]; }
        if (waypointDistance.Length < n + 1) waypointDistance = new float[n + 1];
        sampleCount = count;

        int s = 0;
        for (int leg = 0; leg < legs; leg++)
        {
            var p1 = points[leg];
            var p2 = points[(leg + 1) % n];
            Vector3 p0, p3;
            if (closed)
            {
                p0 = points[(leg - 1 + n) % n];
                p3 = points[(leg + 2) % n];
            }
            else
            {
                // Open ends borrow a mirrored neighbour so the curve leaves and enters the end points straight.
                p0 = leg > 0 ? points[leg - 1] : 2 * p1 - p2;
                p3 = leg + 2 < n ? points[leg + 2] : 2 * p2 - p1;
            }
            for (int k = 0; k < per; k++) samples[s++] = per == 1 ? p1 : CatmullRom(p0, p1, p2, p3, k / (float)per);
        }
        samples[s] = closed ? points[0] : points[n - 1];

        sampleDistance[0] = 0;
        for (int i = 1; i < count; i++) sampleDistance[i] = sampleDistance[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        for (int i = 0; i <= legs; i++) waypointDistance[i] = sampleDistance[i * per];
    }

    /// <summary>Uniform Catmull-Rom between p1 and p2; passes through every waypoint.</summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
