/*
 * Drives the main menu from saved settings: button handlers change the state, and OnUpdate polls
 * the store each frame and refreshes the screen. A rewarded video is paid when OnUpdate finds
 * WatchYes set; it clears the flag and calls CoinSystem, which adds the coins and counts the
 * payment. The payment that fills the window also saves a lock end, and StopWatchVideo, run later
 * in the same frame, disables the button, shows the countdown and finally unlocks. Because the
 * count, lock flag and end time live in the settings, the lock carries over when the menu is
 * loaded again.
 */
using System.Collections;
using System.Globalization;
using Morvane.Game.Ads;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend;

/// <summary>
/// The main menu: coin balance, mode choice, free coins for rewarded videos (three per window, then a day's lock
/// shared with the character selection), music switch, exit confirmation with the rate-us dialog, erase-all.
/// </summary>
public sealed partial class mainmenu : Script
{
    /// <summary>
    /// The fields set to null! are used without a null check, several of them already in OnStart,
    /// so whoever builds the menu must assign them before it starts.
    /// </summary>
    public Canvas exitscreen = null!;
    public Canvas maincanvas = null!;
    public Canvas PlayerChoicePanel = null!;
    public AudioClip? sound_touch;
    public AudioSource? audiosrc;
    public GameObject Play = null!;
    public Text score = null!;
    public GameObject RateusCanvas = null!;
    public Sprite? Mutesound;
    public Sprite? UnMutesound;
    public Button Soundbutton = null!;
    public Text shopScrTxt = null!;
    public GameObject Maincam = null!;
    public Text coinstimer = null!;
    public GameObject CoinButton = null!;
    public Text ScoreTxt = null!;
    public GameObject ConfirmPanel = null!;
    public GameObject RewardPanel = null!;

    // Texts are rebuilt only when what they show changes.
    private int shownBalance = int.MinValue;
    /// <summary>
    /// Holds the text for shownBalance, whose starting value is one no real balance has, so the
    /// first call formats.
    /// </summary>
    private string balanceText = "";
    private long shownRemaining = long.MinValue;
    /// <summary>
    /// The string object that parsedEnd and parsedOk were read from; null until LockEnd first runs.
    /// </summary>
    private string? parsedFrom;
    private DateTime parsedEnd;
    private bool parsedOk;

    private static SettingsStore Settings => SettingsStore.Current;

    protected override void OnStart()
    {
        var s = Settings;
        // Seeded only when the key is absent, so saved progress is not overwritten on later
        // visits.
        if (!s.HasKey(SettingsKeys.SavedQuest1)) s.SetInt(SettingsKeys.SavedQuest1, Levels.FirstDog);
        // The time scale is engine-wide, so a value left by an earlier scene would otherwise carry
        // over into the menu.
        Engine.Time.TimeScale = 1f;
        Play.SetActive(false);
        // Replaces whatever was assigned to the field with the source on this object, or null when
        // there is none, in which case clicks are silent.
        audiosrc = GetComponent<AudioSource>();
        if (audiosrc != null) audiosrc.Volume = 1f;
        IDevice.Current.Orientation = ScreenOrientation.Landscape;
        exitscreen.Enabled = false;
        // The exit screen is switched off both as a canvas and as an object. ExitScreen has to
        // turn both back on, while noexit and Rateus only disable the canvas.
        exitscreen.GameObject.SetActive(false);
        StartSequence(ShowPlayLater());
        string balance = BalanceText(s.GetInt(SettingsKeys.TotalScore));
        shopScrTxt.Content = balance;
        score.Content = balance;
        ApplyMusic();
    }

    /// <summary>
    /// Runs as a sequence begun by OnStart, which hid the Play button; it comes back after two
    /// seconds.
    /// </summary>
    private IEnumerator ShowPlayLater()
    {
        yield return Wait.Seconds(2f);
        Play.SetActive(true);
    }

    protected override void OnUpdate()
    {
        var s = Settings;
        string balance = BalanceText(s.GetInt(SettingsKeys.TotalScore));
        ScoreTxt.Content = balance;
        shopScrTxt.Content = balance;
        // WatchYes works as a one-time signal: it is reset before CoinSystem runs, so one video
        // cannot be paid again on the next frame.
        if (s.GetInt(SettingsKeys.WatchYes) == 1)
        {
            ConfirmPanel.SetActive(false);
            RewardPanel.SetActive(true);
            s.SetInt(SettingsKeys.WatchYes, 0);
            CoinSystem();
        }
        // Comes after the payment so that a lock begun by CoinSystem shows in this same frame.
        StopWatchVideo();
    }

