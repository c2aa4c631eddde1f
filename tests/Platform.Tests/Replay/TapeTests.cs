/*
 * Records frames of a small physics scene through a recorder set as the engine's Tap, then plays
 * the tape on a second host and compares what a script saw. Scene builds the host with a walking
 * body and a Witness, Play supplies input that depends on nothing but the frame number, and
 * Witness turns what it reads into a running hash. Other tests cover paced playback, the rounding
 * of frame times, the snapshot of the input state, and damaged tapes. A recorder or player has to
 * be attached before the steps it is meant to cover.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;
using Morvane.Platform.Replay;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.Physics;

namespace Morvane.Platform.Tests.Replay;

/// <summary>
/// Frames kept on a tape and played back: every read of the input, every frame time and every physics step of the
/// replay is the recording's to the bit, at any rate the recording was made at and any rate it is played at.
/// </summary>
public class TapeTests
{
    /// <summary>Folds everything a frame can read into one number per frame, so two runs can be compared frame by frame.</summary>
    private sealed class Witness : Script
    {
        /// <summary>
        /// The hash is not reset between frames, so once two runs part, the first unequal entry
        /// shows the frame where they did.
        /// </summary>
        public readonly List<ulong> Frames = new();
        public Rigidbody Body = null!;
        /// <summary>
        /// The start value matters only in that both runs begin from the same one.
        /// </summary>
        private ulong h = 1469598103934665603;

        /// <summary>
        /// The bits are mixed, not the value, so even 0 and -0 count as different. The multiplier
        /// is odd, which makes the step reversible: two different hashes stay different while the
        /// same values are mixed in.
        /// </summary>
        private void Mix(float f) { h ^= BitConverter.SingleToUInt32Bits(f); h *= 1099511628211; }
        /// <summary>
        /// False is mixed as 2 rather than 0, so it changes the hash before the multiplication too.
        /// </summary>
        private void Mix(bool b) { h ^= b ? 1UL : 2UL; h *= 1099511628211; }

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            foreach (var k in new[] { Key.W, Key.Space, Key.Enter, Key.F })
            {
                Mix(input.IsDown(k)); Mix(input.WasPressed(k)); Mix(input.WasReleased(k));
            }
            foreach (var a in new[] { GameAction.MoveForward, GameAction.PickUp, GameAction.Confirm })
            {
                Mix(input.IsDown(a)); Mix(input.WasPressed(a)); Mix(input.WasReleased(a));
            }
            Mix(input.IsDown(GamepadButton.South)); Mix(input.WasPressed(GamepadButton.South));
            Mix(input.Pointer.X); Mix(input.Pointer.Y); Mix(input.PointerDown); Mix(input.PointerPressed); Mix(input.Wheel);
            Mix(input.GamepadLeftStick.X); Mix(input.GamepadLeftTrigger); Mix(input.PadInUse); Mix(input.GamepadConnected);
            // No stick and a centred stick must hash differently. With both parts in -1..1 the sum
            // stays within -11..11, so -99 cannot be mistaken for a position.
            Mix(input.VirtualStick is { } v ? v.X + 10 * v.Y : -99f);
            Mix(Engine.Time.DeltaTime); Mix(Engine.Time.UnscaledDeltaTime);
            Mix(Engine.Ui.Canvas.Width);
            // The body answers the stick in fixed steps: the frames' times decide when.
            var stick = input.VirtualStick ?? Vector2.Zero;
            // The vertical speed is passed through so that gravity goes on working. Position
            // depends on how many fixed steps have run, so a wrong frame time shows up in the hash
            // below.
            Body.Velocity = new Vector3(stick.X * 4, Body.Velocity.Y, stick.Y * 4);
            Mix(Body.Position.X); Mix(Body.Position.Y); Mix(Body.Position.Z);
            Frames.Add(h);
        }
    }

    private static (HeadlessHost Host, Witness Witness) Scene(int fps)
    {
        // Filled in by the scene callback, so it is not usable until Start has run it.
        Witness? w = null;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = TestHost.NewDataDir(), FrameRate = fps,
            Scenes = r => r.Add("Test", _ =>
            {
                var body = Kit.Body("Walker", new Vector3(0, 1, 0), Vector3.One, gravity: true);
                Kit.Ground(100);
                w = new GameObject("Witness").AddComponent<Witness>();
                w.Body = body;
            }),
        });
        host.Start("Test");
        return (host, w!);
    }

    /// <summary>A busy hand: taps, holds, a driver's keys and stick, the pad, a pointer moving between pixels, and a window resized.</summary>
    private static void Play(HeadlessHost host, int frame)
    {
        var input = host.Engine.Input;
        if (frame % 17 == 3) host.Tap(Key.Space);
        // W goes down at frame 5 and up at frame 25, then again at 45 and 65, which gives long
        // holds beside the taps of Space.
        if (frame % 40 == 5) host.Press(Key.W);
        if (frame % 40 == 25) host.Release(Key.W);
        input.Drive(GameAction.PickUp, frame % 23 < 4);
        input.Drive(Key.F, frame % 31 == 0);
        // The stick is there for 35 frames and null for the next 15, so playback must restore its
        // absence as well as its position.
        input.VirtualStick = frame % 50 < 35 ? new Vector2(MathF.Sin(frame * 0.1f), 0.7f) : null;
        input.GamepadConnected = frame > 20;
        input.GamepadLeftStick = new Vector2(frame % 9 * 0.11f, -0.3f);
        input.GamepadLeftTrigger = frame % 13 / 13f;
        host.Engine.Input.SetGamepadButton(GamepadButton.South, frame % 29 < 3);
        input.SetPointer(new Vector2(100.37f + frame * 1.25f, 200 - frame * 0.5f));
        input.SetPointerButton(frame % 37 < 6);
        if (frame % 11 == 0) input.AddWheel(-0.5f);
        // A resize changes the canvas width that Witness reads, so the canvas size has to travel
        // with the tape.
        if (frame == 60) host.SetWindowSize(1600, 800);
        if (frame == 120) host.SetWindowSize(1280, 720);
    }

    /// <summary>
    /// 75 is the odd one out: 7920 / 75 = 105.6, so its frame time is not a whole number of tape
    /// units and the remainder must be carried.
    /// </summary>
    public static IEnumerable<object[]> Rates() => [[30], [60], [144], [240], [75]];

    [Theory]
    [MemberData(nameof(Rates))]
    public void Frames_played_back_read_and_move_exactly_as_recorded(int fps)
    {
        var (rec, recorded) = Scene(fps);
        using var _ = rec;
        var tape = new FrameRecorder();
        // Attached after Start, so the tape begins with the first stepped frame. The replay host
        // is also started before its player goes in, which keeps the two runs aligned.
        rec.Engine.Tap = tape;
        var times = new List<float>();
        for (int f = 0; f < 240; f++)
        {
            // Input is set before the step, so it belongs to the frame about to run.
            Play(rec, f);
            if (f == 90) tape.Event(1);
            // An ad up for a few frames, a stall, a frame of no time, and a screen whose frames jitter.
            rec.Engine.Suspended = f is >= 100 and < 106;
            // Ordinary frames vary by up to 6% either way. At 60 fps, f % 5 == 0 gives 0.94 / 60 ≈
            // 0.0157 s and f % 5 == 4 gives 1.06 / 60 ≈ 0.0177 s.
            float dt = f == 150 ? 0.35f : f == 151 ? 0f : 1f / fps * (1 + (f % 5 - 2) * 0.03f);
            rec.StepLong(dt);
            times.Add(dt);
        }
        rec.Engine.Tap = null;
        Assert.Equal(240, tape.Frames);

        // Played on a host of another rate: one recorded frame a host frame.
        var (play, replayed) = Scene(fps == 60 ? 144 : 60);
        using var __ = play;
        var player = new FramePlayer(tape.Tape.ToArray(), tape.Frames);
        var events = new List<int>();
        player.Event = (_, code) => events.Add(code);
        // The playing host's window is not resized, so the recorded canvas size is pinned instead.
        // Without it the widths would part at frame 60.
        player.Canvas = (e, w, h) => e.Ui.PinnedCanvas = (w, h);
        play.Engine.Tap = player;
        play.Engine.Driver = player;
        // What the host's own hand does meanwhile reaches nothing.
        for (int f = 0; f < 240; f++) { play.Press(Key.Enter); play.SetJoystick(-1, -1); play.Step(); }
        Assert.True(player.Finished);
        Assert.Equal([1], events);
        // Comparing whole lists also requires the script to have been updated equally often in
        // both runs.
        Assert.Equal(recorded.Frames, replayed.Frames);

        // The tape's frame times are the host's, rounded to 7920ths and carried over: never more than a unit adrift.
        double want = 0, got = 0;
        // A second reading of the same tape, with no host, to look at the stored times and held
        // flags themselves.
        var d = new FrameDecoder(tape.Tape.ToArray(), tape.Frames);
        for (int f = 0; d.Next(); f++)
        {
            // Both sums are doubles, so that adding 240 floats does not bring in an error of its
            // own. The bound is on the running totals at each frame, not just on the last one.
            want += times[f];
            got += d.Delta;
            Assert.InRange(got - want, -1.0 / FrameRecorder.UnitsPerSecond, 1.0 / FrameRecorder.UnitsPerSecond);
            Assert.Equal(f is >= 100 and < 106, d.Held);
        }
        d.CheckEnd();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(165)]
    [InlineData(240)]
    public void A_steady_rate_keeps_its_exact_frame_time(int fps)
    {
        var tape = new FrameRecorder();
        // These rates divide 7920 evenly, for example 7920 / 144 = 55 and 7920 / 165 = 48, so
        // nothing is left to carry. A thousand rounds make sure no remainder builds up and shifts
        // a later frame by a unit.
        for (int f = 0; f < 1000; f++) Assert.Equal(BitConverter.SingleToUInt32Bits(1f / fps), BitConverter.SingleToUInt32Bits(tape.Delta(1f / fps)));
    }

    /// <summary>
    /// Makes a tape at 144 fps whose first `held` frames run with the engine suspended, as under an
    /// ad. The frame count is handed back beside the bytes because the player needs both.
    /// </summary>
    private static byte[] Recorded(int frames, int held, out int count)
    {
        var (rec, _) = Scene(144);
        using var _1 = rec;
        var tape = new FrameRecorder();
        rec.Engine.Tap = tape;
        for (int f = 0; f < frames; f++)
        {
            rec.Engine.Suspended = f < held;
            rec.Step();
        }
        count = tape.Frames;
        return tape.Tape.ToArray();
    }

    /// <summary>
    /// Sets up playback by elapsed time instead of one recorded frame per host frame. The player
    /// takes both engine roles, as in the frame-by-frame replay.
    /// </summary>
    private static FramePlayer Paced(HeadlessHost host, byte[] tape, int frames)
    {
        var player = new FramePlayer(tape, frames) { Paced = true };
        host.Engine.Tap = player;
        host.Engine.Driver = player;
        return player;
    }

    [Fact]
    public void Paced_play_follows_real_time_at_its_speed_and_stands_still_when_paused()
    {
        var tape = Recorded(288, held: 0, out int frames);
        var (play, _) = Scene(60);
        using var _2 = play;
        var player = Paced(play, tape, frames);
        play.Step(60);                                      // one real second at 1×: 144 recorded frames
        // One frame of slack either way, for where the 60 fps steps fall between frames of 1/144
        // s.
        Assert.InRange(player.Played, 143, 145);
        player.Speed = 0;
        play.Step(30);
        Assert.InRange(player.Played, 143, 145);
        player.Speed = 2;
        // Thirty steps would cover it exactly: 0.5 s × 2 × 144 = 144 frames. The 31st absorbs
        // rounding, so that Finished is reached.
        play.Step(31);                                      // half a second at 2×: the other 144
        Assert.True(player.Finished, $"{player.Played} of {player.Total}");
    }

    [Fact]
    public void Frames_held_by_an_ad_take_none_of_the_watcher_s_time()
    {
        // Half a second of an ad, then a second of play.
        var tape = Recorded(216, held: 72, out int frames);
        var (play, _) = Scene(60);
        using var _2 = play;
        var player = Paced(play, tape, frames);
        play.Step(60);
        // The 72 held frames plus one second of 144 make 216. If held frames used up time, about
        // 144 would have been played.
        Assert.InRange(player.Played, 214, 216);
    }

    [Fact]
    public void A_frame_s_input_is_kept_and_put_back_whole()
    {
        var a = new InputState();
        a.SetKey(Key.W, true);
        a.SetKey(Key.Space, true);
        // Ends the frame in which W and Space went down. W is then held but no longer newly
        // pressed, and letting go of Space counts as a release in the new frame.
        a.EndFrame();
        a.SetKey(Key.Space, false);
        a.SetKey(Key.PageDown, true);
        a.Drive(Key.E, true);
        a.Drive(GameAction.Brake, true);
        a.SetGamepadButton(GamepadButton.DpadRight, true);
        a.GamepadLeftStick = new Vector2(-0.75f, 0.5f);
        a.GamepadLeftTrigger = 0.25f;
        a.GamepadConnected = true;
        // Negative zero equals zero under ==, so the check further down compares bits to see that
        // the sign survived.
        a.SetPointer(new Vector2(-0f, 719.5f));
        a.SetPointerButton(true);
        a.AddWheel(1.5f);
        a.PointerPresent = false;
        a.VirtualStick = new Vector2(0.1f, -1f);

        var kept = new InputSnapshot();
        a.SaveTo(kept);
        var b = new InputState();
        // Something for loading to wipe out: LoadFrom must replace the state, not merge into it,
        // so A has to be up afterwards.
        b.SetKey(Key.A, true);
        b.LoadFrom(kept);
        var again = new InputSnapshot();
        b.SaveTo(again);
        Assert.True(kept.SameAs(again));

        Assert.True(b.IsDown(Key.W) && !b.WasPressed(Key.W));
        Assert.True(b.WasReleased(Key.Space) && !b.IsDown(Key.Space));
        Assert.True(b.WasPressed(Key.PageDown) && b.IsDown(Key.PageDown));
        Assert.False(b.IsDown(Key.A));
        Assert.True(b.IsDriven(Key.E) && b.WasPressed(Key.E));
        Assert.True(b.IsDown(GameAction.Brake) && b.WasDrivenPressed(GameAction.Brake));
        Assert.True(b.WasPressed(GamepadButton.DpadRight));
        Assert.Equal(new Vector2(-0.75f, 0.5f), b.GamepadLeftStick);
        Assert.Equal(0.25f, b.GamepadLeftTrigger);
        Assert.True(b.GamepadConnected);
        Assert.Equal(a.PadInUse, b.PadInUse);
        Assert.Equal(BitConverter.SingleToUInt32Bits(-0f), BitConverter.SingleToUInt32Bits(b.Pointer.X));
        Assert.True(b.PointerDown && b.PointerPressed && !b.PointerPresent);
        Assert.Equal(1.5f, b.Wheel);
        Assert.Equal(new Vector2(0.1f, -1f), b.VirtualStick);

        // The same snapshot object is used again, so a stick left over from the first save, or
        // from b's earlier load, would show here.
        a.VirtualStick = null;
        a.SaveTo(kept);
        b.LoadFrom(kept);
        Assert.Null(b.VirtualStick);
    }

    /// <summary>
    /// Each row is a name and a function from a good tape to a bad one. The first and last rows
    /// alter the real recording, and the four between ignore it and return fixed bytes. The casts
    /// give the lambdas a type, which an object array cannot.
    /// </summary>
    public static IEnumerable<object[]> Damage() =>
    [
        ["cut in the middle of a frame", (Func<byte[], byte[]>)(t => t[..(t.Length / 2)])],
        ["a mask no recorder writes", (Func<byte[], byte[]>)(_ => [0xFF, 0xFF, 0xFF, 0xFF, 0x7F])],
        ["a number that never ends", (Func<byte[], byte[]>)(_ => [0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80])],
        ["more events than a frame holds", (Func<byte[], byte[]>)(_ => [0x80, 0x80, 0x80, 0x80, 0x01, 0x40])],
        ["a frame time below zero", (Func<byte[], byte[]>)(_ => [1, 3])],
        ["bytes after the last frame", (Func<byte[], byte[]>)(t => [.. t, 0])],
    ];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_tape_is_refused_by_name_not_misread(string what, Func<byte[], byte[]> damage)
    {
        var (rec, _) = Scene(60);
        using var _1 = rec;
        var tape = new FrameRecorder();
        rec.Engine.Tap = tape;
        for (int f = 0; f < 30; f++) { Play(rec, f); rec.Step(); }
        var bad = damage(tape.Tape.ToArray());
        // The true frame count is passed along with the damaged bytes, so a shortened tape runs
        // out early and a lengthened one has bytes left over.
        var ex = Assert.Throws<TapeFormatException>(() => FramePlayer.Scan(bad, tape.Frames, (_, _) => { }));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }
}
