using System.Globalization;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.LevelMap;

/// <summary>
/// The level selection: the fifteen levels of the chosen mode as tiles in a scroll view, unlocked up to the mode's
/// highest unlocked level. An unlocked tile stores its level and opens the loading screen; the first locked one
/// offers a skip, an unlock for a rewarded video.
/// </summary>
public sealed class CLManager : Script
{
    /// <summary>The live level selection; keeps pointing at a destroyed one after its scene is gone.</summary>
    public static CLManager? ins { get => insSlot.Value; set => insSlot.Value = value; }
    private static readonly EngineLocal<CLManager?> insSlot = new();
    /// <summary>A rewarded video for a level unlock is pending.</summary>
    public static bool unlockMode { get => unlockModeSlot.Value; set => unlockModeSlot.Value = value; }
    private static readonly EngineLocal<bool> unlockModeSlot = new();

    public const string LockedLog = "Level locked";
    public const string LateRewardLog = "Level unlock reward arrived after the level selection was closed; ignored";

    public string levelKey = "Quest";
    public string levelKey1 = "Quest1";
    public Sprite[] levelIcons = Array.Empty<Sprite>();
    public GameObject? container;
    public GameObject container1 = null!;
    public GameObject container2 = null!;
    public RectTransform container1Scroll = null!, container2Scroll = null!;
    public Text?[] lockTxt = Array.Empty<Text?>();
    public AudioClip? sound_touch;
    public Button?[] lvlButton = Array.Empty<Button?>();
    public GameObject Scroll = null!;
    public GameObject bgMusic = null!;
    public int i;
    public GameObject?[] skipbtns = Array.Empty<GameObject?>();
    public GameObject?[] skipbtns2 = Array.Empty<GameObject?>();
    public GameObject congratsPanel = null!;
    public GameObject watchvideoUnlock = null!;

    /// <summary>The congratulation panel's line, naming the level that was unlocked.</summary>
    public Text? congratsText;
    /// <summary>Per level: the marker on the tile of the mode's newest open level, which Enter also starts.</summary>
    public GameObject?[] currentMarks = Array.Empty<GameObject?>();
    /// <summary>Played when a level is unlocked.</summary>
    public AudioClip? sound_unlock;

    private AudioSource? audiosrc;

    private SettingsStore Store => Engine.Service<SettingsStore>();

    protected override void OnCreate()
    {
        ins = this;
        // The reward routing reaches the unlock offer through these; each new level selection connects them.
        Ads.LevelSelectionRewards.UnlockModePending = static () => unlockMode;
        Ads.LevelSelectionRewards.ScreenAlive = static () => EngineObject.IsAlive(ins);
        Ads.LevelSelectionRewards.Grant = static () => ins!.RewardisGranted();
        Ads.LevelSelectionRewards.ClearPending = static () => unlockMode = false;
    }

    protected override void OnStart()
    {
        audiosrc = GetComponent<AudioSource>();
        var music = bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = false;   // the music switch holds through the engine

        container1.SetActive(false);
        container2.SetActive(false);
        bool dog = mainmenu.Choice == 1;
        container = dog ? container2 : container1;
        container.SetActive(true);
        var view = Scroll.GetComponent<ScrollView>();
        if (view != null) view.Content = dog ? container2Scroll : container1Scroll;

        var tiles = container.Transform;
        if (!dog)
        {
            int unlocked = StoredValues.Unlocked(Store, 0);
            for (int b = 0; b < tiles.ChildCount; b++)
            {
                var img = tiles.GetChild(b).GameObject.GetComponent<Image>();
                if (img != null && b < levelIcons.Length) img.Sprite = levelIcons[b];
                bool open = b <= unlocked;
                ShowLock(b, !open);
                SetInteractable(b, open);
            }
        }
        else
        {
            int unlocked = StoredValues.Unlocked(Store, 1);
            for (int c = 0; c < tiles.ChildCount; c++)
            {
                int level = LevelTable.FirstDog + c;
                if (unlocked >= level) continue;   // unlocked tiles keep the scene's look
                ShowLock(level, true);
                SetInteractable(level, false);
            }
        }
        PlaceSkipButtons();
        MarkNewestLevel(dog);
    }

