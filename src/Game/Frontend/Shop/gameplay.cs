using System.Globalization;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Shop;

/// <summary>
/// The character selection: three characters on a turning stage, browsed with arrows; the first is free, the other
/// two are bought with coins. Also the coin balance, free coins for rewarded videos (one limit with the main menu),
/// back to the main menu and play on to the level selection. <see cref="count"/> carries the choice into the levels.
/// </summary>
public sealed partial class gameplay : Script
{
    // Carried from scene to scene within one run; each engine starts from these values.
    /// <summary>The selected character; 0 is the default character.</summary>
    public static int count { get => countSlot.Value; set => countSlot.Value = value; }
    private static readonly EngineLocal<int> countSlot = new();
    public static DateTime nexttade { get => nexttadeSlot.Value; set => nexttadeSlot.Value = value; }
    private static readonly EngineLocal<DateTime> nexttadeSlot = new();

    public const int Characters = 3;

    /// <summary>Price of each character in coins; character 0 is free.</summary>
    public static readonly int[] Prices = [0, 1200, 2000];
    /// <summary>The text key of the line under each character's price (none for the free one).</summary>
    public static readonly string[] LockTexts = ["", "shop.lock.1", "shop.lock.2"];
    private static readonly string[] Keys = ["", SettingsKeys.car1, SettingsKeys.car2];

    /// <summary>Text keys: the price of a free character, the free coins paid ("+{0} coins!", the reward) and the day's limit reached.</summary>
    public const string FreeText = "shop.free", RewardPaidText = "shop.reward.paid", RewardLimitText = "shop.reward.limit";

    public GameObject[] bikes = Array.Empty<GameObject>();
    public Canvas maincanvas = null!;
    public Canvas buycar = null!;
    public Canvas popup = null!;
    public Canvas notEnoughscr = null!;
    public GameObject LockedBike = null!;
    public GameObject prices = null!;
    public Text score = null!;
    public Text shopScrTxt = null!;
    public Text carprice = null!;
    public Text unlocktext = null!;
    public Button buy = null!;
    public Button play = null!;
    public GameObject next = null!;
    public GameObject back = null!;
    public int purchasedcar1, purchasedcar2;
    public AudioClip? sound_touch;
    public AudioSource? audiosrc;
    public GameObject bgMusic = null!;
    public int scorecount;
    public GameObject ConfirmPanel = null!;
    public GameObject RewardPanel = null!;
    public Text coinstimer = null!;
    public GameObject CoinButton = null!;
    public Text ScoreTxt = null!;
    public int p;
    public int q;

    /// <summary>The name of the character on show, and the names by index (the scene's skins).</summary>
    public Text? characterName;
    public string[] characterNames = Array.Empty<string>();
    /// <summary>The reward panel's message: coins paid, or the day's limit reached.</summary>
    public Text? rewardMessage;
    /// <summary>The confirmation's question, naming the character and its price.</summary>
    public Text? buyQuestion;
    /// <summary>Played when a character is bought.</summary>
    public AudioClip? sound_buy;
    /// <summary>The turning stage; the bought character hops on it.</summary>
    public Turntable? stage;

    private FreeCoins coins = null!;
    private Button? coinButton;
    private int shownTotal = int.MinValue;

    private SettingsStore Store => Engine.Service<SettingsStore>();

    protected override void OnStart()
    {
        var music = bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = false;   // the music switch holds through the engine
        Engine.Time.TimeScale = 1f;
        count = 0;
        audiosrc = GetComponent<AudioSource>();
        if (audiosrc != null) audiosrc.Volume = 1f;
        buycar.Enabled = false;
        popup.Enabled = false;
        notEnoughscr.Enabled = false;
        scorecount = StoredValues.Coins(Store);
        purchasedcar1 = Store.GetInt(SettingsKeys.car1);
        purchasedcar2 = Store.GetInt(SettingsKeys.car2);
        back.SetActive(false);
        score.Content = scorecount.ToString(CultureInfo.InvariantCulture);
        ShowBalance(StoredValues.Coins(Store));
        foreach (var b in bikes) b.SetActive(false);
        if (bikes.Length > 0) bikes[0].SetActive(true);
        buy.GameObject.SetActive(false);
        prices.SetActive(false);
        ShowName(0);

        coins = new FreeCoins(Store, Engine.Log);
        coinButton = CoinButton.GetComponent<Button>();
    }

