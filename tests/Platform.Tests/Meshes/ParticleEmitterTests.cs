/*
 * Runs a ParticleEmitter in a headless host and checks its particles' number, motion, look and
 * repeatability. Yard creates the emitter, applies the test's settings in the start callback and
 * returns the host for the caller to dispose. Tests that need exact particles set Rate to 0 and
 * either call Emit or build Particle values by hand.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Meshes;

public class ParticleEmitterTests
{
    private static (Hosting.HeadlessHost Host, ParticleEmitter Emitter) Yard(Action<ParticleEmitter> setup, Vector3 at = default)
    {
        ParticleEmitter? e = null;
        var host = TestHost.Started(_ =>
        {
            var go = new GameObject("Emitter");
            go.Transform.Position = at;
            e = go.AddComponent<ParticleEmitter>();
            setup(e);
        });
        return (host, e!);
    }

    [Fact]
    public void RateAndLifetimeSettleIntoASteadyCount()
    {
        var (host, e) = Yard(p => { p.Rate = 30; p.Lifetime = 1f; p.Spread = 0; });
        using (host)
        {
            host.Run(0.5f);
            // 30 per second for 0.5 s makes 15 births, with a little room for how they fall on
            // frames.
            Assert.InRange(e.Count, 13, 16);          // half a second of births, none dead yet
            host.Run(3f);
            // lifetimes vary between 80% and 100%: about 0.9 s × 30 per second alive at once
            Assert.InRange(e.Count, 22, 31);
            e.Emitting = false;
            // Slightly longer than the longest lifetime of 1 s, so the last particle born before
            // the switch has died too.
            host.Run(1.1f);
            Assert.Equal(0, e.Count);
        }
    }

    [Fact]
    public void SameSeedSameParticles_DifferentSeedDifferent()
    {
        Vector3[] Snapshot(int seed)
        {
            var (host, e) = Yard(p => { p.UseWaterSprayPreset(); p.Seed = seed; });
            using (host)
            {
                host.Run(1f);
                var ps = e.Particles;
                var result = new Vector3[ps.Length];
                // The positions are copied out while the host is still alive, so the two runs can
                // be compared after both hosts are gone.
                for (int i = 0; i < ps.Length; i++) result[i] = ps[i].Position;
                return result;
            }
        }
        Assert.Equal(Snapshot(7), Snapshot(7));
        Assert.NotEqual(Snapshot(7), Snapshot(8));
    }

    [Fact]
    public void ParticlesStayInTheWorldWhereTheyWereBornAndFeelGravity()
    {
        var (host, e) = Yard(p => { p.Rate = 0; p.Velocity = new Vector3(1, 0, 0); p.Spread = 0; p.EmitRadius = 0; p.Gravity = new Vector3(0, -10, 0); p.Lifetime = 5; },
            at: new Vector3(10, 5, 0));
        using (host)
        {
            // With Rate at 0 this is the only birth, so index 0 is certain to be this particle.
            e.Emit(1);
            e.Transform.Position = new Vector3(-50, 0, 0);   // the emitter moves away; its particle does not follow
            host.Run(1f);
            var p = e.Particles[0];
            Assert.Equal(11f, p.Position.X, 1);
            // Falling from rest at 10 m/s² for 1 s takes it down about 5 m, from y 5 to about 0,
            // and its speed to about -10. The limits leave room for stepping by frames.
            Assert.True(p.Position.Y < 5f - 4f, $"fell only to {p.Position.Y}");
            Assert.True(p.Velocity.Y < -9f);
        }
    }

    [Fact]
    public void SizeAndColourBlendFromStartToEnd()
    {
        var (host, e) = Yard(p => { p.Rate = 0; p.StartSize = 2; p.EndSize = 0; p.StartColor = Color.White; p.EndColor = Color.Black.WithAlpha(0); });
        using (host)
        {
            var fresh = new Particle { Lifetime = 2, Age = 0 };
            var mid = new Particle { Lifetime = 2, Age = 1 };
            var old = new Particle { Lifetime = 2, Age = 5 };
            // The blend follows age over lifetime: 0, 0.5, and 2.5 for the last, which has to be
            // held at 1. Without that limit its size would come out as 2 - 2 × 2.5 = -3.
            Assert.Equal((2f, 1f, 0f), (e.SizeOf(fresh), e.SizeOf(mid), e.SizeOf(old)));
            Assert.Equal(0.5f, e.ColorOf(mid).R, 3);
            Assert.Equal(0f, e.ColorOf(old).A, 3);
        }
    }

    [Fact]
    public void NeverExceedsItsCapAndStopsAtTimeScaleZero()
    {
        var (host, e) = Yard(p => { p.Rate = 1000; p.Lifetime = 10; p.MaxParticles = 50; });
        using (host)
        {
            host.Run(1f);
            // A rate of 1000 would give far more than 50 in a second, and a lifetime of 10 s keeps
            // deaths from making room, so only the cap explains the count.
            Assert.Equal(50, e.Count);
            // Emitting by hand is bound by the same cap.
            e.Emit(20);
            Assert.Equal(50, e.Count);
            var before = e.Particles[0].Position;
            Time.TimeScale = 0;
            host.Run(0.5f);
            Assert.Equal(before, e.Particles[0].Position);
        }
    }
}