    /// <summary>
    /// Formats only when the number differs from the last one and otherwise returns the same
    /// string, so calling it every frame creates no new text while the balance stands still.
    /// </summary>
    private string BalanceText(int coins)
    {
        if (coins != shownBalance)
        {
            shownBalance = coins;
            balanceText = coins.ToString(CultureInfo.InvariantCulture);
        }
        return balanceText;
    }

    // ---- buttons ----

    public void PlayLevel()
    {
        SendActionButtonPressedEvent("Play_Button");
        Play_ButtonClickSound();
        PlayerChoicePanel.Enabled = true;
    }

    public void back()
    {
        Play_ButtonClickSound();
        PlayerChoicePanel.Enabled = false;
    }

    public void Player1() => ChooseMode(0);
    public void Player2() => ChooseMode(1);

    private void ChooseMode(int mode)
    {
        // Set before the scene changes because level progress later uses Choice to pick which
        // mode's unlock key to raise.
        Choice = mode;
        Play_ButtonClickSound();
        Engine.Scenes.LoadScene(SceneNames.CharacterSelection);
    }

    /// <summary>
    /// Only requests the video and adds no coins; payment waits until OnUpdate sees WatchYes.
    /// Without a MediationManager the call does nothing.
    /// </summary>
    public void freecoins() => MediationManager.Instance?.ShowAdmobRewardedVideo();

    public void Mute()
    {
        muted = !muted;
        ApplyMusic();
    }

    /// <summary>
    /// Brings the music source on Maincam and the button's picture in line with muted. OnStart
    /// calls it too, so both match before the first press.
    /// </summary>
    private void ApplyMusic()
    {
        var music = Maincam.GetComponent<AudioSource>();
        if (music != null) music.Mute = muted;
        var picture = SoundPicture();
        if (picture != null) picture.Sprite = muted ? Mutesound : UnMutesound;
    }

    /// <summary>The sound button's picture: its icon when it carries one, else its own image.</summary>
    private Image? SoundPicture() =>
        Soundbutton.Transform.Find("Icon")?.GameObject.GetComponent<Image>() ?? Soundbutton.GetComponent<Image>();

    public void Soundbtn() => Play_ButtonClickSound();

    public void ExitScreen()
    {
        Play_ButtonClickSound();
        MediationManager.Instance?.ShowAdmobInterstial();
        MediationManager.Instance?.ShowNativeBanner();
        exitscreen.GameObject.SetActive(true);
        // Keeps the menu behind the dialog from answering. The block lasts until noexit or
        // HideRateus lifts it.
        SetMainInteractable(false);
        exitscreen.Enabled = true;
    }

    public void Exit()
    {
        SendActionButtonPressedEvent("Exit_Button");
        Play_ButtonClickSound();
        IDevice.Current.Quit();
    }

    public void noexit()
    {
        Play_ButtonClickSound();
        MediationManager.Instance?.HideNativeBanner();
        SetMainInteractable(true);
        exitscreen.Enabled = false;
    }

    /// <summary>
    /// Swaps the exit screen for the rating panel but leaves the menu blocked and the native banner
    /// up; HideRateus releases both.
    /// </summary>
    public void Rateus()
    {
        Play_ButtonClickSound();
        exitscreen.Enabled = false;
        RateusCanvas.SetActive(true);
    }

    public void HideRateus()
    {
        Play_ButtonClickSound();
        SetMainInteractable(true);
        MediationManager.Instance?.HideNativeBanner();
        RateusCanvas.SetActive(false);
    }

    public void rateusclose() => RateusCanvas.SetActive(false);

    public void resetpopup() => SetMainInteractable(false);

    /// <summary>
    /// Empties the whole store, so the coins, level unlocks and free-coins counters go together;
    /// the balance texts follow on the next OnUpdate.
    /// </summary>
    public void BTN_Reset() => Settings.DeleteAll();

    public void noreset()
    {
        Play_ButtonClickSound();
        SetMainInteractable(true);
    }

    public void more()
    {
        Play_ButtonClickSound();
        IDevice.Current.OpenAddress(ids.MORE_APPS_URL);
    }

    public void fb() => Play_ButtonClickSound();
    public void twitter() => Play_ButtonClickSound();

    public void Play_ButtonClickSound()
    {
        if (audiosrc != null && sound_touch != null) audiosrc.PlayOneShot(sound_touch, 0.7f);
    }

    public void SendActionButtonPressedEvent(string buttonName) =>
        EngineAnalytics.Current.CustomData("Button_Pressed", new Dictionary<string, object> { ["buttonName"] = buttonName });

    /// <summary>
    /// Works through the CanvasGroup, which UiKit.Canvas adds only when asked with withGroup; on a
    /// canvas without one this does nothing.
    /// </summary>
    private void SetMainInteractable(bool on)
    {
        var group = maincanvas.GetComponent<CanvasGroup>();
        if (group != null) group.Interactable = on;
    }

