/*
 * Checks how key and gamepad presses are handed to buttons, hold buttons and the BackKey, and
 * which control wins when several could answer. The tests build a scene in the TestHost.Started
 * callback, make a press on the host, run Step so that the UI takes it in, and compare a list that
 * the listeners filled in order. Modal popups, focus and hidden or disabled controls change who
 * may answer. ShowLater brings a button up in a chosen frame, which KeyCarryTests uses to pin down
 * how long an unanswered press is kept.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

public class KeyboardTests
{
    /// <summary>
    /// Builds a menu with a default, a plain and a cancel button plus a BackKey, and a hidden popup
    /// on a higher canvas with a default and a cancel button of its own. The list receives button
    /// names in click order.
    /// </summary>
    private static HeadlessHost Menu(List<string> clicks, out Button play, out Button popupYes)
    {
        // A lambda cannot capture out parameters, so the buttons pass through locals, which the
        // callback has filled by the time Started returns.
        Button? p = null, y = null;
        var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Menu");
            p = Ui.Button(canvas, "Play", "Play", 100, 100, clicks: clicks);
            p.IsDefault = true;
            Ui.Button(canvas, "Shop", "Shop", 100, 200, clicks: clicks);
            Ui.Button(canvas, "Quit", "Quit", 100, 300, clicks: clicks).IsCancel = true;
            var back = canvas.GameObject.AddComponent<BackKey>();
            back.OnBack.AddListener(() => clicks.Add("back-key"));

            var popup = Ui.Canvas("Popup", 2);
            y = Ui.Button(popup, "Yes", "Yes", 600, 300, clicks: clicks);
            y.IsDefault = true;
            Ui.Button(popup, "No", "No", 900, 300, clicks: clicks).IsCancel = true;
            popup.GameObject.SetActive(false);
        });
        play = p!; popupYes = y!;
        return host;
    }

    [Fact]
    public void Enter_and_Esc_answer_the_top_most_default_and_cancel_buttons()
    {
        var clicks = new List<string>();
        using var host = Menu(clicks, out var play, out var yes);
        host.Tap(Key.Enter); host.Step();
        host.Tap(Key.Escape); host.Step();
        // There is no "back-key" entry: Escape goes to the BackKey only when no cancel button
        // takes it.
        Assert.Equal(new[] { "Play", "Quit" }, clicks);

        clicks.Clear();
        yes.Transform.Parent!.GameObject.SetActive(true);   // a popup's buttons beat the menu's
        host.Tap(Key.Space); host.Step();
        // Set straight on the input instead of tapped, so the test has to let the button go
        // itself.
        host.Engine.Input.SetGamepadButton(GamepadButton.East, true); host.Step();
        host.Engine.Input.SetGamepadButton(GamepadButton.East, false);
        Assert.Equal(new[] { "Yes", "No" }, clicks);

        // Alt+Enter is the full-screen switch, not a click.
        clicks.Clear();
        // Alt is released after Step, because it must still be down in the frame that looks at
        // Enter.
        host.Press(Key.LeftAlt); host.Tap(Key.Enter); host.Step(); host.Release(Key.LeftAlt);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Esc_falls_back_to_the_scenes_back_key_and_a_listener_fault_does_not_stop_the_frame()
    {
        var clicks = new List<string>();
        using var host = Menu(clicks, out _, out _);
        // With Quit inactive the menu has no cancel button left to take Escape.
        host.Find("Menu/Quit")!.SetActive(false);
        var back = host.Find("Menu")!.GetComponent<BackKey>()!;
        // The exception must not come out of Step or cost the other listener its call; it ends up
        // in the log under the component's event name.
        back.OnBack.AddListener(() => throw new InvalidOperationException("bad back"));
        host.Tap(Key.Escape); host.Step();
        Assert.Equal(new[] { "back-key" }, clicks);
        Assert.True(host.Log.Contains("(BackKey).OnBack"));
    }

    [Fact]
    public void Tab_moves_focus_over_clickable_buttons_and_arrows_follow_only_once_focused()
    {
        var clicks = new List<string>();
        using var host = Menu(clicks, out _, out _);
        host.Find("Menu/Shop")!.GetComponent<Button>()!.Interactable = false;   // skipped by focus

        host.Tap(Key.Down); host.Step();   // nothing focused yet: arrows belong to the game
        Assert.Null(host.Engine.Ui.Focused);
        host.Tap(Key.Tab); host.Step();
        Assert.Equal("Play", host.Engine.Ui.Focused?.Name);
        host.Tap(Key.Down); host.Step();
        Assert.Equal("Quit", host.Engine.Ui.Focused?.Name);
        host.Press(Key.LeftShift); host.Tap(Key.Tab); host.Step(); host.Release(Key.LeftShift);
        Assert.Equal("Play", host.Engine.Ui.Focused?.Name);
        host.Tap(Key.Up); host.Step();   // wraps round
        Assert.Equal("Quit", host.Engine.Ui.Focused?.Name);
        // Play is the default button, yet Enter clicks Quit: a focused button goes before the
        // default one.
        host.Tap(Key.Enter); host.Step();
        Assert.Equal(new[] { "Quit" }, clicks);
    }

    [Fact]
    public void A_buttons_own_key_clicks_it_and_takes_the_key_from_submit()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Play");
            var pick = Ui.Button(canvas, "Pick", "Pick", 100, 100, clicks: clicks);
            pick.SetKeys(Key.E);
            var jump = Ui.Button(canvas, "Jump", "Jump", 400, 100, clicks: clicks);
            jump.SetKeys(Key.Space);
            // Space also submits, so this default button would add its name if Jump's own key did
            // not come first.
            Ui.Button(canvas, "Other", "Other", 700, 100, clicks: clicks).IsDefault = true;
        });
        host.Tap(Key.E); host.Step();
        host.Tap(Key.Space); host.Step();
        Assert.Equal(new[] { "Pick", "Jump" }, clicks);

        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        // The key is drawn as a text item of its own, separate from the label "Pick".
        Assert.Contains(Enumerable.Range(0, list.Count), i => list[i].Kind == UiDrawKind.Text && list[i].Text == "E");

        host.Find("Play/Pick")!.GetComponent<Button>()!.Interactable = false;
        host.Tap(Key.E); host.Step();
        // A button that is not interactable ignores its key, so the count stays at the two earlier
        // clicks.
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_buttons_gamepad_buttons_click_it_once_per_press_and_only_while_it_is_shown()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Race");
            var left = Ui.Button(canvas, "Left", "Left", 100, 500, clicks: clicks);
            left.SetKeys(Key.Left);
            left.SetPadButtons(GamepadButton.LeftShoulder);
            var right = Ui.Button(canvas, "Right", "Right", 900, 500, clicks: clicks);
            right.SetPadButtons(GamepadButton.RightShoulder);
        });
        host.Tap(GamepadButton.RightShoulder); host.Step();
        host.Tap(GamepadButton.LeftShoulder); host.Step();
        // Held over three frames, the shoulder button is still one press. It gives the second Left
        // in the list, and the arrow key after it gives the third.
        host.Press(GamepadButton.LeftShoulder); host.Step(3); host.Release(GamepadButton.LeftShoulder); host.Step();
        host.Tap(Key.Left); host.Step();
        Assert.Equal(new[] { "Right", "Left", "Left", "Left" }, clicks);

        host.Find("Race/Right")!.SetActive(false);
        host.Tap(GamepadButton.RightShoulder); host.Step();
        // The hidden button adds nothing to the four clicks above.
        Assert.Equal(4, clicks.Count);
    }

    [Fact]
    public void A_hold_button_goes_down_and_up_with_pointer_or_key_and_never_sticks_when_hidden()
    {
        var log = new List<string>();
        HoldButton? brake = null;
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Play");
            var go = new GameObject("Brake", canvas.Transform);
            go.AddComponent<Image>().RectTransform.At(1000, 500, 160, 160);
            brake = go.AddComponent<HoldButton>();
            brake.SetKeys(Key.Space);
            brake.OnDown.AddListener(() => log.Add("down"));
            brake.OnUp.AddListener(() => log.Add("up"));
        });
        host.PressButton("Play/Brake");
        host.Step(3);
        Assert.True(brake!.IsHeld);
        Assert.Equal(0.94f, brake.RectTransform.FeedbackScale);
        host.ReleaseButton();
        // There is no Step in between: the scale is back to 1 by the time ReleaseButton returns.
        Assert.Equal(1f, brake.RectTransform.FeedbackScale);

        // The key stays down for two frames but must log a single "down".
        host.Press(Key.Space); host.Step(2);
        host.Release(Key.Space); host.Step();

        host.PressButton("Play/Brake");
        brake.GameObject.SetActive(false);   // hidden mid-press: it lets go
        // Hiding the button has already raised its up, so this release must not add another: three
        // presses make three down and up pairs.
        host.ReleaseButton();
        Assert.Equal(new[] { "down", "up", "down", "up", "down", "up" }, log);
    }

    [Fact]
    public void A_control_under_a_modal_backdrop_answers_neither_its_keys_nor_its_actions()
    {
        var clicks = new List<string>();
        var log = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Menu");
            Ui.Button(canvas, "Quit", "Quit", 100, 100, clicks: clicks).SetKeys(Key.Q);
            // In this scene E triggers PickUp and Space triggers Brake, as the second half of the
            // test shows.
            Ui.Button(canvas, "Pick", "Pick", 400, 100, clicks: clicks).SetActions(GameAction.PickUp);
            var go = new GameObject("Brake", canvas.Transform);
            go.AddComponent<Image>().RectTransform.At(700, 100, 160, 160);
            var brake = go.AddComponent<HoldButton>();
            brake.SetActions(GameAction.Brake);
            brake.OnDown.AddListener(() => log.Add("down"));
            var popup = Ui.Canvas("Popup", 5);
            // The backdrop covers the area of the menu's controls from a higher canvas. Ok belongs
            // to the same popup, so its key still works.
            Ui.Panel(popup, "Backdrop", 0, 0, 1280, 720).RectTransform.Modal = true;
            Ui.Button(popup, "Ok", "OK", 500, 500, clicks: clicks).SetKeys(Key.K);
        });
        host.Tap(Key.Q); host.Step();
        host.Tap(Key.E); host.Step();
        host.Press(Key.Space); host.Step(2); host.Release(Key.Space); host.Step();
        host.Tap(Key.K); host.Step();
        Assert.Equal(new[] { "Ok" }, clicks);
        Assert.Empty(log);

        // Repeats the same presses without the popup, which proves that the silence above came
        // from the backdrop and not from missing bindings.
        host.Find("Popup")!.SetActive(false);
        host.Tap(Key.Q); host.Step();
        host.Tap(Key.E); host.Step();
        host.Press(Key.Space); host.Step(2); host.Release(Key.Space); host.Step();
        Assert.Equal(new[] { "Ok", "Quit", "Pick" }, clicks);
        Assert.Equal(new[] { "down" }, log);
    }

    [Fact]
    public void Enter_and_escape_answer_a_modal_popup_or_nothing_never_the_default_and_cancel_buttons_under_it()
    {
        var clicks = new List<string>();
        var backs = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            // The pause panel (Resume is both its default and its cancel) with the options opened over it; the
            // options have neither (a page of switches and steppers).
            var canvas = Ui.Canvas("Pause");
            var resume = Ui.Button(canvas, "Resume", "Resume", 100, 100, clicks: clicks);
            resume.IsDefault = true; resume.IsCancel = true;
            canvas.GameObject.AddComponent<BackKey>().OnBack.AddListener(() => backs.Add("pause"));
            var options = Ui.Canvas("Options", 5);
            Ui.Panel(options, "Backdrop", 0, 0, 1280, 720).RectTransform.Modal = true;
            Ui.Button(options, "Music", "Music", 500, 500, clicks: clicks);
        });
        host.Tap(Key.Enter); host.Step(2);
        host.Tap(Key.Escape); host.Step(2);
        Assert.Empty(clicks);
        // Escape does not fall through to the BackKey under the popup either, even though the
        // popup has no cancel button to take it.
        Assert.Empty(backs);

        host.Find("Options")!.SetActive(false);
        host.Step();
        host.Tap(Key.Enter); host.Step(2);
        // One entry, not two: the Enter pressed under the popup is not made up for once it closes.
        Assert.Equal(new[] { "Resume" }, clicks);
    }

    [Fact]
    public void Under_a_modal_popup_the_focus_moves_among_the_popups_buttons_only()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Menu");
            Ui.Button(canvas, "Play", "Play", 100, 100, clicks: clicks);
            Ui.Button(canvas, "Quit", "Quit", 100, 300, clicks: clicks);
            var popup = Ui.Canvas("Popup", 5);
            Ui.Panel(popup, "Backdrop", 0, 0, 1280, 720).RectTransform.Modal = true;
            Ui.Button(popup, "Yes", "Yes", 500, 500, clicks: clicks);
            Ui.Button(popup, "No", "No", 800, 500, clicks: clicks);
            popup.GameObject.SetActive(false);
        });
        var ui = host.Engine.Ui;
        host.Tap(Key.Tab); host.Step();
        host.Tap(Key.Tab); host.Step();
        Assert.Equal("Quit", ui.Focused!.GameObject.Name);

        host.Find("Popup")!.SetActive(true);
        host.Step();
        host.Tap(Key.Enter); host.Step(2);
        Assert.Empty(clicks);   // the focus under the popup went with it
        var seen = new List<string>();
        // Four presses over two buttons: the first lands on Yes, and the third shows the focus
        // wrapping within the popup instead of reaching Play or Quit.
        for (int i = 0; i < 4; i++) { host.Tap(GamepadButton.DpadDown); host.Step(); seen.Add(ui.Focused!.GameObject.Name); }
        Assert.Equal(new[] { "Yes", "No", "Yes", "No" }, seen);
        // South clicks the focused button, and the four moves above ended on No.
        host.Tap(GamepadButton.South); host.Step();
        Assert.Equal(new[] { "No" }, clicks);
    }
}

/// <summary>
/// Activates Target from inside a frame's update, so that a test can pick the exact frame in which
/// a button appears. Target must be set before the count runs out.
/// </summary>
public class ShowLater : Script
{
    public GameObject? Target;
    /// <summary>
    /// Negative means idle; a test starts the countdown by setting 0 or more.
    /// </summary>
    public int InFrames = -1;

    protected internal override void OnUpdate()
    {
        if (InFrames < 0) return;
        // The test reads the value before lowering it. From 2, the updates see 2, 1 and 0, so the
        // third one shows the target; the count is then -1 and the script is idle again.
        if (InFrames-- == 0) Target!.SetActive(true);
    }
}

/// <summary>
/// Covers presses that arrive around the moment their button appears: one made in that very frame
/// still counts, an older one is dropped, and an answered one is not used twice.
/// </summary>
public class KeyCarryTests
{
    // frames after the press at which the button shows (0: the very frame of the press), whether it is clicked
    [Theory]
    [InlineData(0, Key.Enter, true)]
    [InlineData(0, Key.Space, true)]
    [InlineData(0, Key.Escape, true)]
    [InlineData(0, Key.K, true)]      // the button's own key
    [InlineData(1, Key.Enter, false)] // a press is kept one frame, never longer
    [InlineData(2, Key.K, false)]
    public void A_press_made_as_its_button_comes_up_is_not_lost(int showAfter, Key key, bool clicked)
    {
        var clicks = new List<string>();
        ShowLater? later = null;
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Popup");
            var b = Ui.Button(canvas, "Ok", "OK", 500, 300, clicks: clicks);
            // The button gets just the role that the tested key needs, so a click can come by one
            // route and no other.
            b.IsDefault = key is Key.Enter or Key.Space;
            b.IsCancel = key == Key.Escape;
            if (key == Key.K) b.SetKeys(Key.K);
            b.GameObject.SetActive(false);
            later = new GameObject("Driver").AddComponent<ShowLater>();
            later.Target = b.GameObject;
        });
        // Runs one frame with the counter idle and the button hidden, before the press is made.
        host.Step();
        later!.InFrames = showAfter;
        host.Tap(key);
        // With showAfter at 2 the button appears in the third frame, which leaves a fourth in
        // which a press kept too long would click it.
        host.Step(4);
        Assert.Equal(clicked ? new[] { "Ok" } : Array.Empty<string>(), clicks);
    }

    [Fact]
    public void A_press_a_button_answered_is_not_offered_again()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Menu");
            Ui.Button(canvas, "Play", "Play", 100, 100, clicks: clicks).IsDefault = true;
        });
        host.Step();
        host.Tap(Key.Enter);
        // The frames after the click matter: a press kept for a late button would click Play a
        // second time here.
        host.Step(3);
        Assert.Equal(new[] { "Play" }, clicks);
    }
}
