using System.Numerics;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Replay;
using Morvane.Platform.Settings;

namespace Morvane.Game.Replay;

/// <summary>
/// Records every run of a level in one engine: from the first frame of the gameplay scene to the goal or the
/// failure, every frame goes on a tape (see <see cref="FrameRecorder"/>) with samples of where the player was. A
/// finished run is handed to <see cref="Finished"/>; a new best is kept as the level's best run, and every
/// finished run as the last run (see <see cref="ReplayFiles"/>). A run left for the menu or restarted is dropped.
/// Demos and replays keep nothing on disk.
/// </summary>
public sealed class RunTapes
{
    /// <summary>A run longer than this (a level left standing for hours) is not kept.</summary>
    public const int MaxFrames = 2_000_000;
    public const int MaxTapeBytes = 3 * 1024 * 1024;

    private readonly Engine engine;
    private Live? live;

    private RunTapes(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The recorder of <paramref name="engine"/>, listening for the gameplay scene from the first call on.</summary>
    public static RunTapes For(Engine engine)
    {
        var t = engine.TryService<RunTapes>();
        if (t != null) return t;
        t = new RunTapes(engine);
        engine.SetService(t);
        return t;
    }

    /// <summary>Each finished run, won or lost.</summary>
    public event Action<RunRecording>? Finished;

    /// <summary>The last finished run of this engine.</summary>
    public RunRecording? Last { get; private set; }

    /// <summary>A run is being recorded now.</summary>
    public bool Recording => live != null;

    /// <summary>Set while the autopilot plays: its runs are marked as its own.</summary>
    public bool AutopilotPlays { get; set; }

    /// <summary>Where finished runs are also written, one file a level ("level-07.mvr"), whatever they did (the headless demo's <c>--record</c>).</summary>
    public string? AlsoInto { get; set; }

    private void OnSceneLoaded(Scene scene)
    {
        Drop();
        if (scene.Name != SceneNames.Gameplay) return;
        if (ReplaySession.Current(engine) is { } session) { session.SceneReady(scene); return; }
        live = new Live(this);
        if (GameManager.RecordRuns && GhostRace.Wanted(engine)) GhostRace.Place(engine);
    }

    private void Drop()
    {
        live?.Stop();
        live = null;
    }

    private void Done(Live run, RunRecording recording)
    {
        if (live == run) live = null;
        Last = recording;
        engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Run recorded: level {0}, {1} in {2:0.000} s, {3} frames, {4} bytes", recording.Level, recording.OutcomeText, recording.Clock, recording.Frames, recording.Tape.Length));
        if (GameManager.RecordRuns)
        {
            string data = ReplayFiles.DataFolderOf(engine);
            if (GameManager.instance is { } gm && gm.NewBest && recording.Outcome == RunOutcome.Won)
                ReplayFiles.Save(engine, recording, ReplayFiles.BestPath(data, recording.Level));
            ReplayFiles.Save(engine, recording, ReplayFiles.LastRunPath(data));
        }
        if (AlsoInto is { } folder)
            ReplayFiles.Save(engine, recording, Path.Combine(folder, "level-" + recording.Level.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ReplayFiles.Extension));
        try { Finished?.Invoke(recording); }
        catch (Exception ex) { engine.Log.Exception(null, "run finished", ex); }
    }

    /// <summary>One run being recorded.</summary>
    private sealed class Live
    {
        private readonly RunTapes owner;
        private readonly Engine engine;
        private readonly FrameRecorder tape = new();
        private readonly RunRecording run = new();
        private readonly RunSampler sampler;
        private readonly FocusPolicy? focus;
        private readonly Action<bool> heard;

        public Live(RunTapes owner)
        {
            this.owner = owner;
            engine = owner.engine;
            var store = engine.Service<SettingsStore>();
            run.Mode = mainmenu.Choice != 0 ? 1 : 0;
            run.Level = store.GetInt(SettingsKeys.LevelKeyFor(run.Mode));
            run.Character = Math.Clamp(gameplay.count, 0, 2);
            run.TutorialSeen = store.HasKey(SettingsKeys.Tutorial);
            run.KeepBindings(engine.Input.Bindings);
            run.Language = engine.Ui.Words.Language;
            run.Start = TapeStart.Begin(engine);
            sampler = new RunSampler(engine, run);
            tape.Sample = (_, w) => sampler.Sample(w);
            tape.Kept = Kept;
            engine.Tap = tape;
            heard = focused => tape.Event(focused ? ReplaySession.FocusBack : ReplaySession.FocusLost);
            focus = engine.TryService<FocusPolicy>();
            if (focus != null) focus.PauseChanged += heard;
        }

        public void Stop()
        {
            if (engine.Tap == tape) engine.Tap = null;
            if (focus != null) focus.PauseChanged -= heard;
        }

        private void Kept(Engine e, bool held)
        {
            if (tape.Frames > MaxFrames || tape.Tape.Length > MaxTapeBytes)
            {
                engine.Log.Warning("Run too long to keep; no longer recorded");
                Stop();
                if (owner.live == this) owner.live = null;
                return;
            }
            if (sampler.Outcome is not { } outcome) return;
            Stop();
            var gm = sampler.Level!;
            run.Level = gm.Lvl;
            run.Mode = LevelTable.IsDogMode(gm.Lvl) ? 1 : 0;
            run.Outcome = outcome;
            run.Clock = sampler.FinalClock;
            run.FinalPosition = sampler.Body?.Position ?? Vector3.Zero;
            sampler.Finish();
            run.Frames = tape.Frames;
            run.Tape = tape.Tape.ToArray();
            run.FrameRate = tape.Seconds > 0 ? (float)(tape.Frames / tape.Seconds) : 0;
            run.RecordedAt = engine.Clock.UtcNow;
            run.ByAutopilot = owner.AutopilotPlays;
            owner.Done(this, run);
        }
    }
}
