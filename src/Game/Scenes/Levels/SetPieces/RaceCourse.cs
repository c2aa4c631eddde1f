using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Scenes.Levels.Kit;

namespace Morvane.Game.Scenes.Levels.SetPieces;

/// <summary>
/// The race course of region S (the park dash and the beach dash), in the race levels' own coordinates: four lanes up
/// +z, the hero's at x 0 and the rivals' beside it, the finish line across them all and the arch over it. The runners,
/// the finish trigger and the lane targets are scene-root objects the two levels share; the levels lay the arch.
/// </summary>
public static class RaceCourse
{
    /// <summary>The finish trigger's centre: its box (<see cref="FinishSize"/>) spans every lane, so its entry line is z 86.</summary>
    public static readonly Vector3 Finish = new(1.5f, 1, 87);
    public static readonly Vector3 FinishSize = new(16, 2, 2);

    /// <summary>Each runner heads for the end of its lane, past the finish line.</summary>
    public const float TargetZ = 92;

    /// <summary>The hero's lane runs along x 0; the three rivals' (Patch, Rusty, Snowy) along these.</summary>
    public const float HeroLane = 0;
    public static readonly float[] RivalLanes = [-3f, 3f, 6f];

    /// <summary>Where the hero's run ends, at the end of its lane.</summary>
    public static readonly Vector3 HeroTarget = new(HeroLane, 0, TargetZ);

    /// <summary>The finish arch, as wide as the finish line and a metre beyond it.</summary>
    public static void Arch(LevelKit k) =>
        k.Props.Prop(Effects.FinishArch(k.Scenery, FinishSize.X), new Vector3(Finish.X, 0, Finish.Z + 1));
}
