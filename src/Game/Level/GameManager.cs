using System.Collections;
using System.Numerics;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Panels;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Mechanics.View;
using Morvane.Game.State;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Level;

/// <summary>
/// The level controller of the gameplay scene: sets up the stored level, runs the intro and the countdown, decides
/// success and failure, and serves the in-level menus. One per gameplay scene; every load makes a fresh one.
/// </summary>
public sealed partial class GameManager : Script
{
    public enum AnalyticsType { Success = 0, Failed = 1, Restart = 2, Home = 3, Start = 4 }

    public static GameManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<GameManager?> instanceSlot = new();
    public static bool unlockLvl { get => unlockLvlSlot.Value; set => unlockLvlSlot.Value = value; }
    private static readonly EngineLocal<bool> unlockLvlSlot = new();
    public static int counterlevel { get => counterlevelSlot.Value; set => counterlevelSlot.Value = value; }
    private static readonly EngineLocal<int> counterlevelSlot = new();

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
    private AudioSource audiosrc = null!;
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
    private bool checkCount;
    public GameObject skipBtn = null!;
    public GameObject congratsPanel = null!;
    public GameObject watchvideoUnlock = null!;

    // The timer text is rebuilt only when the shown minutes or seconds change.
    private int shownMinutes = -1, shownSeconds = -1;

    private SettingsStore Store => Engine.Service<SettingsStore>();

    // ---- A. creation ----
    protected override void OnCreate()
    {
        instance = this;
        var music = bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Volume = 0.3f;
        // Lvl is still the scene value here (the stored level is read on the first frame); the gameplay scene
        // leaves it at "none yet" (-1), so no level loses its music.
        if (LevelTable.IsValid(Lvl) && LevelTable.OpensOnFire(Lvl)) bgMusic.SetActive(false);
    }

    // ---- B. first frame ----
    protected override void OnStart()
    {
        checkCount = false;
        infook = false;
        var music = bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = false;   // the music switch (mainmenu.muted) holds through the engine

        int c = gameplay.count;
        foreach (var o in model) SetMaterial(o, materials, c);
        foreach (var o in models) SetMaterial(o, material, c);

        TotalScore = StoredValues.Coins(Store);
        Lvl = mainmenu.Choice != 0 ? Store.GetInt(SettingsKeys.Level1) : Store.GetInt(SettingsKeys.Level);
        if (!LevelTable.IsValid(Lvl))
        {
            // A hand-edited settings file: play the mode's first level rather than fail to set up.
            Engine.Log.Warning($"Stored level {Lvl} is out of range; starting level {LevelTable.FirstOfMode(mainmenu.Choice != 0)}");
            Lvl = LevelTable.FirstOfMode(mainmenu.Choice != 0);
        }
        Engine.Log.Info(Lvl.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (LevelTable.IsLastOfMode(Lvl)) skipBtn.SetActive(false);

        SendPlayerSelected(c + 1);
        audiosrc = GetComponent<AudioSource>()!;
        HideSubCanvas();

        RateUs_PopUp.SetActive(false);
        Success_PopUp.GameObject.SetActive(false);
        Pause_PopUp.GameObject.SetActive(false);
        Unlocked_PopUp.GameObject.SetActive(false);
        Failed_PopUp.GameObject.SetActive(false);
        Pause_button.GameObject.SetActive(false);
        Instruct_button.GameObject.SetActive(false);
        SkipLevel_PopUp.GameObject.SetActive(false);
        LvlInfo_PopUp.GameObject.SetActive(false);
        Timebar.SetActive(false);
        BikeCanvas.Enabled = false;
        CarCanvas.Enabled = false;
        Joystick.SetActive(false);
        MapCanvas.Enabled = false;

        PlayerOn();

        if (LevelTable.IsDogMode(Lvl))
        {
            int t = LevelTable.DogTargetIndex(Lvl);
            target = targets[t];
            anim = anims[LevelTable.DogClipIndex(Lvl)];
        }
    }

    private static void SetMaterial(GameObject o, Material[] set, int c)
    {
        var r = o.GetComponent<MeshRenderer>();
        if (r != null && c >= 0 && c < set.Length) r.Material = set[c];
    }

    // ---- C. body, lights and camera per level, behind the tutorial gate ----
    public void PlayerOn()
    {
        if (Store.HasKey(SettingsKeys.Tutorial))
        {
            Okbutton();
        }
        else
        {
            GetComponent<Tutorials>()?.tutorialOk();
            Engine.Time.TimeScale = 0;
        }

        var kind = LevelTable.KindOf(Lvl);
        if (kind == ControlKind.OnFoot)
        {
            enterednot = true;
            Player.SetActive(true);
            FollowOnMap(Player.Transform);
            Player.Transform.Position = PlayerPos[Lvl].Transform.Position;
            Player.Transform.Rotation = PlayerPos[Lvl].Transform.Rotation;
        }
        if (kind == ControlKind.Bike)
        {
            enteredbike = true;
            if (LevelTable.HidesResetButton(Lvl)) reset.SetActive(false);
        }
        if (kind == ControlKind.Car) enteredcar = true;
        if (LevelTable.UsesAlternativeLight(Lvl))
        {
            Light.SetActive(false);
            Lightfs.SetActive(true);
        }
        if (kind == ControlKind.Dog)
        {
            Dog.SetActive(true);
            enterednot = true;
            var stick = Joystick.GetComponent<Joystick>();
            if (stick != null)
            {
                stick.XAxisTarget = Dog.Transform;
                stick.YAxisTarget = Dog.Transform;
            }
            FollowOnMap(Dog.Transform);
            Dog.Transform.Position = PlayerPos[Lvl].Transform.Position;
            Dog.Transform.Rotation = PlayerPos[Lvl].Transform.Rotation;
        }
        if (kind == ControlKind.DogRunner)
        {
            Dog.SetActive(true);
            FollowOnMap(Dog.Transform);
            Dog.Transform.Position = PlayerPos[Lvl].Transform.Position;
            Dog.Transform.Rotation = PlayerPos[Lvl].Transform.Rotation;
        }
        Levels[Lvl].SetActive(true);
        // Room for the level's walkable cells and its longest search, made now rather than by a first search in play.
        Morvane.Platform.Navigation.NavGrid.For(Engine).Reserve();
    }

    /// <summary>Puts the minimap back on the body the player walks with in this level (the dog in dog levels).</summary>
    public void FollowBodyOnMap()
    {
        var kind = LevelTable.KindOf(Lvl);
        FollowOnMap(kind is ControlKind.Dog or ControlKind.DogRunner ? Dog.Transform : Player.Transform);
    }

    private void FollowOnMap(Transform t)
    {
        var map = minimap.GetComponent<Minimap>();
        if (map != null) map.Target = t;
    }

    public int CurrentLevel() => Lvl;

    // ---- D. intro ----
    public void Okbutton() => StartSequence(Intro());

    private IEnumerator Intro()
    {
        SecCamera.Enabled = true;
        var follow = SecCamera.GetComponent<VehicleCamera>();
        if (follow != null) follow.Enabled = false;
        var animator = SecCamera.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Controller = Cutscene[Lvl];
            animator.Enabled = true;
        }
        yield return Wait.Seconds(6f);
        if (animator != null) animator.Enabled = false;
        if (LevelTable.IsBike(Lvl))
        {
            var bike = SecCamera.GetComponent<BikeCamera>();
            if (bike != null) bike.Enabled = true;
        }
        else if (follow != null) follow.Enabled = true;
        MediationManager.Instance?.ShowNativeBanner();
        minimap.SetActive(false);
        LvlInfo_PopUp.GameObject.SetActive(true);
        Engine.Time.TimeScale = 0;
        OnSubCanvas();
    }

