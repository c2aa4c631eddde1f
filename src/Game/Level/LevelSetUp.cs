using System.Collections;
using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Mechanics.View;
using Morvane.Game.State;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Platform.Settings;

namespace Morvane.Game.Level;

/// <summary>
/// The controller's set-up of the stored level: which level it is (and its facts, from <see cref="GameManager.Facts"/>
/// alone), the character's look, the body, lights and camera of the level behind the tutorial gate, the camera
/// intro, and the start of play once the objective is read.
/// </summary>
internal sealed class LevelSetUp(GameManager gm)
{
    private bool checkCount;
    private LevelFacts? current;

    /// <summary>The facts of the level being played; valid from the first frame on.</summary>
    public LevelFacts Current => current ?? throw new InvalidOperationException("no level is set up before the controller's first frame");

    private SettingsStore Store => gm.Engine.Service<SettingsStore>();
    private Engine Engine => gm.Engine;

    // ---- A. creation ----
    public void Created()
    {
        var music = gm.bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Volume = 0.3f;
        // Lvl is still the scene value here (the stored level is read on the first frame); the gameplay scene
        // leaves it at "none yet" (-1), so no level loses its music.
        if (LevelTable.IsValid(gm.Lvl) && gm.Facts[gm.Lvl].FireStart) gm.bgMusic.SetActive(false);
    }

    // ---- B. first frame ----
    public void FirstFrame()
    {
        // Every level's countdown starts at the time its facts allow.
        gm.timeleft = new float[gm.Facts.Length];
        for (int l = 0; l < gm.Facts.Length; l++) gm.timeleft[l] = gm.Facts[l].Seconds;
        checkCount = false;
        gm.infook = false;
        var music = gm.bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = false;   // the music switch (mainmenu.muted) holds through the engine

        int c = gameplay.count;
        foreach (var o in gm.model) SetMaterial(o, gm.materials, c);
        foreach (var o in gm.models) SetMaterial(o, gm.material, c);

        gm.TotalScore = StoredValues.Coins(Store);
        int lvl = mainmenu.Choice != 0 ? Store.GetInt(SettingsKeys.Level1) : Store.GetInt(SettingsKeys.Level);
        if (!LevelTable.IsValid(lvl))
        {
            // A hand-edited settings file: play the mode's first level rather than fail to set up.
            Engine.Log.Warning($"Stored level {lvl} is out of range; starting level {LevelTable.FirstOfMode(mainmenu.Choice != 0)}");
            lvl = LevelTable.FirstOfMode(mainmenu.Choice != 0);
        }
        gm.Lvl = lvl;
        current = gm.Facts[lvl];
        Engine.Log.Info(lvl.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (current.LastOfMode && gm.skipBtn.ActiveSelf)
        {
            gm.skipBtn.SetActive(false);
            // Nothing follows a mode's finale to skip to: the failure card closes up over the row its button had (the
            // button's height and its margin from the card's foot).
            if (gm.skipBtn.Transform.Parent?.GetComponent<Morvane.Platform.UI.RectTransform>() is { } card
                && gm.skipBtn.GetComponent<Morvane.Platform.UI.RectTransform>() is { } skip)
                card.SizeDelta -= new System.Numerics.Vector2(0, skip.SizeDelta.Y + MathF.Abs(skip.AnchoredPosition.Y));
        }

        gm.Report.SendPlayerSelected(c + 1);
        gm.Outcome.Bind();
        gm.Menus.HideSubCanvas();

        gm.RateUs_PopUp.SetActive(false);
        gm.Success_PopUp.GameObject.SetActive(false);
        gm.Pause_PopUp.GameObject.SetActive(false);
        gm.Unlocked_PopUp.GameObject.SetActive(false);
        gm.Failed_PopUp.GameObject.SetActive(false);
        gm.Pause_button.GameObject.SetActive(false);
        gm.Instruct_button.GameObject.SetActive(false);
        gm.SkipLevel_PopUp.GameObject.SetActive(false);
        gm.LvlInfo_PopUp.GameObject.SetActive(false);
        gm.Timebar.SetActive(false);
        gm.BikeCanvas.Enabled = false;
        gm.CarCanvas.Enabled = false;
        gm.Joystick.SetActive(false);
        gm.MapCanvas.Enabled = false;

        PlayerOn();

        if (current.DogMode)
        {
            gm.target = gm.targets[current.DogTarget];
            gm.anim = gm.anims[current.DogClip];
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
            gm.GetComponent<Tutorials>()?.tutorialOk();
            Engine.Time.TimeScale = 0;
        }

        var facts = Current;
        int lvl = facts.Number;
        var kind = facts.Kind;
        if (kind == ControlKind.OnFoot)
        {
            gm.enterednot = true;
            gm.Player.SetActive(true);
            FollowOnMap(gm.Player.Transform);
            gm.Player.Transform.Position = gm.PlayerPos[lvl].Transform.Position;
            gm.Player.Transform.Rotation = gm.PlayerPos[lvl].Transform.Rotation;
        }
        if (kind == ControlKind.Bike)
        {
            gm.enteredbike = true;
            if (facts.NoReset) gm.reset.SetActive(false);
        }
        if (kind == ControlKind.Car) gm.enteredcar = true;
        if (facts.Night)
        {
            gm.Light.SetActive(false);
            gm.Lightfs.SetActive(true);
        }
        if (kind == ControlKind.Dog)
        {
            gm.Dog.SetActive(true);
            gm.enterednot = true;
            var stick = gm.Joystick.GetComponent<Joystick>();
            if (stick != null)
            {
                stick.XAxisTarget = gm.Dog.Transform;
                stick.YAxisTarget = gm.Dog.Transform;
            }
            FollowOnMap(gm.Dog.Transform);
            gm.Dog.Transform.Position = gm.PlayerPos[lvl].Transform.Position;
            gm.Dog.Transform.Rotation = gm.PlayerPos[lvl].Transform.Rotation;
        }
        if (kind == ControlKind.DogRunner)
        {
            gm.Dog.SetActive(true);
            FollowOnMap(gm.Dog.Transform);
            gm.Dog.Transform.Position = gm.PlayerPos[lvl].Transform.Position;
            gm.Dog.Transform.Rotation = gm.PlayerPos[lvl].Transform.Rotation;
        }
        gm.Levels[lvl].SetActive(true);
        // Room for the level's walkable cells and its longest search, made now rather than by a first search in play.
        Morvane.Platform.Navigation.NavGrid.For(Engine).Reserve();
    }

    /// <summary>Puts the minimap back on the body the player walks with in this level (the dog in dog levels).</summary>
    public void FollowBodyOnMap()
    {
        var kind = Current.Kind;
        FollowOnMap(kind is ControlKind.Dog or ControlKind.DogRunner ? gm.Dog.Transform : gm.Player.Transform);
    }

    private void FollowOnMap(Transform t)
    {
        var map = gm.minimap.GetComponent<Minimap>();
        if (map != null) map.Target = t;
    }

    // ---- D. intro ----
    public void Okbutton() => gm.StartSequence(Intro());

    private IEnumerator Intro()
    {
        gm.SecCamera.Enabled = true;
        var follow = gm.SecCamera.GetComponent<VehicleCamera>();
        if (follow != null) follow.Enabled = false;
        var animator = gm.SecCamera.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Controller = gm.Cutscene[gm.Lvl];
            animator.Enabled = true;
        }
        yield return Wait.Seconds(6f);
        if (animator != null) animator.Enabled = false;
        if (Current.IsBike)
        {
            var bike = gm.SecCamera.GetComponent<BikeCamera>();
            if (bike != null) bike.Enabled = true;
        }
        else if (follow != null) follow.Enabled = true;
        MediationManager.Instance?.ShowNativeBanner();
        gm.minimap.SetActive(false);
        gm.LvlInfo_PopUp.GameObject.SetActive(true);
        Engine.Time.TimeScale = 0;
        gm.Menus.OnSubCanvas();
    }

