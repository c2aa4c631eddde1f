using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend;

/// <summary>Scales a popup card in with a small overshoot each time it is shown, in real time (popups open on frozen play too).</summary>
public sealed class PopIn : Script
{
    public float Seconds = 0.22f;

    private RectTransform? rect;
    private float t;

    protected override void OnEnable()
    {
        rect ??= GetComponent<RectTransform>();
        t = 0f;
        if (rect != null) rect.Scale = new Vector2(0.8f, 0.8f);
    }

    protected override void OnUpdate()
    {
        if (rect == null || t >= Seconds) return;
        t += Engine.Time.UnscaledDeltaTime;
        float k = MathF.Min(1f, t / Seconds);
        // ease-out-back: a touch past full size, then settle
        float c = 1.7f, u = k - 1f;
        float s = 1f + (c + 1f) * u * u * u + c * u * u;
        float scale = 0.8f + 0.2f * s;
        rect.Scale = new Vector2(scale, scale);
    }
}
