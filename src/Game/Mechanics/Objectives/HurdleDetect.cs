using Morvane.Game.Mechanics.View;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Objectives;

/// <summary>
/// A rider that falls when it runs into a hurdle: the camera stares at the fall, a scream plays and the level fails
/// three seconds of game time later.
/// </summary>
public sealed class HurdleDetect : Script
{
    public const float FailDelay = 3f;

    private ILevelRig rig = null!;
    public ILevelOutcome gm = null!;
    private bool failedfocus;

    public bool Fallen => failedfocus;

    protected override void OnStart()
    {
        rig = FindObjectOfType<ILevelRig>()!;
        gm = FindObjectOfType<ILevelOutcome>()!;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Hurdle")) Fall(other.GameObject);
    }

    /// <summary>Knocks the rider off by <paramref name="hurdle"/>; only the first hurdle counts.</summary>
    public void Fall(GameObject hurdle)
    {
        if (failedfocus) return;
        Engine.Log.Info(hurdle.Path);
        var follow = rig.SecCamera.GetComponent<VehicleCamera>();
        if (follow != null) follow.Enabled = false;
        failedfocus = true;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.UseGravity = true;
        GetComponent<Animator>()?.SetBool("fall", true);
        gm.FailAfterFall(FailDelay);
    }

    protected override void OnUpdate()
    {
        if (failedfocus) rig.SecCamera.Transform.LookAt(Transform);
    }
}
