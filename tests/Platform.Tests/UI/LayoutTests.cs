/*
 * Pins down how RectTransform turns anchors, pivot, position and size into rectangles. Each test
 * builds a canvas and a panel inside a started headless host, keeps the transforms in captured
 * locals, and then compares Rect or ScreenRect with figures worked out by hand. Rect is the
 * laid-out rectangle without scale, while ScreenRect has the parent's scale applied.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

public class LayoutTests
{
    // Parent: a 400×200 panel at (100, 50). Values: anchorMin, anchorMax, pivot, position, size → rect.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 110f, 70f, 50f, 30f)]      // top-left, y down
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 30f, 440f, 210f, 50f, 30f)]   // bottom-right corner
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 40f, 250f, 130f, 100f, 40f)] // centred
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -20f, 110f, 60f, 380f, 180f)]  // stretched, inset 10
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 60f, 100f, 190f, 400f, 60f)]      // bottom bar
    public void Anchors_pivot_position_and_size_give_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float w, float h, float ex, float ey, float ew, float eh)
    {
        RectTransform? child = null;
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            var panel = Ui.Panel(canvas, "Panel", 100, 50, 400, 200);
            child = new GameObject("Child", panel.Transform).AddComponent<RectTransform>();
            // Size adds to the span between the anchors. In the stretched case the width is 400 -
            // 20 = 380, and the centre pivot at x 300 puts the left edge at 300 - 190 = 110.
            child.Place(new(aminX, aminY), new(amaxX, amaxY), new(pivX, pivY), new(posX, posY), new(w, h));
        });
        Assert.Equal(new RectF(ex, ey, ew, eh), child!.Rect);
    }

    [Fact]
    public void Children_follow_a_moved_parent_and_scale_about_the_pivot_without_changing_layout()
    {
        RectTransform? panel = null, child = null;
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            panel = Ui.Panel(canvas, "Panel", 0, 0, 200, 100).RectTransform;
            child = Ui.Panel(panel, "Child", 100, 50, 100, 50).RectTransform;
        });
        Assert.Equal(new RectF(100, 50, 100, 50), child!.Rect);
        panel!.AnchoredPosition = new Vector2(300, 200);
        // No host step lies between the move and this read, so Rect must reflect a new parent
        // position at once.
        Assert.Equal(new RectF(400, 250, 100, 50), child.Rect);

        // Popup scale-in: half size about the panel's top-left pivot; the child shrinks towards it.
        panel.Scale = new Vector2(0.5f, 0.5f);
        Assert.Equal(new RectF(400, 250, 100, 50), child.Rect);
        // The child's offset of (100, 50) is halved to (50, 25) from the panel's corner at (300,
        // 200), which gives (350, 225).
        Assert.Equal(new RectF(350, 225, 50, 25), child.ScreenRect);

        // Reparenting under the canvas root lays the child out against the whole canvas.
        child.Transform.SetParent(panel.Transform.Parent, worldPositionStays: false);
        // The anchored position (100, 50) is kept, and the half scale is gone because the panel is
        // no longer an ancestor.
        Assert.Equal(new RectF(100, 50, 100, 50), child.ScreenRect);
    }
}
