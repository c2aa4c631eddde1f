/*
 * Takes a fixed series of pictures in one window host, so each step starts from the state the last
 * one left and the order matters. The menu, options and pause panels are reached by clicks on
 * canvas paths, while the shop, map and gameplay scenes are loaded directly. Steps between an
 * action and its picture let the game run on before the frame is saved.
 */
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Raylib;

namespace Morvane.Bench;

/// <summary>
/// Pictures of the main screens in a window of a given size and UI scale, reached by real clicks: the main menu,
/// the options panel's display and controls pages, the shop, the level map, a level's HUD in play and its pause panel. Needs a display as big as
/// the window (xvfb-run -a -s "-screen 0 2560x1440x24").
/// </summary>
public sealed class UiShots : IBenchmark
{
    public string Name => "uishots";
    public string Description => "screenshots of menu, options, shop, map and HUD (--out DIR --size WxH --ui-scale auto|100..200); needs a display";

    public int Run(string[] args)
    {
        string outDir = "shots", size = "1280x720", scale = "auto";
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--out") outDir = args[i + 1];
            if (args[i] == "--size") size = args[i + 1];
            if (args[i] == "--ui-scale") scale = args[i + 1];
        }
        var wh = size.Split('x');
        int w = int.Parse(wh[0]), h = int.Parse(wh[1]);
        // Zero stands for "auto"; other values must be whole numbers, so "150" parses and "150%"
        // throws.
        int pct = scale == "auto" ? 0 : int.Parse(scale);
        // With the defaults the tag is "1280x720-auto" and the menu picture is
        // "menu-1280x720-auto.png", so runs at other sizes or scales can share a folder.
        string tag = $"{w}x{h}-{scale}";
        Directory.CreateDirectory(outDir);
        var root = Path.Combine(Path.GetTempPath(), "morvane-uishots-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = root, Scenes = GameScenes.Register, Mute = true };
        using var host = new WindowHost(options, new WindowOptions { Width = w, Height = h, Uncapped = true, VSync = false, Title = "Morvane UI shots" });
        var engine = host.Engine;
        // Advances the game by a fixed 1/60 s whatever the real time taken, then draws without
        // saving.
        void Frame() { engine.Frame(1f / 60); host.RenderOnly(); }
        var play = new Driver(engine, Frame);
        void Shot(string name)
        {
            host.RenderAndSave(Path.Combine(outDir, $"{name}-{tag}.png"));
            Console.WriteLine($"{name}: canvas {engine.Ui.Canvas.Width:0.#}x{engine.Ui.Canvas.Height:0.#} at {engine.Ui.CanvasScale:0.###}");
        }

        LaunchChoices.Give(engine, new LaunchChoices { UiScale = pct });
        Driver.Prepare(engine, null);
        engine.Start(SceneNames.MainMenu);
        play.CloseAds();
        // The limit is 60 * 15 = 900, or 15 seconds of game time in frames of 1/60 s. Throwing
        // here stops the run before it clicks through a menu that never came up.
        if (!play.RunUntil(() => play.IsClickable("MainCanvas/PlayButton"), 60 * 15)) throw new InvalidOperationException("no Play on the menu");
        play.Step(30);
        Shot("menu");

        play.Click("MainCanvas/OptionsButton");
        play.Step(2);
        play.Click("PopupCanvas/" + OptionsPanel.Name + "/Card/DisplayTab");
        play.Step(30);
        Shot("options");
        play.Click("PopupCanvas/" + OptionsPanel.Name + "/Card/ControlsTab");
        play.Step(10);
        Shot("controls");
        // Clicking a binding brings up the Listening card, which is the subject of the next
        // picture. It is cancelled afterwards, before Done is clicked on the panel beneath.
        play.Click("PopupCanvas/" + OptionsPanel.Name + "/Card/ControlsPage/Bindings/Pad5");
        play.Step(20);
        Shot("controls-ask");
        play.Click("PopupCanvas/" + OptionsPanel.Name + "/Listening/Card/Cancel");
        play.Step(2);
        play.Click("PopupCanvas/" + OptionsPanel.Name + "/Card/Done");
        play.Step(10);

        mainmenu.Choice = 0;
        engine.Scenes.LoadScene(SceneNames.CharacterSelection);
        play.Step(60);
        Shot("shop");

        engine.Scenes.LoadScene(SceneNames.LevelSelection);
        play.Step(60);
        Shot("map");

        Driver.Prepare(engine, 0);
        engine.Scenes.LoadScene(SceneNames.Gameplay);
        play.Step(2);
        play.IntoPlay();
        // W is held for 40 steps and then released, so the HUD is pictured after some play and no
        // key stays down for the pause picture.
        engine.Input.SetKey(Key.W, true);
        play.Step(40);
        engine.Input.SetKey(Key.W, false);
        play.Step(10);
        Shot("hud");

        // Pause comes last because nothing here resumes play afterwards.
        play.Click("PlayCanvas/PauseButton");
        play.Step(30);
        Shot("pause");
        return 0;
    }
}
