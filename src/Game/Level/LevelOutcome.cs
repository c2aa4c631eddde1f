using System.Collections;
using System.Globalization;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Mechanics;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Level;

/// <summary>
/// The controller's clock and verdict: the countdown and its "MM:SS" text, the goal reached (the run against the
/// level's best, the coins, the success sequence and panels), the failure, and the two rewarded offers of the
/// outcome panels (double coins, skipping the level).
/// </summary>
internal sealed class LevelOutcome(GameManager gm)
{
    private AudioSource audiosrc = null!;

    // The timer text is rebuilt only when the shown minutes or seconds change.
    private int shownMinutes = -1, shownSeconds = -1;

    /// <summary>Seconds of the level's time this run used to reach the goal; -1 before the goal.</summary>
    public float RunSeconds { get; private set; } = -1f;
    /// <summary>This run beat the stored best.</summary>
    public bool NewBest { get; private set; }

    /// <summary>Why the level was lost, once it is; the failure panel tells it.</summary>
    public LevelFailure Why { get; private set; }

    private SettingsStore Store => gm.Engine.Service<SettingsStore>();
    private Engine Engine => gm.Engine;

    /// <summary>Takes the controller's own sound source, on its first frame.</summary>
    public void Bind() => audiosrc = gm.GetComponent<AudioSource>()!;

    // ---- A. every frame ----
    public void Tick()
    {
        int lvl = gm.Lvl;
        if (!LevelTable.IsValid(lvl)) return;
        if (gm.failer) return;
        // The rate-us popup of the car levels comes up as play starts and takes the controls: the player cannot
        // use that time, so it is not counted.
        if (gm.decreasetime && !gm.RateUs_PopUp.ActiveInHierarchy)
        {
            float before = gm.timeleft[lvl];
            gm.timeleft[lvl] -= Engine.Time.DeltaTime;
            ShowTime(before);
        }
        if (gm.timeleft[lvl] <= 0)
        {
            gm.failer = true;
            if (Why == LevelFailure.None) Why = LevelFailure.TimeUp;
            showfailure();
        }
        if (gm.levelup && LevelTable.IsValid(lvl))
        {
            gm.StartSequence(LevelCompleted());
            gm.levelup = false;
        }
    }

    /// <summary>The "MM:SS" text of a number of seconds: minutes and seconds of the duration, hours dropped.</summary>
    public static string FormatTime(float seconds)
    {
        var (m, s) = MinutesSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", m, s);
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
        gm.Timeremain.Content = FormatTime(seconds);
    }

    // ---- B. goal reached ----
    public void levelcomplete()
    {
        gm.decreasetime = false;
        gm.CarCanvas.Enabled = false;
        gm.BikeCanvas.Enabled = false;
        gm.levelup = true;
        RecordRun();
        gm.TotalScore = StoredValues.AddCoins(gm.TotalScore, GameManager.LevelReward);
        Store.SetInt(SettingsKeys.TotalScore, gm.TotalScore);
    }

    /// <summary>The run's time against the level's best, shown on the success panel.</summary>
    private void RecordRun()
    {
        int lvl = gm.Lvl;
        // The goal is reached once per run; a second report must not compare the run with itself.
        if (!LevelTable.IsValid(lvl) || RunSeconds >= 0) return;
        float total = gm.Current.Seconds;
        RunSeconds = Math.Clamp(total - gm.timeleft[lvl], 0f, total);
        NewBest = GameManager.RecordRuns && LevelBests.Record(Store, lvl, RunSeconds, total);
        int paws = LevelBests.PawsFor(total - RunSeconds, total);
        var best = LevelBests.Get(Store, lvl);
        gm.RunTimeText?.Say("success.time", FormatTime(RunSeconds));
        gm.BestTimeText?.Say("success.best", FormatTime(best.Won ? best.Seconds : RunSeconds));
        gm.NewBestTag?.SetActive(NewBest);
        for (int i = 0; i < gm.RunPaws.Length; i++) gm.RunPaws[i].Color = i < paws ? GameManager.PawLit : GameManager.PawDark;
        for (int i = 0; i < gm.CongratsPaws.Length; i++) gm.CongratsPaws[i].Color = i < paws ? GameManager.PawLit : GameManager.PawDark;
        gm.DoneText?.Say(DoneKey(lvl));
    }

