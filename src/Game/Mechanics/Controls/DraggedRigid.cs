using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>A heavy-going zone (mud, flood): the player's body keeps a linear drag of 3 from its first entry on.</summary>
public sealed class DraggedRigid : Script
{
    public const float ZoneDrag = 3f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var body = other.GetComponent<Rigidbody>() ?? other.GetComponentInParent<Rigidbody>();
        if (body != null) body.Drag = ZoneDrag;
    }
}
