using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Motion;

/// <summary>
/// Scales a popup card in with a small overshoot whenever it appears: when its object is shown, or when the canvas
/// it watches is switched on. In real time, since popups open over frozen play. Without a target it scales itself.
/// </summary>
public sealed class PopIn : Script
{
    public RectTransform? Target;
    public Canvas? Watch;
    public float Duration = 0.2f;

    private float t = float.MaxValue;
    private bool wasOn;

    protected override void OnEnable()
    {
        Target ??= GetComponent<RectTransform>();
        wasOn = Watch == null || Watch.Enabled;
        if (wasOn) Restart();
    }

    protected override void OnUpdate()
    {
        if (Watch != null)
        {
            bool on = Watch.Enabled;
            if (on && !wasOn) Restart();
            wasOn = on;
        }
        if (Target == null || t >= Duration) return;
        t += Engine.Time.UnscaledDeltaTime;
        float k = Math.Min(1f, t / Duration);
        // Ease out with a slight overshoot, ending exactly at 1.
        float s = 1f + 2.2f * MathF.Pow(k - 1f, 3) + 1.2f * MathF.Pow(k - 1f, 2);
        float scale = 0.85f + 0.15f * s;
        if (k >= 1f) scale = 1f;
        Target.Scale = new Vector2(scale, scale);
    }

    private void Restart()
    {
        t = 0;
        if (Target != null) Target.Scale = new Vector2(0.85f, 0.85f);
    }
}
