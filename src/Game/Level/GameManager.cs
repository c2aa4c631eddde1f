using System.Numerics;
using Morvane.Game.Ads;
using Morvane.Game.Mechanics;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Level;

/// <summary>
/// The level controller of the gameplay scene. It holds the scene's wiring (the fields below, filled by the scene
/// builder) and the operations the buttons and the level's pieces call; the work is done by the parts it owns:
/// <see cref="LevelSetUp"/> (the stored level, its bodies, lights, intro and start of play), <see cref="LevelOutcome"/>
/// (the clock, success and failure), <see cref="LevelMenus"/> (pause, instruction, restart, home, rate-us),
/// <see cref="VehicleHandOver"/> (which controls the player has) and <see cref="LevelReport"/> (analytics).
/// The pieces of a level reach it through the narrow interfaces it implements, never as a whole.
/// One per gameplay scene; every load makes a fresh one.
/// </summary>
public sealed class GameManager : Script, ILevelOutcome, ILevelRig, IVehicleHandOver, ILevelMenus, ILevelRewards
{
    public enum AnalyticsType { Success = 0, Failed = 1, Restart = 2, Home = 3, Start = 4 }

    public static GameManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<GameManager?> instanceSlot = new();
    /// <summary>The level-skip video is pending (kept with the reward routing, which clears it when it cannot pay).</summary>
    public static bool unlockLvl { get => LevelRewards.SkipPending; set => LevelRewards.SkipPending = value; }
    public static int counterlevel { get => counterlevelSlot.Value; set => counterlevelSlot.Value = value; }
    private static readonly EngineLocal<int> counterlevelSlot = new();
    /// <summary>False while the autopilot shows the game off: a demo run leaves the player's records alone.</summary>
    public static bool RecordRuns { get => recordRunsSlot.Value; set => recordRunsSlot.Value = value; }
    private static readonly EngineLocal<bool> recordRunsSlot = new(true);

    public const int LevelReward = 200;

    public GameObject Player = null!;
    public GameObject Dog = null!;
    public GameObject Joystick = null!;
    public Camera SecCamera = null!;
    public GameObject minimap = null!;
    public GameObject SkidePlayer = null!;
    public GameObject Jetski = null!;
    public GameObject[] PlayerPos = Array.Empty<GameObject>();
    public GameObject[] Levels = Array.Empty<GameObject>();
    public AnimatorController[] Cutscene = Array.Empty<AnimatorController>();
    public AudioClip Success = null!;
    public AudioClip Failsound = null!;
    public AudioClip sound_touch = null!;
    public AudioClip checksound = null!;
    public Canvas othercanvas = null!;
    public Canvas zipline = null!;
    public Canvas zipline2 = null!;
    public Canvas CarCanvas = null!;
    public Canvas BikeCanvas = null!;
    public Canvas MapCanvas = null!;
    public Canvas Subcanvas = null!;
    public Image Unlocked_PopUp = null!;
    public Image Success_PopUp = null!;
    public Image Congra_PopUp = null!;
    public GameObject RateUs_PopUp = null!;
    public GameObject[] CrossPromo = Array.Empty<GameObject>();
    public Image Pause_PopUp = null!;
    public Image Failed_PopUp = null!;
    public Image SkipLevel_PopUp = null!;
    public Image LvlInfo_PopUp = null!;
    public Image Pause_button = null!;
    public Image Instruct_button = null!;
    public Image blackscreen = null!;
    public Text Timeremain = null!;
    public bool decreasetime;
    public bool failer;
    public bool levelup;
    public bool enteredcar, enteredbike, enteredzip, enterednot;
    public Material[] materials = Array.Empty<Material>();
    public Material[] material = Array.Empty<Material>();
    public GameObject[] model = Array.Empty<GameObject>();
    public GameObject[] models = Array.Empty<GameObject>();
    public int TotalScore;
    public int Lvl;
    public GameObject Timebar = null!;
    public float[] timeleft = Array.Empty<float>();
    public GameObject[] targets = Array.Empty<GameObject>();
    public GameObject? target;
    public AnimationClip[] anims = Array.Empty<AnimationClip>();
    public AnimationClip? anim;
    public GameObject[] WalkSound = Array.Empty<GameObject>();
    public AudioClip ScreemSound = null!;
    public GameObject ZiplineSoundObj = null!;
    public GameObject level3Bike = null!;
    public GameObject bgMusic = null!;
    public GameObject RateusCanvas = null!;
    public GameObject Sounds = null!;
    public GameObject Light = null!;
    public GameObject Lightfs = null!;
    public Vector3 ResetPosition;
    public GameObject reset = null!;
    public bool infook;
    public GameObject DoubleCoinConfirm = null!;
    public GameObject DogBone = null!;
    public GameObject[] GUiBtns = Array.Empty<GameObject>();
    public GameObject[] ziplinesound = Array.Empty<GameObject>();
    public Button[] infopause = Array.Empty<Button>();
    public GameObject skipBtn = null!;
    public GameObject congratsPanel = null!;
    public GameObject watchvideoUnlock = null!;

