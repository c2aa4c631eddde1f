/*
 * Drives pointer input and click requests through a started test host and checks which button, if
 * any, gets the click. Each test builds its canvases inside the host's start callback, then acts
 * through Click, ClickAt or raw pointer state followed by steps, and reads a shared list to which
 * every button appends its object name. Covered are listener faults, press and release on
 * different targets, the refusal reasons, stacking order, canvas groups and a target that vanishes
 * mid-click. LastQuadAt lets a test check the drawn colour as well.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

public class ClickRoutingTests
{
    [Fact]
    public void Click_by_path_or_label_runs_every_listener_once_even_when_one_throws()
    {
        // The list receives the button's object name, not its label, through a listener attached
        // before the ones added in the test.
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Canvas");
            var panel = Ui.Panel(canvas, "Panel", 100, 100, 600, 400);
            var play = Ui.Button(panel, "Play", "<color=yellow>Play</color>", 50, 50, clicks: clicks);
            // The throwing listener sits between two recording ones, so "after" can appear only if
            // a fault is contained per listener and does not end the event.
            play.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            play.OnClick.AddListener(() => clicks.Add("after"));
        });

        host.Click("Canvas/Panel/Play");
        Assert.Equal(new[] { "Play", "after" }, clicks);
        Assert.True(host.Log.Contains("Canvas/Panel/Play (Button).OnClick: InvalidOperationException: boom"));

        clicks.Clear();
        host.Click("Play");   // by its visible label, mark-up removed
        Assert.Equal(new[] { "Play", "after" }, clicks);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.Button(canvas, "A", "A", 0, 0, clicks: clicks);
            Ui.Button(canvas, "B", "B", 300, 0, clicks: clicks);
        });
        // A starts at x 0 and B at x 300, so (100, 32) and (400, 32) are the same spot within each
        // button. The steps in between make press, move and release land in separate frames.
        var input = host.Engine.Input;
        input.SetPointer(new Vector2(100, 32));
        input.SetPointerButton(true);
        host.Step();
        input.SetPointer(new Vector2(400, 32));
        host.Step();
        input.SetPointerButton(false);
        host.Step();
        Assert.Empty(clicks);

        // Sliding off and back on before letting go still clicks: the press and the release are on the same target.
        input.SetPointer(new Vector2(100, 32));
        input.SetPointerButton(true);
        host.Step();
        // This point lies outside both buttons, so the press on A has to survive a frame with
        // nothing under the pointer.
        input.SetPointer(new Vector2(700, 500));
        host.Step();
        input.SetPointer(new Vector2(110, 30));
        input.SetPointerButton(false);
        host.Step();
        Assert.Equal(new[] { "A" }, clicks);
    }

    /// <summary>
    /// Picks what stands in the way of the click. Backdrop is built with the scene, Missing changes
    /// only the requested path, and the others are applied once the host has started.
    /// </summary>
    public enum Blocker { HiddenObject, HiddenParent, DisabledCanvas, ButtonNotInteractable, GroupNotInteractable, DisabledButtonComponent, Backdrop, Overlay, Missing }

    [Theory]
    [InlineData(Blocker.HiddenObject, "hidden")]
    [InlineData(Blocker.HiddenParent, "'Canvas/Panel' is not active")]
    [InlineData(Blocker.DisabledCanvas, "canvas 'Canvas' is disabled")]
    [InlineData(Blocker.ButtonNotInteractable, "not interactable")]
    [InlineData(Blocker.GroupNotInteractable, "canvas group on 'Canvas'")]
    [InlineData(Blocker.DisabledButtonComponent, "Button component is disabled")]
    [InlineData(Blocker.Backdrop, "covered by 'Popup/Backdrop'")]
    [InlineData(Blocker.Overlay, "covered by the TopBanner overlay 'Ad'")]
    [InlineData(Blocker.Missing, "no object with that path")]
    public void A_button_that_cannot_be_clicked_is_refused_loudly_and_a_pointer_press_does_nothing(Blocker blocker, string reason)
    {
        var clicks = new List<string>();
        Button? ok = null;
        Canvas? canvas = null;
        using var host = TestHost.Started(_ =>
        {
            canvas = Ui.Canvas("Canvas");
            var panel = Ui.Panel(canvas, "Panel", 0, 0, 1280, 720);
            ok = Ui.Button(panel, "Ok", "Ok", 540, 300, clicks: clicks);
            if (blocker == Blocker.Backdrop)
            {
                // Sort order 5 lifts the popup above the button's canvas, so a plain translucent
                // panel without any button is enough to cover it.
                var popup = Ui.Canvas("Popup", 5);
                var backdrop = Ui.Panel(popup, "Backdrop", 0, 0, 1280, 720);
                backdrop.Color = new Rendering.Color(0, 0, 0, 0.5f);
            }
        });
        switch (blocker)
        {
            case Blocker.HiddenObject: ok!.GameObject.SetActive(false); break;
            // The parent is the panel. The button's own active flag stays on, which is why the
            // expected message names 'Canvas/Panel' and not the button.
            case Blocker.HiddenParent: ok!.Transform.Parent!.GameObject.SetActive(false); break;
            case Blocker.DisabledCanvas: canvas!.Enabled = false; break;
            case Blocker.ButtonNotInteractable: ok!.Interactable = false; break;
            // The group sits on the canvas, two levels above the button, so the lock has to be
            // found by looking at ancestors; the button's own Interactable is untouched.
            case Blocker.GroupNotInteractable: canvas!.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Blocker.DisabledButtonComponent: ok!.Enabled = false; break;
            case Blocker.Overlay:
                var layer = new OverlayLayer();
                // The banner spans y 280 to 380 over the full width, so it contains the point
                // (640, 332) that is pressed below.
                layer.Show(new Overlay(OverlayKind.TopBanner, "Ad") { Rect = new RectF(0, 280, 1280, 100) }, null);
                host.Engine.SetService(layer);
                break;
        }
        string target = blocker == Blocker.Missing ? "Canvas/Panel/Nope" : "Canvas/Panel/Ok";

        Assert.False(host.IsClickable(target));
        // The query answers false quietly while the click throws; both must agree on the same
        // obstacle.
        var ex = Assert.Throws<UiClickException>(() => host.Click(target));
        Assert.Contains(reason, ex.Message);
        // With Missing the real button is still clickable, so the pointer press below would
        // rightly click it and break the empty-list check.
        if (blocker == Blocker.Missing) return;
        // The raw pointer route raises no exception for a blocked button; the press is simply
        // swallowed.
        host.ClickAt(new Vector2(640, 332));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Hidden_objects_and_disabled_canvases_block_nothing()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.Button(canvas, "Ok", "Ok", 540, 300, clicks: clicks);
            var top = Ui.Canvas("Top", 10);
            // Both covers would hide the button if they were live: this one through its higher
            // canvas, HiddenCover as a later sibling on the same canvas.
            Ui.Panel(top, "Cover", 0, 0, 1280, 720);
            top.Enabled = false;
            var hidden = Ui.Panel(canvas, "HiddenCover", 0, 0, 1280, 720);
            hidden.GameObject.SetActive(false);
        });
        host.Click("Ok");
        Assert.Equal(new[] { "Ok" }, clicks);
    }

    [Fact]
    public void The_top_most_target_wins_by_sort_order_then_hierarchy_order()
    {
        var clicks = new List<string>();
        Canvas? high = null;
        using var host = TestHost.Started(_ =>
        {
            // Created first but sorted above.
            high = Ui.Canvas("High", 3);
            Ui.Button(high, "HighButton", "H", 500, 300, clicks: clicks);
            var low = Ui.Canvas("Low", 1);
            Ui.Button(low, "Under", "U", 500, 300, clicks: clicks);
            Ui.Button(low, "Over", "O", 500, 300, clicks: clicks);   // later sibling: drawn over "Under"
        });
        var centre = new Vector2(600, 332);
        host.ClickAt(centre);
        // Order 0 drops High below Low, which has order 1, so the second click at the same point
        // goes to Low. There "Over" beats "Under" as the later sibling.
        high!.SortOrder = 0;
        host.ClickAt(centre);
        Assert.Equal(new[] { "HighButton", "Over" }, clicks);
        Assert.Contains("covered by 'Low/Over'", Assert.Throws<UiClickException>(() => host.Click("Low/Under")).Message);
    }

    [Fact]
    public void A_non_interactable_group_blocks_what_is_below_and_nested_groups_and_their_alpha()
    {
        var clicks = new List<string>();
        CanvasGroup? outer = null, inner = null;
        Button? popupButton = null;
        using var host = TestHost.Started(_ =>
        {
            var main = Ui.Canvas("Main");
            Ui.Button(main, "Menu", "Menu", 500, 300, clicks: clicks);
            var popup = Ui.Canvas("Popup", 1);
            outer = popup.GameObject.AddComponent<CanvasGroup>();
            var box = Ui.Panel(popup, "Box", 400, 200, 480, 320);
            inner = box.GameObject.AddComponent<CanvasGroup>();
            popupButton = Ui.Button(box, "Yes", "Yes", 100, 100, clicks: clicks);
        });
        // Only the outer group is locked. The inner one stays unlocked, so the button is refused
        // purely because of its ancestor.
        outer!.Interactable = false;
        outer.Alpha = 0.5f;
        inner!.Alpha = 0.5f;
        // The button sits at 400 + 100, 200 + 100 = (500, 300), exactly over Menu on the canvas
        // below. An empty list therefore shows that the press was neither taken by the popup nor
        // passed through.
        host.ClickAt(popupButton!.RectTransform.ScreenRect.Center);
        Assert.Empty(clicks);   // the popup is locked and still shields the menu beneath it

        var list = new UiDrawList();
        // Outer 0.5 × inner 0.5 × disabled tint 0.5 = 0.125.
        host.Engine.Ui.BuildDrawList(list);
        // Group alphas multiply, and the locked button wears its disabled tint (alpha 0.5).
        Assert.Equal(0.125f, LastQuadAt(list, popupButton.RectTransform.ScreenRect).Color.A, 3);

        // An inner group cannot unlock what an outer one locks.
        inner.Interactable = true;
        Assert.False(host.IsClickable("Yes"));
        outer.Interactable = true;
        host.Click("Yes");
        // The popup is unlocked and still active here, so turning off raycast blocking is what
        // lets Menu be reached.
        outer.BlocksRaycasts = false;   // now the pointer goes through the whole popup
        host.Click("Menu");
        Assert.Equal(new[] { "Yes", "Menu" }, clicks);
    }

    /// <summary>Hides its object as soon as the pointer goes down on it: the press lands, the release finds nothing.</summary>
    private sealed class VanishOnPress : Script
    {
        protected internal override void OnUpdate()
        {
            // Acts only while the pointer is down, so the earlier IsClickable check leaves the
            // button visible and the hiding happens within Click itself.
            if (Engine.Input.PointerDown) GameObject.SetActive(false);
        }
    }

    [Fact]
    public void Click_fails_when_the_target_vanishes_between_press_and_release()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var b = Ui.Button(Ui.Canvas("C"), "Shy", "Shy", 100, 100, clicks: clicks);
            b.GameObject.AddComponent<VanishOnPress>();
        });
        Assert.True(host.IsClickable("Shy"));
        var ex = Assert.Throws<UiClickException>(() => host.Click("Shy"));
        // This failure is reported after the press went in, unlike the refusals that name an
        // obstacle beforehand.
        Assert.Contains("did not click it", ex.Message);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Searches from the end because later commands are drawn on top: when two buttons share a
    /// rectangle, as Menu and Yes do, the upper one is returned. The rectangle must match exactly,
    /// so a quad shrunk by press feedback is not found, and no match throws instead of returning a
    /// default command.
    /// </summary>
    internal static UiDrawCommand LastQuadAt(UiDrawList list, RectF rect)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Kind == UiDrawKind.Quad && list[i].Rect == rect) return list[i];
        throw new Xunit.Sdk.XunitException($"no quad at {rect}");
    }
}
