/*
 * Drives the options panel's controls page in a headless game and checks that a new binding is
 * shown on its button, obeyed in play and still there after a restart. A test opens the panel from
 * the pause popup or from the main menu, passes that panel's path to Rebind or RebindPad, then
 * compares the button labels with what GameOptions and the input bindings hold. The two helpers
 * check that the question came up but not that the answer was taken, so refused keys go through
 * them as well. Restart tests close one host before they open the next on the same data folder.
 */
using System.Numerics;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>The options panel's controls page: actions moved to other keys and pad buttons by its buttons, then played with.</summary>
public class ControlsTests
{
    /// <summary>
    /// The same panel hangs under a different canvas in each place, so the helpers below take its
    /// path as a prefix. A test must pass the one that matches how it opened the panel.
    /// </summary>
    private const string MenuPanel = "PopupCanvas/" + OptionsPanel.Name;
    private const string PausePanel = "Subcanvas/" + OptionsPanel.Name;
    private const string Rows = "/Card/ControlsPage/Bindings/";

    /// <summary>
    /// Row buttons are named by the action's index in GameOptions.Actions, so the first entry has
    /// Key0 and Pad0. Looking the index up keeps the tests right when the table is reordered. An
    /// action missing from the table gives -1, and the path then ends in Key-1.
    /// </summary>
    private static int Row(GameAction a) => Array.FindIndex(GameOptions.Actions, x => x.Action == a);

    private static string KeyButton(string panel, GameAction a) => panel + Rows + "Key" + Row(a);
    private static string PadButton(string panel, GameAction a) => panel + Rows + "Pad" + Row(a);
    /// <summary>
    /// Reads the text the player sees on the button, such as "L-Shift", which is not the enum's
    /// name LeftShift.
    /// </summary>
    private static string Label(HeadlessHost host, string button) => host.Find(button + "/Label")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Needs a level in play with no popup open. Each click is followed by a frame, so that what it
    /// opened is there before the next click looks for a button on it.
    /// </summary>
    private static void OpenFromPause(LevelHost h)
    {
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Options");
        h.Host.Step();
        h.Host.Click(PausePanel + "/Card/ControlsTab");
        h.Host.Step();
    }

    /// <summary>
    /// Undoes OpenFromPause from the top down: the options panel lies over the pause popup, so Done
    /// has to come before Resume. Play runs again afterwards, which Moved needs to see the dog
    /// walk.
    /// </summary>
    private static void BackToPlay(LevelHost h)
    {
        h.Host.Click(PausePanel + "/Card/Done");
        h.Host.Step();
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();
    }

    /// <summary>
    /// Needs the main menu to be reached already. Leaves the controls page open, with paths that
    /// start with MenuPanel.
    /// </summary>
    private static void OpenFromMenu(MenuHost m)
    {
        m.Host.Click("MainCanvas/OptionsButton");
        m.Host.Step();
        m.Host.Click(MenuPanel + "/Card/ControlsTab");
        m.Host.Step();
    }

    /// <summary>Clicks the action's key button and answers the question with <paramref name="key"/>.</summary>
    private static void Rebind(HeadlessHost host, string panel, GameAction a, Key key)
    {
        host.Click(KeyButton(panel, a));
        host.Step();
        // The question must be up before the key is tapped, or the key would go to the panel or
        // the game and a later check would fail for a misleading reason.
        Assert.True(host.Find(panel + "/Listening")!.ActiveInHierarchy);
        host.Tap(key);
        host.Step(2);
    }

    /// <summary>
    /// The pad's counterpart of Rebind: it clicks the row's Pad button and answers with a gamepad
    /// button. The click itself does not come from the pad, so focus plays no part here.
    /// </summary>
    private static void RebindPad(HeadlessHost host, string panel, GameAction a, GamepadButton button)
    {
        host.Click(PadButton(panel, a));
        host.Step();
        Assert.True(host.Find(panel + "/Listening")!.ActiveInHierarchy);
        host.Tap(button);
        host.Step(2);
    }

