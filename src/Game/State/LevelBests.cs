using System.Globalization;
using Morvane.Platform.Settings;

namespace Morvane.Game.State;

/// <summary>A level's best run: the time it took and the paws it earned (0 paws = never won).</summary>
public readonly record struct LevelBest(int Milliseconds, int Paws)
{
    public bool Won => Paws > 0;
    public float Seconds => Milliseconds / 1000f;
}

/// <summary>
/// Best time and paws per level, kept in the settings store under keys of their own ("BestTime"+level in
/// milliseconds, "BestPaws"+level), so the menu's erase-all clears them with the rest of the progress. Paws reward
/// the time left at the goal: 3 with at least half of the level's time left, 2 with at least a quarter, else 1.
/// </summary>
public static class LevelBests
{
    public const string TimePrefix = "BestTime", PawsPrefix = "BestPaws";

    private static readonly string[] timeKeys = Keys(TimePrefix), pawKeys = Keys(PawsPrefix);

    private static string[] Keys(string prefix)
    {
        var keys = new string[LevelTable.Count];
        for (int l = 0; l < keys.Length; l++) keys[l] = prefix + l.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    public static string TimeKey(int level) => timeKeys[level];
    public static string PawsKey(int level) => pawKeys[level];

    /// <summary>Paws for a run that reached the goal with <paramref name="left"/> of <paramref name="total"/> seconds left.</summary>
    public static int PawsFor(float left, float total)
    {
        if (total <= 0) return 1;
        // Compared in whole milliseconds, so "exactly half" is not lost to float rounding of the countdown.
        long l = (long)Math.Round(Math.Max(0f, left) * 1000.0), t = (long)Math.Round(total * 1000.0);
        if (l * 2 >= t) return 3;
        if (l * 4 >= t) return 2;
        return 1;
    }

    /// <summary>The stored best of <paramref name="level"/>; a damaged or hand-edited entry reads as never won.</summary>
    public static LevelBest Get(SettingsStore store, int level)
    {
        if (!LevelTable.IsValid(level)) return default;
        int ms = store.GetInt(timeKeys[level]), paws = store.GetInt(pawKeys[level]);
        if (ms <= 0 || paws is < 1 or > 3) return default;
        return new LevelBest(ms, paws);
    }

    /// <summary>
    /// Records a won run and tells whether it is a new best. A run is better when it took less time; a run as fast
    /// as the best but with more paws (a level whose time limit changed) is better too. A worse run never replaces it.
    /// </summary>
    public static bool Record(SettingsStore store, int level, float usedSeconds, float totalSeconds)
    {
        if (!LevelTable.IsValid(level)) return false;
        int ms = (int)Math.Clamp(Math.Round(Math.Max(0f, usedSeconds) * 1000.0), 1, int.MaxValue);
        int paws = PawsFor(totalSeconds - usedSeconds, totalSeconds);
        var old = Get(store, level);
        bool better = !old.Won || ms < old.Milliseconds || (ms == old.Milliseconds && paws > old.Paws);
        if (!better) return false;
        using (var batch = store.BeginBatch())
        {
            store.SetInt(timeKeys[level], ms);
            store.SetInt(pawKeys[level], paws);
            batch.Commit();
        }
        return true;
    }
}
