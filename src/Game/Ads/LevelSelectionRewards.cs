namespace Morvane.Game.Ads;

/// <summary>
/// How the reward routing reaches the level selection's video unlock without depending on its controller: the
/// level selection connects these once (its pending flag, whether its controller is live, the grant, the clear).
/// Unconnected, no level-unlock reward is ever pending.
/// </summary>
public static class LevelSelectionRewards
{
    /// <summary>True while a level-unlock video is pending.</summary>
    public static Func<bool>? UnlockModePending;

    /// <summary>True while the level selection controller that asked is live.</summary>
    public static Func<bool>? ScreenAlive;

    /// <summary>Pays the unlock on the live controller.</summary>
    public static Action? Grant;

    /// <summary>Clears the pending flag.</summary>
    public static Action? ClearPending;

    internal static bool IsPending => UnlockModePending?.Invoke() == true;

    internal static bool IsScreenAlive => Grant != null && ScreenAlive?.Invoke() == true;

    internal static void Clear() => ClearPending?.Invoke();
}
