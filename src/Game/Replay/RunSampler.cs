using System.Numerics;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.View;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Replay;

namespace Morvane.Game.Replay;

/// <summary>Where the player's body was at one moment of a run: which figure, the level's clock, the pose, and a check of the exact values.</summary>
public readonly record struct PoseSample(int Frame, int Figure, float Clock, Vector3 Position, Vector3 Euler, ushort Check);

/// <summary>
/// A run's samples as the tape keeps them: the figure's index, then as steps from the sample before the clock in
/// milliseconds, the position in millimetres and the Euler angles in sixteenths of a degree, then 16 bits of a hash
/// of the exact clock, position and rotation. The steps give the ghost its path; the hash tells a replay whether it
/// is where the run was, to the last bit.
/// </summary>
public struct SampleCodec
{
    private long ms, x, y, z, ax, ay, az;

    public void Write(TapeWriter w, int figure, float clock, Vector3 p, Quaternion q, Vector3 euler)
    {
        w.Varint((ulong)figure);
        Step(w, ref ms, clock * 1000.0);
        Step(w, ref x, p.X * 1000.0);
        Step(w, ref y, p.Y * 1000.0);
        Step(w, ref z, p.Z * 1000.0);
        Angle(w, ref ax, euler.X);
        Angle(w, ref ay, euler.Y);
        Angle(w, ref az, euler.Z);
        ushort h = Hash(clock, p, q);
        w.Byte((byte)h);
        w.Byte((byte)(h >> 8));
    }

    public PoseSample Read(TapeReader r, int frame, int figures)
    {
        int figure = r.Count(Math.Max(0, figures - 1));
        ms += r.Signed();
        x += r.Signed();
        y += r.Signed();
        z += r.Signed();
        ax = Wrap(ax + r.Signed());
        ay = Wrap(ay + r.Signed());
        az = Wrap(az + r.Signed());
        ushort h = (ushort)(r.Byte() | r.Byte() << 8);
        return new PoseSample(frame, figure, ms / 1000f, new Vector3(x / 1000f, y / 1000f, z / 1000f),
            new Vector3(ax / 16f, ay / 16f, az / 16f), h);
    }

    private static void Step(TapeWriter w, ref long last, double value)
    {
        long v = double.IsFinite(value) ? (long)Math.Round(Math.Clamp(value, -1e12, 1e12)) : 0;
        w.Signed(v - last);
        last = v;
    }

    // Angles step the short way round, so a heading passing 0° is a small step, not a turn back.
    private static void Angle(TapeWriter w, ref long last, float degrees)
    {
        long v = float.IsFinite(degrees) ? Wrap((long)Math.Round(degrees * 16.0)) : 0;
        long d = Wrap(v - last);
        w.Signed(d);
        last = v;
    }

    private static long Wrap(long sixteenths)
    {
        long m = ((sixteenths % 5760) + 5760) % 5760;
        return m > 2880 ? m - 5760 : m;
    }

    /// <summary>16 bits of an FNV-1a hash of the exact bits of the clock, position and rotation.</summary>
    public static ushort Hash(float clock, Vector3 p, Quaternion q)
    {
        uint h = 2166136261;
        Mix(ref h, clock); Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
        Mix(ref h, q.X); Mix(ref h, q.Y); Mix(ref h, q.Z); Mix(ref h, q.W);
        return (ushort)(h ^ (h >> 16));
    }

    private static void Mix(ref uint h, float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= 16777619;
        }
    }
}

/// <summary>
/// Follows the run of the level being played, for its recording and for a replay's check: the body the player
/// controls (what the minimap follows: the person, the dog, the bike, the van, the rider), the level's clock, the
/// stops of the level's way done (the checkpoints) and the outcome. A sample is due every fifth of a second of game
/// time, when play starts, when the body changes, and at the end.
/// </summary>
internal sealed class RunSampler
{
    public const double Every = 0.2;

    private readonly Engine engine;
    private readonly RunRecording run;
    private readonly double startedAt;
    private SampleCodec codec;
    private double nextAt;
    private bool playing, ended;
    private int figure = -1, stop = -1;
    private GameManager? gm;

    public RunSampler(Engine engine, RunRecording run)
    {
        this.engine = engine;
        this.run = run;
        startedAt = engine.Time.TimeSinceStart;
        gm = GameManager.instance;
    }