    /// <summary>The success panel's "Time 01:23" line.</summary>
    public Text? RunTimeText;
    /// <summary>The success panel's "Best 01:10" line.</summary>
    public Text? BestTimeText;
    /// <summary>The "New best!" ribbon, shown when this run beat the stored best.</summary>
    public GameObject? NewBestTag;
    /// <summary>The success panel's three paws, lit up to the number this run earned.</summary>
    public Image[] RunPaws = Array.Empty<Image>();
    /// <summary>The congratulation's three paws, lit as the success panel's are.</summary>
    public Image[] CongratsPaws = Array.Empty<Image>();
    /// <summary>The congratulation's line saying what the run did (the level's own).</summary>
    public Text? DoneText;
    /// <summary>The failure panel's picture and line, which say why the level was lost.</summary>
    public Image? FailIcon;
    public Text? FailText;

    /// <summary>Every level's facts by number, handed over by the scene; the only place the controller learns a level from.</summary>
    public LevelFacts[] Facts = Array.Empty<LevelFacts>();

    public static readonly Color PawLit = Color.FromHex("#F4A261");
    public static readonly Color PawDark = new(0.2f, 0.2f, 0.25f, 0.25f);

    internal readonly LevelSetUp SetUp;
    internal readonly LevelOutcome Outcome;
    internal readonly LevelMenus Menus;
    internal readonly VehicleHandOver HandOver;
    internal readonly LevelReport Report;

    public GameManager()
    {
        SetUp = new LevelSetUp(this);
        Outcome = new LevelOutcome(this);
        Menus = new LevelMenus(this);
        HandOver = new VehicleHandOver(this);
        Report = new LevelReport(this);
    }

    /// <summary>The facts of the level being played; valid from the first frame on.</summary>
    internal LevelFacts Current => SetUp.Current;

    protected override void OnCreate()
    {
        instance = this;
        LevelRewards.Level = this;
        SetUp.Created();
    }

    protected override void OnStart() => SetUp.FirstFrame();

    protected override void OnUpdate() => Outcome.Tick();

    // ---- set-up ----
    public void PlayerOn() => SetUp.PlayerOn();
    public void FollowBodyOnMap() => SetUp.FollowBodyOnMap();
    public int CurrentLevel() => Lvl;
    public void Okbutton() => SetUp.Okbutton();
    public void startok() => SetUp.startok();
    public void HideSubCanvas() => Menus.HideSubCanvas();

