using Morvane.Game.Level;
using Morvane.Game.Mechanics.View;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;

namespace Morvane.Game.Mechanics.Controls;

/// <summary>
/// Switches between bike controls (<see cref="intoBike"/>, which wins when both are set) and on-foot controls
/// (<see cref="intonothing"/>) on the first frame after this object is first shown, and records the control set the
/// pause menu restores.
/// </summary>
public sealed class changecontrols : Script
{
    public GameManager gm = null!;
    public bool intoBike;
    public bool intonothing;

    protected override void OnStart()
    {
        gm = FindObjectOfType<GameManager>()!;
        var cam = gm.SecCamera.GameObject;
        var bike = cam.GetComponent<BikeCamera>();
        var follow = cam.GetComponent<VehicleCamera>();
        if (intoBike)
        {
            gm.BikeCanvas.Enabled = true;
            if (bike != null) bike.Enabled = true;
            if (follow != null) follow.Enabled = false;
            gm.enteredbike = true;
            gm.enterednot = false;
            gm.enteredzip = false;
            gm.enteredcar = false;
        }
        else if (intonothing)
        {
            gm.BikeCanvas.Enabled = false;
            gm.Joystick.SetActive(true);
            if (bike != null) bike.Enabled = false;
            if (follow != null) follow.Enabled = true;
            gm.enteredbike = false;
            gm.enterednot = true;
            gm.enteredzip = false;
            gm.enteredcar = false;
        }
    }
}
