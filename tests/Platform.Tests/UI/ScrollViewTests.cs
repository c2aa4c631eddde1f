/*
 * Drives a ScrollView through simulated pointer and wheel input and checks where its content ends
 * up. List builds the scene and Drag plays a whole press, move and release, stepping the host so
 * that the engine sees each stage. Scroll position is read from the content's AnchoredPosition,
 * which runs from 0 at the start to -700 at the end (300 of viewport less 1000 of content).
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

public class ScrollViewTests
{
    // A 400×300 viewport at (100,100) over a 400×1000 list of ten 100-px tiles.
    private static HeadlessHost List(List<string> clicks, out ScrollView view)
    {
        // A lambda cannot capture an out parameter, so the view passes through this local.
        ScrollView? v = null;
        var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            var viewport = Ui.Panel(canvas, "Scroll", 100, 100, 400, 300);
            v = viewport.GameObject.AddComponent<ScrollView>();
            var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>().At(0, 0, 400, 1000);
            v.Content = content;
            for (int i = 0; i < 10; i++) Ui.Button(content, "Tile" + i, "Level " + i, 0, i * 100, 400, 100, clicks);
        });
        view = v!;
        return host;
    }

    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        var input = host.Engine.Input;
        input.SetPointer(from);
        input.SetPointerButton(true);
        host.Step();
        // Four equal moves with a step after each make a gradual drag, and i = 4 lands exactly on
        // the end point.
        for (int i = 1; i <= 4; i++) { input.SetPointer(Vector2.Lerp(from, to, i / 4f)); host.Step(); }
        input.SetPointerButton(false);
        host.Step();
    }

    [Fact]
    public void Dragging_moves_the_content_within_its_bounds_and_clicks_nothing()
    {
        var clicks = new List<string>();
        using var host = List(clicks, out var view);
        Drag(host, new(300, 350), new(300, 150));
        Assert.Equal(-200f, view.Content!.AnchoredPosition.Y);
        Assert.Empty(clicks);

        // Unbounded, this would reach -200 - 1250 = -1450.
        Drag(host, new(300, 350), new(300, -900));   // far past the end: the last tile sits at the bottom
        Assert.Equal(-700f, view.Content.AnchoredPosition.Y);
        // From -700 a drag of +800 would give 100, so the start bound holds it at 0.
        Drag(host, new(300, 150), new(300, 950));    // and back past the start
        Assert.Equal(0f, view.Content.AnchoredPosition.Y);
        Assert.Equal(0f, view.Content.AnchoredPosition.X);   // not a horizontal list
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_wheel_scrolls_and_content_outside_the_viewport_is_clipped_for_pointer_and_drawing()
    {
        var clicks = new List<string>();
        using var host = List(clicks, out var view);
        // Unscrolled, Tile5 spans screen y 600 to 700, below the viewport's bottom edge at 400.
        Assert.Contains("scrolled out of view", Assert.Throws<UiClickException>(() => host.Click("Level 5")).Message);

        host.Engine.Input.SetPointer(new Vector2(300, 250));
        host.Engine.Input.AddWheel(-5);   // five notches down, 60 px each
        host.Step();
        Assert.Equal(-300f, view.Content!.AnchoredPosition.Y);
        // After scrolling by 300 the tile spans y 300 to 400, just inside the viewport.
        host.Click("Level 5");
        Assert.Equal(new[] { "Tile5" }, clicks);

        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        // Entry 0 is skipped because the viewport's own image comes first under the canvas; the
        // entries after it belong to the content.
        for (int i = 1; i < list.Count; i++)
        {
            Assert.True(list[i].HasClip);
            Assert.Equal(new RectF(100, 100, 400, 300), list[i].Clip);
        }
    }
}
