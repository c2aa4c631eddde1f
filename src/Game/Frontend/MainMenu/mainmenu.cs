using System.Globalization;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Ads;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.MainMenu;

/// <summary>
/// The main menu: coin balance, mode choice, free coins for rewarded videos (three per window, then a day's lock
/// shared with the character selection), music switch, exit confirmation with the rate-us dialog, erase-all.
/// </summary>
public sealed partial class mainmenu : Script
{
    // Carried from scene to scene within one run; each engine starts from these values.
    /// <summary>The mode being played: 0 human, 1 dog.</summary>
    public static int Choice { get => choiceSlot.Value; set => choiceSlot.Value = value; }
    private static readonly EngineLocal<int> choiceSlot = new();
    /// <summary>
    /// The player switched the music off (this menu's or the pause panel's sound button, or <c>--mute</c>): the running
    /// engine's music switch, the one truth every scene's music and both buttons follow.
    /// </summary>
    public static bool muted { get => Engine.Current.Audio.MusicMuted; set => Engine.Current.Audio.MusicMuted = value; }
    /// <summary>Working value from which the free-coins lock end is written.</summary>
    public static DateTime nexttade { get => nexttadeSlot.Value; set => nexttadeSlot.Value = value; }
    private static readonly EngineLocal<DateTime> nexttadeSlot = new();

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
    private string balanceText = "";

    private SettingsStore Settings => Engine.Service<SettingsStore>();

    protected override void OnStart()
    {
        var s = Settings;
        if (!s.HasKey(SettingsKeys.SavedQuest1)) s.SetInt(SettingsKeys.SavedQuest1, LevelTable.FirstDog);
        Engine.Time.TimeScale = 1f;
        // Play is the menu's first button: it comes with the rest of the menu (popping in), never seconds after it.
        Play.SetActive(true);
        audiosrc = GetComponent<AudioSource>();
        if (audiosrc != null) audiosrc.Volume = 1f;
        Engine.Service<IDevice>().Orientation = ScreenOrientation.Landscape;
        exitscreen.Enabled = false;
        exitscreen.GameObject.SetActive(false);
        // The back key may have opened the exit screen before this script started (it waits for the first-entry
        // bar): that screen was just closed, and its lock on the main canvas goes with it.
        SetMainInteractable(true);
        string balance = BalanceText(StoredValues.Coins(s));
        shopScrTxt.Content = balance;
        score.Content = balance;
        ApplyMusic();
    }

    protected override void OnUpdate()
    {
        var s = Settings;
        string balance = BalanceText(StoredValues.Coins(s));
        ScoreTxt.Content = balance;
        shopScrTxt.Content = balance;
        using (var reward = Coins.TakeWaitingReward())
        {
            if (reward != null)
            {
                ConfirmPanel.SetActive(false);
                RewardPanel.SetActive(true);
                CoinSystem();
                reward.Commit();
            }
        }
        StopWatchVideo();
    }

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
        Choice = mode;
        Play_ButtonClickSound();
        Engine.Scenes.LoadScene(SceneNames.CharacterSelection);
    }

    public void freecoins() => MediationManager.Instance?.ShowAdmobRewardedVideo();

    public void Mute()
    {
        muted = !muted;
        ApplyMusic();
    }

    private void ApplyMusic()
    {
        // The music follows the switch by itself; the button shows it.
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
        SetMainInteractable(false);
        exitscreen.Enabled = true;
    }

    public void Exit()
    {
        SendActionButtonPressedEvent("Exit_Button");
        Play_ButtonClickSound();
        Engine.Service<IDevice>().Quit();
    }

    public void noexit()
    {
        Play_ButtonClickSound();
        MediationManager.Instance?.HideNativeBanner();
        SetMainInteractable(true);
        exitscreen.Enabled = false;
    }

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

    /// <summary>Erases the progress. Where the feed comes from and where the store lives are configuration, not progress: they stay.</summary>
    public void BTN_Reset()
    {
        StoredValues.EraseProgress(Settings);
        // The kept runs are progress too: the bests they set are gone.
        Replay.ReplayFiles.EraseAll(Engine);
    }

    public void noreset()
    {
        Play_ButtonClickSound();
        SetMainInteractable(true);
    }

    public void more()
    {
        Play_ButtonClickSound();
        StoreLinks.Open(Engine, ids.MORE_APPS_URL);
    }

    public void fb() => Play_ButtonClickSound();
    public void twitter() => Play_ButtonClickSound();

    public void Play_ButtonClickSound()
    {
        if (audiosrc != null && sound_touch != null) audiosrc.PlayOneShot(sound_touch, 0.7f);
    }

    public void SendActionButtonPressedEvent(string buttonName) =>
        Engine.Service<EngineAnalytics>().CustomData("Button_Pressed", new Dictionary<string, object> { ["buttonName"] = buttonName });

    private void SetMainInteractable(bool on)
    {
        var group = maincanvas.GetComponent<CanvasGroup>();
        if (group != null) group.Interactable = on;
    }

    // ---- free coins ----

    public void CoinSystem()
    {
        var lockEnd = nexttade;
        bool paid = Coins.Grant(Engine.Clock.Now, ref lockEnd);
        nexttade = lockEnd;
        if (!paid) return;
        int balance = StoredValues.Coins(Settings);
        ScoreTxt.Content = BalanceText(balance);
        shopScrTxt.Content = BalanceText(balance);
        coinstimer.GameObject.SetActive(false);
    }

    public void StopWatchVideo()
    {
        var state = Coins.Step(Engine.Clock.Now, out var remaining);
        if (state == FreeCoinsState.Reopened)
        {
            coinstimer.GameObject.SetActive(false);
            SetCoinButtonInteractable(true);
        }
        else if (state == FreeCoinsState.Locked)
        {
            coinstimer.GameObject.SetActive(true);
            SetCoinButtonInteractable(false);
            string text = Coins.Countdown(remaining);
            if (!ReferenceEquals(text, coinstimer.Content)) coinstimer.Content = text;
        }
    }

    /// <summary>The free-coins rules, the same for this screen and the character selection.</summary>
    private FreeCoins Coins => coins ??= new FreeCoins(Settings, Engine.Log);
    private FreeCoins? coins;

    private void SetCoinButtonInteractable(bool on)
    {
        var b = CoinButton.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }
}
