/*
 * Feeds key and pointer changes into host.BetweenFrames with no frame in between, then steps the
 * host and checks that presses are neither lost, merged nor reordered. Race builds the scene,
 * whose listeners share one log, and Between turns a short script into queued changes. The
 * remaining tests look at the frames themselves: how long a tap reads as down, a release and new
 * press in one gap, and a queue given more than it can take in turn.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

/// <summary>Presses and releases that all come in between two frames, as on a slow screen, still do what they would one frame apart.</summary>
public class QuickTapTests
{
    /// <summary>
    /// Points inside the controls that Race places, to be changed along with them: Brake is 160
    /// wide and high at (1000, 500), so its middle is (1080, 580).
    /// </summary>
    private static readonly Vector2 PlayAt = new(200, 132), BrakeAt = new(1080, 580);

    private static HeadlessHost Race(List<string> log)
    {
        var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Race");
            Ui.Button(canvas, "Play", "Play", 100, 100, clicks: log);
            Ui.Button(canvas, "Left", "Left", 100, 500, clicks: log).SetKeys(Key.Left);
            Ui.Button(canvas, "Right", "Right", 400, 500, clicks: log).SetKeys(Key.Right);
            var go = new GameObject("Brake", canvas.Transform);
            go.AddComponent<Image>().RectTransform.At(1000, 500, 160, 160);
            var brake = go.AddComponent<HoldButton>();
            brake.SetKeys(Key.Space);
            brake.OnDown.AddListener(() => log.Add("down"));
            brake.OnUp.AddListener(() => log.Add("up"));
        });
        // One frame runs before the tests send their input to the scene.
        host.Step();
        return host;
    }

    /// <summary>Each step is "click X" (pointer down and up on a button) or "tap K" (a key down and up).</summary>
    private static void Between(HeadlessHost host, string steps)
    {
        foreach (var step in steps.Split(", "))
        {
            // Splits at the first space, so "tap Left" gives "tap" and "Left". A step without a
            // space makes IndexOf return -1, and the slice throws.
            var (what, name) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            if (what == "click")
            {
                // Play is the target for any name other than Brake, so clicking another button
                // needs a point of its own here.
                var at = name == "Brake" ? BrakeAt : PlayAt;
                host.BetweenFrames.PointerChanged(true, at);
                host.BetweenFrames.PointerChanged(false, at);
            }
            else
            {
                // The name must be spelled exactly as the Key member; otherwise Parse throws.
                var key = Enum.Parse<Key>(name);
                host.BetweenFrames.KeyChanged(key, true);
                host.BetweenFrames.KeyChanged(key, false);
            }
        }
    }

    [Theory]
    [InlineData("click Play", "Play")]
    [InlineData("click Play, click Play", "Play Play")]            // a double click is two clicks
    [InlineData("click Brake", "down up")]                         // a hold button is held for a frame
    [InlineData("tap Space", "down up")]
    [InlineData("tap Right, tap Left", "Right Left")]              // the race's taps count in the order they came
    [InlineData("tap Left, tap Right", "Left Right")]
    [InlineData("tap Right, tap Right, tap Left", "Right Right Left")]
    [InlineData("tap Left, click Play, tap Right", "Left Play Right")]
    public void Everything_pressed_and_let_go_between_two_frames_is_taken_in_turn(string steps, string expected)
    {
        var log = new List<string>();
        using var host = Race(log);
        Between(host, steps);
        // More frames than the longest rows need: three taps are six changes, or six frames at one
        // change each.
        host.Step(12);
        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(0, host.BetweenFrames.Count);
        Assert.False(host.Engine.Input.PointerDown || host.Engine.Input.IsDown(Key.Space));
    }

    [Fact]
    public void A_tapped_key_reads_down_for_one_frame_and_up_the_next()
    {
        using var host = Race(new List<string>());
        var input = host.Engine.Input;
        bool down = false, pressed = false;
        // The probe samples from inside the frame and overwrites both flags each time, so after a
        // Step they hold what that frame saw.
        host.Engine.AddTicker(new Probe(() => { down = input.IsDown(Key.Space); pressed = input.WasPressed(Key.Space); }));
        Between(host, "tap Space");
        host.Step();
        Assert.True(down && pressed);
        host.Step();
        Assert.False(down || pressed);
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_between_two_frames_is_a_new_press_and_stays_down()
    {
        var log = new List<string>();
        using var host = Race(log);
        host.BetweenFrames.KeyChanged(Key.Left, true);
        host.Step(3);
        Assert.Equal(["Left"], log);

        // If the two changes were reduced to their end result, the key would look held throughout
        // and the second "Left" would be missing.
        host.BetweenFrames.KeyChanged(Key.Left, false);
        host.BetweenFrames.KeyChanged(Key.Left, true);
        host.Step(3);
        Assert.Equal(["Left", "Left"], log);
        Assert.True(host.Engine.Input.IsDown(Key.Left));
    }

    [Fact]
    public void A_flood_of_changes_no_frame_could_take_in_turn_is_taken_at_once_and_leaves_nothing_held()
    {
        using var host = Race(new List<string>());
        // A tap is two changes, so the loop sends twice MaxWaiting. A single Step must then empty
        // the queue and end on the last change, which is a release.
        for (int i = 0; i < InputEvents.MaxWaiting; i++) Between(host, "tap Space");
        host.Step();
        Assert.Equal(0, host.BetweenFrames.Count);
        Assert.False(host.Engine.Input.IsDown(Key.Space));
    }

    /// <summary>
    /// Runs a callback as a real-time ticker and ignores the time passed, so a test can look at
    /// input state while a frame is running.
    /// </summary>
    private sealed class Probe(Action look) : IRealTimeTicker
    {
        public void Tick(float realDelta) => look();
    }
}
