using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Keeps a way shut until what moves into it has arrived: once its object's <see cref="MoveToDestination"/> stands on
/// its end marker (the lift bridge's deck down on the road), <see cref="open"/> goes (the barrier across the gap).
/// </summary>
public sealed class OpenOnArrival : Script
{
    public GameObject[] open = Array.Empty<GameObject>();

    private MoveToDestination? mover;

    protected override void OnStart() => mover = GetComponent<MoveToDestination>();

    protected override void OnUpdate()
    {
        if (mover == null || (Transform.Position - mover.endMarker.Position).LengthSquared() > 1e-4f) return;
        foreach (var o in open) o.SetActive(false);
        Enabled = false;
    }
}
