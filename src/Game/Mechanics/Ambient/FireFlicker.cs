using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Makes a fire live: each flame stretches and sways on its own beat and the fire's light wavers with them.
/// Game time, so a pause holds the flames still.
/// </summary>
public sealed class FireFlicker : Script
{
    public Transform[] flames = Array.Empty<Transform>();
    public PointLight? glow;
    /// <summary>The glow on the ground, widening and narrowing with the light.</summary>
    public Transform? pool;

    private Vector3[] rest = Array.Empty<Vector3>();
    private float baseIntensity;
    private Vector3 poolRest;
    private float t;

    protected override void OnStart()
    {
        rest = new Vector3[flames.Length];
        for (int i = 0; i < flames.Length; i++) rest[i] = flames[i].LocalScale;
        if (glow != null) baseIntensity = glow.Intensity;
        if (pool != null) poolRest = pool.LocalScale;
    }

    protected override void OnUpdate()
    {
        t += Engine.Time.DeltaTime;
        for (int i = 0; i < flames.Length; i++)
        {
            float p = i * 1.7f;
            float up = 1f + 0.18f * MathF.Sin(t * 9.1f + p) + 0.08f * MathF.Sin(t * 23.3f + p * 2f);
            float wide = 1f - 0.08f * MathF.Sin(t * 7.3f + p);
            var r = rest[i];
            flames[i].LocalScale = new Vector3(r.X * wide, r.Y * up, r.Z * wide);
        }
        float waver = 0.85f + 0.15f * MathF.Sin(t * 11.7f) + 0.06f * MathF.Sin(t * 29f);
        if (glow != null) glow.Intensity = baseIntensity * waver;
        if (pool != null) pool.LocalScale = new Vector3(poolRest.X * (0.92f + 0.08f * waver), poolRest.Y, poolRest.Z * (0.92f + 0.08f * waver));
    }
}