    /// <summary>The level's controller of this run, once it has set the level up.</summary>
    public GameManager? Level => gm is { IsDestroyed: false } g && LevelTable.IsValid(g.Lvl) && g.timeleft.Length > g.Lvl ? g : null;

    /// <summary>Seconds of the level's time used so far.</summary>
    public float Clock => Level is { } g ? g.Facts[g.Lvl].Seconds - g.timeleft[g.Lvl] : 0f;

    /// <summary>How the run ended, once it has: the goal reached or the failure shown.</summary>
    public RunOutcome? Outcome
    {
        get
        {
            if (Level is not { } g) return null;
            if (g.RunSeconds >= 0) return RunOutcome.Won;
            if (g.Failed_PopUp.GameObject.ActiveInHierarchy) return RunOutcome.Lost;
            return null;
        }
    }

    /// <summary>
    /// The body the player controls now, or null before the level is set up: what the minimap follows, unless that
    /// is an invisible stand-in trailing the shared bike (the depot levels), where it is what the camera follows.
    /// </summary>
    public Transform? Body
    {
        get
        {
            if (Level is not { } g) return null;
            var map = g.minimap.GetComponent<Minimap>();
            var t = map?.Target is { IsDestroyed: false } m ? m : g.Facts[g.Lvl].DogMode ? g.Dog.Transform : g.Player.Transform;
            bool active = t.GameObject.ActiveInHierarchy;
            if (t != shaped || active != shapedActive)
            {
                shaped = t;
                shapedActive = active;
                hasShape = HasShape(t);
            }
            if (hasShape) return t;
            var bike = g.SecCamera.GetComponent<BikeCamera>();
            if (bike is { Enabled: true, Target: { IsDestroyed: false } b }) return b;
            var follow = g.SecCamera.GetComponent<VehicleCamera>();
            return follow?.target is { IsDestroyed: false } f ? f : t;
        }
    }

    private Transform? shaped;
    private bool hasShape, shapedActive;
    private readonly List<Platform.Rendering.MeshRenderer> parts = new();

    private bool HasShape(Transform t)
    {
        parts.Clear();
        t.GameObject.GetComponentsInChildren(parts);
        // A map icon or the way's arrow over a stand-in is no body.
        foreach (var r in parts) if (!r.MinimapOnly && r.Mesh != null && r.GameObject.GetComponentInParent<TragetArrow>() == null) return true;
        return false;
    }

    /// <summary>The run's time as the outcome has it: the goal's time, else the clock.</summary>
    public float FinalClock => Level is { } g && g.RunSeconds >= 0 ? g.RunSeconds : Clock;

    /// <summary>At a frame's end while recording: writes a sample when one is due; keeps the checkpoints passed.</summary>
    public bool Sample(TapeWriter w)
    {
        if (ended || Level is not { } g) return false;
        float clock = Clock;
        Checkpoints(g, clock);
        var body = Body;
        int f = body == null ? -1 : run.FigureIndex(body.GameObject.Path);
        bool started = g.decreasetime && !playing;
        if (started) playing = true;
        var outcome = Outcome;
        if (outcome != null) ended = true;
        double t = engine.Time.TimeSinceStart - startedAt;
        if (!started && outcome == null && f == figure && t + 1e-9 < nextAt) return false;
        while (nextAt <= t + 1e-9) nextAt += Every;
        figure = f;
        if (body == null) codec.Write(w, 0, clock, Vector3.Zero, Quaternion.Identity, Vector3.Zero);
        else codec.Write(w, f, clock, body.Position, body.Rotation, body.EulerAngles);
        return true;
    }

    private void Checkpoints(GameManager g, float clock)
    {
        var way = Wayfinder.Current;
        if (way == null) return;
        int now = way.StopIndex;
        if (stop < 0) { stop = now; return; }
        for (; stop < now; stop++) run.Splits.Add(new Split(stop, clock));
    }

    /// <summary>The goal is the last checkpoint: kept once the run is won.</summary>
    public void Finish()
    {
        if (Level is { } g && g.RunSeconds >= 0 && Wayfinder.Current is { } way)
            run.Splits.Add(new Split(way.StopIndex, g.RunSeconds));
    }

    /// <summary>The hash of where the run is now, as <see cref="SampleCodec.Hash"/> takes it.</summary>
    public ushort CheckNow()
    {
        var body = Body;
        return body == null ? SampleCodec.Hash(Clock, Vector3.Zero, Quaternion.Identity) : SampleCodec.Hash(Clock, body.Position, body.Rotation);
    }
}