    /// <summary>The key of level <paramref name="level"/>'s line that says what a won run did.</summary>
    public static string DoneKey(int level) => "level." + level.ToString(CultureInfo.InvariantCulture) + ".done";

    /// <summary>The failure panel's picture and the key of its line, for each way a level is lost.</summary>
    public static (string Icon, string Key) FailureFace(LevelFailure why) => why switch
    {
        LevelFailure.TimeUp => ("timer", "failed.timeUp"),
        LevelFailure.RaceLost => ("flag", "failed.race"),
        LevelFailure.HitByTrain => ("train", "failed.train"),
        LevelFailure.HitByTram => ("train", "failed.tram"),
        LevelFailure.MissedTrain => ("train", "failed.missedTrain"),
        LevelFailure.FellOff => ("warning", "failed.fell"),
        _ => ("paw", "failed.why"),
    };

    // ---- C. success sequence ----
    private IEnumerator LevelCompleted()
    {
        gm.Menus.SoundOff();
        Engine.Log.Info(gm.Lvl.ToString(CultureInfo.InvariantCulture));
        var bike = gm.level3Bike.Transform;
        if (gm.Current.BasketDelivery && bike.ChildCount > 0 && bike.GetChild(0).ChildCount > 2)
            bike.GetChild(0).GetChild(2).GameObject.SetActive(false);
        gm.Timebar.SetActive(false);
        gm.MapCanvas.Enabled = false;
        gm.minimap.SetActive(false);
        gm.Pause_button.Enabled = false;
        gm.othercanvas.GameObject.SetActive(false);
        // The stick and the zipline's buttons have canvases of their own; left up, they would stay on screen through
        // the goal's orbit and show through the congratulation and success panels.
        gm.HandOver.PutAwayControls();
        yield return Wait.Seconds(3f);
        audiosrc.PlayOneShot(gm.Success, 0.5f);
        showSuccess();
    }

    // ---- D. congratulation ----
    public void showSuccess()
    {
        gm.Menus.ClosePlayPopups();
        gm.Menus.OnSubCanvas();
        foreach (var c in gm.CrossPromo) c.SetActive(false);
        gm.Congra_PopUp.GameObject.SetActive(true);
        gm.othercanvas.GameObject.SetActive(false);
    }

    // ---- E. success panel ----
    public void ShowSuccessPanel()
    {
        foreach (var c in gm.CrossPromo) c.SetActive(true);
        gm.Report.SendLevelMoment(LevelReport.Moment.Success);
        gm.Congra_PopUp.GameObject.SetActive(false);
        MediationManager.Instance?.ShowNativeBanner();
        gm.Menus.OnSubCanvas();
        gm.Success_PopUp.GameObject.SetActive(true);
        if (gm.Current.Zipline) gm.Menus.SetZiplineSoundsMuted(true);
        gm.othercanvas.GameObject.SetActive(false);
        Engine.Time.TimeScale = 0;
        // The next level is the player's from the moment the success panel says so: a player who quits here
        // keeps it. Next stores the same values again and keeps its routing.
        if (!gm.Current.LastOfMode) Advance();
    }

    // ---- F. next ----
    public void next()
    {
        gm.Menus.HideSubCanvas();
        MediationManager.Instance?.HideNativeBanner();
        MediationManager.Instance?.ShowAdmobInterstial();
        if (gm.Current.LastOfMode)
        {
            Engine.Scenes.LoadScene(SceneNames.MainMenu);
            Engine.Time.TimeScale = 1;
            return;
        }
        Advance();
        Engine.Scenes.LoadScene(SceneNames.LevelSelection);
        Engine.Time.TimeScale = 1;
    }

    private void Advance() => gm.GetComponent<CLProgress>()!.updateLevel(SettingsKeys.LevelKeyFor(mainmenu.Choice), gm.Lvl);

    // ---- G/H. failure ----
    public void showfailure()
    {
        gm.Menus.OnSubCanvas();
        gm.Menus.SoundOff();
        audiosrc.PlayOneShot(gm.Failsound, 1f);
        Failedwindow();
        var group = gm.othercanvas.GetComponent<Platform.UI.CanvasGroup>();
        if (group != null) group.Interactable = false;
        Engine.Time.TimeScale = 0;
    }