    private void MarkNewestLevel(bool dog)
    {
        int first = dog ? LevelTable.FirstDog : LevelTable.FirstHuman, last = dog ? LevelTable.LastDog : LevelTable.LastHuman;
        int newest = StoredValues.Unlocked(Store, mainmenu.Choice);
        if (newest < first || newest > last) return;
        Show(currentMarks, newest, true);
        if (lvlButton[newest] is { } b) b.IsDefault = true;
    }

    // The first locked level of each mode shows a skip button in place of its lock text. Each mode touches only its
    // own tiles, so a fully unlocked human mode cannot strip a dog tile of both its lock text and its skip button.
    private void PlaceSkipButtons()
    {
        i = StoredValues.Unlocked(Store, 0);
        if (i >= LevelTable.FirstHuman && i < LevelTable.LastHuman)
        {
            Show(skipbtns, i, true);
            ShowLock(i + 1, false);
        }
        i = StoredValues.Unlocked(Store, 1);
        if (i >= LevelTable.FirstDog && i < LevelTable.LastDog)
        {
            ShowLock(i + 1, false);
            Show(skipbtns2, i - LevelTable.FirstDog, true);
        }
    }

    private void ShowLock(int level, bool shown)
    {
        if ((uint)level < (uint)lockTxt.Length && lockTxt[level] is { } t) t.GameObject.SetActive(shown);
    }

    private void SetInteractable(int level, bool on)
    {
        if ((uint)level < (uint)lvlButton.Length && lvlButton[level] is { } b) b.Interactable = on;
    }

    private static void Show(GameObject?[] list, int index, bool shown)
    {
        if ((uint)index < (uint)list.Length && list[index] is { } go) go.SetActive(shown);
    }

    /// <summary>A tile's button: starts <paramref name="selectedLevel"/> when it is unlocked in the current mode.</summary>
    public void setLevel(int selectedLevel)
    {
        Play_ButtonClickSound();
        Engine.Log.Info(selectedLevel.ToString(CultureInfo.InvariantCulture));
        bool dog = mainmenu.Choice != 0;
        int unlocked = StoredValues.Unlocked(Store, mainmenu.Choice);
        // A level of the other mode would be set up under this mode's key: treat it as locked too.
        bool ofMode = dog ? selectedLevel is >= LevelTable.FirstDog and <= LevelTable.LastDog : selectedLevel is >= LevelTable.FirstHuman and <= LevelTable.LastHuman;
        if (unlocked < selectedLevel || !ofMode)
        {
            Engine.Log.Info(LockedLog);
            return;
        }
        Store.SetInt(dog ? levelKey1 : levelKey, selectedLevel);
        Engine.Scenes.LoadScene(SceneNames.Loading);
    }

    public void Back()
    {
        Play_ButtonClickSound();
        Engine.Scenes.LoadScene(SceneNames.CharacterSelection);
    }

    public void UnlockYes()
    {
        unlockMode = true;
        MediationManager.Instance?.ShowAdmobRewardedVideo();
    }

    /// <summary>The unlock reward: one more level of the current mode. Ignored once this screen is gone.</summary>
    public void RewardisGranted()
    {
        if (IsDestroyed)
        {
            Engine.CurrentOrNull?.Log.Info(LateRewardLog);
            return;
        }
        congratsPanel.SetActive(true);
        string key = SettingsKeys.SavedQuestKeyFor(mainmenu.Choice);
        int last = mainmenu.Choice != 0 ? LevelTable.LastDog : LevelTable.LastHuman;
        // Never past the mode's last level: a higher value would leak into the other mode's tiles.
        int unlocked = Math.Min(StoredValues.Unlocked(Store, mainmenu.Choice) + 1, last);
        Store.SetInt(key, unlocked);
        unlockMode = false;
        if (congratsText != null)
        {
            int shown = unlocked - (mainmenu.Choice != 0 ? LevelTable.FirstDog : LevelTable.FirstHuman) + 1;
            congratsText.Say("levelmap.unlocked.text", shown);
        }
        // The win's jingle, as loud over the map's music as it is over a level's (where it plays at half volume).
        if (audiosrc != null && sound_unlock != null) audiosrc.PlayOneShot(sound_unlock, 0.45f);
    }

    public void Congrats()
    {
        Play_ButtonClickSound();
        congratsPanel.SetActive(false);
        watchvideoUnlock.SetActive(false);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    public void Play_ButtonClickSound()
    {
        if (audiosrc != null && sound_touch != null) audiosrc.PlayOneShot(sound_touch, 0.4f);
    }
}
