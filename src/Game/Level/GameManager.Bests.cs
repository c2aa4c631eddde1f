using System.Globalization;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Level;

// The run's time against the level's best, shown on the success panel.
public sealed partial class GameManager
{
    /// <summary>The success panel's "Time 01:23" line.</summary>
    public Text? RunTimeText;
    /// <summary>The success panel's "Best 01:10" line.</summary>
    public Text? BestTimeText;
    /// <summary>The "New best!" ribbon, shown when this run beat the stored best.</summary>
    public GameObject? NewBestTag;
    /// <summary>The success panel's three paws, lit up to the number this run earned.</summary>
    public Image[] RunPaws = Array.Empty<Image>();

    /// <summary>False while the autopilot shows the game off: a demo run leaves the player's records alone.</summary>
    public static bool RecordRuns { get => recordRunsSlot.Value; set => recordRunsSlot.Value = value; }
    private static readonly EngineLocal<bool> recordRunsSlot = new(true);

    /// <summary>Seconds of the level's time this run used to reach the goal; -1 before the goal.</summary>
    public float RunSeconds { get; private set; } = -1f;
    /// <summary>This run beat the stored best.</summary>
    public bool NewBest { get; private set; }

    private void RecordRun()
    {
        // The goal is reached once per run; a second report must not compare the run with itself.
        if (!LevelTable.IsValid(Lvl) || RunSeconds >= 0) return;
        float total = LevelCatalog.Get(Lvl).Spec.TimeLeft;
        RunSeconds = Math.Clamp(total - timeleft[Lvl], 0f, total);
        NewBest = RecordRuns && LevelBests.Record(Store, Lvl, RunSeconds, total);
        int paws = LevelBests.PawsFor(total - RunSeconds, total);
        var best = LevelBests.Get(Store, Lvl);
        if (RunTimeText != null) RunTimeText.Content = "Time " + FormatTime(RunSeconds);
        if (BestTimeText != null) BestTimeText.Content = best.Won ? "Best " + FormatTime(best.Seconds) : "Best " + FormatTime(RunSeconds);
        NewBestTag?.SetActive(NewBest);
        for (int i = 0; i < RunPaws.Length; i++) RunPaws[i].Color = i < paws ? PawLit : PawDark;
    }

    public static readonly Morvane.Platform.Rendering.Color PawLit = Morvane.Platform.Rendering.Color.FromHex("#F4A261");
    public static readonly Morvane.Platform.Rendering.Color PawDark = new(0.2f, 0.2f, 0.25f, 0.25f);
}
