using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Navigation;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>A walking bystander that stands still while the player is next to it and walks on when they leave.</summary>
public sealed class playerdetect : Script
{
    public const float WalkSpeed = 2f;

    private NavAgent? agent;
    private Animator? animator;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        animator?.SetBool("walk", true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (agent != null) agent.Speed = 0;
        animator?.SetBool("walk", false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (agent != null) agent.Speed = WalkSpeed;
        animator?.SetBool("walk", true);
    }
}
