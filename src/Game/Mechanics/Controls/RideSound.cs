using System.Numerics;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// The sound of the player's own vehicle: a loop whose pitch and level follow its speed. An engine (van, jetski,
/// toy boat) starts the first time the vehicle moves and idles from then on; wheels (bike, skateboard) are heard only
/// while they roll, and a board is silent in the air. Everything falls silent while game time stands (a popup, the
/// pause, an outcome) and comes back with play.
/// </summary>
public sealed class RideSound : Script
{
    /// <summary>The looping source on a child of the vehicle; its clip is the vehicle's.</summary>
    public AudioSource source = null!;

    /// <summary>Speed (m/s) at which pitch and level reach their top.</summary>
    public float TopSpeed = 10f;

    public float IdlePitch = 0.8f, TopPitch = 1.6f;
    public float IdleVolume, TopVolume = 0.7f;

    /// <summary>An engine idles once started; wheels are silent at a standstill.</summary>
    public bool HasEngine;

    /// <summary>How quickly (seconds to most of the way) pitch and level follow a change of speed.</summary>
    public const float Response = 0.15f;

    private const float StartSpeed = 0.5f;
    private ArcadeVehicle? vehicle;
    private Vector3 last;
    private bool hasLast, started;
    private float speed, level, pitch;

    /// <summary>The vehicle's engine is running (it has moved since it appeared).</summary>
    public bool Running => started;

    protected override void OnStart()
    {
        vehicle = GetComponent<ArcadeVehicle>();
        pitch = IdlePitch;
        source.Volume = 0f;
        source.Pitch = pitch;
    }

    protected override void OnEnable() => hasLast = false;

    protected override void OnLateUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        float real = Engine.Time.UnscaledDeltaTime;
        var at = Transform.Position;
        float target = 0f, targetPitch = pitch;
        if (dt > 0f)
        {
            if (hasLast)
            {
                var d = at - last;
                float now = MathF.Sqrt(d.X * d.X + d.Z * d.Z) / dt;
                // A teleport (a reset to the start point) is not a burst of speed.
                if (now > TopSpeed * 3f) now = speed;
                speed = now;
            }
            if (speed > StartSpeed) started = true;
            float s = TopSpeed > 0 ? Math.Clamp(speed / TopSpeed, 0f, 1f) : 0f;
            targetPitch = IdlePitch + (TopPitch - IdlePitch) * s;
            bool rolling = speed > StartSpeed * 0.6f && (vehicle == null || vehicle.IsGrounded);
            if (HasEngine) target = started ? IdleVolume + (TopVolume - IdleVolume) * s : 0f;
            else target = rolling ? TopVolume * (0.25f + 0.75f * s) : 0f;
        }
        last = at;
        hasLast = true;
        // Followed in real time, so it fades out under a popup too, at the same pace at any frame rate.
        float k = 1f - MathF.Exp(-real / Response);
        level += (target - level) * k;
        pitch += (targetPitch - pitch) * k;
        // Steps small enough not to hear, large enough that a steady ride changes nothing.
        source.Volume = MathF.Round(level * 100f) / 100f;
        source.Pitch = MathF.Round(pitch * 200f) / 200f;
        // Started when it is first heard (so its caption comes with it); wheels stop once they have gone quiet, an
        // engine runs on, silent under a popup, and picks up again with play.
        if (target > 0f && !source.IsPlaying) source.Play();
        else if (!HasEngine && target == 0f && level < 0.005f && source.IsPlaying) source.Stop();
    }
}