    /// <summary>The level is lost for <paramref name="why"/> (the first reason given stands).</summary>
    public void Lose(LevelFailure why)
    {
        if (Why == LevelFailure.None) Why = why;
        showfailure();
    }

    /// <summary>The level can no longer be won, for <paramref name="why"/>; when it is lost the panel tells that, not the clock.</summary>
    public void CannotWin(LevelFailure why)
    {
        if (Why == LevelFailure.None) Why = why;
    }

    public void Failedwindow()
    {
        gm.Menus.ClosePlayPopups();
        // The panel says what happened: the clock, the race, the train, the fall.
        bool outOfTime = LevelTable.IsValid(gm.Lvl) && gm.Lvl < gm.timeleft.Length && gm.timeleft[gm.Lvl] <= 0;
        var (icon, line) = FailureFace(Why == LevelFailure.None && outOfTime ? LevelFailure.TimeUp : Why);
        if (gm.FailIcon != null) gm.FailIcon.Sprite = Content.Sprites.SpriteKit.Icon(icon);
        gm.FailText?.Say(line);
        gm.Report.SendLevelMoment(LevelReport.Moment.Failed);
        gm.CarCanvas.Enabled = false;
        gm.Joystick.SetActive(false);
        gm.zipline.Enabled = false;
        gm.zipline2.Enabled = false;
        gm.BikeCanvas.Enabled = false;
        gm.othercanvas.Enabled = false;
        gm.Menus.SoundOff();
        MediationManager.Instance?.ShowNativeBanner();
        gm.Timebar.SetActive(false);
        gm.minimap.SetActive(false);
        gm.MapCanvas.Enabled = false;
        gm.Failed_PopUp.GameObject.SetActive(true);
        if (gm.Current.Zipline) gm.Menus.SetZiplineSoundsMuted(true);
        Engine.Time.TimeScale = 0;
    }

    /// <summary>A rider fell: its ride's controls and the pause button go, it screams, the level fails later.</summary>
    public void FailAfterFall(float seconds)
    {
        if (Why == LevelFailure.None) Why = LevelFailure.FellOff;
        gm.zipline.Enabled = false;
        gm.Pause_button.GameObject.SetActive(false);
        PlayScreemSound();
        // By name on the controller, so the failure is the controller's own delayed call.
        gm.Invoke(nameof(GameManager.showfailure), seconds);
    }

    public void PlayScreemSound()
    {
        gm.ZiplineSoundObj.SetActive(false);
        var src = gm.GetComponent<AudioSource>();
        if (src != null && gm.ScreemSound != null) src.PlayOneShot(gm.ScreemSound, 1f);
    }

    // ---- I. double coins ----
    public void DoubleCoins()
    {
        MediationManager.Instance?.ShowAdmobRewardedVideo();
        Store.SetInt(SettingsKeys.DoubleCoin, 1);
    }

    public void DoubleCoinPanel()
    {
        gm.DoubleCoinConfirm.SetActive(true);
        MediationManager.Instance?.HideNativeBanner();
        Engine.Log.Info("Watched");
        StoredValues.AddCoins(Store, GameManager.LevelReward);
    }

    // ---- J. skipping a level ----
    public void UnlockYes()
    {
        GameManager.unlockLvl = true;
        MediationManager.Instance?.ShowAdmobRewardedVideo();
    }

    public void RewardisGranted1()
    {
        gm.congratsPanel.SetActive(true);
        gm.Joystick.SetActive(false);
        GameManager.unlockLvl = false;
    }

    public void Congrats()
    {
        gm.congratsPanel.SetActive(false);
        gm.watchvideoUnlock.SetActive(false);
        Advance();
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    // ---- K, L ----
    public void unlockedok()
    {
        gm.Subcanvas.Enabled = true;
        gm.Success_PopUp.GameObject.SetActive(true);
        gm.Unlocked_PopUp.GameObject.SetActive(false);
        gm.RateUs_PopUp.SetActive(false);
    }

    public void successsound() => audiosrc.PlayOneShot(gm.Success, 1f);
}
