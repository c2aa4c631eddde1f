using System.Numerics;
using Morvane.Platform.Input;
using Morvane.Platform.Services;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Shares the mouse between the service overlays and the game: overlays see a release first, and whatever they take
/// (or whatever started on them) never reaches the game's UI.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Where the game is told the pointer is while an overlay owns it: off the canvas, over no button.</summary>
    public static readonly Vector2 Nowhere = new(-10000, -10000);

    private bool wasDown, captured;

    public void Update(InputState input, OverlayLayer? overlays, Vector2 canvasPoint, bool down)
    {
        if (down && !wasDown) captured = overlays != null && overlays.Blocks(canvasPoint);
        input.SetPointer(captured ? Nowhere : canvasPoint);
        if (down && !wasDown && !captured) input.SetPointerButton(true);
        if (!down && wasDown)
        {
            bool taken = overlays != null && overlays.PressAt(canvasPoint);
            if (!captured)
            {
                // The game's press ends, but off the canvas, so no game button clicks under the overlay.
                if (taken) input.SetPointer(Nowhere);
                input.SetPointerButton(false);
            }
            captured = false;
        }
        wasDown = down;
    }

    /// <summary>Focus loss: the button is up and nothing is captured any more.</summary>
    public void Reset() { wasDown = false; captured = false; }
}
