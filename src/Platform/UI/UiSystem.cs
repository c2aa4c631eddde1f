using Morvane.Platform.Core;

namespace Morvane.Platform.UI;

/// <summary>Canvases of one engine and the pointer/keyboard event system.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;

    internal UiSystem(Engine engine) { this.engine = engine; }

    internal Engine Engine => engine;

    /// <summary>Frame step 1: routes this frame's pointer and key input to the UI (button clicks run here).</summary>
    internal void Dispatch() { }
}
