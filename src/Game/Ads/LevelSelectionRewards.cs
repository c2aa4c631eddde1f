using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>
/// How the reward routing reaches the level selection's video unlock without depending on its controller: the
/// level selection connects these in its engine (its pending flag, whether its controller is live, the grant, the clear).
/// Unconnected, no level-unlock reward is ever pending.
/// </summary>
public static class LevelSelectionRewards
{
    /// <summary>True while a level-unlock video is pending.</summary>
    public static Func<bool>? UnlockModePending { get => unlockModePendingSlot.Value; set => unlockModePendingSlot.Value = value; }
    private static readonly EngineLocal<Func<bool>?> unlockModePendingSlot = new();

    /// <summary>True while the level selection controller that asked is live.</summary>
    public static Func<bool>? ScreenAlive { get => screenAliveSlot.Value; set => screenAliveSlot.Value = value; }
    private static readonly EngineLocal<Func<bool>?> screenAliveSlot = new();

    /// <summary>Pays the unlock on the live controller.</summary>
    public static Action? Grant { get => grantSlot.Value; set => grantSlot.Value = value; }
    private static readonly EngineLocal<Action?> grantSlot = new();

    /// <summary>Clears the pending flag.</summary>
    public static Action? ClearPending { get => clearPendingSlot.Value; set => clearPendingSlot.Value = value; }
    private static readonly EngineLocal<Action?> clearPendingSlot = new();

    internal static bool IsPending => UnlockModePending?.Invoke() == true;

    internal static bool IsScreenAlive => Grant != null && ScreenAlive?.Invoke() == true;

    internal static void Clear() => ClearPending?.Invoke();
}
