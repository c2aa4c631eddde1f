using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>Keeps its object facing <see cref="destination"/> (world up as up); with no destination it does nothing.</summary>
public sealed class lookAtChecks : Script
{
    public Transform? destination;

    protected override void OnUpdate()
    {
        var d = destination;
        if (d != null && !d.IsDestroyed) Transform.LookAt(d);
    }
}
