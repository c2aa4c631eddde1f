using Morvane.Platform.Animation;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>Keeps an animal playing its one clip (grazing, pecking, swimming, wagging).</summary>
public sealed class AnimateAnimals : Script
{
    public AnimationClip anim = null!;

    private ClipAnimation? clips;

    protected override void OnStart() => clips = GetComponent<ClipAnimation>();

    protected override void OnUpdate()
    {
        if (anim != null) clips?.CrossFade(anim.Name);
    }
}
