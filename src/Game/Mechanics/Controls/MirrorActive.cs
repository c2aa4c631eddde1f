using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Keeps <see cref="target"/> shown exactly while <see cref="source"/> is: the Run button appears with the joystick,
/// whichever of the controller's many switches shows or hides it.
/// </summary>
public sealed class MirrorActive : Script
{
    public GameObject source = null!;
    public GameObject target = null!;
    /// <summary>A further condition for showing it (made once; asking it allocates nothing).</summary>
    public Func<bool>? condition;

    protected override void OnUpdate()
    {
        bool on = source.ActiveInHierarchy && (condition == null || condition());
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}
