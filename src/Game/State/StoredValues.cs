using Morvane.Platform.Settings;

namespace Morvane.Game.State;

/// <summary>
/// Stored numbers as the game may use them. The settings file can be edited or damaged by hand, so values are
/// clamped to their meaning on read, and sums saturate instead of wrapping.
/// </summary>
public static class StoredValues
{
    /// <summary>The coin balance, never below 0.</summary>
    public static int Coins(SettingsStore store) => Math.Max(0, store.GetInt(SettingsKeys.TotalScore));

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held within 0 and the largest balance.</summary>
    public static int AddCoins(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0, int.MaxValue);

    /// <summary>Adds to the stored balance (saturating) and returns the new balance.</summary>
    public static int AddCoins(SettingsStore store, int amount)
    {
        int total = AddCoins(Coins(store), amount);
        store.SetInt(SettingsKeys.TotalScore, total);
        return total;
    }

    /// <summary>The highest unlocked level of a mode (0 human, else dog), held within that mode's levels.</summary>
    public static int Unlocked(SettingsStore store, int choice) =>
        choice != 0
            ? Math.Clamp(store.GetInt(SettingsKeys.SavedQuest1), LevelTable.FirstDog, LevelTable.LastDog)
            : Math.Clamp(store.GetInt(SettingsKeys.SavedQuest), LevelTable.FirstHuman, LevelTable.LastHuman);

    /// <summary>Free-coins rewards paid in the current window, 0 to 3.</summary>
    public static int RewardsPaid(SettingsStore store) => Math.Clamp(store.GetInt(SettingsKeys.watchv), 0, FreeCoins.PerWindow);

    /// <summary>
    /// Erases every key but the <see cref="SettingsKeys.Configuration"/> ones, in one save: a kill part-way never
    /// leaves the progress gone and the configuration with it.
    /// </summary>
    public static void EraseProgress(SettingsStore store)
    {
        var kept = new List<(string Key, string Value)>();
        foreach (var key in SettingsKeys.Configuration)
            if (store.HasKey(key)) kept.Add((key, store.GetString(key)));
        using var batch = store.BeginBatch();
        store.DeleteAll();
        foreach (var (key, value) in kept) store.SetString(key, value);
        batch.Commit();
    }
}
