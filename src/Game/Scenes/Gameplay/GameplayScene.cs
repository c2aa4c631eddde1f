using System.Numerics;
using Morvane.Game.Ads;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;
using Camera = Morvane.Platform.Rendering.Camera;
using Light = Morvane.Platform.Rendering.Light;

namespace Morvane.Game.Scenes.Gameplay;

/// <summary>The gameplay scene: all thirty levels, the level controller, the HUD and every in-level panel.</summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        // The ad and analytics objects live across scenes; whichever scene starts first places them.
        ServicesBootstrap.Place(scene.Engine);
        PromoTiles.Feed(scene.Engine);
        // Every run of a level is recorded from the scene's first frame (or a recorded one is played back).
        Replay.RunTapes.For(scene.Engine);

        // The popups (with the objective typer) come first: their first frame runs before the controller's, so the
        // typer's "time scale back to 1" never undoes the tutorial's freeze, and a reload made at time scale 0
        // (a granted skip) still reaches the intro.
        var ui = new GameplayHud();
        ui.BuildPopups();

        var gmObject = new GameObject("GameController");
        var gm = gmObject.AddComponent<GameManager>();
        // No level is read until the controller's first frame. The creation step switches the music off when the
        // scene value says level 0, so the scene says "none yet": every level then plays its music.
        gm.Lvl = -1;
        gmObject.AddComponent<CLProgress>();
        var tutorials = gmObject.AddComponent<Tutorials>();
        var ownAudio = gmObject.AddComponent<AudioSource>();
        ownAudio.PlayOnShow = false;

        ui.BuildHud(gm);
        ui.BuildControls(gm);
        ui.BuildTutorial(tutorials, gm);
        ui.Wire(gm);

        BuildWorld(gm, ui);
        tutorials.gm = gm;

        // The hand-over fade of carrying, and the black the level opens with.
        FrontendPieces.LevelFades();
    }

    private static void BuildWorld(GameManager gm, GameplayHud ui)
    {
        BuildLights(gm);
        BuildCamera(gm);
        BuildMinimap(gm, ui);
        BuildSound(gm);
        BuildBodies(gm);
        BuildLevels(gm);
    }

    /// <summary>Day and the alternative (night) light.</summary>
    private static void BuildLights(GameManager gm)
    {
        var day = Palettes.Day;
        var night = Palettes.Night;
        gm.Light = MakeLight("Light", day);
        gm.Lightfs = MakeLight("Lightfs", night);
        gm.Lightfs.SetActive(false);
    }

    /// <summary>The scene camera: intro clips, follow camera and bike camera.</summary>
    private static void BuildCamera(GameManager gm)
    {
        var camObject = new GameObject("Main Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.FarClip = 600f;
        cam.Background = Palettes.Day.Sky;
        var animator = camObject.AddComponent<Animator>();
        animator.Enabled = false;
        var follow = camObject.AddComponent<VehicleCamera>();
        follow.smooth = 0.3f;
        follow.lineOfSightMask = LayerMask.GetMask("Walls");
        follow.groundMask = LayerMask.GetMask("Default");
        follow.stick = gm.Joystick.GetComponent<Joystick>();
        var bike = camObject.AddComponent<BikeCamera>();
        bike.SightMask = follow.lineOfSightMask;
        bike.GroundMask = follow.groundMask;
        bike.Enabled = false;
        gm.SecCamera = cam;
    }

    /// <summary>A camera above the followed body, drawn into the map canvas.</summary>
    private static void BuildMinimap(GameManager gm, GameplayHud ui)
    {
        var mapObject = new GameObject("Minimap");
        var mapCam = mapObject.AddComponent<Camera>();
        mapCam.IsMinimap = true;
        mapCam.OrthographicSize = 40f;
        mapCam.Background = new Color(0.22f, 0.32f, 0.26f);   // outside the level, day or night
        mapObject.AddComponent<Minimap>();
        gm.minimap = mapObject;
        ui.MapImage.Camera = mapCam;
    }

    /// <summary>Music, ambience, the controller's one-shots and the zipline loops.</summary>
    private static void BuildSound(GameManager gm)
    {
        var music = new GameObject("bgMusic");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = SoundKit.Get("music.game");
        musicSource.Music = true;
        musicSource.Loop = true;
        gm.bgMusic = music;
        var sounds = new GameObject("Sounds");
        var wind = sounds.AddComponent<AudioSource>();
        wind.Clip = SoundKit.Get("wind.loop");
        wind.Loop = true;
        wind.Volume = 0.25f;
        sounds.SetActive(false);
        gm.Sounds = sounds;
        gm.Success = SoundKit.Get("success");
        gm.Failsound = SoundKit.Get("fail");
        gm.sound_touch = SoundKit.Get("click");
        gm.checksound = SoundKit.Get("coin");
        gm.ScreemSound = SoundKit.Get("scream");
        gm.ziplinesound = new[] { Loop2D("ZiplineWind", "wind.loop", 0.5f), Loop2D("ZiplineCreak", "creak.loop", 0.4f) };
        var zipRun = Loop2D("ZiplineSoundObj", "zipline.loop", 0.6f);
        zipRun.SetActive(false);
        gm.ZiplineSoundObj = zipRun;
    }

    /// <summary>The bodies the player controls: each walks by the joystick, wades and carries its own footstep loops.</summary>
    private static void BuildBodies(GameManager gm)
    {
        var stick = gm.Joystick.GetComponent<Joystick>()!;
        var person = Characters.Person(null, 0, "Player");
        var personSteps = DressAsPlayer(person, new Vector3(0.6f, 1.8f, 0.6f), new CameraValuesSpec(6f, 2.5f, 15f), stick, AnimatorKit.Person(), gm.blackscreen);
        // The stick walks the person unless a level hands it to the dog or a ride.
        stick.XAxisTarget = person.Transform;
        stick.YAxisTarget = person.Transform;
        MoverKit.PlayerIcon(person);
        // On foot the arrow shows the way too, a little above the head where the follow camera frames it.
        MoverKit.Arrow(person.Transform, new Vector3(0, 2.7f, 0), null, scale: 0.45f);
        person.SetActive(false);
        gm.Player = person;
        var dog = Characters.Dog(null, 0, "Dog");
        var dogSteps = DressAsPlayer(dog, new Vector3(0.4f, 0.8f, 1.0f), new CameraValuesSpec(4.5f, 1.6f, 15f), stick, AnimatorKit.Dog(), gm.blackscreen);
        MoverKit.PlayerIcon(dog);
        MoverKit.Arrow(dog.Transform, new Vector3(0, 1.6f, 0), null, scale: 0.35f);
        dog.SetActive(false);
        gm.Dog = dog;
        gm.DogBone = dog.Transform.Find("Head/Mouth/Bone")?.GameObject ?? Characters.Bone(dog.Transform);
        gm.DogBone.SetActive(false);
        gm.model = PartsOf(person, "Body", "ArmL", "ArmR");
        gm.models = PartsOf(person, "LegL", "LegR");
        gm.materials = new Material[3];
        gm.material = new Material[3];
        for (int c = 0; c < 3; c++)
        {
            var s = Skins.People[c];
            gm.materials[c] = Skins.Mat(s, "shirt", s.Shirt);
            gm.material[c] = Skins.Mat(s, "trousers", s.Trousers);
        }
        gm.WalkSound = new[] { personSteps.Land, personSteps.Water, dogSteps.Land, dogSteps.Water };
    }

    /// <summary>The scene-root objects levels share, then the thirty levels, each from its home.</summary>
    private static void BuildLevels(GameManager gm)
    {
        var shared = SharedLevelObjects.Build();
        RaceKit.Build(shared, gm, gm.othercanvas);
        gm.targets = shared.Targets;
        gm.level3Bike = shared.Level3Bike;
        Rideables.DressBike(shared.Level3Bike, null, onMinimap: false);
        gm.anims = DogActions.All.ToArray();

        var play = new GameplayRefs(gm, gm.othercanvas);
        gm.Levels = new GameObject[LevelTable.Count];
        gm.PlayerPos = new GameObject[LevelTable.Count];
        gm.Cutscene = new AnimatorController[LevelTable.Count];
        gm.Facts = new LevelFacts[LevelTable.Count];
        for (int l = 0; l < LevelTable.Count; l++)
        {
            var content = LevelCatalog.Get(l);
            var spec = content.Spec;
            var root = new GameObject("Level" + l.ToString(System.Globalization.CultureInfo.InvariantCulture));
            root.Transform.Position = spec.RootOrigin;
            var ctx = new LevelBuildContext(root.Transform, spec);
            content.Build(ctx);
            DressWater(root.Transform);
            content.AddPlay(ctx, play);
            content.AddMovers(ctx, play);
            LevelWay.Lay(root.Transform, spec);
            var start = new GameObject("PlayerPos", root.Transform);
            start.Transform.LocalPosition = spec.Spawn;
            start.Transform.LocalEulerAngles = new Vector3(0, spec.SpawnYaw, 0);
            root.SetActive(false);
            gm.Levels[l] = root;
            gm.PlayerPos[l] = start;
            gm.Facts[l] = spec.Facts;
            gm.Cutscene[l] = IntroClips.Build(spec);
        }
    }

    /// <summary>Every wadeable water of a level gets its <see cref="watercollider"/>, once.</summary>
    private static void DressWater(Transform t)
    {
        var go = t.GameObject;
        if (go.CompareTag(WaterTrigger.WaterTag) && go.GetComponent<watercollider>() == null) go.AddComponent<watercollider>().water = go;
        for (int i = 0; i < t.ChildCount; i++) DressWater(t.GetChild(i));
    }

    private readonly record struct CameraValuesSpec(float Distance, float Height, float Angle);

    private static (GameObject Land, GameObject Water) DressAsPlayer(GameObject body, Vector3 size, CameraValuesSpec view,
        Joystick stick, AnimatorController controller, Platform.UI.Graphic blackout)
    {
        body.Tag = "Player";
        var rb = body.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.UseGravity = true;
        // The camera follows it every frame: drawn between its physics steps, it walks smoothly on any screen.
        rb.Interpolate = true;
        // Decks, jetties and kerbs are walked onto; a wall is not.
        rb.StepOffset = 0.4f;
        var col = body.AddComponent<BoxCollider>();
        // The box covers the whole body, so a dog's nose (0.45 m ahead of its feet) is what meets a zone first.
        col.Size = size;
        col.Center = new Vector3(0, size.Y / 2, 0);
        var values = body.AddComponent<CameraValues>();
        values.distance = view.Distance;
        values.height = view.Height;
        values.angle = view.Angle;

        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        // The stride follows how far the stick is pushed.
        body.AddComponent<Cadence>();

        // The water check is a small sphere at the feet, so a walker counts as wading only once its feet are in.
        var feet = new GameObject("Feet", body.Transform);
        feet.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var sphere = feet.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        sphere.IsTrigger = true;
        feet.AddComponent<WaterTrigger>();

        var land = FootstepLoop(body, "Walksound", "steps.loop");
        var water = FootstepLoop(body, "WalkinWaterSound", "steps.water.loop");
        // Deep water and the world's edge take the walker back to firm ground behind the scene's black.
        body.AddComponent<FallBack>().blackout = blackout;
        var walker = body.AddComponent<JoystickEvent>();
        walker.stick = stick;
        walker.Walksound = land;
        walker.WalkinWaterSound = water;
        return (land, water);
    }

    private static GameObject FootstepLoop(GameObject body, string name, string clip)
    {
        var go = new GameObject(name, body.Transform);
        var src = go.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get(clip);
        src.Loop = true;
        go.SetActive(false);
        return go;
    }

    private static GameObject[] PartsOf(GameObject body, params string[] names)
    {
        var list = new List<GameObject>();
        foreach (var n in names) { var t = body.Transform.Find(n); if (t != null) list.Add(t.GameObject); }
        return list.ToArray();
    }

    private static GameObject MakeLight(string name, Palette p)
    {
        var go = new GameObject(name);
        var light = go.AddComponent<Light>();
        light.Color = p.LightColor;
        light.Intensity = p.LightIntensity;
        light.Ambient = p.Ambient;
        light.Sky = p.Sky;
        light.FogColor = Color.Lerp(p.Sky, Color.White, 0.15f);
        light.FogStart = p.FogStart;
        light.FogEnd = p.FogEnd;
        go.Transform.EulerAngles = p.LightEuler;
        return go;
    }

    private static GameObject Loop2D(string name, string clip, float volume)
    {
        var go = new GameObject(name);
        var src = go.AddComponent<AudioSource>();
        src.Clip = SoundKit.Get(clip);
        src.Loop = true;
        src.Volume = volume;
        src.Mute = true;
        return go;
    }
}
