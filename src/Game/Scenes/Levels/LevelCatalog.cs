using System.Numerics;
using Morvane.Game.State;

namespace Morvane.Game.Scenes.Levels;

/// <summary>The thirty levels in play order, and the far-off regions where levels that share scene objects sit.</summary>
public static class LevelCatalog
{
    /// <summary>Where the depot-bike levels sit; the camera's far clip keeps this region out of sight of the others.</summary>
    public static readonly Vector3 RegionR = new(5000, 0, 0);

    /// <summary>Where the race levels sit, around the shared rivals.</summary>
    public static readonly Vector3 RegionS = new(-5000, 0, 0);

    public const int Count = LevelTable.Count;

    public static Vector3 OriginOf(LevelRegion region) => region switch
    {
        LevelRegion.R => RegionR,
        LevelRegion.S => RegionS,
        _ => Vector3.Zero,
    };

    private static readonly LevelContent[] all =
    [
        new Level00(),
        new Level01(),
        new Level02(),
        new Level03(),
        new Level04(),
        new Level05(),
        new Level06(),
        new Level07(),
        new Level08(),
        new Level09(),
        new Level10(),
        new Level11(),
        new Level12(),
        new Level13(),
        new Level14(),
        new Level15(),
        new Level16(),
        new Level17(),
        new Level18(),
        new Level19(),
        new Level20(),
        new Level21(),
        new Level22(),
        new Level23(),
        new Level24(),
        new Level25(),
        new Level26(),
        new Level27(),
        new Level28(),
        new Level29(),
    ];

    public static IReadOnlyList<LevelContent> All => all;

    /// <summary>The level with this number; anything outside 0..29 is a caller's mistake and throws.</summary>
    /// <summary>The text key of a level's objective, as the mission card types it.</summary>
    public static string ObjectiveKey(int level) => "level." + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".objective";

    public static LevelContent Get(int level)
    {
        if ((uint)level >= (uint)all.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 0 to " + (all.Length - 1));
        return all[level];
    }
}