    // ---- free coins ----

    public void CoinSystem()
    {
        var s = Settings;
        // With three rewards per window, counts 0, 1 and 2 still pay and a count of 3 returns
        // without touching the balance.
        if (s.GetInt(SettingsKeys.watchv) > FreeCoinsLock.RewardsPerWindow - 1) return;
        int balance = s.GetInt(SettingsKeys.TotalScore) + FreeCoinsLock.RewardCoins;
        s.SetInt(SettingsKeys.TotalScore, balance);
        ScoreTxt.Content = BalanceText(balance);
        shopScrTxt.Content = BalanceText(balance);
        int paid = s.GetInt(SettingsKeys.watchv) + 1;
        s.SetInt(SettingsKeys.watchv, paid);
        coinstimer.GameObject.SetActive(false);
        Engine.Log.Info("free");
        // True only for the payment that fills the window. Firstdate then receives the moment the
        // lock ends, not when it began, and watchtime marks the countdown as running.
        if (paid == FreeCoinsLock.RewardsPerWindow)
        {
            s.SetInt(SettingsKeys.watchtime, 1);
            nexttade = Engine.Clock.Now + FreeCoinsLock.LockLength;
            string end = FreeCoinsLock.Write(nexttade);
            s.SetString(SettingsKeys.Firstdate, end);
            Engine.Log.Info(end);
        }
    }

    /// <summary>
    /// Called every frame. The first check keeps the button disabled and the countdown visible,
    /// which also restores both after a reload; the second lifts the lock once its end has passed.
    /// If the end was ten seconds ago, the countdown is clamped to 0:0:0 and Unlock hides it in the
    /// same call.
    /// </summary>
    public void StopWatchVideo()
    {
        var s = Settings;
        var now = Engine.Clock.Now;
        if (s.GetInt(SettingsKeys.watchtime) == 1)
        {
            coinstimer.GameObject.SetActive(true);
            SetCoinButtonInteractable(false);
            // Returns at once because Unlock has just hidden the timer and there is no usable end
            // to count down to.
            if (!LockEnd(s, out var end)) { LiftUnreadableLock(s); return; }
            ShowRemaining(end - now);
        }
        if (s.GetString(SettingsKeys.Firstdate).Length != 0 && s.GetInt(SettingsKeys.watchv) == FreeCoinsLock.RewardsPerWindow)
        {
            if (!LockEnd(s, out var end)) LiftUnreadableLock(s);
            else if (end <= now) Unlock(s);
        }
    }

    // An end that cannot be read would keep the button locked for good: the player gets the window back.
    private void LiftUnreadableLock(SettingsStore s)
    {
        Engine.Log.Warning("Free-coins lock end '" + s.GetString(SettingsKeys.Firstdate) + "' is unreadable; the lock is lifted");
        Unlock(s);
    }

    private bool LockEnd(SettingsStore s, out DateTime end)
    {
        string text = s.GetString(SettingsKeys.Firstdate);
        // Compares the string object, not its characters, which keeps the check cheap on every
        // frame. An equal text in a new object is merely parsed again.
        if (!ReferenceEquals(text, parsedFrom))
        {
            parsedFrom = text;
            parsedOk = FreeCoinsLock.TryRead(text, out parsedEnd);
        }
        end = parsedEnd;
        return parsedOk;
    }

    /// <summary>
    /// Resets the count and flag and empties the end time, so neither check in StopWatchVideo
    /// applies again until a new window has been filled.
    /// </summary>
    private void Unlock(SettingsStore s)
    {
        s.SetInt(SettingsKeys.watchv, 0);
        s.SetInt(SettingsKeys.watchtime, 0);
        coinstimer.GameObject.SetActive(false);
        SetCoinButtonInteractable(true);
        s.SetString(SettingsKeys.Firstdate, "");
    }

    private void ShowRemaining(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Cut to whole seconds so the text is rebuilt about once a second: 59.9 and 59.1 seconds
        // left both give 59, and the second call returns early.
        long whole = left.Ticks / TimeSpan.TicksPerSecond;
        if (whole == shownRemaining) return;
        shownRemaining = whole;
        coinstimer.Content = CountdownText(left);
    }

    /// <summary>Hours, minutes and seconds of <paramref name="left"/>, unpadded; whole days are not shown (2:5:9).</summary>
    public static string CountdownText(TimeSpan left) =>
        left.Hours.ToString(CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString(CultureInfo.InvariantCulture);

    private void SetCoinButtonInteractable(bool on)
    {
        var b = CoinButton.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }
}
