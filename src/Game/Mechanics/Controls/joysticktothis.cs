using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Hands the on-screen joystick to this object (the jetski, the toy boat): both axes drive it, with a stronger pull
/// back to centre so a craft settles when the stick is let go. Once, on the first frame after it is first shown.
/// </summary>
public sealed class joysticktothis : Script
{
    public const float VerticalGravity = 20f;
    /// <summary>A craft's forward speed on the stick: the walking speed, never the run the walker may have left set.</summary>
    public const float CraftSpeed = JoystickEvent.WalkSpeed;

    public ILevelRig gm = null!;

    protected override void OnStart()
    {
        gm = FindObjectOfType<ILevelRig>()!;
        var stick = gm.Joystick.GetComponent<Joystick>();
        if (stick == null) return;
        stick.XAxisTarget = Transform;
        stick.YAxisTarget = Transform;
        stick.VerticalAxisGravity = VerticalGravity;
        stick.ForwardSpeed = CraftSpeed;
        stick.Enabled = true;
    }
}
