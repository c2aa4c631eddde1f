using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Physics;

/// <summary>A body drawn between its fixed steps moves on every frame at any frame rate, and goes where it is put.</summary>
public class InterpolationTests
{
    private static (HeadlessHost Host, Rigidbody Body) Gliding(int fps, bool interpolate)
    {
        Rigidbody? body = null;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = TestHost.NewDataDir(), FrameRate = fps,
            Scenes = r => r.Add("Test", _ =>
            {
                body = Kit.Body("Glider", Vector3.Zero, Vector3.One, gravity: false);
                body.Interpolate = interpolate;
            }),
        });
        host.Start("Test");
        host.Step();
        body!.Velocity = new Vector3(5, 0, 0);
        return (host, body);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]    // 50 steps a second: every sixth frame has none
    [InlineData(144)]   // two frames in three have none
    [InlineData(240)]
    public void An_interpolated_body_moves_on_every_frame_at_its_speed_and_at_most_a_step_behind(int fps)
    {
        var (host, body) = Gliding(fps, interpolate: true);
        using var _ = host;
        host.Run(0.5f);
        float step = 5f * host.Engine.Time.FixedDeltaTime, frame = 5f / fps;
        float last = body.Transform.Position.X;
        for (int i = 0; i < fps; i++)
        {
            host.Step();
            float x = body.Transform.Position.X;
            Assert.InRange(x - last, frame * 0.6f, frame * 1.4f);
            // Drawn behind where the steps have put it, never ahead, by no more than one step.
            Assert.InRange(body.Position.X - x, -1e-4f, step + 1e-4f);
            last = x;
        }
        // The same way in the same time as at any other rate.
        Assert.InRange(body.Position.X, 5f * 1.5f - step - 0.01f, 5f * 1.5f + step + 0.01f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_body_put_somewhere_else_goes_on_from_there(int fps)
    {
        var (host, body) = Gliding(fps, interpolate: true);
        using var _ = host;
        host.Run(0.3f);
        body.Transform.Position = new Vector3(20, 0, 3);   // a reset, a level placing it
        Assert.Equal(new Vector3(20, 0, 3), body.Position);
        float last = 20f;
        for (int i = 0; i < fps / 2; i++)
        {
            host.Step();
            var p = body.Transform.Position;
            Assert.Equal(3f, p.Z, 1e-4f);
            Assert.True(p.X >= last - 1e-4f, $"slid back to {p.X}");
            last = p.X;
        }
        Assert.InRange(last, 20f + 2.5f - 0.15f, 20f + 2.5f + 0.15f);
    }
}