    // ---- clock and outcome ----
    /// <summary>The "MM:SS" text of a number of seconds: minutes and seconds of the duration, hours dropped.</summary>
    public static string FormatTime(float seconds) => LevelOutcome.FormatTime(seconds);
    /// <summary>Seconds of the level's time this run used to reach the goal; -1 before the goal.</summary>
    public float RunSeconds => Outcome.RunSeconds;
    /// <summary>This run beat the stored best.</summary>
    public bool NewBest => Outcome.NewBest;
    public void levelcomplete() => Outcome.levelcomplete();
    public void showSuccess() => Outcome.showSuccess();
    public void ShowSuccessPanel() => Outcome.ShowSuccessPanel();
    public void next() => Outcome.next();
    public void showfailure() => Outcome.showfailure();

    /// <summary>The level is lost for <paramref name="why"/>, which the failure panel tells.</summary>
    public void Lose(LevelFailure why) => Outcome.Lose(why);
    public void Failedwindow() => Outcome.Failedwindow();
    public void DoubleCoins() => Outcome.DoubleCoins();
    public void DoubleCoinPanel() => Outcome.DoubleCoinPanel();
    public void UnlockYes() => Outcome.UnlockYes();
    public void RewardisGranted1() => Outcome.RewardisGranted1();
    public void Congrats() => Outcome.Congrats();
    public void unlockedok() => Outcome.unlockedok();
    public void successsound() => Outcome.successsound();
    /// <summary>Adds to the balance in memory only.</summary>
    public void UpdateScore(int scr) => TotalScore += scr;
    public void PlayScreemSound() => Outcome.PlayScreemSound();

    // ---- in-level menus ----
    public void soundbtn() => Menus.ClickSound();
    public void PauseMenu() => Menus.PauseMenu();
    public void Resume() => Menus.Resume();
    public void Instruction() => Menus.Instruction();
    public void Restart() => Menus.Restart();
    public void Home() => Menus.Home();
    public void skiplevelcancel() => Menus.skiplevelcancel();
    public void SoundOff() => Menus.SoundOff();
    public void SoundOn() => Menus.SoundOn();
    public void RateUs() => Menus.RateUs();
    public void HideRateus() => Menus.HideRateus();
    public void rateusclose() => Menus.rateusclose();
    public void DIsableBTns() => Menus.DIsableBTns();
    public void EnableBTns() => Menus.EnableBTns();

    // ---- vehicle hand-over ----
    public void no() => HandOver.no();
    public void Playerstop() => HandOver.Playerstop();
    public void PlayerUnstop() => HandOver.PlayerUnstop();
    public void PlayerReset() => HandOver.PlayerReset();
    public void Fading() => HandOver.Fading();

    // ---- analytics ----
    /// <summary>The numbered reporter: counts its calls and reports the moment named by <paramref name="type"/> under that count.</summary>
    public void AnalyticsNew(AnalyticsType type) => Report.AnalyticsNew(type);

    // ---- what the level's pieces see ----
    void ILevelOutcome.FailAfterFall(float seconds) => Outcome.FailAfterFall(seconds);
    void ILevelOutcome.CannotWin(LevelFailure why) => Outcome.CannotWin(why);

    GameObject ILevelRig.Player => Player;
    GameObject ILevelRig.Dog => Dog;
    GameObject ILevelRig.Joystick => Joystick;
    Camera ILevelRig.SecCamera => SecCamera;
    Minimap? ILevelRig.Map => minimap.GetComponent<Minimap>();
    GameObject? ILevelRig.DogTarget => target;
    AnimationClip? ILevelRig.DogAction => anim;
    void ILevelRig.PlayCheckSound() => GetComponent<AudioSource>()?.PlayOneShot(checksound, 1f);

    void IVehicleHandOver.IntoBike() => HandOver.IntoBike();
    void IVehicleHandOver.IntoFoot() => HandOver.IntoFoot();
    void IVehicleHandOver.IntoZipline() => HandOver.IntoZipline();
    bool IVehicleHandOver.CarControlsShown => CarCanvas.Enabled;
    /// <summary>The live vehicle the bike (or car) controls drive in the level being played, if any.</summary>
    public ArcadeVehicle? VehicleFor(bool bike) => HandOver.VehicleFor(bike);
}
