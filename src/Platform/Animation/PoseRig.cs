using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

/// <summary>A clip's curves resolved against one rig: curve i drives slot Slots[i] (-1: its path is missing).</summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip Clip;
    public readonly int[] Slots;
    public ClipBinding(AnimationClip clip, int[] slots) { Clip = clip; Slots = slots; }
}

/// <summary>Local values of every slot of a rig.</summary>
internal sealed class Pose
{
    public Vector3[] Position = Array.Empty<Vector3>();
    public Quaternion[] Rotation = Array.Empty<Quaternion>();
    public Vector3[] Scale = Array.Empty<Vector3>();

    public void Resize(int n)
    {
        if (Position.Length >= n) return;
        Position = new Vector3[n]; Rotation = new Quaternion[n]; Scale = new Vector3[n];
    }

    public void CopyFrom(Pose other, int n)
    {
        Array.Copy(other.Position, Position, n);
        Array.Copy(other.Rotation, Rotation, n);
        Array.Copy(other.Scale, Scale, n);
    }
}

/// <summary>
/// The transforms a set of clips drives under one root, resolved once per set, and the poses to sample and blend
/// them in. Only values some clip animates are ever written, and only when they change, so a pose that stands
/// still leaves transform versions (and the batches that watch them) alone.
/// </summary>
internal sealed class PoseRig
{
    [Flags]
    private enum Channels : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }

    private Transform[] slots = Array.Empty<Transform>();
    private Channels[] channels = Array.Empty<Channels>();
    private int count;
    private readonly Pose from = new(), to = new(), snapshot = new();

    public int SlotCount => count;

    /// <summary>Resolves the paths of <paramref name="clips"/> under <paramref name="root"/>; missing paths are warned about once here.</summary>
    public ClipBinding?[] Bind(Transform root, IReadOnlyList<AnimationClip?> clips, Component owner)
    {
        var found = new List<Transform>();
        var chans = new List<Channels>();
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        var missing = new HashSet<string>(StringComparer.Ordinal);
        var result = new ClipBinding?[clips.Count];
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            if (clip == null) continue;
            var curves = clip.CurveArray;
            var map = new int[curves.Length];
            for (int i = 0; i < curves.Length; i++)
            {
                var path = curves[i].Path;
                if (!byPath.TryGetValue(path, out int slot))
                {
                    var t = path.Length == 0 ? root : root.Find(path);
                    if (t == null)
                    {
                        slot = -1;
                        if (missing.Add(path))
                            owner.Engine.Log.Warning($"{owner.GetType().Name} on '{owner.GameObject.Path}': clip '{clip.Name}' animates '{path}', which is not below it");
                    }
                    else
                    {
                        slot = found.IndexOf(t);
                        if (slot < 0) { slot = found.Count; found.Add(t); chans.Add(Channels.None); }
                    }
                    byPath[path] = slot;
                }
                map[i] = slot;
                if (slot >= 0) chans[slot] |= ChannelOf(curves[i].Property);
            }
            result[c] = new ClipBinding(clip, map);
        }
        slots = found.ToArray();
        channels = chans.ToArray();
        count = slots.Length;
        from.Resize(count); to.Resize(count); snapshot.Resize(count);
        return result;
    }

    private static Channels ChannelOf(CurveProperty p) => p switch
    {
        CurveProperty.Position => Channels.Position,
        CurveProperty.Rotation => Channels.Rotation,
        _ => Channels.Scale,
    };

    /// <summary>Remembers the transforms as they are now: the pose a cross-fade starts from.</summary>
    public void TakeSnapshot() => Read(snapshot);

    private void Read(Pose p)
    {
        for (int i = 0; i < count; i++)
        {
            var t = slots[i];
            if (t.IsDestroyed) continue;
            p.Position[i] = t.LocalPosition;
            p.Rotation[i] = t.LocalRotation;
            p.Scale[i] = t.LocalScale;
        }
    }

    /// <summary>Writes one clip at <paramref name="clipTime"/> straight onto the transforms.</summary>
    public void Apply(ClipBinding? clip, float clipTime)
    {
        if (clip == null) return;
        Read(to);
        Sample(to, clip, clipTime);
        Write(to);
    }

    /// <summary>
    /// Blends <paramref name="a"/> at <paramref name="aTime"/> into <paramref name="b"/> at <paramref name="bTime"/>
    /// by <paramref name="weight"/> (0: all a). Values a clip does not animate come from the snapshot, so a
    /// missing side (null) fades from or to the pose the fade began with.
    /// </summary>
    public void Blend(ClipBinding? a, float aTime, ClipBinding? b, float bTime, float weight)
    {
        from.CopyFrom(snapshot, count);
        to.CopyFrom(snapshot, count);
        if (a != null) Sample(from, a, aTime);
        if (b != null) Sample(to, b, bTime);
        weight = Math.Clamp(weight, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            to.Position[i] = Vector3.Lerp(from.Position[i], to.Position[i], weight);
            to.Rotation[i] = Quaternion.Slerp(from.Rotation[i], to.Rotation[i], weight);
            to.Scale[i] = Vector3.Lerp(from.Scale[i], to.Scale[i], weight);
        }
        Write(to);
    }

    private static void Sample(Pose p, ClipBinding b, float clipTime)
    {
        var curves = b.Clip.CurveArray;
        bool smooth = b.Clip.Smooth;
        var map = b.Slots;
        for (int i = 0; i < curves.Length; i++)
        {
            int slot = map[i];
            if (slot < 0) continue;
            var v = curves[i].Sample(clipTime, smooth);
            switch (curves[i].Property)
            {
                case CurveProperty.Position: p.Position[slot] = new Vector3(v.X, v.Y, v.Z); break;
                case CurveProperty.Rotation: p.Rotation[slot] = AnimationCurve.ToQuat(v); break;
                default: p.Scale[slot] = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }

    private void Write(Pose p)
    {
        for (int i = 0; i < count; i++)
        {
            var t = slots[i];
            if (t.IsDestroyed) continue;
            var ch = channels[i];
            if ((ch & Channels.Position) != 0 && t.LocalPosition != p.Position[i]) t.LocalPosition = p.Position[i];
            if ((ch & Channels.Rotation) != 0)
            {
                // The transform stores rotations normalised; compare like for like or it would be rewritten every frame.
                var q = Quaternion.Normalize(p.Rotation[i]);
                if (t.LocalRotation != q) t.LocalRotation = q;
            }
            if ((ch & Channels.Scale) != 0 && t.LocalScale != p.Scale[i]) t.LocalScale = p.Scale[i];
        }
    }
}
