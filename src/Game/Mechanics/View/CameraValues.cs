/*
 * Looks up the level rig on each enable and hands this transform to one of two scripts on its
 * SecCamera; the framing is copied once, so later field changes wait for the next enable.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.View;

/// <summary>Points the gameplay camera at this object with its framing, every time the object is shown.</summary>
public sealed class CameraValues : Script
{
    public ILevelRig? gm;
    public float distance = 6f;
    public float height = 2.5f;
    public float angle = 15f;
    public bool bike;

    protected override void OnEnable()
    {
        gm = Engine.FindObjectOfType<ILevelRig>();
        if (gm == null) return;
        if (bike)
        {
            var cam = gm.SecCamera.GetComponent<BikeCamera>();
            if (cam != null) cam.Target = Transform;
            // Leaves even when no BikeCamera was found, so with bike set the distance, height and
            // angle are never applied.
            return;
        }
        var follow = gm.SecCamera.GetComponent<VehicleCamera>();
        if (follow == null) return;
        follow.target = Transform;
        follow.distance = distance;
        follow.height = height;
        follow.Angle = angle;
    }
}
