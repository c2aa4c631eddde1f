using Morvane.Platform.Animation;

namespace Morvane.Game.Content.Animation;

/// <summary>The dog's five action clips, in the order levels index them.</summary>
public static class DogActions
{
    /// <summary>pick_up, push, tug, dig, bark: 2 s each; the dog controller leaves each for locomotion at its end.</summary>
    public static IReadOnlyList<AnimationClip> All => ClipKit.DogActionClips;

    public const float Length = QuadClips.ActionLength;
}
