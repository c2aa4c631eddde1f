using Morvane.Game.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics;

/// <summary>Makes the minimap follow this object from its first frame on (the bike, the van, the rider, the boat).</summary>
public sealed class MinimapTarget : Script
{
    public GameManager gm = null!;

    protected override void OnStart()
    {
        gm = FindObjectOfType<GameManager>()!;
        var map = gm.minimap.GetComponent<Minimap>();
        if (map != null) map.Target = Transform;
    }
}
