using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Switches between bike controls (<see cref="intoBike"/>, which wins when both are set) and on-foot controls
/// (<see cref="intonothing"/>) on the first frame after this object is first shown, and records the control set the
/// pause menu restores.
/// </summary>
public sealed class changecontrols : Script
{
    public IVehicleHandOver gm = null!;
    public bool intoBike;
    public bool intonothing;

    protected override void OnStart()
    {
        gm = FindObjectOfType<IVehicleHandOver>()!;
        if (intoBike) gm.IntoBike();
        else if (intonothing) gm.IntoFoot();
    }
}
