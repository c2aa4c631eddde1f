using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>What a rewarded video pays in the level being played.</summary>
public interface ILevelRewards
{
    /// <summary>The double-coins video was watched: the level's confirmation shows and the coins are paid.</summary>
    void DoubleCoinPanel();

    /// <summary>The level-skip video was watched: the skip is granted.</summary>
    void RewardisGranted1();
}

/// <summary>
/// How the reward routing reaches the level without depending on its controller: the controller registers itself
/// as it is created, and the level-skip offer's pending flag is kept here, where the routing can clear it even
/// after the level that set it is gone.
/// </summary>
public static class LevelRewards
{
    /// <summary>The level controller created last in this engine (it may since have been destroyed).</summary>
    public static ILevelRewards? Level { get => levelSlot.Value; set => levelSlot.Value = value; }
    private static readonly EngineLocal<ILevelRewards?> levelSlot = new();

    /// <summary>True from the player's "watch to skip" until the video pays or can no longer pay.</summary>
    public static bool SkipPending { get => skipPendingSlot.Value; set => skipPendingSlot.Value = value; }
    private static readonly EngineLocal<bool> skipPendingSlot = new();

    /// <summary>The registered level, while it is alive.</summary>
    internal static ILevelRewards? Live => Level is EngineObject o && EngineObject.IsAlive(o) ? Level : null;
}
