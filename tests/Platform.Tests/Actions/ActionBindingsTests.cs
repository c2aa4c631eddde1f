using Morvane.Platform.Input;

namespace Morvane.Platform.Tests.Actions;

/// <summary>The binding table: what moving an action onto a key or pad button does to the others.</summary>
public class ActionBindingsTests
{
    private static readonly GameAction[] Movable = Enumerable.Range(1, (int)GameAction.Count - 1)
        .Select(i => (GameAction)i).Where(ActionBindings.IsRemappable).ToArray();

    public static TheoryData<GameAction, Key, string> KeyMoves => new()
    {
        // action, new key, the keys of every action that changed, as "Action=keys" in order
        { GameAction.MoveForward, Key.J, "MoveForward=J,Up" },
        // Both wanted on foot: Water takes Run's old key.
        { GameAction.Run, Key.F, "Run=F,RightShift Water=LeftShift" },
        // The zipline's lean never meets picking up: both may have Q.
        { GameAction.PickUp, Key.Q, "PickUp=Q" },
        // An arrow that was only a second key of Forward goes; Forward keeps W.
        { GameAction.PickUp, Key.Up, "MoveForward=W PickUp=Up" },
        // An action's own second key becomes its first.
        { GameAction.MoveForward, Key.Up, "MoveForward=Up" },
        // Riding meets riding: the lean takes the brake's Space.
        { GameAction.Brake, Key.Q, "Brake=Q LeanLeft=Space" },
        // Mission info (all of play) takes E; lean right, which shares E with pick up but meets mission info on the
        // zipline, takes I in turn: E and I swap for everything they would clash in.
        { GameAction.PickUp, Key.I, "PickUp=I MissionInfo=E LeanRight=I" },
        { GameAction.Reset, Key.R, "" },
    };

    [Theory]
    [MemberData(nameof(KeyMoves))]
    public void Moving_an_action_to_a_key_swaps_it_with_whatever_it_would_clash_with(GameAction action, Key key, string changed)
    {
        var b = new ActionBindings();
        Assert.True(b.BindKey(action, key));
        Assert.Equal(changed, Changed(b));
        AssertSound(b);
    }

    public static TheoryData<GameAction, GamepadButton, string> PadMoves => new()
    {
        { GameAction.PickUp, GamepadButton.North, "PickUp=North Water=West" },
        // Pause had no pad button to give: both that had Y lose it, on foot and riding.
        { GameAction.Pause, GamepadButton.North, "Water= Pause=North Reset=" },
        { GameAction.Music, GamepadButton.Select, "Music=Select Camera=" },
        { GameAction.RaceLeft, GamepadButton.RightShoulder, "RaceLeft=RightShoulder RaceRight=LeftShoulder" },
    };

    [Theory]
    [MemberData(nameof(PadMoves))]
    public void Moving_an_action_to_a_pad_button_follows_the_same_rules(GameAction action, GamepadButton button, string changed)
    {
        var b = new ActionBindings();
        Assert.True(b.BindPad(action, button));
        Assert.Equal(changed, Changed(b, pads: true));
        AssertSound(b);
    }

    [Fact]
    public void Fixed_actions_reserved_keys_and_reserved_pad_buttons_are_refused_and_change_nothing()
    {
        var b = new ActionBindings();
        int version = b.Version;
        Assert.False(b.BindKey(GameAction.Confirm, Key.K));
        Assert.False(b.BindKey(GameAction.None, Key.K));
        Assert.False(b.BindKey(GameAction.Count, Key.K));
        foreach (var k in new[] { Key.None, Key.Escape, Key.Enter, Key.F3, Key.F11, Key.F12, Key.LeftAlt, Key.RightAlt, Key.Count, (Key)999 })
            Assert.False(b.BindKey(GameAction.PickUp, k), k.ToString());
        foreach (var p in new[] { GamepadButton.South, GamepadButton.East, GamepadButton.Start, GamepadButton.DpadUp, GamepadButton.DpadLeft, GamepadButton.Count })
            Assert.False(b.BindPad(GameAction.PickUp, p), p.ToString());
        Assert.False(b.SetKeys(GameAction.Back, [Key.K]));
        Assert.False(b.SetKeys(GameAction.PickUp, [Key.Escape, Key.Enter]));
        Assert.Equal(version, b.Version);
        Assert.Equal("", Changed(b) + Changed(b, pads: true));
    }

    [Fact]
    public void Any_run_of_moves_keeps_every_action_a_key_and_no_key_doing_two_things_at_once()
    {
        var keys = Enum.GetValues<Key>().Where(k => !ActionBindings.IsReserved(k)).ToArray();
        var pads = Enum.GetValues<GamepadButton>().Where(p => !ActionBindings.IsReserved(p)).ToArray();
        for (int seed = 0; seed < 40; seed++)
        {
            var rng = new Random(seed);
            var b = new ActionBindings();
            for (int i = 0; i < 60; i++)
            {
                var a = Movable[rng.Next(Movable.Length)];
                if (rng.Next(3) == 0) b.BindPad(a, pads[rng.Next(pads.Length)]);
                else b.BindKey(a, keys[rng.Next(keys.Length)]);
                AssertSound(b, $"seed {seed}, move {i}");
            }
            b.Reset();
            Assert.Equal("", Changed(b) + Changed(b, pads: true));
        }
    }

    /// <summary>Every movable action has a key; no key or pad button is there twice, nor on two actions that meet.</summary>
    private static void AssertSound(ActionBindings b, string when = "")
    {
        foreach (var a in Movable)
        {
            Assert.True(b.Keys(a).Length > 0, $"{a} has no key {when}");
            Assert.Equal(b.Keys(a).Length, b.Keys(a).ToArray().Distinct().Count());
            Assert.Equal(b.Pads(a).Length, b.Pads(a).ToArray().Distinct().Count());
            foreach (var other in Movable)
            {
                if (other <= a || !ActionBindings.Meet(a, other)) continue;
                var shared = b.Keys(a).ToArray().Intersect(b.Keys(other).ToArray()).ToArray();
                Assert.True(shared.Length == 0, $"{a} and {other} share {string.Join(",", shared)} {when}");
                var sharedPads = b.Pads(a).ToArray().Intersect(b.Pads(other).ToArray()).ToArray();
                Assert.True(sharedPads.Length == 0, $"{a} and {other} share {string.Join(",", sharedPads)} {when}");
            }
        }
    }

    /// <summary>The actions whose keys (or pad buttons) differ from their defaults, as "Action=a,b" in action order.</summary>
    private static string Changed(ActionBindings b, bool pads = false) => string.Join(" ", Movable
        .Where(a => pads ? !b.PadsAreDefault(a) : !b.KeysAreDefault(a))
        .Select(a => a + "=" + (pads ? string.Join(",", b.Pads(a).ToArray()) : string.Join(",", b.Keys(a).ToArray()))));
}
