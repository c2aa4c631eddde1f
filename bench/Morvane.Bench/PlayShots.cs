using Morvane.Game.Level;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Raylib;

namespace Morvane.Bench;

/// <summary>
/// Pictures of play moments in the real window, reached by keys alone at a fixed frame step so the moments repeat:
/// the kennel fire burning and being put out, the campfire at night under the dog's sand, and the park race from
/// countdown to finish. Needs a display (xvfb-run -a).
/// </summary>
public sealed class PlayShots : IBenchmark
{
    public string Name => "playshots";
    public string Description => "screenshots of the fires and the race in play (--out DIR); needs a display";

    public int Run(string[] args)
    {
        string outDir = "shots";
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--out") outDir = args[i + 1];
        bool raceOnly = args.Contains("--race-only");
        Directory.CreateDirectory(outDir);
        var root = Path.Combine(Path.GetTempPath(), "morvane-playshots-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = root, Scenes = GameScenes.Register, Mute = true };
        using var host = new WindowHost(options, new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Title = "Morvane play shots" });
        var engine = host.Engine;
        void Frame() { engine.Frame(1f / 60); host.RenderOnly(); }
        var play = new Driver(engine, Frame);
        void Shot(string name) => host.RenderAndSave(Path.Combine(outDir, name + ".png"));
        void Tap(Key k) { engine.Input.SetKey(k, true); Frame(); engine.Input.SetKey(k, false); Frame(); }
        void Into(int level)
        {
            Driver.Prepare(engine, level);
            engine.Scenes.LoadScene(SceneNames.Gameplay);
            Frame(); Frame();
            play.IntoPlay();
        }
        const string fireBtn = "PlayCanvas/FireControls/FireBtn";

        Driver.Prepare(engine, null);
        engine.Start(SceneNames.MainMenu);
        play.Step(30);

        if (!raceOnly) Fires();

        void Fires()
        {
        // Kennel fire: burning as play begins, then the watering.
        Into(0);
        play.Step(40);
        Shot("fire-l0-burning");
        Tap(Key.F);
        play.Step(80);
        Shot("fire-l0-watering");
        play.RunUntil(() => GameManager.instance!.Joystick.ActiveSelf, 240);
        play.Step(30);
        Shot("fire-l0-out");

        // Campfire at night: walk up to it on the arrow key, then the sand.
        Into(24);
        engine.Input.SetKey(Key.Up, true);
        play.RunUntil(() => play.IsClickable(fireBtn), 60 * 20);
        engine.Input.SetKey(Key.Up, false);
        play.Step(20);
        Shot("fire-l24-campfire");
        Tap(Key.F);
        play.Step(70);
        Shot("fire-l24-sand");
        }

        // The park race: the countdown, the run, the finish.
        Into(20);
        play.RunUntil(() => engine.Find("PlayCanvas/Count2")?.ActiveInHierarchy == true, 60 * 6);
        play.Step(20);
        Shot("race-l20-countdown");
        play.RunUntil(() => play.IsClickable("PlayCanvas/RacePanel/RightButton"), 60 * 6);
        var run = GameManager.instance!.Dog.GetComponent<Running>()!;
        bool right = true;
        int frames = 0;
        while (!run.Positions.Contains(run.Hero) && frames < 60 * 25)
        {
            if (frames % 24 == 0) { engine.Input.SetKey(right ? Key.Right : Key.Left, true); right = !right; }
            else if (frames % 24 == 2) { engine.Input.SetKey(Key.Right, false); engine.Input.SetKey(Key.Left, false); }
            Frame();
            frames++;
            if (frames == 60 * 5) Shot("race-l20-running");
        }
        engine.Input.SetKey(Key.Right, false); engine.Input.SetKey(Key.Left, false);
        play.Step(40);
        Shot("race-l20-finish");
        Console.WriteLine($"shots written to {Path.GetFullPath(outDir)}; race decided after {frames / 60f:0.0} s, order: " +
            string.Join(", ", run.Positions.Select(p => p.Name)));
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
