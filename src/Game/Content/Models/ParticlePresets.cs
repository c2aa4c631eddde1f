/*
 * Describes particle effects as immutable records and turns one into a live emitter. Emitter
 * creates a child object under the given parent, copies most preset values straight across, and
 * derives two: velocity from the world direction and speed, and sideways spread from the preset's
 * angle. The records are shared static data, so per-instance choices such as seed, position and
 * emit radius are passed to Emitter instead.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Settings for a particle emitter, as plain data: the emitter component reads these, so the look of fire, smoke and
/// sprays lives with the rest of the content.
/// </summary>
public sealed record ParticlePreset(
    string Name, Color StartColor, Color EndColor, float StartSize, float EndSize, float Rate, float Lifetime,
    float Speed, float Spread, Vector3 Gravity, int MaxParticles, bool Additive);

public static class ParticlePresets
{
    /// <summary>
    /// The arguments are positional: start size, end size, rate, lifetime, speed, spread in
    /// degrees, gravity, particle cap, additive. Gravity here points up, so flames keep
    /// accelerating as they rise. Rate times lifetime is 46 × 0.8 = 36.8, which stays below the cap
    /// of 56; raising either one means checking the cap too.
    /// </summary>
    public static readonly ParticlePreset Fire = new("Fire", Color.FromHex("#FFB02E"), Color.FromHex("#E8361A").WithAlpha(0f),
        0.6f, 0.15f, 46f, 0.8f, 1.7f, 15f, new Vector3(0, 1.5f, 0), 56, false);
    public static readonly ParticlePreset Smoke = new("Smoke", Color.FromHex("#6E6E6E").WithAlpha(0.6f), Color.FromHex("#B0B0B0").WithAlpha(0f),
        0.6f, 2.2f, 12f, 2.5f, 1.2f, 20f, new Vector3(0.3f, 0.6f, 0), 40, false);
    public static readonly ParticlePreset Extinguisher = new("Extinguisher", Color.White.WithAlpha(0.85f), Color.FromHex("#DDEBF2").WithAlpha(0f),
        0.15f, 0.9f, 80f, 0.6f, 7f, 8f, new Vector3(0, -1f, 0), 64, false);
    public static readonly ParticlePreset SandSpray = new("SandSpray", Color.FromHex("#D9C49A"), Color.FromHex("#B8A37A").WithAlpha(0f),
        0.12f, 0.3f, 60f, 0.7f, 5f, 18f, new Vector3(0, -9f, 0), 64, false);
    /// <summary>
    /// Drops keep their size and end at alpha 0.3, where the other presets fade to 0. 300 × 1.2 =
    /// 360 particles fit under the cap of 400.
    /// </summary>
    public static readonly ParticlePreset Rain = new("Rain", Color.FromHex("#A8C5E0").WithAlpha(0.6f), Color.FromHex("#A8C5E0").WithAlpha(0.3f),
        0.05f, 0.05f, 300f, 1.2f, 14f, 3f, new Vector3(0, -20f, 0), 400, false);
    public static readonly ParticlePreset Sparkle = new("Sparkle", Color.FromHex("#FFF3B0"), Color.FromHex("#FFD23F").WithAlpha(0f),
        0.25f, 0.05f, 60f, 0.9f, 3f, 180f, new Vector3(0, -0.5f, 0), 60, true);
    public static readonly ParticlePreset Splash = new("Splash", Color.FromHex("#DFF3FF").WithAlpha(0.9f), Color.FromHex("#9ED8F0").WithAlpha(0f),
        0.12f, 0.25f, 30f, 0.5f, 2.5f, 35f, new Vector3(0, -9f, 0), 32, false);
    public static readonly ParticlePreset Dust = new("Dust", Color.FromHex("#C9B48A").WithAlpha(0.6f), Color.FromHex("#C9B48A").WithAlpha(0f),
        0.2f, 0.7f, 20f, 0.8f, 0.8f, 40f, new Vector3(0, 0.3f, 0), 24, false);

    /// <summary>The white steam of a fire being put out.</summary>
    public static readonly ParticlePreset Steam = new("Steam", Color.FromHex("#E8EEF2").WithAlpha(0.7f), Color.FromHex("#FFFFFF").WithAlpha(0f),
        0.5f, 2.0f, 22f, 1.6f, 1.8f, 25f, new Vector3(0, 0.8f, 0), 48, false);

    /// <summary>
    /// Must stay below the presets: static fields initialise in textual order, so a preset declared
    /// after this line would be stored here as null.
    /// </summary>
    public static readonly ParticlePreset[] All = [Fire, Smoke, Extinguisher, SandSpray, Rain, Sparkle, Splash, Dust, Steam];

    /// <summary>
    /// An emitter on <paramref name="parent"/> set up from <paramref name="preset"/>, throwing its particles along
    /// <paramref name="worldDirection"/> (particles live in world space) at the preset's speed, fanned by its spread.
    /// </summary>
    public static ParticleEmitter Emitter(Transform parent, ParticlePreset preset, Vector3 localPosition, Vector3 worldDirection,
        int seed, float emitRadius = 0.15f)
    {
        var go = new GameObject(preset.Name + "Particles", parent);
        go.Transform.LocalPosition = localPosition;
        var e = go.AddComponent<ParticleEmitter>();
        e.StartColor = preset.StartColor;
        e.EndColor = preset.EndColor;
        e.StartSize = preset.StartSize;
        e.EndSize = preset.EndSize;
        e.Rate = preset.Rate;
        e.Lifetime = preset.Lifetime;
        // Normalising a zero vector gives NaN, so a zero direction falls back to straight up.
        var dir = worldDirection.LengthSquared() > 0 ? Vector3.Normalize(worldDirection) : Vector3.UnitY;
        e.Velocity = dir * preset.Speed;
        // Turns the angle into a sideways speed: Extinguisher gives 7 × sin 8° ≈ 0.97. The 90° cap
        // matters for Sparkle, whose 180° would otherwise give a sine near 0 and no fan; capped,
        // it gets its full speed of 3.
        e.Spread = preset.Speed * MathF.Sin(MathF.Min(preset.Spread, 90f) * MathF.PI / 180f);
        e.Gravity = preset.Gravity;
        e.MaxParticles = preset.MaxParticles;
        e.Additive = preset.Additive;
        e.EmitRadius = emitRadius;
        e.Seed = seed;
        return e;
    }
}
