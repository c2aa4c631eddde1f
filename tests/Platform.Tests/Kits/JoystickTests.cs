using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.Kits;

public class JoystickTests
{
    // The widget: a 200×200 base at (100, 460) on the reference canvas, radius 100, centre (200, 560).
    private static readonly Vector2 Centre = new(200, 560);
    private const float Radius = 100;

    /// <summary>A canvas with the stick, ground, a wall across z = 8 and a ramp further along x = 20.</summary>
    private sealed class Rig
    {
        public Joystick Stick = null!;
        public RectTransform Thumb = null!;
        public Rigidbody Body = null!;
        public Transform Walker = null!;
        public Image Cover = null!;
        public Button Button = null!;
        public readonly List<string> Journal = new();
        public readonly List<Vector2> Axes = new();
        public bool Record = true;
        public int MovedCount;
    }

    private static (HeadlessHost Host, Rig S) Build(bool bodyTarget = true, Vector3? start = null)
    {
        var s = new Rig();
        var host = TestHost.Started(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Joystick", canvas.Transform);
            go.AddComponent<Image>().RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 460), new Vector2(200, 200));
            var thumb = new GameObject("Thumb", go.Transform).AddComponent<Image>();
            thumb.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            // A panel elsewhere on screen, so a press off the widget lands on something.
            s.Cover = new GameObject("Panel", canvas.Transform).AddComponent<Image>();
            s.Cover.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(800, 100), new Vector2(300, 300));
            s.Button = s.Cover.GameObject.AddComponent<Button>();

            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            Box("Wall", new Vector3(0, 1.5f, 8.25f), new Vector3(6, 3, 0.5f));
            // Rises towards +z from the ground at about z = 4.4 to about 1.9 m at z = 9.7.
            Box("Ramp", new Vector3(20, 0, 5), new Vector3(4, 0.4f, 10), euler: new Vector3(-20, 0, 0));

            var walker = new GameObject("Walker");
            var p = start ?? Vector3.Zero;
            if (bodyTarget)
            {
                walker.Transform.Position = p + new Vector3(0, 0.9f, 0);
                walker.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
                s.Body = walker.AddComponent<Rigidbody>();
                s.Body.Constraints = RigidbodyConstraints.FreezeRotation;
            }
            else
            {
                walker.Transform.Position = p;
                // A solid base just under where the ground ray starts: the ray must look past it, or the walker
                // would stand on itself and rise every frame.
                var own = walker.AddComponent<BoxCollider>();
                own.Size = new Vector3(0.6f, 0.3f, 0.6f);
                own.Center = new Vector3(0, 0.15f, 0);
            }
            s.Walker = walker.Transform;

            s.Stick = go.AddComponent<Joystick>();
            s.Stick.XAxisTarget = walker.Transform;
            s.Stick.YAxisTarget = walker.Transform;
            s.Stick.Moved += (name, axis) =>
            {
                s.MovedCount++;
                if (s.Record) { s.Journal.Add("moved:" + name); s.Axes.Add(axis); }
            };
            s.Stick.MoveEnded += name => { if (s.Record) s.Journal.Add("ended:" + name); };
            s.Thumb = thumb.RectTransform;
        });
        host.Run(0.5f); // settle on the ground
        s.Journal.Clear();
        s.Axes.Clear();
        return (host, s);
    }

    private static void Box(string name, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (euler is { } e) go.Transform.EulerAngles = e;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Transform.Rad2Deg;

    public static TheoryData<float, float, float, bool> Rates => new()
    {
        // axis x, axis y, speed multiplier, body?  → turn 120·x °/s, walk 5·y·multiplier m/s
        { 0f, 1f, 1f, true },
        { 0f, 0.5f, 1f, true },
        { 0f, -1f, 1f, true },
        { 0f, 1f, 2f, true },
        { 1f, 0f, 1f, true },
        { -0.25f, 0f, 1f, true },
        { 0f, 1f, 1f, false },
        { 0.5f, 0f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Turns_and_walks_at_the_rates_the_axes_ask(float x, float y, float multiplier, bool body)
    {
        var (host, s) = Build(body, new Vector3(0, 0, -20));
        using var _ = host;
        s.Stick.SpeedMultiplier = multiplier;
        host.SetJoystick(x, y);
        host.Run(0.25f);
        var p0 = s.Walker.Position;
        float yaw0 = Yaw(s.Walker);
        host.Run(1f);
        var p1 = s.Walker.Position;

        Assert.Equal(120f * x, Transform.Wrap360(Yaw(s.Walker) - yaw0 + 180) - 180, 1.5f);
        Assert.Equal(5f * y * multiplier, p1.Z - p0.Z, 0.12f);
        Assert.Equal(0f, p1.X - p0.X, 0.01f);
        Assert.Equal(p0.Y, p1.Y, 0.05f); // stays on the flat ground
    }

    [Theory]
    [InlineData("drag")]
    [InlineData("keys")]
    [InlineData("arrows")]
    [InlineData("pad")]
    [InlineData("virtual")]
    public void Every_input_source_pushes_the_stick_and_letting_go_centres_it(string source)
    {
        var (host, s) = Build();
        using var _ = host;
        var input = host.Engine.Input;
        var z0 = s.Walker.Position.Z;
        switch (source)
        {
            case "drag":
                input.SetPointer(Centre);
                input.SetPointerButton(true);
                host.Step();
                input.SetPointer(Centre + new Vector2(0, -Radius)); // up the screen is forward
                break;
            case "keys": host.Press(Key.W); break;
            case "arrows": host.Press(Key.Up); break;
            case "pad":
                input.GamepadConnected = true;
                input.GamepadLeftStick = new Vector2(0, -1); // pads report y down
                break;
            case "virtual": host.SetJoystick(0, 1); break;
        }
        host.Run(0.5f);
        Assert.Equal(1f, s.Stick.Vertical, 0.01f);
        Assert.Equal(0f, s.Stick.Horizontal, 0.01f);
        Assert.True(s.Walker.Position.Z - z0 > 1f, $"walked {s.Walker.Position.Z - z0} m");
        // The thumb shows the push: a full forward push sits at the top of the base.
        Assert.Equal(-Radius, s.Thumb.AnchoredPosition.Y, 0.5f);

        switch (source)
        {
            case "drag": input.SetPointerButton(false); break;
            case "keys": host.Release(Key.W); break;
            case "arrows": host.Release(Key.Up); break;
            case "pad": input.GamepadLeftStick = Vector2.Zero; break;
            case "virtual": host.ReleaseJoystick(); break;
        }
        host.Run(0.5f);
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        Assert.False(s.Stick.IsMoving);
        Assert.Equal(Vector2.Zero, s.Thumb.AnchoredPosition);
        var rest = s.Walker.Position;
        host.Run(0.5f);
        Assert.Equal(rest.Z, s.Walker.Position.Z, 0.001f); // no drift after the stick is centred
    }

    [Fact]
    public void A_drag_follows_the_pointer_within_the_radius_and_only_starts_on_the_widget()
    {
        var (host, s) = Build();
        using var _ = host;
        var input = host.Engine.Input;

        // Pressed on the other panel, then slid over the stick: the stick stays put.
        input.SetPointer(new Vector2(900, 200));
        input.SetPointerButton(true);
        host.Step();
        input.SetPointer(Centre + new Vector2(50, 0));
        host.Run(0.2f);
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        input.SetPointerButton(false);
        host.Step();

        // Pressed on the thumb, dragged half a radius right and a little back.
        input.SetPointer(Centre);
        input.SetPointerButton(true);
        host.Step();
        input.SetPointer(Centre + new Vector2(50, 20));
        host.Run(0.2f);
        Assert.Equal(0.5f, s.Stick.Horizontal, 0.01f);
        Assert.Equal(-0.2f, s.Stick.Vertical, 0.01f);

        // Far beyond the rim: the direction holds, the length stops at 1 and the thumb at the rim (once the
        // forward axis has swung over from pulling back).
        input.SetPointer(Centre + new Vector2(300, -400));
        host.Step();
        Assert.InRange(s.Stick.Vertical, -0.2f, 0.8f - 0.01f);
        host.Run(0.2f);
        Assert.Equal(1f, s.Stick.Axis.Length(), 0.001f);
        Assert.Equal(0.6f, s.Stick.Horizontal, 0.01f);
        Assert.Equal(0.8f, s.Stick.Vertical, 0.01f);
        Assert.True(Vector2.Distance(new Vector2(60, -80), s.Thumb.AnchoredPosition) < 0.01f, $"thumb at {s.Thumb.AnchoredPosition}");
    }

    [Fact]
    public void Keys_ramp_up_combine_diagonally_to_full_length_and_the_strongest_source_wins()
    {
        var (host, s) = Build();
        using var _ = host;
        host.Press(Key.W);
        host.Step();
        Assert.InRange(s.Stick.Vertical, 0.05f, 0.3f); // eased in, not a jump to 1
        host.Press(Key.D);
        host.Run(0.5f);
        Assert.Equal(1f, s.Stick.Axis.Length(), 0.001f); // a diagonal is no faster than straight
        Assert.Equal(s.Stick.Horizontal, s.Stick.Vertical, 0.001f);

        // A weaker virtual push does not add to the keys; a stronger one replaces them.
        host.Release(Key.D);
        host.Run(0.5f);
        host.SetJoystick(0.3f, 0);
        host.Step();
        Assert.Equal(new Vector2(0, 1), s.Stick.Axis);
        host.Release(Key.W);
        host.SetJoystick(0, -0.5f);
        host.Run(0.5f);
        Assert.Equal(new Vector2(0, -0.5f), s.Stick.Axis);

        // With a button focused the arrows move the focus, not the player; WASD still walk.
        host.ReleaseJoystick();
        host.Run(0.5f);
        host.Engine.Ui.SetFocus(s.Button);
        host.Press(Key.Up);
        host.Run(0.3f);
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        host.Press(Key.W);
        host.Run(0.3f);
        Assert.Equal(new Vector2(0, 1), s.Stick.Axis);
        host.Release(Key.W);
        host.Release(Key.Up);
        host.Engine.Ui.SetFocus(null);
        host.Run(0.5f);

        // A pad resting inside its dead zone moves nothing.
        host.ReleaseJoystick();
        host.Engine.Input.GamepadConnected = true;
        host.Engine.Input.GamepadLeftStick = new Vector2(0.1f, 0.12f);
        host.Run(0.5f);
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
    }

    [Fact]
    public void Moved_fires_each_frame_off_centre_and_move_ended_once_after_the_glide_back()
    {
        var (host, s) = Build();
        using var _ = host;
        host.SetJoystick(0.25f, 1);
        host.Step(10);
        Assert.Equal(10, s.Journal.Count);
        Assert.All(s.Journal, e => Assert.Equal("moved:joystick", e));
        Assert.All(s.Axes, a => Assert.Equal(new Vector2(0.25f, 1), a));

        s.Journal.Clear();
        s.Axes.Clear();
        host.ReleaseJoystick();
        host.Run(1f);
        // Y glides back at the vertical-axis gravity (10 units/s: about six frames); X lets go at once.
        int glide = s.Journal.Count - 1;
        Assert.InRange(glide, 4, 8);
        Assert.Equal("ended:joystick", s.Journal[^1]);
        Assert.Equal(1, s.Journal.Count(e => e.StartsWith("ended")));
        Assert.All(s.Axes, a => Assert.Equal(0f, a.X));
        for (int i = 1; i < s.Axes.Count; i++) Assert.True(s.Axes[i].Y < s.Axes[i - 1].Y);

        // A snap-back setting ends the move on the first frame after release.
        s.Stick.VerticalAxisGravity = 0;
        host.SetJoystick(0, 1);
        host.Step();
        s.Journal.Clear();
        host.ReleaseJoystick();
        host.Step(5);
        Assert.Equal(new[] { "ended:joystick" }, s.Journal);
    }

    /// <summary>A walking controller whose handlers fail, the way a broken game script would.</summary>
    private sealed class BrokenWalker : Script
    {
        public Joystick Stick = null!;
        public int Calls;
        protected internal override void OnEnable() { Stick = Joystick.Current!; Stick.Moved += Heard; Stick.MoveEnded += Ended; }
        protected internal override void OnDisable() { Stick.Moved -= Heard; Stick.MoveEnded -= Ended; }
        private void Heard(string name, Vector2 axis) { Calls++; throw new InvalidOperationException("broken walker"); }
        private void Ended(string name) { Calls++; throw new InvalidOperationException("broken stop"); }
    }

    [Fact]
    public void A_throwing_listener_is_logged_with_its_component_and_dropped_while_the_rest_go_on()
    {
        var (host, s) = Build();
        using var _ = host;
        var broken = s.Walker.GameObject.AddComponent<BrokenWalker>();
        host.SetJoystick(0, 1);
        host.Step(5);
        Assert.Equal(5, s.Journal.Count); // the healthy listener heard every frame
        host.ReleaseJoystick();
        host.Run(0.5f);

        Assert.Equal(2, broken.Calls); // each failing handler ran once, then was dropped
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Walker (BrokenWalker).Joystick.Moved", errors[0]);
        Assert.Contains("broken walker", errors[0]);
        Assert.Contains("Walker (BrokenWalker).Joystick.MoveEnded", errors[1]);
        Assert.Equal("ended:joystick", s.Journal[^1]);
        Assert.True(s.Walker.Position.Z > 0.5f);
    }

    [Fact]
    public void A_disabled_stick_ends_the_move_stops_the_body_and_ignores_input()
    {
        var (host, s) = Build();
        using var _ = host;
        host.SetJoystick(1, 1);
        host.Run(0.5f);
        s.Journal.Clear();

        s.Stick.Enabled = false;
        Assert.Equal(new[] { "ended:joystick" }, s.Journal);
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        host.Press(Key.W);
        host.Step(5); // a fixed step or two may finish the one in flight
        var p = s.Walker.Position;
        var yaw = Yaw(s.Walker);
        host.Run(1f);
        Assert.True(Vector3.Distance(p, s.Walker.Position) < 1e-3f, $"moved from {p} to {s.Walker.Position}");
        Assert.Equal(yaw, Yaw(s.Walker));
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        Assert.Equal(new[] { "ended:joystick" }, s.Journal);

        s.Stick.Enabled = true;
        host.Run(0.5f);
        Assert.True(Vector3.Distance(p, s.Walker.Position) > 0.5f);

        // Handing the stick to another object mid-walk leaves the old body standing, not coasting.
        s.Stick.YAxisTarget = null;
        host.Step(3);
        p = s.Walker.Position;
        host.Run(0.5f);
        Assert.Equal(p.X, s.Walker.Position.X, 0.001f);
        Assert.Equal(p.Z, s.Walker.Position.Z, 0.001f);
    }

    [Fact]
    public void Reset_centres_the_thumb_drops_the_drag_and_ends_the_move_once()
    {
        var (host, s) = Build();
        using var _ = host;
        var input = host.Engine.Input;
        input.SetPointer(Centre);
        input.SetPointerButton(true);
        host.Step();
        input.SetPointer(Centre + new Vector2(-70, -70));
        host.Run(0.3f);
        Assert.True(s.Stick.IsDragged);
        s.Journal.Clear();

        s.Stick.Reset();
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        Assert.Equal(Vector2.Zero, s.Thumb.AnchoredPosition);
        Assert.Equal(new[] { "ended:joystick" }, s.Journal);
        Assert.Equal(0f, s.Body.Velocity.X);
        Assert.Equal(0f, s.Body.Velocity.Z);

        // The finger is still down and moving, but the stick waits for a fresh press.
        input.SetPointer(Centre + new Vector2(0, -90));
        host.Run(0.3f);
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        s.Stick.Reset();
        Assert.Equal(new[] { "ended:joystick" }, s.Journal); // nothing was moving the second time
        Assert.Same(s.Stick, Joystick.Current);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_moves()
    {
        var (host, s) = Build();
        using var _ = host;
        host.SetJoystick(0.5f, 1);
        host.Run(0.3f);
        host.Engine.Time.TimeScale = 0;
        host.Step();
        var p = s.Walker.Position;
        var yaw = Yaw(s.Walker);
        host.Run(1f);
        Assert.Equal(p, s.Walker.Position);
        Assert.Equal(yaw, Yaw(s.Walker));

        host.Engine.Time.TimeScale = 1;
        host.Run(0.5f);
        Assert.True(Vector3.Distance(p, s.Walker.Position) > 1f);
    }

    [Fact]
    public void A_body_walking_into_a_wall_stops_at_its_face()
    {
        var (host, s) = Build();
        using var _ = host;
        host.SetJoystick(0, 1);
        host.Run(3f); // 15 m of walking at 5 m/s; the wall's near face is at z = 8
        var z = s.Walker.Position.Z;
        Assert.InRange(z, 7.5f, 7.72f);
        host.Run(1f);
        Assert.Equal(z, s.Walker.Position.Z, 0.02f);
        Assert.Equal(0f, s.Walker.Position.X, 0.01f);
        Assert.Equal(0.9f, s.Walker.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_driven_target_climbs_the_ramp_and_stays_on_it(bool body)
    {
        var (host, s) = Build(body, new Vector3(20, 0, 0));
        using var _ = host;
        float feet = body ? 0.9f : 0f;
        host.SetJoystick(0, 1);
        host.RunUntil(() => s.Walker.Position.Z > 8f, 4f);
        host.ReleaseJoystick();
        host.Run(0.5f);
        var p = s.Walker.Position;
        float surface = 0.2f / MathF.Cos(20 * Transform.Deg2Rad) + (p.Z - 5) * MathF.Tan(20 * Transform.Deg2Rad);
        Assert.True(p.Z > 8f, $"got to z {p.Z}");
        Assert.InRange(p.Y - feet, surface - 0.05f, surface + 0.4f);
    }

    [Fact]
    public void Steady_play_with_the_stick_held_allocates_nothing_per_frame()
    {
        var (host, s) = Build(true, new Vector3(-30, 0, -30));
        using var _ = host;
        var input = host.Engine.Input;
        host.Press(Key.A);
        host.SetJoystick(0, 0.6f);
        input.SetPointer(Centre);
        input.SetPointerButton(true);
        host.Step();
        input.SetPointer(Centre + new Vector2(10, -30));
        s.Record = false;
        host.Step(600);   // warm-up: one-time work (first uses, services starting) is not steady play
        int movedBefore = s.MovedCount, stretches = 0;
        Assert.Equal(0, SteadyAllocation.Least(() => { host.Step(600); stretches++; }));
        Assert.Equal(600 * stretches, s.MovedCount - movedBefore);
    }
}
