using Morvane.Platform.Rendering;
using Camera = Morvane.Platform.Rendering.Camera;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>One view of the world being drawn: the queue of this frame, where it is seen from, and for what.</summary>
internal readonly struct ViewContext
{
    public ViewContext(RenderQueue queue, Camera camera, in RenderView view, bool minimap, bool groundBaked)
    {
        Queue = queue; Camera = camera; View = view; Minimap = minimap; GroundBaked = groundBaked;
    }

    public readonly RenderQueue Queue;
    public readonly Camera Camera;
    public readonly RenderView View;
    /// <summary>A map picture (straight down, no fog, icons shown, no particles or lamp pools).</summary>
    public readonly bool Minimap;
    /// <summary>The map's ground comes from its baked picture instead of the merged scenery.</summary>
    public readonly bool GroundBaked;
}

/// <summary>
/// One step of drawing the world from a camera. <see cref="WorldRenderer"/> runs its passes in a fixed order, the
/// opaque ones with depth writes, then the see-through ones without; a pass owns the GPU objects only it uses.
/// </summary>
internal interface IWorldPass : IDisposable
{
    void Draw(in ViewContext view);

    /// <summary>GPU meshes the pass holds of its own (for the flat-over-a-session check).</summary>
    int GpuMeshes => 0;
}
