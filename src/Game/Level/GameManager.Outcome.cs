using System.Collections;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;

namespace Morvane.Game.Level;

// Countdown, success and failure, and the two rewarded offers of the outcome panels.
public sealed partial class GameManager
{
    public const int LevelReward = 200;

    // ---- A. every frame ----
    protected override void OnUpdate()
    {
        if (!LevelTable.IsValid(Lvl)) return;
        if (failer) return;
        // The rate-us popup of the car levels comes up as play starts and takes the controls: the player cannot
        // use that time, so it is not counted.
        if (decreasetime && !RateUs_PopUp.ActiveInHierarchy)
        {
            float before = timeleft[Lvl];
            timeleft[Lvl] -= Engine.Time.DeltaTime;
            ShowTime(before);
        }
        if (timeleft[Lvl] <= 0)
        {
            failer = true;
            showfailure();
        }
        if (levelup && LevelTable.IsValid(Lvl))
        {
            StartSequence(LevelCompleted());
            levelup = false;
        }
    }

    /// <summary>The "MM:SS" text of a number of seconds: minutes and seconds of the duration, hours dropped.</summary>
    public static string FormatTime(float seconds)
    {
        var (m, s) = MinutesSeconds(seconds);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", m, s);
    }

    private static (int Minutes, int Seconds) MinutesSeconds(float seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return (span.Minutes, span.Seconds);
    }

    private void ShowTime(float seconds)
    {
        var (m, s) = MinutesSeconds(seconds);
        if (m == shownMinutes && s == shownSeconds) return;
        shownMinutes = m; shownSeconds = s;
        Timeremain.Content = FormatTime(seconds);
    }

    // ---- B. goal reached ----
    public void levelcomplete()
    {
        decreasetime = false;
        CarCanvas.Enabled = false;
        BikeCanvas.Enabled = false;
        levelup = true;
        RecordRun();
        TotalScore = StoredValues.AddCoins(TotalScore, LevelReward);
        Store.SetInt(SettingsKeys.TotalScore, TotalScore);
    }

    // ---- C. success sequence ----
    private IEnumerator LevelCompleted()
    {
        SoundOff();
        Engine.Log.Info(Lvl.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (LevelTable.DeliversBasketPuppy(Lvl) && level3Bike.Transform.ChildCount > 0 && level3Bike.Transform.GetChild(0).ChildCount > 2)
            level3Bike.Transform.GetChild(0).GetChild(2).GameObject.SetActive(false);
        Timebar.SetActive(false);
        MapCanvas.Enabled = false;
        minimap.SetActive(false);
        Pause_button.Enabled = false;
        othercanvas.GameObject.SetActive(false);
        // The stick has its own canvas; left up, it would show through the congratulation panel.
        Joystick.SetActive(false);
        yield return Wait.Seconds(3f);
        audiosrc.PlayOneShot(Success, 0.5f);
        showSuccess();
    }

    // ---- D. congratulation ----
    public void showSuccess()
    {
        OnSubCanvas();
        foreach (var c in CrossPromo) c.SetActive(false);
        Congra_PopUp.GameObject.SetActive(true);
        othercanvas.GameObject.SetActive(false);
    }

    // ---- E. success panel ----
    public void ShowSuccessPanel()
    {
        foreach (var c in CrossPromo) c.SetActive(true);
        SendLevelMoment(LevelMoment.Success);
        Congra_PopUp.GameObject.SetActive(false);
        MediationManager.Instance?.ShowNativeBanner();
        OnSubCanvas();
        Success_PopUp.GameObject.SetActive(true);
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(true);
        othercanvas.GameObject.SetActive(false);
        Engine.Time.TimeScale = 0;
        // The next level is the player's from the moment the success panel says so: a player who quits here
        // keeps it. Next stores the same values again and keeps its routing.
        if (!LevelTable.IsLastOfMode(Lvl))
            GetComponent<CLProgress>()!.updateLevel(SettingsKeys.LevelKeyFor(mainmenu.Choice), Lvl);
    }

    // ---- F. next ----
    public void next()
    {
        HideSubCanvas();
        MediationManager.Instance?.HideNativeBanner();
        MediationManager.Instance?.ShowAdmobInterstial();
        if (LevelTable.IsLastOfMode(Lvl))
        {
            Engine.Scenes.LoadScene(SceneNames.MainMenu);
            Engine.Time.TimeScale = 1;
            return;
        }
        GetComponent<CLProgress>()!.updateLevel(SettingsKeys.LevelKeyFor(mainmenu.Choice), Lvl);
        Engine.Scenes.LoadScene(SceneNames.LevelSelection);
        Engine.Time.TimeScale = 1;
    }

    // ---- G/H. failure ----
    public void showfailure()
    {
        OnSubCanvas();
        SoundOff();
        audiosrc.PlayOneShot(Failsound, 1f);
        Failedwindow();
        var group = othercanvas.GetComponent<Platform.UI.CanvasGroup>();
        if (group != null) group.Interactable = false;
        Engine.Time.TimeScale = 0;
    }

    public void Failedwindow()
    {
        SendLevelMoment(LevelMoment.Failed);
        CarCanvas.Enabled = false;
        Joystick.SetActive(false);
        zipline.Enabled = false;
        zipline2.Enabled = false;
        BikeCanvas.Enabled = false;
        othercanvas.Enabled = false;
        SoundOff();
        MediationManager.Instance?.ShowNativeBanner();
        Timebar.SetActive(false);
        minimap.SetActive(false);
        MapCanvas.Enabled = false;
        Failed_PopUp.GameObject.SetActive(true);
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(true);
        Engine.Time.TimeScale = 0;
    }

    // ---- I. double coins ----
    public void DoubleCoins()
    {
        MediationManager.Instance?.ShowAdmobRewardedVideo();
        Store.SetInt(SettingsKeys.DoubleCoin, 1);
    }

    public void DoubleCoinPanel()
    {
        DoubleCoinConfirm.SetActive(true);
        MediationManager.Instance?.HideNativeBanner();
        Engine.Log.Info("Watched");
        StoredValues.AddCoins(Store, LevelReward);
    }

    // ---- J. skipping a level ----
    public void UnlockYes()
    {
        unlockLvl = true;
        MediationManager.Instance?.ShowAdmobRewardedVideo();
    }

    public void RewardisGranted1()
    {
        congratsPanel.SetActive(true);
        Joystick.SetActive(false);
        unlockLvl = false;
    }

    public void Congrats()
    {
        congratsPanel.SetActive(false);
        watchvideoUnlock.SetActive(false);
        GetComponent<CLProgress>()!.updateLevel(SettingsKeys.LevelKeyFor(mainmenu.Choice), Lvl);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    // ---- K, L ----
    public void unlockedok()
    {
        Subcanvas.Enabled = true;
        Success_PopUp.GameObject.SetActive(true);
        Unlocked_PopUp.GameObject.SetActive(false);
        RateUs_PopUp.SetActive(false);
    }

    public void successsound() => audiosrc.PlayOneShot(Success, 1f);

    /// <summary>Adds to the balance in memory only.</summary>
    public void UpdateScore(int scr) => TotalScore += scr;
}