    [Fact]
    public void Moved_keys_walk_and_pause_the_old_keys_do_not_and_defaults_bring_them_back()
    {
        // Both hosts below get this folder. The second one can know about J only from what the
        // first one stored there.
        string dir = TempData.NewDir();
        using (var h = new LevelHost(16, dir: dir))
        {
            h.StartPlay();
            Scenario.Step("pause, options, controls: Forward moves to J, Pause to K", () =>
            {
                OpenFromPause(h);
                Rebind(h.Host, PausePanel, GameAction.MoveForward, Key.J);
                Rebind(h.Host, PausePanel, GameAction.Pause, Key.K);
                Assert.False(h.Shown(PausePanel + "/Listening"));
                Assert.Equal("J", Label(h.Host, KeyButton(PausePanel, GameAction.MoveForward)));
                Assert.Equal("K", Label(h.Host, KeyButton(PausePanel, GameAction.Pause)));
                BackToPlay(h);
            });
            Scenario.Step("W leaves the dog where it is, J walks it; the pause button says K, and K pauses", () =>
            {
                // The two limits lie far apart on purpose: under 0.2 allows for a little drift,
                // over 2 can only be a real walk. W is tried as well as J, since a binding that
                // was added instead of moved would pass the J check alone.
                Assert.True(Moved(h, Key.W) < 0.2f);
                Assert.True(Moved(h, Key.J) > 2f);
                Assert.Equal("K", h.Host.Find("PlayCanvas/PauseButton")!.GetComponent<Button>()!.BadgeLabel);
                // P is tapped first, while the popup is closed. If it still paused, the popup
                // would show here, and the tap on K after it would close the popup instead of
                // opening it.
                h.Host.Tap(Key.P);
                h.Host.Step(2);
                Assert.False(h.Shown("Subcanvas/Pause_PopUp"));
                h.Host.Tap(Key.K);
                h.Host.Step(2);
                Assert.True(h.Shown("Subcanvas/Pause_PopUp"));
                // K resumes too: the pause panel's Resume is the same action.
                Assert.Equal("K", h.Host.Find("Subcanvas/Pause_PopUp/Card/Resume")!.GetComponent<Button>()!.BadgeLabel);
                h.Host.Tap(Key.K);
                h.Host.Step(2);
                Assert.False(h.Shown("Subcanvas/Pause_PopUp"));
            });
        }
        using (var h = new LevelHost(16, dir: dir))
        {
            h.StartPlay();
            Scenario.Step("after a restart J still walks, and Defaults gives W back", () =>
            {
                // Nothing has been rebound in this host, so a walk on J proves that the stored
                // binding is in force from the start of play and not only once the options are
                // opened.
                Assert.True(Moved(h, Key.J) > 2f);
                OpenFromPause(h);
                h.Host.Click(PausePanel + "/Card/ControlsPage/ResetKeys");
                // The label is read straight after the click, with no further step in the test, so
                // Defaults has to refresh the rows as part of handling that click.
                Assert.Equal("W", Label(h.Host, KeyButton(PausePanel, GameAction.MoveForward)));
                BackToPlay(h);
                Assert.True(Moved(h, Key.W) > 2f);
                // The other half of the reset: J must let go of the walk when W takes it back, or
                // both keys would move the dog.
                Assert.True(Moved(h, Key.J) < 0.2f);
            });
        }
    }

