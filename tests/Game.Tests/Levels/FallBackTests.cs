using System.Numerics;
using Morvane.Game.Mechanics.Controls;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Scenes.Levels.SetPieces;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// The water's edges of the harbour and the canal, played with the stick: what was open is railed, the canal's gap stays
/// shut until the bridge is down, and a walker that still gets into deep water (or off the world) is taken back to
/// firm ground behind a short fade while the clock runs on.
/// </summary>
public class FallBackTests
{
    /// <summary>Steers <paramref name="body"/> at (x, z) of the level root for <paramref name="seconds"/>, whether or not it gets there.</summary>
    private static void Head(LevelHost h, GameObject body, Transform root, float x, float z, float seconds, Action? eachFrame = null)
    {
        var goal = root.TransformPoint(new Vector3(x, 0, z));
        h.Host.RunUntil(() =>
        {
            eachFrame?.Invoke();
            var p = body.Transform.Position;
            var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
            if (to.Length() < 0.5f) { h.Host.ReleaseJoystick(); return false; }
            var f = body.Transform.Forward;
            float error = (MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
            while (error > 180) error -= 360;
            while (error < -180) error += 360;
            h.Host.SetJoystick(Math.Clamp(error / 45f, -1f, 1f), MathF.Abs(error) > 45f ? 0.25f : 1f);
            return false;
        }, seconds);
        h.Host.ReleaseJoystick();
    }

    private static LevelHost Playing(int level)
    {
        var h = new LevelHost(level);
        h.StartPlay();
        return h;
    }

    private static void Put(LevelHost h, GameObject body, Transform root, Vector3 at, float yaw = 0)
    {
        body.Transform.Position = root.TransformPoint(at);
        body.Transform.EulerAngles = new Vector3(0, yaw, 0);
        h.Host.Run(0.6f);   // stands there a moment: firm ground to come back to
    }

    [Fact]
    public void At_the_pier_s_end_the_dog_crosses_only_by_the_plank_and_no_edge_drops_it_into_the_sea()
    {
        using var h = Playing(22);
        var dog = h.Gm.Dog;
        var root = h.Gm.Levels[22].Transform;
        h.WalkTo(dog, root, 0, Level22.Pier.Z.From - 5);
        h.WalkTo(dog, root, 0, 60);
        h.WalkTo(dog, root, Level22.CartZone.X, Level22.CartZone.Z - 1);
        h.Host.Tap(Key.E);
        var plank = root.Find(Level22.PlankMoverName)!;
        Assert.True(h.Host.RunUntil(() => plank.GameObject.ActiveSelf && plank.LocalPosition.Z >= Level22.PlankAcross.Z - 0.05f, 10f), "the plank never went across");

        float lowest = float.MaxValue;
        void Watch() => lowest = MathF.Min(lowest, root.InverseTransformPoint(dog.Transform.Position).Y);
        // beside the plank, where the pier's end used to be open, and round the pontoon's railed sides
        foreach (var (x, z, tx, tz) in new[] { (3.5f, 110f, 3.5f, 122f), (-3.5f, 110f, -3.5f, 122f) })
        {
            Put(h, dog, root, new Vector3(x, Level22.DeckTop, z));
            Head(h, dog, root, tx, tz, 3f, Watch);
            Assert.True(root.InverseTransformPoint(dog.Transform.Position).Z < Level22.Pier.Z.To, $"the dog walked off the pier's end beside the plank to {dog.Transform.Position}");
        }
        Assert.True(lowest > Level22.DeckTop - 0.1f, $"the dog dropped to y {lowest} off the pier");
        var fall = dog.GetComponent<FallBack>()!;
        Assert.Equal(0, fall.Returns);

        // over the plank onto the pontoon, and against its far rail: it stays on, and the goal there takes it
        Put(h, dog, root, new Vector3(0, Level22.DeckTop, 110));
        var goal = root.Find("GoalZone22")!.GetComponent<LevelComplete>()!;
        Head(h, dog, root, 3.5f, 135f, 6f, () => { Watch(); });
        Assert.True(goal.Reached, $"the dog never reached the goal on the pontoon; it is at {root.InverseTransformPoint(dog.Transform.Position)}");
        Assert.True(lowest > Level22.DeckTop - 0.1f, $"the dog dropped to y {lowest} on the way over");
    }

    [Theory]
    [InlineData(22, 7f, -0.2f, 125f)]     // into the sea beside the pontoon
    [InlineData(22, -30f, -0.2f, 70f)]    // out in the harbour
    [InlineData(29, 20f, -3f, 142f)]      // down in the canal
    [InlineData(29, 0f, -40f, 100f)]      // off the world
    public void A_dog_that_gets_into_deep_water_or_off_the_world_is_put_back_on_firm_ground_with_the_clock_running(int level, float x, float y, float z)
    {
        using var h = Playing(level);
        var dog = h.Gm.Dog;
        var root = h.Gm.Levels[level].Transform;
        // the last firm ground it stood on
        var firm = level == 22 ? new Vector3(0, Level22.DeckTop, 80) : new Vector3(0, 0, 126);
        Put(h, dog, root, firm);
        float clock = h.Gm.timeleft[level];
        var fall = dog.GetComponent<FallBack>()!;

        dog.Transform.Position = root.TransformPoint(new Vector3(x, y, z));
        Assert.True(h.Host.RunUntil(() => fall.Returns == 1 && !fall.Returning, 3f), $"the dog was never taken back (it is at {dog.Transform.Position})");
        var back = root.InverseTransformPoint(dog.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(back.X, back.Z), new Vector2(firm.X, firm.Z)) < 1f, $"put back at {back}, not where it last stood at {firm}");
        Assert.True(MathF.Abs(back.Y - firm.Y) < 0.2f, $"put back at height {back.Y}");
        h.Host.Run(0.5f);
        Assert.True(dog.GetComponent<Platform.Physics.Rigidbody>()!.IsGrounded, "not standing after coming back");
        Assert.False(h.Gm.blackscreen.GameObject.ActiveSelf, "the black stayed up");
        Assert.True(h.Gm.timeleft[level] < clock - (FallBack.FadeOut + FallBack.Hold + FallBack.FadeIn) * 0.9f, "the clock stood still while the dog was taken back");

        // and it walks on from there
        var from = dog.Transform.Position;
        h.Host.SetJoystick(0, 1);
        h.Host.Run(1f);
        h.Host.ReleaseJoystick();
        Assert.True(Vector3.Distance(from, dog.Transform.Position) > 3f, "the stick did not come back after the fade");
    }

