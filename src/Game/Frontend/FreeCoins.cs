using System.Globalization;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Frontend;

/// <summary>What the free-coins offer looks like on a given frame.</summary>
public enum FreeCoinsState
{
    /// <summary>Rewards can be earned; the button works and no countdown shows.</summary>
    Open,
    /// <summary>The daily limit is reached; the button is locked and the countdown runs.</summary>
    Locked,
    /// <summary>The lock ended on this frame; the screen unlocks its button.</summary>
    Reopened,
}

/// <summary>
/// The free-coins rules shared by the main menu and the character selection: 100 coins per rewarded video, three
/// per window, then a one-day lock. Everything lives in the settings store so the limit is one limit across both
/// screens and survives restarts. One instance per screen; it caches the parsed lock end and the countdown text so a
/// frame allocates nothing.
/// </summary>
public sealed class FreeCoins
{
    public const int Reward = 100;
    public const int PerWindow = 3;
    public static readonly TimeSpan LockLength = TimeSpan.FromDays(1);

    private readonly SettingsStore store;
    private readonly Log log;

    private string? parsedText;
    private bool parsedOk;
    private DateTime parsedEnd;

    private long shownSeconds = long.MinValue;
    private string countdown = "";

    public FreeCoins(SettingsStore store, Log log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>Takes the reward that the ad routing left in "WatchYes", if any: true once per paid video.</summary>
    public bool TakeWaitingReward()
    {
        if (store.GetInt(SettingsKeys.WatchYes) != 1) return false;
        store.SetInt(SettingsKeys.WatchYes, 0);
        return true;
    }

    /// <summary>
    /// Pays one reward unless the window's three are used up. The third payment starts the lock, whose end goes to
    /// <paramref name="lockEnd"/> and, as text, to "Firstdate". True when coins were paid.
    /// </summary>
    public bool Grant(DateTime now, ref DateTime lockEnd)
    {
        if (store.GetInt(SettingsKeys.watchv) > PerWindow - 1) return false;
        store.SetInt(SettingsKeys.TotalScore, store.GetInt(SettingsKeys.TotalScore) + Reward);
        int paid = store.GetInt(SettingsKeys.watchv) + 1;
        store.SetInt(SettingsKeys.watchv, paid);
        log.Info("free");
        if (paid == PerWindow)
        {
            store.SetInt(SettingsKeys.watchtime, 1);
            lockEnd = now + LockLength;
            string text = FormatDate(lockEnd);
            store.SetString(SettingsKeys.Firstdate, text);
            log.Info(text);
        }
        return true;
    }

    /// <summary>
    /// The lock's step for one frame: whether the offer is open, locked (with the time left) or reopens now.
    /// A lock whose end cannot be read would never end, so it is lifted instead (and logged).
    /// </summary>
    public FreeCoinsState Step(DateTime now, out TimeSpan remaining)
    {
        remaining = TimeSpan.Zero;
        bool locked = store.GetInt(SettingsKeys.watchtime) == 1;
        string text = store.GetString(SettingsKeys.Firstdate);
        bool windowFull = store.GetInt(SettingsKeys.watchv) == PerWindow;
        if (!locked && (text.Length == 0 || !windowFull)) return FreeCoinsState.Open;

        if (!TryLockEnd(text, out var end))
        {
            log.Warning("Free-coins lock end '" + text + "' is unreadable; the lock is lifted");
            Reopen();
            return FreeCoinsState.Reopened;
        }
        if (locked) remaining = end - now;
        if (windowFull && end <= now)
        {
            Reopen();
            return FreeCoinsState.Reopened;
        }
        return locked ? FreeCoinsState.Locked : FreeCoinsState.Open;
    }

    /// <summary>
    /// The countdown as hours:minutes:seconds, unpadded, without whole days (2 h 5 min 9 s reads "2:5:9").
    /// The text is rebuilt only when the shown second changes.
    /// </summary>
    public string Countdown(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long secs = (long)remaining.TotalSeconds;
        if (secs == shownSeconds) return countdown;
        shownSeconds = secs;
        var whole = TimeSpan.FromSeconds(secs);
        countdown = whole.Hours.ToString(CultureInfo.InvariantCulture) + ":" + whole.Minutes.ToString(CultureInfo.InvariantCulture)
            + ":" + whole.Seconds.ToString(CultureInfo.InvariantCulture);
        return countdown;
    }

    /// <summary>The lock's end as stored: the same text form the main menu writes and reads.</summary>
    public static string FormatDate(DateTime at) => FreeCoinsLock.Write(at);

    private void Reopen()
    {
        store.SetInt(SettingsKeys.watchv, 0);
        store.SetInt(SettingsKeys.watchtime, 0);
        store.SetString(SettingsKeys.Firstdate, "");
        parsedText = null;
    }

    private bool TryLockEnd(string text, out DateTime end)
    {
        if (!ReferenceEquals(text, parsedText) && text != parsedText)
        {
            parsedText = text;
            // Both screens write the one stored form; anything else was not written by the game.
            parsedOk = FreeCoinsLock.TryRead(text, out parsedEnd);
        }
        end = parsedEnd;
        return parsedOk;
    }
}
