using System.Globalization;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.State;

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

    /// <summary>
    /// Takes the reward that the ad routing left in "WatchYes", if any: a batch in which "WatchYes" is already 0,
    /// for the caller to pay the reward in and commit, so the hand-off and the payment reach the disk as one (a kill
    /// can neither lose the reward nor pay it twice). Null when no reward waits.
    /// </summary>
    public SettingsBatch? TakeWaitingReward()
    {
        if (store.GetInt(SettingsKeys.WatchYes) != 1) return null;
        var batch = store.BeginBatch();
        store.SetInt(SettingsKeys.WatchYes, 0);
        return batch;
    }

    /// <summary>
    /// Pays one reward unless the window's three are used up. The third payment starts the lock, whose end goes to
    /// <paramref name="lockEnd"/> and, as text, to "Firstdate". The balance, the count and the lock are saved
    /// together. True when coins were paid.
    /// </summary>
    public bool Grant(DateTime now, ref DateTime lockEnd)
    {
        if (StoredValues.RewardsPaid(store) > PerWindow - 1) return false;
        using var batch = store.BeginBatch();
        StoredValues.AddCoins(store, Reward);
        int paid = StoredValues.RewardsPaid(store) + 1;
        store.SetInt(SettingsKeys.watchv, paid);
        string? text = null;
        if (paid == PerWindow)
        {
            store.SetInt(SettingsKeys.watchtime, 1);
            lockEnd = now + LockLength;
            text = FormatDate(lockEnd);
            store.SetString(SettingsKeys.Firstdate, text);
        }
        batch.Commit();
        log.Info("free");
        if (text != null) log.Info(text);
        return true;
    }

    /// <summary>
    /// The lock's step for one frame: whether the offer is open, locked (with the time left) or reopens now.
    /// Anything that looks like a lock ("watchtime" 1, or the window's rewards used up) is one only with a readable
    /// end in the future; otherwise it would never end, so it is over. An end further away than one lock (the
    /// clock was moved back) is brought to one lock from now, and a half-written lock is completed.
    /// </summary>
    public FreeCoinsState Step(DateTime now, out TimeSpan remaining)
    {
        remaining = TimeSpan.Zero;
        bool locked = store.GetInt(SettingsKeys.watchtime) == 1;
        bool windowFull = StoredValues.RewardsPaid(store) >= PerWindow;
        if (!locked && !windowFull) return FreeCoinsState.Open;

        string text = store.GetString(SettingsKeys.Firstdate);
        if (!TryLockEnd(text, out var end))
        {
            log.Warning("Free-coins lock end '" + LogText.Cut(text) + "' is unreadable; the lock is lifted");
            Reopen();
            return FreeCoinsState.Reopened;
        }
        if (end <= now)
        {
            Reopen();
            return FreeCoinsState.Reopened;
        }
        if (end > now + LockLength || !locked || store.GetInt(SettingsKeys.watchv) != PerWindow)
        {
            if (end > now + LockLength) end = now + LockLength;
            using var batch = store.BeginBatch();
            store.SetInt(SettingsKeys.watchv, PerWindow);
            store.SetInt(SettingsKeys.watchtime, 1);
            store.SetString(SettingsKeys.Firstdate, FormatDate(end));
            batch.Commit();
        }
        remaining = end - now;
        return FreeCoinsState.Locked;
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
        using (var batch = store.BeginBatch())
        {
            store.SetInt(SettingsKeys.watchv, 0);
            store.SetInt(SettingsKeys.watchtime, 0);
            store.SetString(SettingsKeys.Firstdate, "");
            batch.Commit();
        }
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
