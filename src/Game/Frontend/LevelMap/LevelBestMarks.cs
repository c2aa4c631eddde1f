using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.LevelMap;

/// <summary>
/// The level map's record of each won level: a strip on its tile with the paws earned and the best time. Filled
/// once as the level selection opens, from the stored bests; a level never won shows no strip.
/// </summary>
public sealed class LevelBestMarks : Script
{
    /// <summary>Per level: the strip on its tile.</summary>
    public GameObject?[] marks = Array.Empty<GameObject?>();
    /// <summary>Per level: the strip's time.</summary>
    public Text?[] times = Array.Empty<Text?>();
    /// <summary>Per level: the strip's three paws.</summary>
    public Image[]?[] paws = Array.Empty<Image[]?>();
    /// <summary>Per level: "Watch best run", shown when the run that set the best is kept.</summary>
    public GameObject?[] watch = Array.Empty<GameObject?>();
    /// <summary>The level selection, for its click sound.</summary>
    public CLManager? cl;

    /// <summary>A paw not earned, on the tile's dark strip.</summary>
    public static readonly Morvane.Platform.Rendering.Color PawUnlit = new(1f, 1f, 1f, 0.3f);

    protected override void OnStart()
    {
        var store = Engine.Service<SettingsStore>();
        for (int level = 0; level < marks.Length; level++)
        {
            var best = LevelBests.Get(store, level);
            if (marks[level] is { } mark) mark.SetActive(best.Won);
            if (watch.Length > level && watch[level] is { } w) w.SetActive(best.Won && Replay.ReplayFiles.HasBest(Engine, level));
            if (!best.Won) continue;
            if (times.Length > level && times[level] is { } t) t.Content = GameManager.FormatTime(best.Seconds);
            if (paws.Length > level && paws[level] is { } row)
                for (int i = 0; i < row.Length; i++) row[i].Color = i < best.Paws ? GameManager.PawLit : PawUnlit;
        }
    }

    /// <summary>Plays the level's kept best run, or says why it cannot (a damaged file, another version's run).</summary>
    public void Watch(int level)
    {
        cl?.Play_ButtonClickSound();
        var words = Engine.Ui.Words;
        Replay.RunRecording? run;
        try { run = Replay.ReplayFiles.Load(Replay.ReplayFiles.BestPath(Replay.ReplayFiles.DataFolderOf(Engine), level)); }
        catch (Replay.RecordingRefused ex)
        {
            Engine.Log.Warning($"Best run of level {level} cannot be watched: {ex.Message}");
            Engine.Service<Platform.Device.IDevice>().ShowToast(words[ex.Kind == Replay.RefusalKind.OtherVersion ? "replay.refused.version" : "replay.refused.damaged"]);
            return;
        }
        if (run == null || run.Level != level)
        {
            if (watch.Length > level && watch[level] is { } w) w.SetActive(false);
            return;
        }
        if (Replay.ReplaySession.Refusal(run) is { } why)
        {
            Engine.Log.Info($"Best run of level {level} cannot be watched: {why}");
            Engine.Service<Platform.Device.IDevice>().ShowToast(words["replay.refused.version"]);
            return;
        }
        Replay.ReplaySession.Watch(Engine, run, SceneNames.LevelSelection, "best");
    }
}
