using Morvane.Game.Ads;
using Morvane.Game.Frontend.Panels;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;

namespace Morvane.Game.Level;

/// <summary>
/// The controller's in-level menus: the popup canvas, pause and resume, the instruction, restart and home, the
/// skip offer's cancel, the rate-us popup, the walking sounds and the click of the menu buttons.
/// </summary>
internal sealed class LevelMenus(GameManager gm)
{
    private Engine Engine => gm.Engine;

    public void ClickSound()
    {
        var src = gm.GetComponent<AudioSource>();
        if (src != null && gm.sound_touch != null) src.PlayOneShot(gm.sound_touch, 0.4f);
    }

    // ---- the popup canvas ----
    public void HideSubCanvas()
    {
        gm.Subcanvas.Enabled = false;
        if (IsRunner) foreach (var b in gm.GUiBtns) b.SetActive(true);
    }

    public void OnSubCanvas()
    {
        if (IsRunner) foreach (var b in gm.GUiBtns) b.SetActive(false);
        gm.Subcanvas.Enabled = true;
    }

    /// <summary>
    /// An outcome panel takes the popup canvas for itself: what play may have left open on it (the pause panel, its
    /// options, the instruction) closes, so no button of theirs can later take the canvas down from under the panel.
    /// </summary>
    public void ClosePlayPopups()
    {
        gm.Pause_PopUp.GameObject.SetActive(false);
        gm.LvlInfo_PopUp.GameObject.SetActive(false);
        gm.Subcanvas.GetComponentInChildren<Frontend.Options.OptionsMenu>(includeInactive: true)?.Close();
    }

    // Before the first frame no level is set up and there are no race buttons to hide.
    private bool IsRunner => LevelTable.IsValid(gm.Lvl) && gm.Current.IsRunner;

    private bool HasZipline => gm.Current.Zipline;

    private void SetPlayCanvasInteractable(bool on)
    {
        var group = gm.othercanvas.GetComponent<Platform.UI.CanvasGroup>();
        if (group != null) group.Interactable = on;
    }

    public void SetZiplineSoundsMuted(bool muted)
    {
        for (int i = 0; i < 2 && i < gm.ziplinesound.Length; i++)
        {
            var src = gm.ziplinesound[i].GetComponent<AudioSource>();
            if (src != null) src.Mute = muted;
        }
    }

    // ---- pause, resume, instruction ----
    public void PauseMenu()
    {
        ClickSound();
        gm.HandOver.SetControls(false);
        gm.Sounds.SetActive(false);
        var music = gm.bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = true;
        OnSubCanvas();
        gm.minimap.SetActive(false);
        gm.Timebar.SetActive(false);
        gm.Instruct_button.GameObject.SetActive(false);
        gm.MapCanvas.Enabled = false;
        gm.Pause_button.GameObject.SetActive(false);
        MediationManager.Instance?.ShowNativeBanner();
        gm.Pause_PopUp.GameObject.SetActive(true);
        SetPlayCanvasInteractable(false);
        Engine.Time.TimeScale = 0;
        if (HasZipline) SetZiplineSoundsMuted(true);
    }

    public void Resume()
    {
        MediationManager.Instance?.HideNativeBanner();
        gm.Sounds.SetActive(true);
        var music = gm.bgMusic.GetComponent<AudioSource>();
        // The pause's own silence ends; the player's music switch holds by itself.
        if (music != null) music.Mute = false;
        ClickSound();
        gm.HandOver.SetControls(true);
        SetPlayCanvasInteractable(true);
        HideSubCanvas();
        gm.Timebar.SetActive(true);
        gm.minimap.SetActive(true);
        gm.MapCanvas.Enabled = true;
        gm.Instruct_button.GameObject.SetActive(true);
        gm.Pause_PopUp.GameObject.SetActive(false);
        if (HasZipline) SetZiplineSoundsMuted(false);
        gm.Pause_button.GameObject.SetActive(true);
        Engine.Time.TimeScale = 1;
        gm.HandOver.HideJoystickWhileFireBurns();
    }

    public void Instruction()
    {
        ClickSound();
        gm.Sounds.SetActive(false);
        MediationManager.Instance?.ShowNativeBanner();
        gm.infook = true;
        gm.HandOver.SetControls(false);
        gm.minimap.SetActive(false);
        gm.Timebar.SetActive(false);
        gm.LvlInfo_PopUp.GameObject.SetActive(true);
        if (HasZipline) SetZiplineSoundsMuted(true);
        OnSubCanvas();
        Engine.Time.TimeScale = 0;
    }

    // ---- leaving ----
    public void Restart()
    {
        gm.Report.SendLevelMoment(LevelReport.Moment.Restart);
        ClickSound();
        HideSubCanvas();
        MediationManager.Instance?.HideNativeBanner();
        MediationManager.Instance?.ShowAdmobInterstial();
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
        Engine.Time.TimeScale = 1;
    }

    public void Home()
    {
        gm.Report.SendLevelMoment(LevelReport.Moment.Home);
        ClickSound();
        MediationManager.Instance?.HideNativeBanner();
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
        HideSubCanvas();
    }

    public void skiplevelcancel()
    {
        gm.SkipLevel_PopUp.GameObject.SetActive(false);
        gm.Failed_PopUp.GameObject.SetActive(true);
        if (HasZipline) SetZiplineSoundsMuted(true);
        Engine.Time.TimeScale = 0;
    }

    // ---- walking sounds ----
    public void SoundOff() { foreach (var o in gm.WalkSound) SetSourceEnabled(o, false); }
    public void SoundOn() { foreach (var o in gm.WalkSound) SetSourceEnabled(o, true); }

    private static void SetSourceEnabled(GameObject o, bool on)
    {
        var src = o.GetComponent<AudioSource>();
        if (src != null) src.Enabled = on;
    }

    // ---- rate-us ----
    /// <summary>The in-level rate-us popup, offered as a car level's play starts.</summary>
    public void OfferRating()
    {
        gm.Timebar.SetActive(false);
        gm.RateUs_PopUp.SetActive(true);
        gm.RateUs_PopUp.GetComponentInChildren<RateUsStarManager>(includeInactive: true)?.test();
    }

    public void RateUs()
    {
        ClickSound();
        StoreLinks.Open(Engine, StoreLinks.AppPage(ids.PACKAGE_NAME));
        gm.Outcome.unlockedok();
        gm.Timebar.SetActive(false);
    }

    public void HideRateus() => gm.RateUs_PopUp.SetActive(false);

    public void rateusclose()
    {
        gm.Timebar.SetActive(true);
        gm.RateusCanvas.SetActive(false);
    }

    // ---- the info and pause buttons ----
    public void DIsableBTns() { for (int i = 0; i < 2 && i < gm.infopause.Length; i++) gm.infopause[i].Interactable = false; }
    public void EnableBTns() { for (int i = 0; i < 2 && i < gm.infopause.Length; i++) gm.infopause[i].Interactable = true; }
}
