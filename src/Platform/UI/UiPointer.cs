/*
 * Turns one frame's pointer input into hover and pressed flags, scrolling and button clicks. Route
 * raycasts into the shared UiLayout, so the layout must already be gathered for the hit index to
 * match what is shown. The pressed control and scroll view are held between calls, from press to
 * release, while Gone drops a selectable from that state.
 */
using System.Numerics;
using Morvane.Platform.Input;
using Morvane.Platform.Services;

namespace Morvane.Platform.UI;

/// <summary>
/// The pointer's part of a frame: hover, a press and a release on the same target clicking it, a drag that scrolls
/// a scroll view (and cancels the press), and the wheel. Service overlays above the game take the pointer first.
/// </summary>
internal sealed class UiPointer
{
    private readonly UiLayout layout;
    private readonly UiFocus focus;
    private Selectable? hovered, pressed;
    private ScrollView? dragScroll;
    private bool dragging;
    private Vector2 pressStart, lastPointer;

    public UiPointer(UiLayout layout, UiFocus focus) { this.layout = layout; this.focus = focus; }

    public void Route(InputState input, OverlayLayer? overlay)
    {
        var p = input.Pointer;
        bool free = input.PointerPresent && (overlay == null || !overlay.Blocks(p));
        // With no free pointer the hit is -1, which clears hover and blocks clicks, yet a drag
        // already under way keeps scrolling.
        int hit = free ? UiHitTest.Raycast(layout, p) : -1;
        var hitSel = hit >= 0 ? UiHitTest.SelectableOf(layout, hit) : null;
        var hover = hitSel != null && hitSel.EffectiveInteractable ? hitSel : null;
        if (hovered != hover)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = hover;
            if (hover != null) hover.IsHovered = true;
        }

        if (input.PointerPressed)
        {
            pressed = hover;
            pressStart = lastPointer = p;
            dragScroll = hit >= 0 ? UiHitTest.ScrollOf(layout, hit) : null;
            dragging = false;
            focus.Set(null);
        }

        if (input.PointerDown && dragScroll != null)
        {
            // Once past the threshold the drag lasts until release, even if the pointer returns.
            // With a threshold of 10, two moves of 6 start it at 12, and that frame scrolls by 6.
            if (!dragging && Vector2.Distance(p, pressStart) > dragScroll.DragThreshold) dragging = true;
            if (dragging)
            {
                if (pressed != null) { pressed.IsPressed = false; pressed = null; }
                dragScroll.ScrollBy(p - lastPointer);
            }
        }
        lastPointer = p;

        // Must run before the release step, so a control hidden or disabled while held gets no
        // click.
        if (pressed != null && !layout.IsLive(pressed)) { pressed.IsPressed = false; pressed = null; }
        // Sliding off only lifts the pressed look; sliding back restores it, since the control
        // stays held.
        if (pressed != null) pressed.IsPressed = hitSel == pressed && (input.PointerDown || input.PointerReleased);

        if (free && input.Wheel != 0 && hit >= 0)
        {
            var sv = UiHitTest.ScrollOf(layout, hit);
            sv?.ScrollBy(new Vector2(0, input.Wheel * sv.WheelStep));   // wheel down (negative) moves the content up
        }

        if (input.PointerReleased)
        {
            var target = pressed;
            if (target != null) target.IsPressed = false;
            pressed = null;
            dragScroll = null;
            bool wasDrag = dragging;
            dragging = false;
            if (!wasDrag && target is Button b && hitSel == b) b.RaiseClick();
        }
    }

    public void Gone(Selectable s)
    {
        if (hovered == s) hovered = null;
        if (pressed == s) pressed = null;
    }
}