    protected override void OnUpdate()
    {
        ShowBalance(StoredValues.Coins(Store));
        using (var reward = coins.TakeWaitingReward())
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

    // ---- free coins ----

    public void CoinSystem()
    {
        var lockEnd = nexttade;
        bool paid = coins.Grant(Engine.Clock.Now, ref lockEnd);
        nexttade = lockEnd;
        if (rewardMessage != null)
        {
            if (paid) rewardMessage.Say(RewardPaidText, FreeCoins.Reward);
            else rewardMessage.Say(RewardLimitText);
        }
        if (!paid) return;
        ShowBalance(StoredValues.Coins(Store));
        coinstimer.GameObject.SetActive(false);
    }

    public void StopWatchVideo()
    {
        switch (coins.Step(Engine.Clock.Now, out var remaining))
        {
            case FreeCoinsState.Locked:
                coinstimer.GameObject.SetActive(true);
                if (coinButton != null) coinButton.Interactable = false;
                coinstimer.Content = coins.Countdown(remaining);
                break;
            case FreeCoinsState.Reopened:
                coinstimer.GameObject.SetActive(false);
                if (coinButton != null) coinButton.Interactable = true;
                break;
        }
    }

    public void freecoins() => MediationManager.Instance?.ShowAdmobRewardedVideo();

    // ---- browsing ----

    public void nextteam()
    {
        Play_ButtonClickSound();
        if (p >= Characters - 1) return;
        p++;
        back.SetActive(true);
        q = p - 1;
        count++;
        LockedBike.SetActive(false);
        Present(count);
        if (count == Characters - 1) next.SetActive(false);
        Swap();
    }

    public void backteam()
    {
        Play_ButtonClickSound();
        if (p <= 0) return;
        q = p;
        p--;
        count--;
        Present(count);
        if (count == 0) back.SetActive(false);
        if (count == 1) next.SetActive(true);
        Swap();
    }

    private void Swap()
    {
        if ((uint)p < (uint)bikes.Length) bikes[p].SetActive(true);
        if ((uint)q < (uint)bikes.Length && q != p) bikes[q].SetActive(false);
    }

    private bool IsUnlocked(int n) => n == 0 || (n == 1 ? purchasedcar1 : purchasedcar2) == 1;

    private void Present(int n)
    {
        ShowName(n);
        if (IsUnlocked(n))
        {
            prices.SetActive(false);
            carprice.Say(FreeText);
            buy.GameObject.SetActive(false);
            play.GameObject.SetActive(true);
            LockedBike.SetActive(false);
        }
        else
        {
            prices.SetActive(true);
            carprice.Say("shop.price", new Words.Grouped(Prices[n]));
            // A locked character is bought with coins, which every finished level pays (no level unlocks one).
            unlocktext.Say(LockTexts[n], new Words.Grouped(Level.GameManager.LevelReward));
            buy.GameObject.SetActive(true);
            play.GameObject.SetActive(false);
            LockedBike.SetActive(true);
        }
    }

    private void ShowName(int n)
    {
        if (characterName != null && (uint)n < (uint)characterNames.Length) characterName.Say(characterNames[n]);
    }

    // ---- buying ----

    public void bikeselect()
    {
        Play_ButtonClickSound();
        if (count == 0)
        {
            buy.GameObject.SetActive(false);
            play.GameObject.SetActive(true);
            return;
        }
        int price = Prices[count];
        scorecount = StoredValues.Coins(Store);
        // The confirmation shows the balance it is about to spend from.
        score.Content = scorecount.ToString(CultureInfo.InvariantCulture);
        if (scorecount < price) notEnoughscr.Enabled = true;
        else
        {
            if (buyQuestion != null && count < characterNames.Length)
                buyQuestion.Say("shop.buy.question", new Words.Ref(characterNames[count]), new Words.Grouped(Prices[count]));
            buycar.Enabled = true;
        }
        maincanvas.Enabled = false;
    }

    public void BUYCAR()
    {
        Play_ButtonClickSound();
        scorecount = StoredValues.Coins(Store);
        purchasedcar1 = Store.GetInt(SettingsKeys.car1);
        scorecount = StoredValues.Coins(Store);
        buycar.Enabled = false;
        if (count is < 1 or >= Characters || IsUnlocked(count))
        {
            // Nothing to buy (a repeated confirm must not charge twice): just give the screen back.
            maincanvas.Enabled = true;
            return;
        }
        int price = Prices[count];
        if (scorecount < price)
        {
            // The balance no longer covers the price: never let it go negative.
            notEnoughscr.Enabled = true;
            return;
        }
        // The character and its price are saved as one: a kill never leaves it paid for but locked, or free.
        using (var batch = Store.BeginBatch())
        {
            Unlock(count);
            Store.SetInt(SettingsKeys.TotalScore, scorecount - price);
            batch.Commit();
        }
        scorecount = StoredValues.Coins(Store);
        score.Content = scorecount.ToString(CultureInfo.InvariantCulture);
        buy.GameObject.SetActive(false);
        play.GameObject.SetActive(true);
        maincanvas.Enabled = true;
        prices.SetActive(false);
        LockedBike.SetActive(false);
        if (audiosrc != null && sound_buy != null) audiosrc.PlayOneShot(sound_buy, 0.8f);
        stage?.Celebrate();
    }

    public void DNTBUYCAR()
    {
        Play_ButtonClickSound();
        buycar.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void OK()
    {
        Play_ButtonClickSound();
        notEnoughscr.Enabled = false;
        buycar.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void popupok()
    {
        notEnoughscr.Enabled = false;
        popup.Enabled = false;
        maincanvas.Enabled = true;
    }

    public void buyflycar()
    {
        notEnoughscr.Enabled = true;
        maincanvas.Enabled = false;
    }

    /// <summary>Unlocks the character on show without payment.</summary>
    public void ifVideoWatched()
    {
        scorecount = StoredValues.Coins(Store);
        purchasedcar1 = Store.GetInt(SettingsKeys.car1);
        buycar.Enabled = false;
        if (count is 1 or 2)
        {
            Unlock(count);
            score.Content = scorecount.ToString(CultureInfo.InvariantCulture);
            buy.GameObject.SetActive(false);
            play.GameObject.SetActive(true);
            prices.SetActive(false);
            LockedBike.SetActive(false);
        }
        notEnoughscr.Enabled = false;
        maincanvas.Enabled = true;
    }

    /// <summary>Presents the character on show as locked after an unlock video that did not pay.</summary>
    public void ifVideoNotWatched()
    {
        scorecount = StoredValues.Coins(Store);
        purchasedcar1 = Store.GetInt(SettingsKeys.car1);
        buycar.Enabled = false;
        if (count is 1 or 2 && !IsUnlocked(count))
        {
            // Only a character that is still locked is marked so: a bought one is never taken back.
            Store.SetInt(Keys[count], 0);
            Refresh(count);
            score.Content = scorecount.ToString(CultureInfo.InvariantCulture);
            buy.GameObject.SetActive(true);
            play.GameObject.SetActive(false);
        }
        notEnoughscr.Enabled = false;
        maincanvas.Enabled = true;
    }

    private void Unlock(int n)
    {
        Store.SetInt(Keys[n], 1);
        Refresh(n);
    }

    private void Refresh(int n)
    {
        if (n == 1) purchasedcar1 = Store.GetInt(SettingsKeys.car1);
        else if (n == 2) purchasedcar2 = Store.GetInt(SettingsKeys.car2);
    }

    // ---- leaving ----

    public void playlevel()
    {
        Play_ButtonClickSound();
        MediationManager.Instance?.ShowAdmobInterstial();
        Engine.Scenes.LoadScene(SceneNames.LevelSelection);
        Engine.Time.TimeScale = 1f;
    }

    public void Back()
    {
        Play_ButtonClickSound();
        Engine.Scenes.LoadScene(SceneNames.MainMenu);
    }

    public void watchVideo() => Play_ButtonClickSound();
    public void soundbtn() => Play_ButtonClickSound();

    public void Play_ButtonClickSound()
    {
        if (audiosrc != null && sound_touch != null) audiosrc.PlayOneShot(sound_touch, 0.4f);
    }

    // The balance texts are rebuilt only when the balance changes.
    private void ShowBalance(int total)
    {
        if (total == shownTotal) return;
        shownTotal = total;
        string s = total.ToString(CultureInfo.InvariantCulture);
        ScoreTxt.Content = s;
        shopScrTxt.Content = s;
    }
}