    // ---- E. start of play ----
    public void startok()
    {
        var facts = Current;
        gm.Report.SendLevelMoment(LevelReport.Moment.Start);
        Engine.Time.TimeScale = 1;
        gm.minimap.SetActive(true);
        gm.Timebar.SetActive(true);
        gm.Menus.HideSubCanvas();
        gm.MapCanvas.Enabled = true;
        bool car = facts.IsCar;
        if (!gm.infook && !car) MediationManager.Instance?.ShowAdmobInterstial();
        gm.Sounds.SetActive(true);
        var music = gm.bgMusic.GetComponent<AudioSource>();
        if (music != null) music.Mute = false;
        MediationManager.Instance?.HideNativeBanner();
        gm.decreasetime = true;
        var kind = facts.Kind;
        // The mission's popup opened again during play (infook) hid the controls in use: the same come back (the
        // zipline's, the bike's after the walk to it), not those the level starts with.
        bool goingOn = gm.infook;
        if (goingOn) gm.HandOver.SetControls(true);
        if (!goingOn && kind is ControlKind.OnFoot or ControlKind.Dog)
        {
            Engine.Log.Info("JoystickON");
            gm.Joystick.SetActive(true);
            gm.SecCamera.GetComponent<VehicleCamera>()?.CameraBugFix();
        }
        if (!goingOn && kind == ControlKind.Bike) gm.BikeCanvas.Enabled = true;
        if (facts.StartsMover)
        {
            var mover = gm.Levels[gm.Lvl].GetComponentInChildren<WaypointFollower>(includeInactive: false);
            if (mover != null) mover.Enabled = true;
        }
        if (car && !goingOn) gm.CarCanvas.Enabled = true;
        if (facts.CarriesBone) gm.DogBone.SetActive(true);
        if (!gm.infook && car) gm.Menus.OfferRating();
        if (kind == ControlKind.DogRunner && !checkCount)
        {
            gm.Dog.GetComponent<Running>()?.Setting();
            checkCount = true;
        }
        gm.Pause_button.GameObject.SetActive(true);
        gm.Instruct_button.GameObject.SetActive(true);
        if (facts.Zipline) gm.Menus.SetZiplineSoundsMuted(false);
        gm.LvlInfo_PopUp.GameObject.SetActive(false);
        Engine.Time.TimeScale = 1;
        gm.HandOver.HideJoystickWhileFireBurns();
    }
}
