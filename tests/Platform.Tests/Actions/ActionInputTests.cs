/*
 * Checks that game actions follow their bindings from raw input up to the buttons on screen. The
 * first two tests feed an InputState by hand and must call EndFrame themselves to move from one
 * frame to the next; the last two start a host with a small canvas, and stepping it lets the
 * buttons see the input. Clicks and hold events are collected in lists, so order and number are
 * both compared.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.UI;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.Actions;

/// <summary>Actions read through their bindings: by the input snapshot, by buttons that carry them, by a driver.</summary>
public class ActionInputTests
{
    [Fact]
    public void An_action_is_pressed_once_and_released_once_whichever_of_its_keys_and_pad_buttons_hold_it()
    {
        var input = new InputState();
        var seen = new List<string>();
        // Reads the action as a game frame would, then ends the frame, so a press or release is
        // seen by one call only. A call adds one entry, or two when the state has just changed.
        void Frame()
        {
            if (input.WasPressed(GameAction.Run)) seen.Add("pressed");
            if (input.WasReleased(GameAction.Run)) seen.Add("released");
            seen.Add(input.IsDown(GameAction.Run) ? "down" : "up");
            input.EndFrame();
        }
        input.SetKey(Key.LeftShift, true); Frame();
        input.SetKey(Key.RightShift, true); Frame();      // a second key while the first holds: no new press
        input.SetKey(Key.LeftShift, false); Frame();      // still held by the other
        input.SetGamepadButton(GamepadButton.LeftShoulder, true); Frame();
        // The pad button went down one line earlier, so the action passes from key to pad without
        // a release.
        input.SetKey(Key.RightShift, false); Frame();
        input.SetGamepadButton(GamepadButton.LeftShoulder, false); Frame();
        // Six frames give eight entries: the first adds pressed and down, the next four add down,
        // and the last adds released and up.
        Assert.Equal(["pressed", "down", "down", "down", "down", "down", "released", "up"], seen);

        // Moved to J: Shift no longer runs, J does.
        seen.Clear();
        // The new key takes the place of the action's first key, Left Shift; Right Shift stays
        // bound as the second, so the check below uses the left one.
        input.Bindings.BindKey(GameAction.Run, Key.J);
        input.SetKey(Key.LeftShift, true); Frame();
        input.SetKey(Key.LeftShift, false); Frame();
        input.SetKey(Key.J, true); Frame();
        Assert.Equal(["up", "up", "pressed", "down"], seen);
        // A key stays a key: the physical reads do not follow the bindings.
        Assert.True(input.IsDown(Key.J));
    }

    [Fact]
    public void A_caught_press_reaches_no_reader_until_it_is_let_go_and_only_one_is_caught()
    {
        var input = new InputState();
        input.BeginCapture();
        input.SetKey(Key.E, true);
        Assert.Equal(Key.E, input.CapturedKey);
        // The catch hides the key from physical reads as well as from the action bound to it.
        Assert.False(input.WasPressed(Key.E) || input.IsDown(Key.E) || input.WasPressed(GameAction.PickUp));
        input.EndFrame();
        input.SetKey(Key.E, true);   // the window reports held keys every frame
        Assert.False(input.IsDown(Key.E));
        // The release belongs to the caught press, so it is hidden too; a reader would otherwise
        // see a release with no press before it.
        input.SetKey(Key.E, false);
        Assert.False(input.WasReleased(Key.E));
        input.EndFrame();
        // One press only: the next one is the game's again.
        input.SetKey(Key.E, true);
        // The catch ended with that one press, without a call to EndCapture.
        Assert.True(input.WasPressed(GameAction.PickUp));
        input.EndFrame();
        input.SetKey(Key.E, false);

        input.BeginCapture();
        input.SetGamepadButton(GamepadButton.North, true);
        Assert.Equal(GamepadButton.North, input.CapturedPad);
        Assert.False(input.IsDown(GameAction.Water));
        // A caught pad button still counts as use of the pad, although no action saw it.
        Assert.True(input.PadInUse);
        // Ending the catch also clears what it caught, so the result has to be read first.
        input.EndCapture();
        Assert.Null(input.CapturedPad);
    }

    [Fact]
    public void Buttons_answer_the_keys_their_actions_are_bound_to_and_a_binding_beats_a_shortcut()
    {
        var clicks = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Play");
            Ui.Button(canvas, "Pick", "Pick", 100, 500, clicks: clicks).SetActions(GameAction.PickUp);
            // A menu shortcut on K, drawn above the pick button.
            Ui.Button(canvas, "Home", "Home", 900, 500, clicks: clicks).SetKeys(Key.K);
        });
        var pick = host.Find("Play/Pick")!.GetComponent<Button>()!;
        // E and West are the default key and pad button of PickUp.
        host.Tap(Key.E); host.Step();
        host.Tap(GamepadButton.West); host.Step();
        Assert.Equal(["Pick", "Pick"], clicks);
        Assert.Equal("E", pick.BadgeLabel);

        clicks.Clear();
        host.Engine.Input.Bindings.BindKey(GameAction.PickUp, Key.K);
        host.Engine.Input.Bindings.BindPad(GameAction.PickUp, GamepadButton.North);
        // E is no longer bound to PickUp and must add nothing. The two clicks expected below come
        // from K, which goes to Pick although Home has it as a shortcut, and from North.
        host.Tap(Key.E); host.Step();
        host.Tap(Key.K); host.Step();
        host.Tap(GamepadButton.North); host.Step();
        Assert.Equal(["Pick", "Pick"], clicks);
        Assert.Equal("K", pick.BadgeLabel);
        Assert.Equal("Y", host.Engine.Ui.HintOf(pick));   // the pad was used last

        // A driver asks for the action, whatever it is bound to.
        clicks.Clear();
        // A driven action stays down until it is driven false; the step after each call lets the
        // button see press and release, which make one click.
        host.Engine.Input.Drive(GameAction.PickUp, true); host.Step();
        host.Engine.Input.Drive(GameAction.PickUp, false); host.Step();
        Assert.Equal(["Pick"], clicks);
    }

    [Fact]
    public void A_hold_button_is_held_by_its_actions_keys_pad_buttons_and_driver()
    {
        var log = new List<string>();
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Ride");
            var go = new GameObject("Brake", canvas.Transform);
            go.AddComponent<Image>().RectTransform.At(1000, 500, 160, 160);
            var brake = go.AddComponent<HoldButton>();
            // Either action holds the button. Down reaches it through MoveBack, since the default
            // key of Brake is Space.
            brake.SetActions(GameAction.MoveBack, GameAction.Brake);
            brake.OnDown.AddListener(() => log.Add("down"));
            brake.OnUp.AddListener(() => log.Add("up"));
        });
        // Held for two frames, yet the button reports down once and up once.
        host.Press(Key.Down); host.Step(2); host.Release(Key.Down); host.Step();
        host.Press(GamepadButton.West); host.Step(2); host.Release(GamepadButton.West); host.Step();
        host.Engine.Input.Drive(GameAction.Brake, true); host.Step(2);
        // Lets go of driven actions without naming them, and the button must report up just as for
        // a key.
        host.Engine.Input.ReleaseDriven(); host.Step();
        Assert.Equal(["down", "up", "down", "up", "down", "up"], log);
    }
}
