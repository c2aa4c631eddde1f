using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// The lamps of one level crossing, on its object at the middle of the road over the track. They stay dark while the
/// line is clear and flash red in turn (the <see cref="left"/> lamps, then the <see cref="right"/> ones) from
/// <see cref="Warning"/> seconds before a train reaches the road until its tail has left it, so a player can read from
/// them when it is safe to cross. The trains are those of its own level that run along this crossing's track.
/// </summary>
public sealed class CrossingSignal : Script
{
    /// <summary>Seconds of warning before a train's front reaches the road.</summary>
    public const float Warning = 6f;

    /// <summary>Seconds each half of the flash lasts (a real crossing flashes about once a second per lamp).</summary>
    public const float HalfFlash = 0.5f;

    /// <summary>Metres either side of the track's centre line that count as the road over it.</summary>
    public float halfRoad = 4f;

    public MeshRenderer[] left = [];
    public MeshRenderer[] right = [];
    public Material? lit;
    public Material? dark;

    private TrainReached[] trains = [];
    private float[] lastX = [];
    private float[] speedX = [];
    private float[] lengths = [];
    private float flash;
    private bool on;
    // What the lamps were last given: most frames change nothing, and then nothing is handed out again.
    private bool shown, shownLeft, shownRight;

    /// <summary>A train is near enough that the lamps flash.</summary>
    public bool Flashing => on;

    /// <summary>Which lamps are lit this moment: the left ones in the first half of each flash.</summary>
    public bool LeftLit => on && flash < HalfFlash;

    protected override void OnStart()
    {
        var found = new List<TrainReached>();
        foreach (var t in Engine.FindObjectsOfType<TrainReached>(includeInactive: true))
            if (SameLevel(t.Transform) && AlongTrack(t.Transform, out _)) found.Add(t);
        trains = found.ToArray();
        lastX = new float[trains.Length];
        speedX = new float[trains.Length];
        lengths = new float[trains.Length];
        for (int i = 0; i < trains.Length; i++)
        {
            lastX[i] = float.NaN;
            lengths[i] = trains[i].GetComponent<Platform.Physics.BoxCollider>()?.Size.X ?? 0f;
        }
        Show();
    }

    /// <summary>The train hangs under one of this crossing's own parents: another level's trains are not ours.</summary>
    private bool SameLevel(Transform train)
    {
        for (var p = Transform.Parent; p != null; p = p.Parent)
            if (p == train.Parent) return true;
        return false;
    }

    /// <summary>
    /// The train's front along its track (its parent's x, trains run along x) relative to this crossing; false when
    /// the train runs on another track.
    /// </summary>
    private bool AlongTrack(Transform train, out float x)
    {
        var space = train.Parent;
        var c = space != null ? space.InverseTransformPoint(Transform.Position) : Transform.Position;
        var p = train.LocalPosition;
        x = p.X - c.X;
        return MathF.Abs(p.Z - c.Z) < 1f;
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        bool due = false;
        for (int i = 0; i < trains.Length; i++)
        {
            var t = trains[i];
            if (t == null || !t.GameObject.ActiveInHierarchy || !AlongTrack(t.Transform, out float nose)) continue;
            if (dt > 0 && !float.IsNaN(lastX[i]))
            {
                float step = nose - lastX[i];
                // A loop that starts over jumps back to its far end: that is no speed.
                if (MathF.Abs(step) < 30f) speedX[i] = step / dt;
            }
            lastX[i] = nose;
            due |= Due(nose, nose - lengths[i], speedX[i]);
        }
        if (due != on) { on = due; flash = 0; }
        else if (on) { flash += dt; if (flash >= 2 * HalfFlash) flash -= 2 * HalfFlash; }
        Show();
    }

    /// <summary>
    /// A train whose front is at <paramref name="nose"/> and tail at <paramref name="tail"/> (metres along x from the
    /// crossing) moving at <paramref name="vx"/> m/s: on the road, or reaching it within <see cref="Warning"/> seconds.
    /// </summary>
    private bool Due(float nose, float tail, float vx)
    {
        if (nose >= -halfRoad && tail <= halfRoad) return true;
        if (vx > 0.01f && nose < -halfRoad) return (-halfRoad - nose) / vx <= Warning;
        if (vx < -0.01f && tail > halfRoad) return (tail - halfRoad) / -vx <= Warning;
        return false;
    }

    private void Show()
    {
        bool l = LeftLit, r = on && !l;
        if (shown && l == shownLeft && r == shownRight) return;
        (shown, shownLeft, shownRight) = (true, l, r);
        foreach (var m in left) m.Material = l ? lit : dark;
        foreach (var m in right) m.Material = r ? lit : dark;
    }
}
