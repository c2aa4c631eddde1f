using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Frontend.Shop;

/// <summary>
/// Turns the pedestal top with the characters on it and lets the one on show breathe. A character that comes on
/// show grows in; <see cref="Celebrate"/> makes it hop (a purchase).
/// </summary>
public sealed class Turntable : Script
{
    public float DegreesPerSecond = 32f;
    /// <summary>The characters standing on the pedestal; the active one gets the breathing.</summary>
    public Transform[] Riders = Array.Empty<Transform>();

    private const float GrowTime = 0.25f, HopTime = 0.55f;
    private float angle;
    private int shown = -1;
    private float sinceShown = GrowTime, sinceHop = HopTime;
    private Vector3 restPosition;

    public void Celebrate() => sinceHop = 0;

    protected override void OnStart()
    {
        if (Riders.Length > 0) restPosition = Riders[0].LocalPosition;
    }

    protected override void OnUpdate()
    {
        // Real time: the stage keeps turning under the dialogs whatever the game time does.
        float dt = Engine.Time.UnscaledDeltaTime;
        angle = Transform.Wrap360(angle + DegreesPerSecond * dt);
        Transform.LocalEulerAngles = new Vector3(0, angle, 0);
        sinceShown += dt;
        sinceHop += dt;
        float t = (float)Engine.Time.RealTimeSinceStart;
        float breath = 1f + 0.018f * MathF.Sin(t * 2.4f);
        for (int i = 0; i < Riders.Length; i++)
        {
            var r = Riders[i];
            if (!r.GameObject.ActiveSelf) continue;
            if (i != shown) { shown = i; sinceShown = 0; }
            float k = Math.Min(1f, sinceShown / GrowTime);
            float grow = 0.7f + 0.3f * (1f - (1f - k) * (1f - k));
            r.LocalScale = new Vector3(grow, grow * breath, grow);
            float h = sinceHop < HopTime ? MathF.Sin(sinceHop / HopTime * MathF.PI) * 0.35f : 0f;
            r.LocalPosition = restPosition + new Vector3(0, h, 0);
        }
    }
}
