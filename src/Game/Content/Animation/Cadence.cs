using Morvane.Platform.Animation;
using Morvane.Platform.Core;

namespace Morvane.Game.Content.Animation;

/// <summary>
/// Matches the stride to how far the stick is pushed: while the animator on this object plays a locomotion cycle,
/// its speed follows the larger of |Vertical| and |Horizontal|, so half a push walks at half the pace.
/// </summary>
public sealed class Cadence : Script
{
    /// <summary>The slowest pace a cycle plays at, so a barely-pushed stick still shows steps.</summary>
    public float MinPace { get; set; } = 0.35f;

    private Animator? animator;
    private AnimatorController? seen;
    private bool hasStick;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        var a = animator;
        if (a == null || a.Controller is not { } c) return;
        if (!ReferenceEquals(c, seen))
        {
            // Controllers without the stick's parameters (rivals, riders) keep their own pace.
            seen = c;
            hasStick = false;
            foreach (var p in c.Parameters) if (p.Name == AnimNames.Vertical && p.Type == AnimatorParameterType.Float) hasStick = true;
        }
        if (!hasStick) return;
        if (a.CurrentStateName is AnimNames.Walk or AnimNames.Run or AnimNames.FastRun)
        {
            float push = MathF.Max(MathF.Abs(a.GetFloat(AnimNames.Vertical)), MathF.Abs(a.GetFloat(AnimNames.Horizontal)));
            a.Speed = Math.Clamp(push, MinPace, 1f);
        }
        else a.Speed = 1f;
    }
}
