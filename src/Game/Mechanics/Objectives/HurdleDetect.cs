using Morvane.Game.Level;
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

    public GameManager gm = null!;
    private bool failedfocus;

    public bool Fallen => failedfocus;

    protected override void OnStart() => gm = FindObjectOfType<GameManager>()!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Hurdle")) Fall(other.GameObject);
    }

    /// <summary>Knocks the rider off by <paramref name="hurdle"/>; only the first hurdle counts.</summary>
    public void Fall(GameObject hurdle)
    {
        if (failedfocus) return;
        Engine.Log.Info(hurdle.Path);
        var follow = gm.SecCamera.GetComponent<VehicleCamera>();
        if (follow != null) follow.Enabled = false;
        gm.zipline.Enabled = false;
        gm.Pause_button.GameObject.SetActive(false);
        failedfocus = true;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.UseGravity = true;
        GetComponent<Animator>()?.SetBool("fall", true);
        gm.PlayScreemSound();
        // By name on the controller, so the failure is the controller's own delayed call.
        gm.Invoke(nameof(GameManager.showfailure), FailDelay);
    }

    protected override void OnUpdate()
    {
        if (failedfocus) gm.SecCamera.Transform.LookAt(Transform);
    }
}
