/*
 * Handles the in-level popups, the click and walk sounds, and the reset of the jetski. The popup
 * handlers work by switching shared canvases, panels and sounds on or off and by setting the
 * engine's time scale, which PauseMenu and Instruction put to 0 and Resume puts back to 1. What
 * one handler hides, Resume has to show again, so a control added to PauseMenu needs its
 * counterpart there. SetControls picks the control set from the entered flags, so hiding and
 * showing match only while those flags stay the same. Separately, Fading covers a reset with black
 * and holds the bodies still until the screen is clear.
 */
using System.Collections;
using System.Numerics;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Physics;

namespace Morvane.Game.Level;

// Pause, instruction, restart, home and the small services other level components call.
public sealed partial class GameManager
{
    private void Play_ButtonClickSound()
    {
        // The click plays at volume 0.4, and a missing source or clip just means no sound.
        var src = GetComponent<AudioSource>();
        if (src != null && sound_touch != null) src.PlayOneShot(sound_touch, 0.4f);
    }

    public void soundbtn() => Play_ButtonClickSound();

    /// <summary>Hides (false) or re-shows (true) the controls of the control set in use.</summary>
    private void SetControls(bool show)
    {
        // The first flag set wins, in the order car, foot, zipline, bike; with none set, nothing
        // changes.
        if (enteredcar) CarCanvas.Enabled = show;
        else if (enterednot) Joystick.SetActive(show);
        else if (enteredzip)
        {
            // Hiding switches off both rigs, whichever is in use, while showing must choose one by
            // level.
            if (!show) { zipline.Enabled = false; zipline2.Enabled = false; }
            else if (LevelTable.ResumesSecondZipline(Lvl)) zipline2.Enabled = true;
            else { Engine.Log.Info("Line"); zipline.Enabled = true; }
        }
        else if (enteredbike) BikeCanvas.Enabled = show;
    }

    private void SetPlayCanvasInteractable(bool on)
    {
        var group = othercanvas.GetComponent<Platform.UI.CanvasGroup>();
        if (group != null) group.Interactable = on;
    }

    private void HideJoystickWhileFireBurns()
    {
        // A null fire does not match the pattern, so the stick is left as it is. This only ever
        // hides the stick, so it has to run after whatever shows it.
        if (LevelTable.OpensOnFire(Lvl) && pickupFire.ins is { inOffing: true }) Joystick.SetActive(false);
    }

    public void PauseMenu()
    {
        Play_ButtonClickSound();
        SetControls(false);
        Sounds.SetActive(false);
        var music = bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = true;
        OnSubCanvas();
        minimap.SetActive(false);
        Timebar.SetActive(false);
        Instruct_button.GameObject.SetActive(false);
        MapCanvas.Enabled = false;
        Pause_button.GameObject.SetActive(false);
        MediationManager.Instance?.ShowNativeBanner();
        Pause_PopUp.GameObject.SetActive(true);
        SetPlayCanvasInteractable(false);
        Engine.Time.TimeScale = 0;
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(true);
    }

    public void Resume()
    {
        MediationManager.Instance?.HideNativeBanner();
        Sounds.SetActive(true);
        // The source is looked up anew and may be missing, in which case only the Sounds object
        // comes back.
        var music = bgMusic.GetComponent<AudioSource>();
        // The pause's own silence ends; the player's music switch holds by itself.
        if (music != null) music.Mute = false;
        Play_ButtonClickSound();
        SetControls(true);
        SetPlayCanvasInteractable(true);
        HideSubCanvas();
        Timebar.SetActive(true);
        minimap.SetActive(true);
        MapCanvas.Enabled = true;
        Instruct_button.GameObject.SetActive(true);
        Pause_PopUp.GameObject.SetActive(false);
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(false);
        Pause_button.GameObject.SetActive(true);
        Engine.Time.TimeScale = 1;
        // Must follow SetControls(true), which would otherwise leave the stick showing while the
        // fire still burns.
        HideJoystickWhileFireBurns();
    }

    public void Instruction()
    {
        Play_ButtonClickSound();
        Sounds.SetActive(false);
        MediationManager.Instance?.ShowNativeBanner();
        infook = true;
        SetControls(false);
        minimap.SetActive(false);
        Timebar.SetActive(false);
        LvlInfo_PopUp.GameObject.SetActive(true);
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(true);
        OnSubCanvas();
        Engine.Time.TimeScale = 0;
    }

