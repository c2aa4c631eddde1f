using Morvane.Game.Frontend.Shop;
using Morvane.Game.State;

namespace Morvane.SoakPlayer;

/// <summary>
/// What the game's stored keys must look like after any kill: every group whole, coins never negative, and no
/// acknowledged write lost — what is on disk is the last acknowledged state, or that state plus what one more frame
/// can change.
/// </summary>
public static class StoredInvariants
{
    public static Dictionary<string, string> Parse(string snapshot)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (snapshot.Length == 0) return d;
        foreach (var part in snapshot.Split(';'))
        {
            int eq = part.IndexOf('=');
            d[part[..eq]] = part[(eq + 1)..];
        }
        return d;
    }

    private static int Int(Dictionary<string, string> s, string key) => s.TryGetValue(key, out var v) ? int.Parse(v) : 0;
    private static string Text(Dictionary<string, string> s, string key) => s.TryGetValue(key, out var v) ? v : "";

    /// <summary>Every broken rule of <paramref name="disk"/>, given the last acknowledged state (null: none yet).</summary>
    public static List<string> Check(string disk, string? acknowledged)
    {
        var d = Parse(disk);
        var problems = new List<string>();

        int coins = Int(d, SettingsKeys.TotalScore);
        if (coins < 0) problems.Add($"coins negative or wrapped: {coins}");

        int v = Int(d, SettingsKeys.watchv), t = Int(d, SettingsKeys.watchtime);
        string f = Text(d, SettingsKeys.Firstdate);
        bool open = v is >= 0 and <= 2 && t == 0 && f.Length == 0;
        bool locked = v == 3 && t == 1 && FreeCoinsLock.TryRead(f, out _);
        if (!open && !locked) problems.Add($"free-coins keys half-written: watchv={v} watchtime={t} Firstdate='{f}'");

        foreach (var (level, saved) in new[] { (SettingsKeys.Level, SettingsKeys.SavedQuest), (SettingsKeys.Level1, SettingsKeys.SavedQuest1) })
            if (d.ContainsKey(level) && d.ContainsKey(saved) && Int(d, level) > Int(d, saved))
                problems.Add($"next level without its unlock: {level}={Int(d, level)} {saved}={Int(d, saved)}");

        if (acknowledged == null) return problems;
        var a = Parse(acknowledged);
        if (disk == acknowledged) return problems;

        // Only what one frame may change since the acknowledgement.
        int delta = coins - Int(a, SettingsKeys.TotalScore);
        bool bought1 = Int(a, SettingsKeys.car1) == 0 && Int(d, SettingsKeys.car1) == 1;
        bool bought2 = Int(a, SettingsKeys.car2) == 0 && Int(d, SettingsKeys.car2) == 1;
        int[] prices = gameplay.Prices;
        bool deltaOk = delta is 0 or FreeCoins.Reward or GameManagerReward
            || (delta == -prices[1] && bought1) || (delta == -prices[2] && bought2);
        if (!deltaOk) problems.Add($"coins moved by {delta} in one frame (acknowledged {Int(a, SettingsKeys.TotalScore)}, on disk {coins})");

        foreach (var key in new[] { SettingsKeys.SavedQuest, SettingsKeys.SavedQuest1, SettingsKeys.car1, SettingsKeys.car2, SettingsKeys.PrivacyPolicy })
            if (Int(d, key) < Int(a, key)) problems.Add($"acknowledged {key}={Int(a, key)} lost: on disk {Int(d, key)}");
        foreach (var key in new[] { SettingsKeys.Tutorial, SettingsKeys.SavedQuest1, SettingsKeys.PrivacyPolicy })
            if (a.ContainsKey(key) && !d.ContainsKey(key)) problems.Add($"acknowledged {key} lost");
        return problems;
    }

    private const int GameManagerReward = 200;
}
