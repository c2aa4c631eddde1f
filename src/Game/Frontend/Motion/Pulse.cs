using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Motion;

/// <summary>A gentle beat on a UI element that asks to be pressed (the level to play next).</summary>
public sealed class Pulse : Script
{
    public RectTransform? Target;
    public float Amount = 0.08f;
    public float Speed = 4f;

    protected override void OnUpdate()
    {
        if (Target == null) return;
        float s = 1f + Amount * (0.5f + 0.5f * MathF.Sin((float)Engine.Time.RealTimeSinceStart * Speed));
        Target.Scale = new Vector2(s, s);
    }
}
