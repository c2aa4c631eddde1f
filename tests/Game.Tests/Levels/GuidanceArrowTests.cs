using System.Numerics;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>The compass arrow over a ride, as the play camera frames it: in view, clear of the rider.</summary>
public class GuidanceArrowTests
{
    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool Overlaps(Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
        public override string ToString() => FormattableString.Invariant($"x {MinX:0.00}..{MaxX:0.00} y {MinY:0.00}..{MaxY:0.00}");
    }

    /// <summary>The screen box (−1..1 both ways, y up) of a local box of <paramref name="t"/> seen by the play camera.</summary>
    private static Box OnScreen(LevelHost h, Transform t, Vector3 centre, Vector3 size)
    {
        var cam = h.Gm.SecCamera;
        var c = cam.Transform;
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), aspect = 16f / 9f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            var d = t.TransformPoint(corner) - c.Position;
            float z = Vector3.Dot(d, c.Forward);
            Assert.True(z > 0.1f, "part of the box is behind the camera");
            float x = Vector3.Dot(d, c.Right) / (z * tan * aspect), y = Vector3.Dot(d, c.Up) / (z * tan);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new Box(minX, minY, maxX, maxY);
    }

    private static void ArrowReadsClearOf(LevelHost h, GameObject ride, Transform body)
    {
        var holder = ride.Transform.Find("TragetArrow")!;
        var arrow = holder.GetChild(0);
        Assert.True(arrow.GameObject.ActiveInHierarchy, "the arrow is hidden while the goal is far");
        // the arrow mesh: a 1.2 m shaft from −0.7 and its head to 1.0, 0.7 m wide
        var a = OnScreen(h, arrow, new Vector3(0.15f, 0, 0), new Vector3(1.7f, 0.7f, 0.24f));
        var box = body.GameObject.GetComponent<BoxCollider>()!;
        var r = OnScreen(h, body, box.Center, box.Size);
        Assert.False(a.Overlaps(r), $"the arrow ({a}) covers the rider ({r})");
        // in the upper part of the view, clear of the way ahead in the middle, and below the banner and the level timer
        // at the top centre (down to about a sixth of the height at 1280×720)
        Assert.True(a.MinX > -1 && a.MaxX < 1 && a.MinY > 0.35f && a.MaxY < 0.66f, $"the arrow ({a}) does not sit high in the view");
    }

    // Within its hide distance of the owner's bench, the dog turned away from it sees neither bench nor marker:
    // the arrow must stay up and point back; turned towards the bench it hides for the marker.
    [Theory]
    [InlineData(0f, true)]      // facing away, the bench 10 m behind
    [InlineData(180f, false)]   // facing the bench
    public void Near_the_goal_the_arrow_stays_while_the_goal_is_behind_the_view(float yaw, bool shown)
    {
        using var h = new LevelHost(15);
        h.StartPlay();
        var root = h.Gm.Levels[15].Transform;
        var dog = h.Gm.Dog;
        h.WalkTo(dog, root, Level15.BallZone.X, Level15.BallZone.Z - 1f);
        h.Host.Tap(Key.E);
        h.Host.Run(2.5f);
        Assert.True(root.Find("GoalZone15")!.GameObject.ActiveInHierarchy, "the ball was not picked up");
        dog.Transform.Position = root.TransformPoint(new Vector3(10, 0.05f, 64));
        dog.Transform.Rotation = Transform.FromEuler(new Vector3(0, yaw, 0));
        h.Host.Run(2f);
        var parts = dog.Transform.Find("TargetArrow")!.GetChild(0).GameObject;
        Assert.Equal(shown, parts.ActiveInHierarchy);
        if (shown)
        {
            // up on the screen is ahead: pointing back, the arrow's x axis runs down the view
            var x = parts.Transform.Parent!.Right;
            var cam = h.Gm.SecCamera.Transform;
            Assert.True(Vector3.Dot(x, cam.Up) < -0.7f, $"the arrow does not point back (x axis {x}, camera up {cam.Up})");
        }
    }

    [Fact]
    public void On_the_skateboard_the_arrow_is_in_view_above_the_rider_not_over_him()
    {
        using var h = new LevelHost(8);
        h.StartPlay();
        var board = h.Gm.SkidePlayer;
        h.Host.Press(Key.W);
        h.Host.Run(2.5f);
        h.Host.Release(Key.W);
        ArrowReadsClearOf(h, board, board.Transform);
    }

    [Fact]
    public void On_the_zipline_the_arrow_is_in_view_above_the_rider_not_over_him()
    {
        const int level = 4;
        using var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        var root = h.Gm.Levels[level].Transform;
        var list = new List<Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        var rider = list.First(t => t.GameObject.Name == "ZipRider").GameObject;
        h.WalkTo(h.Gm.Player, root, Level04.MountZone.X, Level04.MountZone.Z, until: () => rider.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => h.Shown("zipline/ZipPanel"), 3f), "the zipline panel never showed");
        h.Host.Run(2f);
        ArrowReadsClearOf(h, rider, rider.Transform.Find("Body")!);
    }
}
