/*
 * Plays each chosen level with the autopilot in a real window and saves pictures at set moments.
 * One engine and window serve all levels: the main menu runs first, then each level is prepared,
 * loaded and given its own AutoDriver. A frame loop watches the driver's current step and step
 * time to decide when to save, with flags that are reset for each level. Levels that do not end as
 * won are counted and turn the exit code to 3.
 */
using Morvane.Game.Demo;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;

namespace Morvane.Bench;

/// <summary>
/// Pictures of the dog levels played by the autopilot in the real window at a fixed frame step: early in play, during
/// each paw or fire action, on the way to the goal and as the goal is reached. Needs a display (xvfb-run -a).
/// </summary>
public sealed class DogShots : IBenchmark
{
    public string Name => "dogshots";
    public string Description => "screenshots of the dog levels played by the autopilot (--out DIR, --levels 17,18); needs a display";

    private static readonly int[] DefaultLevels = [17, 18, 19, 21, 22, 23, 24, 25, 27, 28, 29];

    public int Run(string[] args)
    {
        string outDir = "shots";
        int[] levels = DefaultLevels;
        // Stops one short of the end so a value always follows the flag; a trailing flag without
        // one is ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--out") outDir = args[i + 1];
            if (args[i] == "--levels") levels = args[i + 1].Split(',').Select(int.Parse).ToArray();
        }
        Directory.CreateDirectory(outDir);
        var root = Path.Combine(Path.GetTempPath(), "morvane-dogshots-" + Environment.ProcessId);
        var options = new HostOptions { DataDir = root, Scenes = GameScenes.Register, Mute = true };
        using var host = new WindowHost(options, new WindowOptions { Width = 1280, Height = 720, Uncapped = true, VSync = false, Title = "Morvane dog shots" });
        var engine = host.Engine;
        // Game time advances by 1/60 s per call however long the drawing takes, so the step times
        // tested below do not depend on the machine's speed.
        void Frame() { engine.Frame(1f / 60); host.RenderOnly(); }
        var play = new Driver(engine, Frame);
        Driver.Prepare(engine, null);
        engine.Start(SceneNames.MainMenu);
        play.Step(30);

        int failures = 0;
        foreach (int level in levels)
        {
            // The level is chosen before its scene loads, and two frames run before the autopilot
            // attaches, because the gameplay scene sets its level up in its first frame.
            Driver.Prepare(engine, level);
            engine.Scenes.LoadScene(SceneNames.Gameplay);
            Frame(); Frame();
            var d = AutoDriver.Attach(engine, level);
            AutoStep? last = null;
            bool early = false, near = false;
            int action = 0, overAt = -1;
            string Shot(string what) => Path.Combine(outDir, $"l{level}-{what}.png");
            // The limit is 7200 frames, or 120 s of game time. A level still playing by then
            // leaves the loop and counts as a failure.
            for (int f = 0; f < 60 * 120 && d.Outcome == AutoOutcome.Playing; f++)
            {
                Frame();
                // the goal reached: the camera swings round what the goal looks at
                if (overAt < 0 && d.LevelOver) overAt = f;
                // Fifty frames is about 0.83 s after the goal. If the outcome is settled sooner,
                // the loop ends and this picture is not taken.
                if (overAt >= 0 && f == overAt + 50) host.RenderAndSave(Shot("won"));
                var step = d.CurrentStep;
                if (step == null) continue;
                if (!early && step.What.StartsWith("walk", StringComparison.Ordinal) && d.StepTime > 2f)
                {
                    host.RenderAndSave(Shot("start"));
                    early = true;
                }
                // a second into each action's wait: the clip plays, or the fire is being fought
                if (step.What.StartsWith("wait 2.", StringComparison.Ordinal) || step.What.StartsWith("wait 3.5", StringComparison.Ordinal))
                {
                    // Counts an action only on the first frame of its step, so the file names run
                    // action1, action2 and so on.
                    if (step != last) action++;
                    // The window is 0.02 s wide and a frame lasts about 0.0167 s, so stepping
                    // cannot jump over it. Two frames may land inside, for example 1.002 and
                    // 1.019, and both use the same file name.
                    if (d.StepTime is > 1f and < 1.02f) host.RenderAndSave(Shot("action" + action));
                }
                // Taken once, during the final autopilot step, after 1.5 s of it and with the
                // walker less than 14 units from the goal.
                if (!near && step == Last(level) && d.StepTime > 1.5f && DistanceToGoal(d, level) < 14f)
                {
                    host.RenderAndSave(Shot("goal"));
                    near = true;
                }
                last = step;
            }
            Console.WriteLine(d.Summary);
            if (d.Outcome != AutoOutcome.Won) failures++;
        }
        Console.WriteLine($"shots written to {Path.GetFullPath(outDir)}");
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return failures == 0 ? 0 : 3;
    }

    /// <summary>
    /// Needs a level with at least one autopilot step; an empty list would throw.
    /// </summary>
    private static AutoStep Last(int level) => Game.Scenes.Levels.LevelCatalog.Get(level).Autopilot[^1];

    /// <summary>
    /// Horizontal distance only: the walker's position is brought into the level root's local
    /// space, where the goal is given, and height is ignored. An offset of 3 in X and 4 in Z gives
    /// 5. With no walker the result is the largest float, so the nearness test fails.
    /// </summary>
    private static float DistanceToGoal(AutoDriver d, int level)
    {
        var body = d.Walker;
        if (body == null) return float.MaxValue;
        var p = d.Root.InverseTransformPoint(body.Position);
        var g = Game.Scenes.Levels.LevelCatalog.Get(level).Spec.Goal;
        return MathF.Sqrt((p.X - g.X) * (p.X - g.X) + (p.Z - g.Z) * (p.Z - g.Z));
    }
}
