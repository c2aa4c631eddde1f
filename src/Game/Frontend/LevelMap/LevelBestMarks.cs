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

    /// <summary>A paw not earned, on the tile's dark strip.</summary>
    public static readonly Morvane.Platform.Rendering.Color PawUnlit = new(1f, 1f, 1f, 0.3f);

    protected override void OnStart()
    {
        var store = Engine.Service<SettingsStore>();
        for (int level = 0; level < marks.Length; level++)
        {
            var best = LevelBests.Get(store, level);
            if (marks[level] is { } mark) mark.SetActive(best.Won);
            if (!best.Won) continue;
            if (times.Length > level && times[level] is { } t) t.Content = GameManager.FormatTime(best.Seconds);
            if (paws.Length > level && paws[level] is { } row)
                for (int i = 0; i < row.Length; i++) row[i].Color = i < best.Paws ? GameManager.PawLit : PawUnlit;
        }
    }
}
