/*
 * Builds shared scene pieces entirely in code, so calling a method is all it takes to have the
 * objects in the scene. Diorama creates three separate root objects (sun, yard and camera) and
 * hands back only the camera. LoadingCard hangs a card under a parent and gives the caller the bar
 * and both texts to drive while loading. LevelFades sets up the level's hand-over panel and then
 * calls FadeIn, which puts the opening black on a canvas of its own. Nothing is kept between
 * calls, so each call makes a fresh set of objects.
 */
using System.Numerics;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Content.Sprites;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Motion;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Morvane.Game.Frontend.Ui.UiKit;
using Camera = Morvane.Platform.Rendering.Camera;
using Light = Morvane.Platform.Rendering.Light;

namespace Morvane.Game.Frontend.Ui;

/// <summary>Pieces the front-end screens (and the level's fades) share.</summary>
internal static class FrontendPieces
{
    public const string FeedbackAddress = "support@tandrel.games";

    /// <summary>
    /// A house with its garden, trees, the person and the dog idling, a day light and a camera that circles them.
    /// Returns the camera object; with music its audio source plays the menu tune.
    /// </summary>
    public static GameObject Diorama(bool withMusic)
    {
        // One palette feeds the light, sky, ground, path, house and the camera background, so
        // their colours stay matched.
        var day = Palettes.Day;
        var lightGo = new GameObject("Sun");
        lightGo.Transform.EulerAngles = new Vector3(42, -40, 0);
        var light = lightGo.AddComponent<Light>();
        light.Color = day.LightColor;
        light.Intensity = day.LightIntensity;
        light.Ambient = day.Ambient;
        light.Sky = day.Sky;
        // Fog is the sky colour moved a fifth of the way to white; it shares the sky's hue so that
        // distant ground blends into the background.
        light.FogColor = Color.Lerp(day.Sky, Color.White, 0.2f);
        light.FogStart = 30; light.FogEnd = 120;

        var yard = new GameObject("Diorama");
        Scenery.Ground(yard.Transform, 160, 160, day.Grass);
        var path = Scenery.Road(yard.Transform, 9, 2.2f, day, path: true, name: "Path");
        // The small lift keeps the path out of the ground's plane, where two flat surfaces would
        // flicker through each other.
        path.Transform.LocalPosition = new Vector3(0, 0.01f, -3.5f);
        var house = Scenery.Building(yard.Transform, new Vector3(7, 3.6f, 5), day.Building(1), BuildingStyle.Cottage, day, "House");
        // The height of 1.8 is half the building's 3.6, which rests a box centred on its origin on
        // the ground.
        house.Transform.LocalPosition = new Vector3(0, 1.8f, 5.5f);
        var kennel = Scenery.Kennel(yard.Transform);
        kennel.Transform.LocalPosition = new Vector3(5.2f, 0.8f, 1.2f);
        kennel.Transform.LocalEulerAngles = new Vector3(0, -25, 0);
        var flowers = Scenery.FlowerBed(yard.Transform, 3.6f, 1.2f);
        flowers.Transform.LocalPosition = new Vector3(-3.4f, 0, 0.2f);
        var fenceL = Scenery.Fence(yard.Transform, 6);
        fenceL.Transform.LocalPosition = new Vector3(-8.5f, 0, -2.5f);
        var fenceR = Scenery.Fence(yard.Transform, 6);
        fenceR.Transform.LocalPosition = new Vector3(2.5f, 0, -2.5f);
        (float X, float Z, int Kind)[] trees = { (-8, 6, 0), (-11, 1, 1), (9, 7, 0), (12, 2, 2), (-5, 12, 1), (6, 13, 2), (-15, 9, 0), (16, 10, 1), (2, 17, 0) };
        foreach (var (x, z, kind) in trees)
        {
            // Kind 0 is a Tree, 1 an Oak and any other number a Pine, so the entry (12, 2, 2) puts
            // a Pine at x 12, z 2. Pine takes no palette.
            var t = kind switch { 0 => Scenery.Tree(yard.Transform, day), 1 => Scenery.Oak(yard.Transform, day), _ => Scenery.Pine(yard.Transform) };
            t.Transform.LocalPosition = new Vector3(x, 0, z);
        }
        var ball = Characters.Ball(yard.Transform);
        ball.Transform.LocalPosition = new Vector3(1.9f, 0.18f, -2.9f);

        var person = Characters.Person(yard.Transform, 0, "Rescuer", withCarriedPup: false);
        person.Transform.LocalPosition = new Vector3(-0.9f, 0, -1.6f);
        person.Transform.LocalEulerAngles = new Vector3(0, 195, 0);
        person.AddComponent<IdleSway>();
        var dog = Characters.Dog(yard.Transform, 0, "Buddy", withMouthItems: false);
        dog.Transform.LocalPosition = new Vector3(0.7f, 0, -2.1f);
        dog.Transform.LocalEulerAngles = new Vector3(0, 230, 0);
        var dogIdle = dog.AddComponent<IdleSway>();
        // The person keeps the default phase while the dog gets its own, so that the two do not
        // sway in step.
        dogIdle.IsDog = true; dogIdle.Phase = 1.3f;

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 46;
        cam.Background = day.Sky;
        cam.FarClip = 200;
        var orbit = camGo.AddComponent<OrbitCamera>();
        orbit.Focus = new Vector3(0, 0.9f, 0f);
        orbit.Radius = 11f;
        orbit.Height = 2.8f;
        // The source sits on the returned camera object, so a caller reaches it with
        // GetComponent<AudioSource>; without music the camera gets none.
        if (withMusic)
        {
            var music = camGo.AddComponent<AudioSource>();
            music.Clip = SoundKit.Get("music.menu");
            music.Music = true;
            music.Loop = true;
            music.Volume = 0.6f;
        }
        return camGo;
    }