    public void Restart()
    {
        // Reported under Lvl + 1, so Lvl 4 goes out as level 5.
        SendLevelMoment(LevelMoment.Restart);
        Play_ButtonClickSound();
        HideSubCanvas();
        MediationManager.Instance?.HideNativeBanner();
        MediationManager.Instance?.ShowAdmobInterstial();
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
        Engine.Time.TimeScale = 1;
    }

    public void Home()
    {
        SendLevelMoment(LevelMoment.Home);
        Play_ButtonClickSound();
        MediationManager.Instance?.HideNativeBanner();
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
        HideSubCanvas();
    }

    /// <summary>
    /// Goes back from the skip offer to the failure panel, with time still held at 0.
    /// </summary>
    public void skiplevelcancel()
    {
        SkipLevel_PopUp.GameObject.SetActive(false);
        Failed_PopUp.GameObject.SetActive(true);
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(true);
        Engine.Time.TimeScale = 0;
    }

    public void SoundOff() { foreach (var o in WalkSound) SetSourceEnabled(o, false); }
    public void SoundOn() { foreach (var o in WalkSound) SetSourceEnabled(o, true); }

    private static void SetSourceEnabled(GameObject o, bool on)
    {
        var src = o.GetComponent<AudioSource>();
        if (src != null) src.Enabled = on;
    }

    public void RateUs()
    {
        Play_ButtonClickSound();
        StoreLinks.Open(Engine, StoreLinks.AppPage(ids.PACKAGE_NAME));
        // Closes the rate-us popup and brings up the success panel on the sub canvas.
        unlockedok();
        Timebar.SetActive(false);
    }

    public void HideRateus() => RateUs_PopUp.SetActive(false);

    public void rateusclose()
    {
        Timebar.SetActive(true);
        RateusCanvas.SetActive(false);
    }

    public void no()
    {
        // Goes by the level's own control kind, not the entered flags, so vehicle levels get no
        // stick here.
        var kind = LevelTable.KindOf(Lvl);
        if (kind is ControlKind.OnFoot or ControlKind.Dog) Joystick.SetActive(true);
        HideJoystickWhileFireBurns();
    }

    public void Playerstop() => SetConstraints(RigidbodyConstraints.FreezeAll);
    public void PlayerUnstop() => SetConstraints(RigidbodyConstraints.None);

    /// <summary>
    /// Applies to both the rider and the jetski, skipping one without a rigidbody. PlayerUnstop
    /// therefore leaves both with no constraints at all, whatever they had before.
    /// </summary>
    private void SetConstraints(RigidbodyConstraints c)
    {
        var a = SkidePlayer.GetComponent<Rigidbody>();
        if (a != null) a.Constraints = c;
        var b = Jetski.GetComponent<Rigidbody>();
        if (b != null) b.Constraints = c;
    }

    public void PlayerReset()
    {
        // Restores place and heading only; the heading is a fixed turn about Y.
        Jetski.Transform.Position = ResetPosition;
        Jetski.Transform.EulerAngles = new Vector3(0, -94.01f, 0);
    }

    private SequenceHandle fade;

    /// <summary>
    /// The black fade that hides a reset. A second one started while the first runs takes over from the start, so the
    /// first one's end can neither lift the black early nor unfreeze the jetski mid-fade.
    /// </summary>
    public void Fading()
    {
        StopSequence(fade);
        fade = StartSequence(FadeSequence());
    }

    private IEnumerator FadeSequence()
    {
        // The last fade left the black at alpha 0: it must cover the screen again.
        blackscreen.SetFadeAlpha(1f);
        blackscreen.GameObject.SetActive(true);
        // The bodies stay frozen through both waits: 2 seconds of full black, then 2 of fading, 4
        // in all.
        Playerstop();
        yield return Wait.Seconds(2f);
        blackscreen.FadeAlpha(0f, 2f, ignoreTimeScale: true);
        // Matches the fade's length; a shorter wait would hide the black before it had faded out.
        yield return Wait.Seconds(2f);
        blackscreen.GameObject.SetActive(false);
        PlayerUnstop();
    }

    public void PlayScreemSound()
    {
        ZiplineSoundObj.SetActive(false);
        var src = GetComponent<AudioSource>();
        if (src != null && ScreemSound != null) src.PlayOneShot(ScreemSound, 1f);
    }

    /// <summary>
    /// Touches the first two buttons at most; the length check lets a shorter or empty array pass.
    /// </summary>
    public void DIsableBTns() { for (int i = 0; i < 2 && i < infopause.Length; i++) infopause[i].Interactable = false; }
    public void EnableBTns() { for (int i = 0; i < 2 && i < infopause.Length; i++) infopause[i].Interactable = true; }
}
