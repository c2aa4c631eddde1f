using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Rendering;

/// <summary>
/// Lamps and fires after dark: which lamps get a pool of light on the ground and a halo (the nearest
/// <see cref="Max"/> in view; farther ones are lost in the fog anyway), and where each pool lies.
/// </summary>
public sealed class LightPools
{
    public const int Max = 8;

    private readonly PointLight[] near = new PointLight[Max];
    private readonly float[] keys = new float[Max];

    /// <summary>The lamps <see cref="Choose"/> picked, its first n (in no particular order).</summary>
    public ReadOnlySpan<PointLight> Chosen => near;

    /// <summary>The nearest lamps whose lit patch <paramref name="frustum"/> sees, at most <see cref="Max"/>; their count.</summary>
    public int Choose(List<PointLight> lights, in Frustum frustum, Vector3 glEye)
    {
        int n = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var pl = lights[i];
            if (pl.Intensity <= 0f) continue;
            var gl = CameraMath.ToGl(pl.Transform.Position);
            float ground = GroundUnder(pl.Transform);
            // The sphere round the whole lit patch: from the lamp down to its pool on the ground.
            var mid = new Vector3(gl.X, (gl.Y + ground) * 0.5f, gl.Z);
            if (!frustum.Contains(new Vector4(mid, pl.Range))) continue;
            float key = Vector3.DistanceSquared(glEye, gl);
            if (n < Max) { near[n] = pl; keys[n] = key; n++; }
            else
            {
                int far = 0;
                for (int k = 1; k < n; k++) if (keys[k] > keys[far]) far = k;
                if (key >= keys[far]) continue;
                near[far] = pl; keys[far] = key;
            }
        }
        return n;
    }

    /// <summary>How far the daylight has failed, 0 by day to 1 at night: by day the sun drowns a lamp's pool.</summary>
    public static float Darkness(Light? sun)
    {
        if (sun == null) return 0f;
        float level = sun.Intensity * MathF.Max(sun.Color.R, MathF.Max(sun.Color.G, sun.Color.B));
        return Math.Clamp((1f - level) / 0.75f, 0f, 1f);
    }

    /// <summary>
    /// A lamp's pool of light on the ground (world terms): its centre just above the ground under the lamp, the
    /// radius where the light's sphere meets the ground, and its strength in the middle (0..1). False when the lamp
    /// hangs too high to reach the ground.
    /// </summary>
    public static bool Pool(PointLight pl, float dark, out Vector3 centre, out float radius, out float strength)
    {
        var p = pl.Transform.Position;
        float ground = GroundUnder(pl.Transform);
        float h = MathF.Max(0f, p.Y - ground);
        float r2 = pl.Range * pl.Range - h * h;
        // Above the paths laid on the ground (their tops at 5 cm), so the pool does not fight them for depth.
        centre = new Vector3(p.X, ground + 0.08f, p.Z);
        radius = r2 > 0.25f ? MathF.Sqrt(r2) : 0f;
        // Brightest straight below, where the lamp is nearest the ground; the disc's vertex colours fade it to the rim.
        float peak = 1f - h * h / (pl.Range * pl.Range);
        strength = radius > 0f ? Math.Clamp(pl.Intensity * peak * peak * dark * 1.4f, 0f, 1f) : 0f;
        return strength > 0f;
    }

    /// <summary>
    /// The ground under a lamp: the nearest ancestor below it (a lamp post's or fire's root stands on the ground),
    /// else a little under the lamp itself.
    /// </summary>
    public static float GroundUnder(Transform t)
    {
        float y = t.Position.Y;
        for (var parent = t.Parent; parent != null; parent = parent.Parent)
        {
            float py = parent.Position.Y;
            if (py < y - 0.01f) return py;
        }
        return y - 1f;
    }
}