    /// <summary>A full-screen loading look: dimmed sky, the title, a card with the bar and a line under it (its text key).</summary>
    public static Image LoadingCard(Component parent, string name, string lineKey, out Image fill, out Text percent, out Text line)
    {
        var go = new GameObject(name, parent.Transform);
        var dim = go.AddComponent<Image>();
        dim.Color = new Color(0.08f, 0.12f, 0.22f, 0.55f);
        dim.RectTransform.Stretch();
        var logo = Label(dim, "Title", "game.name", 96, Color.White, Top, new Vector2(0, 120), new Vector2(800, 120), TextAlign.Center, bold: true);
        logo.Outline = 5f; logo.OutlineColor = new Color(0.16f, 0.12f, 0.3f, 0.8f);
        Icon(dim, "paw", Top, new Vector2(-290, 150), 72, Color.FromHex("#F4A261"));
        Icon(dim, "paw", Top, new Vector2(290, 150), 72, Color.FromHex("#F4A261"));
        // Offsets run downwards, so -90 from the bottom anchor raises the card 90 above the
        // screen's lower edge.
        var card = Panel(dim, "Card", Bottom, new Vector2(0, -90), new Vector2(760, 190), Paper);
        // Despite its name this label opens with the "loading.title" text; the caller gets it
        // through the out parameter to write progress into.
        percent = Label(card, "Percent", "loading.title", 30, Ink, Top, new Vector2(0, 18), new Vector2(700, 42), TextAlign.Center, bold: true);
        var track = Image(card, "Track", SpriteKit.Get("bar.track"), Color.White, Top, new Vector2(0, 72), new Vector2(680, 36));
        // The fill is inset 12 from the track's left, and 12 + 656 leaves the same 12 free at the
        // right of 680. Its height of 20 in 36 leaves 8 above and below.
        track.RaycastTarget = false;
        // A plain fill: a cut sliced sprite would squeeze its round end as the bar grows.
        fill = Image(track, "Fill", null, Color.FromHex("#2A9D8F"), Left, new Vector2(12, 0), new Vector2(656, 20));
        fill.Fill = FillMethod.Horizontal;
        // The bar starts empty and the caller moves it by raising FillAmount; its rect stays 656
        // wide throughout.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        line = Label(card, "Line", lineKey, 22, new Color(0.35f, 0.36f, 0.42f), Top, new Vector2(0, 128), new Vector2(700, 40));
        return dim;
    }

    /// <summary>The black a scene opens with, lifted in half a second; its panel is the scene's <see cref="Fader"/>.</summary>
    public static void FadeIn()
    {
        var canvas = Canvas("SceneFade", 60);
        var black = Image(canvas, "Fade", null, Color.Black, TopLeft, Vector2.Zero, new Vector2(1280, 720));
        // Stretch makes the image follow its canvas, replacing the fixed 1280 by 720 it was
        // created with.
        black.RectTransform.Stretch();
        // Clicks pass through the black, so the screen beneath can be used while it lifts.
        black.RaycastTarget = false;
        // Both scripts must share this object: when the alpha reaches zero, FadeFromBlack looks up
        // the Fader beside it and has it switch the object off. Showing the panel again through
        // Fader.FadeIn restarts the lift, because OnEnable resets the timer.
        black.GameObject.AddComponent<Fader>();
        black.GameObject.AddComponent<FadeFromBlack>();
    }

    /// <summary>The level's hand-over fade (<see cref="EnableFade"/>) and the opening black.</summary>
    public static void LevelFades()
    {
        var canvas = Canvas("FadePanelCanvas", 45);
        // EnableFade lives on the canvas rather than on the panel, so it stays active while the
        // panel is switched off.
        var fade = canvas.GameObject.AddComponent<EnableFade>();
        var panel = Image(canvas, "FadePanel", null, new Color(0.02f, 0.02f, 0.05f, 1f), TopLeft, Vector2.Zero, new Vector2(1280, 720));
        panel.RectTransform.Stretch();
        panel.GameObject.SetActive(false);
        // The panel is handed over by reference because it starts inactive and is shown only when
        // the hand-over needs it.
        fade.FadePanel = panel.GameObject;
        FadeIn();
    }
}
