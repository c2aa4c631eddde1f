using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.View;

/// <summary>
/// Makes the minimap follow this object from its first frame on (the bike, the van, the rider, the boat), and again
/// whenever it is shown later. Hidden while the map follows it (the rider got off), it hands the map back to the body
/// the player walks with, so the map never stays on a ride nobody controls.
/// </summary>
public sealed class MinimapTarget : Script
{
    public ILevelRig? gm;
    private bool started;

    protected override void OnStart()
    {
        gm = FindObjectOfType<ILevelRig>()!;
        started = true;
        Take();
    }

    protected override void OnEnable()
    {
        if (started) Take();
    }

    protected override void OnDisable()
    {
        if (!started || gm is null or EngineObject { IsDestroyed: true }) return;
        var map = gm.Map;
        if (map != null && map.Target == Transform) gm.FollowBodyOnMap();
    }

    private void Take()
    {
        var map = gm!.Map;
        if (map != null) map.Target = Transform;
    }
}