    [Fact]
    public void At_the_canal_the_dog_turning_early_meets_the_kerb_and_the_gap_stays_shut_until_the_deck_is_down()
    {
        using var h = Playing(29);
        var dog = h.Gm.Dog;
        var root = h.Gm.Levels[29].Transform;
        float lowest = float.MaxValue;
        void Watch() => lowest = MathF.Min(lowest, root.InverseTransformPoint(dog.Transform.Position).Y);

        // turning onto the bank early on either side of the bridge, before it comes down
        foreach (var tx in new[] { 9f, -9f })
        {
            Put(h, dog, root, new Vector3(tx / 3, 0, 128));
            Head(h, dog, root, tx, Level29.Canal.Mid, 3f, Watch);
            Assert.True(root.InverseTransformPoint(dog.Transform.Position).Z < Level29.Canal.From, $"the dog got past the bank to {dog.Transform.Position}");
        }
        // through the zone, which starts the deck down, and straight on for the gap while it comes
        Put(h, dog, root, new Vector3(0, 0, 112));
        var deck = root.Find(LiftBridge.MoverName)!;
        Head(h, dog, root, 0, Level29.Canal.Mid, 2.5f, Watch);
        Assert.True(deck.GameObject.ActiveSelf, "the bridge zone did not start the deck down");
        Assert.True(root.InverseTransformPoint(deck.Position).Y > 0.05f, "the deck was already down: the gap was never tried while it came");
        Assert.True(lowest > -0.3f, $"the dog dropped to y {lowest} into the canal");
        // once it is down, the way is open
        Assert.True(h.Host.RunUntil(() => root.InverseTransformPoint(deck.Position).Y <= 0, 5f), "the deck never came down");
        h.WalkTo(dog, root, 0, Level29.Canal.To + 4);
        Assert.True(lowest > -0.3f, $"the dog dropped to y {lowest} crossing");
        Assert.Equal(0, dog.GetComponent<FallBack>()!.Returns);
    }
}