    [Fact]
    public void Moving_an_action_onto_a_key_in_use_swaps_the_two_and_leaves_actions_used_elsewhere_alone()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        OpenFromMenu(m);
        // Run and Water are both wanted on foot: Run takes F, Water takes Run's old Shift.
        Rebind(m.Host, MenuPanel, GameAction.Run, Key.F);
        Assert.Equal("F", Label(m.Host, KeyButton(MenuPanel, GameAction.Run)));
        Assert.Equal("L-Shift", Label(m.Host, KeyButton(MenuPanel, GameAction.Water)));
        // Pick up takes Q; leaning left on the zipline never meets it and keeps Q.
        Rebind(m.Host, MenuPanel, GameAction.PickUp, Key.Q);
        Assert.Equal("Q", Label(m.Host, KeyButton(MenuPanel, GameAction.PickUp)));
        Assert.Equal("Q", Label(m.Host, KeyButton(MenuPanel, GameAction.LeanLeft)));
        // The same for pad buttons: Pick up takes Water's Y, Water gets X; the vehicle reset keeps its Y.
        RebindPad(m.Host, MenuPanel, GameAction.PickUp, GamepadButton.North);
        Assert.Equal("Y", Label(m.Host, PadButton(MenuPanel, GameAction.PickUp)));
        Assert.Equal("X", Label(m.Host, PadButton(MenuPanel, GameAction.Water)));
        Assert.Equal("Y", Label(m.Host, PadButton(MenuPanel, GameAction.Reset)));
        // Labels could be right while the bindings are not, so the end state is read from the
        // options too. KeyFor gives a single key even where an action has several: Run starts with
        // LeftShift and RightShift, and LeftShift is the one it reports and the swap hands to
        // Water.
        var o = GameOptions.Of(m.Host.Engine);
        Assert.Equal((Key.F, Key.LeftShift, Key.Q), (o.KeyFor(GameAction.Run), o.KeyFor(GameAction.Water), o.KeyFor(GameAction.PickUp)));
    }

    /// <summary>
    /// The note tells the two outcomes apart. With a text, the key is refused and the question
    /// stays open to show why; with null, the question closes. In both cases Run keeps LeftShift.
    /// </summary>
    [Theory]
    [InlineData(Key.F11, "F11 is kept for the game")]
    [InlineData(Key.Enter, "Enter is kept for the game")]
    [InlineData(Key.F3, "F3 is kept for the game")]
    [InlineData(Key.F12, "F12 is kept for the game")]
    [InlineData(Key.Escape, null)]   // cancels the question
    public void A_key_the_game_keeps_is_never_taken_for_an_action(Key key, string? note)
    {
        using var m = new MenuHost();
        m.ReachMenu();
        OpenFromMenu(m);
        Rebind(m.Host, MenuPanel, GameAction.Run, key);
        Assert.Equal(Key.LeftShift, GameOptions.Of(m.Host.Engine).KeyFor(GameAction.Run));
        // One line covers both outcomes: F11 has a note, so the question must still be showing;
        // Escape has none, so it must be gone.
        Assert.Equal(note != null, m.Shown(MenuPanel + "/Listening"));
        if (note != null) Assert.Equal(note, m.TextOf(MenuPanel + "/Listening/Card/Note"));
        Assert.True(m.Shown(MenuPanel));   // Esc only cancelled the question
        Assert.Equal("L-Shift", Label(m.Host, KeyButton(MenuPanel, GameAction.Run)));
    }

    /// <summary>
    /// Same scheme as for the keys: a note means refused and still asking, null means cancelled.
    /// Pick up starts on West and must end there in all three cases.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.South, "A is kept for the game")]
    [InlineData(GamepadButton.DpadUp, "D↑ is kept for the game")]
    [InlineData(GamepadButton.East, null)]   // B cancels the question, as Esc does
    public void A_pad_button_the_game_keeps_is_never_taken_for_an_action(GamepadButton button, string? note)
    {
        using var m = new MenuHost();
        m.ReachMenu();
        OpenFromMenu(m);
        RebindPad(m.Host, MenuPanel, GameAction.PickUp, button);
        Assert.Equal(GamepadButton.West, GameOptions.Of(m.Host.Engine).PadFor(GameAction.PickUp));
        Assert.Equal(note != null, m.Shown(MenuPanel + "/Listening"));
        if (note != null) Assert.Equal(note, m.TextOf(MenuPanel + "/Listening/Card/Note"));
        Assert.True(m.Shown(MenuPanel));
    }

    [Fact]
    public void The_key_caught_for_a_binding_works_nothing_else_on_the_screen()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        OpenFromMenu(m);
        // Q is the menu's Exit under the panel, Backspace the page's own Defaults.
        Rebind(m.Host, MenuPanel, GameAction.PickUp, Key.Q);
        Rebind(m.Host, MenuPanel, GameAction.Water, Key.Backspace);
        // A few more frames give a late reaction, such as the exit popup opening, time to appear
        // before it is ruled out.
        m.Host.Step(5);
        Assert.False(m.Shown("ExitCanvas/ExitPopup"));
        var o = GameOptions.Of(m.Host.Engine);
        // This also rules out Backspace having worked as Defaults: a reset would have put Pick up
        // back on E and Water back on F.
        Assert.Equal((Key.Q, Key.Backspace), (o.KeyFor(GameAction.PickUp), o.KeyFor(GameAction.Water)));
        Assert.True(m.Shown(MenuPanel));
        // Nor do the menu's own keys reach it from under the panel: Q (Exit) and G (More games).
        m.Host.Tap(Key.Q); m.Host.Step(3);
        m.Host.Tap(Key.G); m.Host.Step(3);
        Assert.False(m.Shown("ExitCanvas/ExitPopup"));
        // More games shows itself as an address opened on the device, not as a panel, so the
        // device's list is what has to stay empty.
        Assert.Empty(m.Host.Device.OpenedAddresses);
        Assert.True(m.Shown(MenuPanel));
    }

    [Fact]
    public void A_pad_player_moves_a_pad_button_with_the_pad_alone()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        OpenFromMenu(m);
        // The button is looked up once and later compared by reference with the focused one, so
        // the test checks this very button and not one with the same label.
        var row = m.Host.Find(PadButton(MenuPanel, GameAction.PickUp))!.GetComponent<Button>()!;
        // The d-pad walks the panel's buttons only, never the menu's behind it.
        for (int i = 0; i < 60 && m.Host.Engine.Ui.Focused != row; i++)
        {
            m.Host.Tap(GamepadButton.DpadDown);
            m.Host.Step();
            Assert.StartsWith(MenuPanel, m.Host.Engine.Ui.Focused!.GameObject.Path);
        }
        // The loop stops after 60 presses at the latest. If the d-pad cannot reach the row, the
        // test fails here instead of running on without end.
        Assert.Same(row, m.Host.Engine.Ui.Focused);
        m.Host.Tap(GamepadButton.South);
        m.Host.Step(2);
        // South opens the question and is itself a button the game keeps. The question must come
        // up unanswered, waiting for the next press, and not take the press that opened it.
        Assert.True(m.Shown(MenuPanel + "/Listening"));
        Assert.Equal("Press a pad button for \"Pick up\"", m.TextOf(MenuPanel + "/Listening/Card/Ask"));
        m.Host.Tap(GamepadButton.North);
        m.Host.Step(2);
        Assert.False(m.Shown(MenuPanel + "/Listening"));
        Assert.Equal("Y", Label(m.Host, PadButton(MenuPanel, GameAction.PickUp)));
        // B leaves the panel as Esc does.
        m.Host.Tap(GamepadButton.East);
        m.Host.Step(2);
        Assert.False(m.Shown(MenuPanel));
    }

    [Fact]
    public void A_pad_button_moved_in_the_options_opens_the_gate_and_its_hint_follows()
    {
        string dir = TempData.NewDir();
        using (var h = new LevelHost(16, dir: dir))
        {
            h.StartPlay();
            Scenario.Step("pause, options, controls: Pick up moves to the pad's Y", () =>
            {
                OpenFromPause(h);
                RebindPad(h.Host, PausePanel, GameAction.PickUp, GamepadButton.North);
                Assert.Equal("Y", Label(h.Host, PadButton(PausePanel, GameAction.PickUp)));
                BackToPlay(h);
            });
            // Level 16 is the one both hosts load, and its transform is the root handed to WalkTo
            // with the gate's coordinates.
            var root = h.Gm.Levels[16].Transform;
            Scenario.Step("at the gate X does nothing, Y pushes it open", () =>
            {
                // Stops one unit short of GateZone.Z. The short run after it gives the gate's
                // button time to appear.
                h.WalkTo(h.Gm.Dog, root, Level16.GateZone.X, Level16.GateZone.Z - 1);
                h.Host.Run(0.3f);
                var gate = h.Host.Find("PlayCanvas/GateZoneButton")!.GetComponent<Button>()!;
                // X has to be tried before Y, because Y opens the gate and takes the button away.
                // The tap also puts the pad in use, so the hint read below names a pad button and
                // not a key.
                h.Host.Tap(GamepadButton.West);
                h.Host.Step(2);
                Assert.True(gate.GameObject.ActiveInHierarchy);
                Assert.Equal("Y", h.Host.Engine.Ui.HintOf(gate));
                h.Host.Tap(GamepadButton.North);
                h.Host.Step();
                Assert.False(gate.GameObject.ActiveInHierarchy);
            });
        }
        // Play is not started here: the stored buttons must be in force as soon as the host is up.
        using var again = new LevelHost(16, dir: dir);
        Assert.Equal(GamepadButton.North, GameOptions.Of(again.Host.Engine).PadFor(GameAction.PickUp));
        // Water was never rebound by hand. It had North, which Pick up took, and got Pick up's
        // West in exchange; both halves of the swap must be stored.
        Assert.Equal(GamepadButton.West, GameOptions.Of(again.Host.Engine).PadFor(GameAction.Water));
    }

    /// <summary>
    /// Lies beside the test binaries. The test works on a copy, because the game writes to its
    /// options folder and the stored old form must survive for the next run.
    /// </summary>
    private static readonly string OldOptions = Path.Combine(AppContext.BaseDirectory, "Fixtures", "options-before-actions");

    /// <summary>What the fixture's player chose, through the controls page of the version that wrote it.</summary>
    private static readonly (GameAction Action, Key[] Keys)[] OldChoices =
    [
        (GameAction.MoveForward, [Key.J, Key.Up]),
        (GameAction.Run, [Key.F, Key.RightShift]),
        (GameAction.PickUp, [Key.Q]),
        (GameAction.Water, [Key.LeftShift]),
        (GameAction.Brake, [Key.LeftControl]),
    ];

    [Fact]
    public void An_options_file_from_before_actions_had_names_keeps_every_key_the_player_chose()
    {
        // Written by the game when an action was the key that did it by default ("W=J;J=W"): its journal holds
        // Forward moved to J, Pick up to Q, Brake to L-Ctrl, Run onto Water's F, and the music at 70 %.
        string dir = TempData.NewDir();
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(OldOptions)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        // The first run finds the old form and converts it. The second finds only what the first
        // one wrote, so it checks that the new form reads back to the same bindings.
        for (int run = 0; run < 2; run++)
        {
            using var m = new MenuHost(dir: dir);
            m.ReachMenu();
            var o = GameOptions.Of(m.Host.Engine);
            var b = m.Host.Engine.Input.Bindings;
            Assert.Equal(70, o.MusicVolume);
            foreach (var (action, _) in GameOptions.Actions)
            {
                // Find returns an empty tuple for an action that is not listed, so its Keys are
                // null and the defaults are expected instead. This way every action is checked,
                // not just the five that were changed.
                var chosen = Array.Find(OldChoices, c => c.Action == action).Keys ?? ActionBindings.DefaultKeys(action).ToArray();
                Assert.Equal(chosen, b.Keys(action).ToArray());
                Assert.True(b.PadsAreDefault(action), action + " lost its pad buttons");
            }
            // Read once, then kept in the new form only.
            Assert.False(o.Store.HasKey(GameOptions.OldKeysKey));
            // Only actions that differ from their defaults are written, each with its full list of
            // keys. Forward had its first key moved to J and keeps its second, hence "J,Up".
            Assert.Equal("MoveForward=J,Up;Run=F,RightShift;PickUp=Q;Water=LeftShift;Brake=LeftControl", o.Store.GetString(GameOptions.KeyBindingsKey));
            OpenFromMenu(m);
            Assert.Equal("J", Label(m.Host, KeyButton(MenuPanel, GameAction.MoveForward)));
            Assert.Equal("L-Ctrl", Label(m.Host, KeyButton(MenuPanel, GameAction.Brake)));
        }
    }

    [Fact]
    public void Stored_bindings_that_make_no_sense_are_left_out_and_the_rest_is_kept()
    {
        // The strings are written through a separate store on the same folder and file name before
        // the game reads its options, so they arrive as a damaged or hand-edited file would.
        using var m = new MenuHost(before: h =>
        {
            var store = new Platform.Settings.SettingsStore(h.Settings.Folder, h.Log, GameOptions.FileName);
            // Entries are split by semicolons, and keys within one by commas. Each is judged by
            // itself: "MoveBack=Enter,H" loses the reserved Enter and keeps H, while
            // "LeanLeft=Q,Q,Z,Y,X" drops the second Q, then stops at three, leaving Q, Z, Y.
            store.SetString(GameOptions.KeyBindingsKey,
                "MoveForward=J,Up;Confirm=K;Nonsense=X;PickUp=Escape;Water=;Run=7;5=K;LeanLeft=Q,Q,Z,Y,X;MoveBack=Enter,H;Camera=NotAKey");
            // Pads follow the same rules except for an empty list: "Water=" among the keys falls
            // back to F, but "Run=" here leaves Run with no pad button at all.
            store.SetString(GameOptions.PadBindingsKey, "PickUp=South;Water=North,North;Pause=West;Camera=Bogus;Run=");
        });
        m.ReachMenu();
        var b = m.Host.Engine.Input.Bindings;
        Key[] Keys(GameAction a) => b.Keys(a).ToArray();
        GamepadButton[] Pads(GameAction a) => b.Pads(a).ToArray();
        Assert.Equal([Key.J, Key.Up], Keys(GameAction.MoveForward));
        Assert.Equal([Key.Enter, Key.Space], Keys(GameAction.Confirm));       // fixed
        Assert.Equal([Key.E], Keys(GameAction.PickUp));                       // only a reserved key: the default stays
        Assert.Equal([Key.F], Keys(GameAction.Water));                        // an action never goes without a key
        Assert.Equal([Key.LeftShift, Key.RightShift], Keys(GameAction.Run));  // numbers are not key names
        Assert.Equal([Key.Q, Key.Z, Key.Y], Keys(GameAction.LeanLeft));       // once each, three at most
        Assert.Equal([Key.H], Keys(GameAction.MoveBack));
        Assert.Equal([Key.C], Keys(GameAction.Camera));
        Assert.Equal([GamepadButton.West], Pads(GameAction.PickUp));
        Assert.Equal([GamepadButton.North], Pads(GameAction.Water));
        // Pause and Pick up both end on West. Reading stored bindings does not swap clashing
        // actions as rebinding on the page does.
        Assert.Equal([GamepadButton.West], Pads(GameAction.Pause));
        Assert.Equal([GamepadButton.Select], Pads(GameAction.Camera));
        Assert.Empty(Pads(GameAction.Run));                                   // a pad button given away
    }

    /// <summary>Holds <paramref name="key"/> for a second of play and tells how far the dog went.</summary>
    private static float Moved(LevelHost h, Key key)
    {
        var dog = h.Gm.Dog.Transform;
        var from = dog.Position;
        h.Host.Press(key);
        h.Host.Run(1f);
        h.Host.Release(key);
        // The dog is given half a second to come to rest, and what it covers then counts too. Play
        // must not be paused, or the result says nothing about the key.
        h.Host.Run(0.5f);
        // Height is left out, so a slope or a drop does not count as walking: from (1, 0, 2) to
        // (4, 5, 6) gives 5, from 3 along X and 4 along Z.
        return Vector3.Distance(new Vector3(from.X, 0, from.Z), new Vector3(dog.Position.X, 0, dog.Position.Z));
    }
}
