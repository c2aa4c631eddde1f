using System.Globalization;

namespace Morvane.Game.State;

/// <summary>
/// The text form of the free-coins lock end ("Firstdate"), shared by every screen that pays free coins. One fixed,
/// culture-invariant form is written and read, so a change of the system's language or date format cannot turn a
/// stored lock into something unreadable.
/// </summary>
public static class FreeCoinsLock
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Rewards per window; the last one starts the lock.</summary>
    public const int RewardsPerWindow = 3;

    public const int RewardCoins = 100;

    public static readonly TimeSpan LockLength = TimeSpan.FromDays(1);

    public static string Write(DateTime localTime) => localTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, out DateTime localTime) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out localTime);
}