    // ---- E. start of play ----
    public void startok()
    {
        SendLevelMoment(LevelMoment.Start);
        Engine.Time.TimeScale = 1;
        minimap.SetActive(true);
        Timebar.SetActive(true);
        HideSubCanvas();
        MapCanvas.Enabled = true;
        bool car = LevelTable.IsCar(Lvl);
        if (!infook && !car) MediationManager.Instance?.ShowAdmobInterstial();
        Sounds.SetActive(true);
        var music = bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = false;
        MediationManager.Instance?.HideNativeBanner();
        decreasetime = true;
        var kind = LevelTable.KindOf(Lvl);
        if (kind is ControlKind.OnFoot or ControlKind.Dog)
        {
            Engine.Log.Info("JoystickON");
            Joystick.SetActive(true);
            SecCamera.GetComponent<VehicleCamera>()?.CameraBugFix();
        }
        if (kind == ControlKind.Bike) BikeCanvas.Enabled = true;
        if (LevelTable.StartsWaypointMover(Lvl))
        {
            var mover = Levels[Lvl].GetComponentInChildren<WaypointFollower>(includeInactive: false);
            if (mover != null) mover.Enabled = true;
        }
        if (car) CarCanvas.Enabled = true;
        if (LevelTable.DogCarriesBone(Lvl)) DogBone.SetActive(true);
        if (!infook && car) rate();
        if (kind == ControlKind.DogRunner && !checkCount)
        {
            Dog.GetComponent<Running>()?.Setting();
            checkCount = true;
        }
        Pause_button.GameObject.SetActive(true);
        Instruct_button.GameObject.SetActive(true);
        if (LevelTable.HasZipline(Lvl)) SetZiplineSoundsMuted(false);
        LvlInfo_PopUp.GameObject.SetActive(false);
        Engine.Time.TimeScale = 1;
        if (LevelTable.OpensOnFire(Lvl) && pickupFire.ins is { inOffing: true }) Joystick.SetActive(false);
    }

    // ---- F. popup canvas ----
    public void HideSubCanvas()
    {
        Subcanvas.Enabled = false;
        if (LevelTable.IsRunner(Lvl)) foreach (var b in GUiBtns) b.SetActive(true);
    }

    private void OnSubCanvas()
    {
        if (LevelTable.IsRunner(Lvl)) foreach (var b in GUiBtns) b.SetActive(false);
        Subcanvas.Enabled = true;
    }

    // ---- G. in-level rate-us ----
    private void rate()
    {
        Timebar.SetActive(false);
        RateUs_PopUp.SetActive(true);
        var stars = RateUs_PopUp.Transform.ChildCount > 0 && RateUs_PopUp.Transform.GetChild(0).ChildCount > 0
            ? RateUs_PopUp.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<RateUsStarManager>()
            : null;
        stars?.test();
    }

    private void SetZiplineSoundsMuted(bool muted)
    {
        for (int i = 0; i < 2 && i < ziplinesound.Length; i++)
        {
            var src = ziplinesound[i].GetComponent<AudioSource>();
            if (src != null) src.Mute = muted;
        }
    }
}
