using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Rendering;

/// <summary>One live billboard particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Camera-facing particles simulated on the game clock (fire, smoke, water spray). The random stream is seeded per
/// emitter, so the same frames give the same particles; the host only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Script
{
    private Particle[] particles = new Particle[64];
    private float spawnDebt;
    private uint rng = 0x9E3779B9u;

    /// <summary>Particles born per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 20f;
    public float Lifetime { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Initial velocity in world space, plus a random spread of up to <see cref="Spread"/> per axis.</summary>
    public Vector3 Velocity { get; set; } = new(0, 1, 0);
    public float Spread { get; set; } = 0.3f;

    /// <summary>Added to every particle's velocity each second (negative y falls).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Births are scattered within this radius around the emitter.</summary>
    public float EmitRadius { get; set; } = 0.1f;
    public int MaxParticles { get; set; } = 256;
    public bool Emitting { get; set; } = true;

    /// <summary>Additive blending (fire, sparks) instead of alpha blending (smoke, spray).</summary>
    public bool Additive { get; set; }

    public int Seed { set => rng = value == 0 ? 0x9E3779B9u : (uint)value; }

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>Births a burst now, regardless of the rate (a splash, a puff).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    public void Clear() { Count = 0; spawnDebt = 0; }

    protected internal override void OnUpdate() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        int alive = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[alive++] = p;
        }
        Count = alive;

        if (!Emitting || Rate <= 0) { spawnDebt = 0; return; }
        spawnDebt += Rate * dt;
        while (spawnDebt >= 1f)
        {
            spawnDebt -= 1f;
            Spawn();
        }
    }

    private void Spawn()
    {
        int cap = Math.Max(1, MaxParticles);
        if (Count >= cap) return;
        if (Count == particles.Length) Array.Resize(ref particles, Math.Min(cap, particles.Length * 2));
        var offset = new Vector3(Next(), Next() * 0.5f, Next()) * EmitRadius;
        particles[Count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = Velocity + new Vector3(Next(), Next(), Next()) * Spread,
            Lifetime = Math.Max(0.01f, Lifetime * (0.8f + 0.2f * (Next() + 1f) * 0.5f)),
        };
    }

    /// <summary>Uniform in [-1, 1): xorshift, so runs repeat exactly.</summary>
    private float Next()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) * (2f / 16777216f) - 1f;
    }

    // ---- presets ----

    public void UseFirePreset()
    {
        Rate = 40; Lifetime = 0.9f; StartSize = 0.55f; EndSize = 0.1f;
        StartColor = new Color(1f, 0.75f, 0.25f, 0.95f); EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
        Velocity = new Vector3(0, 1.6f, 0); Spread = 0.35f; Gravity = new Vector3(0, 0.6f, 0); EmitRadius = 0.25f;
        // Alpha-blended: additive flames wash out to white against a sunny day.
        Additive = false;
    }

    public void UseSmokePreset()
    {
        Rate = 12; Lifetime = 3f; StartSize = 0.5f; EndSize = 1.6f;
        StartColor = new Color(0.35f, 0.35f, 0.38f, 0.55f); EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
        Velocity = new Vector3(0, 1.1f, 0); Spread = 0.25f; Gravity = new Vector3(0.15f, 0.1f, 0); EmitRadius = 0.3f;
        Additive = false;
    }

    public void UseWaterSprayPreset()
    {
        Rate = 60; Lifetime = 1.1f; StartSize = 0.16f; EndSize = 0.06f;
        StartColor = new Color(0.75f, 0.9f, 1f, 0.9f); EndColor = new Color(0.55f, 0.8f, 1f, 0f);
        Velocity = new Vector3(0, 3.5f, 2.5f); Spread = 0.6f; Gravity = new Vector3(0, -9.8f, 0); EmitRadius = 0.05f;
        Additive = false;
    }
}
