using Morvane.Game.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Which vehicle a canvas's controls drive: the bike controls drive the bike of the level being played (the depot
/// bike in the levels that share it), the car controls its van or skateboard. Looked up only when the controls have
/// no live vehicle, never every frame.
/// </summary>
public static class VehicleLookup
{
    private static readonly List<ArcadeVehicle> found = new(4);

    public static ArcadeVehicle? For(GameManager? gm, bool bike)
    {
        if (gm == null || gm.IsDestroyed) return null;
        int lvl = gm.Lvl;
        if (bike && State.LevelTable.InRegionR(lvl) && gm.level3Bike != null)
        {
            var shared = gm.level3Bike.GetComponent<ArcadeVehicle>();
            return shared is { IsActiveAndEnabled: true } ? shared : null;
        }
        if ((uint)lvl >= (uint)gm.Levels.Length || gm.Levels[lvl] == null) return null;
        found.Clear();
        gm.Levels[lvl].GetComponentsInChildren(found);
        ArcadeVehicle? pick = null;
        for (int i = 0; i < found.Count && pick == null; i++)
        {
            var v = found[i];
            if (!v.IsActiveAndEnabled) continue;
            if ((v.Kind == VehicleKind.Bike) == bike) pick = v;
        }
        found.Clear();
        return pick;
    }
}
