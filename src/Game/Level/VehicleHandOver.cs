using System.Collections;
using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Level;

/// <summary>
/// Which controls the player has — the stick on foot, the bike's, the car's or the zipline's — recorded in the
/// controller's <c>entered…</c> flags so a popup can hide them and a resume bring the same set back; the switches
/// between them; the vehicle the controls drive; and the jetski's stop, reset and fade.
/// </summary>
internal sealed class VehicleHandOver(GameManager gm)
{
    private readonly List<ArcadeVehicle> found = new(4);
    private SequenceHandle fade;

    // Whether the stick was up when a popup put the controls away: a resume brings back what was there, and the
    // stick stays away where play had put it away (at a fire, while watering).
    private bool stickWasShown = true;

    /// <summary>Hides (false) or re-shows (true) the controls of the control set in use.</summary>
    public void SetControls(bool show)
    {
        if (gm.enteredcar) gm.CarCanvas.Enabled = show;
        else if (gm.enterednot)
        {
            if (!show) { stickWasShown = gm.Joystick.ActiveSelf; gm.Joystick.SetActive(false); }
            else if (stickWasShown) gm.Joystick.SetActive(true);
        }
        else if (gm.enteredzip)
        {
            if (!show) { gm.zipline.Enabled = false; gm.zipline2.Enabled = false; }
            else if (gm.Current.SecondZipline) gm.zipline2.Enabled = true;
            else { gm.Engine.Log.Info("Line"); gm.zipline.Enabled = true; }
        }
        else if (gm.enteredbike) gm.BikeCanvas.Enabled = show;
    }

    /// <summary>The zipline's buttons came up: they are the control set now, and the stick is put away.</summary>
    public void IntoZipline()
    {
        gm.Joystick.SetActive(false);
        gm.enteredzip = true;
        gm.enterednot = false;
        gm.enteredbike = false;
        gm.enteredcar = false;
    }

    /// <summary>The level is over: every set of play controls leaves the screen.</summary>
    public void PutAwayControls()
    {
        gm.Joystick.SetActive(false);
        gm.CarCanvas.Enabled = false;
        gm.BikeCanvas.Enabled = false;
        gm.zipline.Enabled = false;
        gm.zipline2.Enabled = false;
    }

    public void IntoBike()
    {
        var cam = gm.SecCamera.GameObject;
        var bike = cam.GetComponent<BikeCamera>();
        var follow = cam.GetComponent<VehicleCamera>();
        gm.BikeCanvas.Enabled = true;
        if (bike != null) bike.Enabled = true;
        if (follow != null) follow.Enabled = false;
        gm.enteredbike = true;
        gm.enterednot = false;
        gm.enteredzip = false;
        gm.enteredcar = false;
    }

    public void IntoFoot()
    {
        var cam = gm.SecCamera.GameObject;
        var bike = cam.GetComponent<BikeCamera>();
        var follow = cam.GetComponent<VehicleCamera>();
        gm.BikeCanvas.Enabled = false;
        gm.Joystick.SetActive(true);
        if (bike != null) bike.Enabled = false;
        if (follow != null) follow.Enabled = true;
        gm.enteredbike = false;
        gm.enterednot = true;
        gm.enteredzip = false;
        gm.enteredcar = false;
    }

    /// <summary>
    /// Which vehicle a canvas's controls drive: the bike controls drive the bike of the level being played (the depot
    /// bike in the levels that share it), the car controls its van or skateboard. Asked only when the controls have
    /// no live vehicle, never every frame.
    /// </summary>
    public ArcadeVehicle? VehicleFor(bool bike)
    {
        if (gm.IsDestroyed) return null;
        int lvl = gm.Lvl;
        if (bike && (uint)lvl < (uint)gm.Facts.Length && gm.Facts[lvl].InRegionR && gm.level3Bike != null)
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

    /// <summary>After a dialog over play: the stick comes back for the walking kinds, unless a fire holds it.</summary>
    public void no()
    {
        var kind = gm.Current.Kind;
        if (kind is ControlKind.OnFoot or ControlKind.Dog) gm.Joystick.SetActive(true);
        HideJoystickWhileFireBurns();
    }

    public void HideJoystickWhileFireBurns()
    {
        if (gm.Current.FireStart && pickupFire.ins is { inOffing: true }) gm.Joystick.SetActive(false);
    }

    // ---- the jetski ----
    public void Playerstop() => SetConstraints(RigidbodyConstraints.FreezeAll);
    public void PlayerUnstop() => SetConstraints(RigidbodyConstraints.None);

    private void SetConstraints(RigidbodyConstraints c)
    {
        var a = gm.SkidePlayer.GetComponent<Rigidbody>();
        if (a != null) a.Constraints = c;
        var b = gm.Jetski.GetComponent<Rigidbody>();
        if (b != null) b.Constraints = c;
    }

    public void PlayerReset()
    {
        gm.Jetski.Transform.Position = gm.ResetPosition;
        gm.Jetski.Transform.EulerAngles = new Vector3(0, -94.01f, 0);
    }

    /// <summary>
    /// The black fade that hides a reset. A second one started while the first runs takes over from the start, so the
    /// first one's end can neither lift the black early nor unfreeze the jetski mid-fade.
    /// </summary>
    public void Fading()
    {
        gm.StopSequence(fade);
        fade = gm.StartSequence(FadeSequence());
    }

    private IEnumerator FadeSequence()
    {
        // The last fade left the black at alpha 0: it must cover the screen again.
        gm.blackscreen.SetFadeAlpha(1f);
        gm.blackscreen.GameObject.SetActive(true);
        Playerstop();
        yield return Wait.Seconds(2f);
        gm.blackscreen.FadeAlpha(0f, 2f, ignoreTimeScale: true);
        yield return Wait.Seconds(2f);
        gm.blackscreen.GameObject.SetActive(false);
        PlayerUnstop();
    }
}
