using Morvane.Game.Mechanics.Controls;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// The zone in front of a fire: arriving stops the walker facing the fire, hides the joystick and offers the fire
/// button; walking away takes the button away again.
/// </summary>
public sealed class fireOff : Script
{
    public GameObject checkpoint = null!;
    public Animator Animator = null!;
    public GameObject btn = null!;
    public GameObject joystick = null!;
    public GameObject Player = null!;
    public GameObject direction = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Once its fire is out the zone has served: walking back through it must not take the joystick away again.
        if (GetComponent<pickupFire>() is { } water && water.fire != null && !water.fire.ActiveSelf) return;
        btn.SetActive(true);
        joystick.SetActive(false);
        Animator.Play(pickupFire.ReadyState);
        JoystickEvent.ins?.Walksound.SetActive(false);
        checkpoint.SetActive(false);
        Player.Transform.Rotation = direction.Transform.Rotation;
    }

    // Only the walker leaving takes the button away: a passer-by (or the walker's own feet sphere) crossing the zone
    // would otherwise leave the walker at the fire with neither joystick nor button, stuck until the time runs out.
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        btn.SetActive(false);
    }
}
