using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

/// <summary>Advances every playing animator and clip player after the frame's updates.</summary>
public sealed class AnimationSystem
{
    private readonly Engine engine;

    internal AnimationSystem(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    internal void Step(float dt) { }
}
