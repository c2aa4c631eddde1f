/*
 * Checks what BuildDrawList puts into a UiDrawList for small scenes that the tests build in the
 * callback given to TestHost.Started. A test changes pointer state or component properties, steps
 * the host where input has to be taken in, then rebuilds the same list and reads it by index,
 * later items being drawn over earlier ones. The last test repeats that cycle to show that settled
 * frames allocate nothing.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_in_sort_order_and_a_pressed_button_shrinks_and_darkens_while_held()
    {
        Button? play = null;
        Canvas? hud = null;
        using var host = TestHost.Started(_ =>
        {
            // Created first, yet last in the list: order 5 sorts after Menu's 0, so creation order
            // does not decide.
            hud = Ui.Canvas("Hud", 5);
            Ui.Panel(hud, "Coins", 0, 0, 100, 50);
            var menu = Ui.Canvas("Menu", 0);
            play = Ui.Button(menu, "Play", "Play", 100, 100, 200, 100);
        });
        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(new[] { UiDrawKind.Quad, UiDrawKind.Text, UiDrawKind.Quad }, Kinds(list));
        Assert.Equal(new RectF(0, 0, 100, 50), list[2].Rect);   // the HUD is on top

        var input = host.Engine.Input;
        input.SetPointer(new Vector2(200, 150));
        input.SetPointerButton(true);
        host.Step();
        host.Engine.Ui.BuildDrawList(list);
        var pressed = list[0];
        Assert.Equal(new RectF(106, 103, 188, 94), pressed.Rect);   // 0.94 about the centre
        Assert.Equal(play!.PressedColor, pressed.Color);
        Assert.Equal(new RectF(106, 103, 188, 94), list[1].Rect);   // the label shrinks with it

        input.SetPointerButton(false);
        host.Step();
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(new RectF(100, 100, 200, 100), list[0].Rect);
        Assert.Equal(play.HighlightedColor, list[0].Color);   // still hovered

        // Switching the canvas off hides it without deactivating its object.
        hud!.Enabled = false;
        // Building refills the list instead of adding to it, so without the Hud's panel the count
        // is 2: the button's quad and its label.
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(2, list.Count);
        Assert.True(hud.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_raw_image_shows_its_texture_or_its_camera()
    {
        RawImage? map = null;
        Camera? cam = null;
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            map = new GameObject("Map", canvas.Transform).AddComponent<RawImage>();
            map.RectTransform.At(1000, 20, 240, 240);
            cam = new GameObject("MapCamera").AddComponent<Camera>();
        });
        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);   // nothing to show yet

        map!.Texture = new ImageData(4, 4, "dots");
        host.Engine.Ui.BuildDrawList(list);
        Assert.Same(map.Texture, list[0].Sprite!.Image);

        // The texture is still set, so this also shows that the camera wins when an image has
        // both.
        map.Camera = cam;
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(UiDrawKind.CameraTexture, list[0].Kind);
        Assert.Same(cam, list[0].Camera);
    }

    [Fact]
    public void Steady_frames_with_a_moving_pointer_allocate_nothing()
    {
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (int i = 0; i < 10; i++)
            {
                // The row spans x 20 to 1200 at y 300 to 360, inside the pointer's range below, so
                // the measured frames can include hover and press changes.
                var b = Ui.Button(canvas, "B" + i, "<color=red>B</color>" + i, 20 + i * 120, 300, 100, 60);
                b.SetKeys(Key(i));
                b.OnClick.AddListener(static () => { });
            }
            var scroll = Ui.Panel(canvas, "Scroll", 0, 500, 400, 200).GameObject.AddComponent<ScrollView>();
            // Content 800 tall in a 200 tall panel gives the wheel something to scroll.
            scroll.Content = Ui.Panel(scroll, "Content", 0, 0, 400, 800).RectTransform;
            Ui.Panel(canvas, "Bar", 0, 0, 300, 20).FadeAlpha(0.2f, 100f, true);
        });
        var list = new UiDrawList();
        var input = host.Engine.Input;
        void Frame(int i)
        {
            // The remainder is taken before the addition, so y stays within 200 to 699 and x
            // within 0 to 1279. Frame 200 gives (120, 300).
            input.SetPointer(new Vector2(i * 7 % 1280, 200 + i * 3 % 500));
            input.SetPointerButton(i % 10 < 3);
            if (i % 20 == 0) input.AddWheel(-1);
            host.Step();
            host.Engine.Ui.BuildDrawList(list);
        }
        // Warm-up, so that first-use allocations fall outside the measurement.
        for (int i = 0; i < 200; i++) Frame(i);
        // Kept outside the delegate, so a repeated run goes on with new frame numbers instead of
        // replaying old ones.
        int next = 200;
        Assert.Equal(0, SteadyAllocation.Least(() => { for (int end = next + 200; next < end; next++) Frame(next); }));
    }

    /// <summary>
    /// Relies on the digit keys having consecutive values; i runs from 0 to 9.
    /// </summary>
    private static Input.Key Key(int i) => Input.Key.Digit0 + i;

    private static UiDrawKind[] Kinds(UiDrawList list)
    {
        var k = new UiDrawKind[list.Count];
        for (int i = 0; i < k.Length; i++) k[i] = list[i].Kind;
        return k;
    }
}
