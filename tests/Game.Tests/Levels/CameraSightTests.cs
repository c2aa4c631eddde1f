using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// Every level's autopilot run seen through the play camera: in no frame is the camera inside something solid, a
/// tree's crown or deep water, and in nearly every frame (<see cref="InSight"/>) nothing stands between it and the
/// player — through the ride, the walk and the goal's orbit.
/// </summary>
public class CameraSightTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Share of a level's frames in which the player must be in plain sight of the camera.</summary>
    public const float InSight = 0.97f;

    /// <summary>Nearer than this, a surface ahead of the goal's orbiting view fills it.</summary>
    private const float Pressed = 2f;

    public sealed record Seen(int Frames, int Inside, string? FirstInside, int Hidden, string? FirstHidden);

    /// <summary>Plays <paramref name="level"/> by its autopilot, looking at each frame from the camera.</summary>
    public static Seen Watch(int level)
    {
        int frames = 0, inside = 0, hidden = 0;
        string? firstInside = null, firstHidden = null;
        var overlaps = new List<Collider>();
        var (h, d) = AutopilotTests.Play(level, eachFrame: d =>
        {
            var gm = d.Gm;
            if (gm == null || gm.SecCamera == null || gm.Lvl != level) return;
            var cam = gm.SecCamera.Transform;
            var follow = cam.GameObject.GetComponent<VehicleCamera>()!;
            var bike = cam.GameObject.GetComponent<BikeCamera>()!;
            var anim = cam.GameObject.GetComponent<Platform.Animation.Animator>();
            if (anim != null && anim.Enabled) return;                           // the intro's flight
            Transform? player;
            if (d.Gm.timeleft[level] <= 0) return;
            var goal = Reached(gm.Levels[level].Transform);
            if (goal != null) player = (goal.rotatetarget ?? gm.Player).Transform;   // the goal's orbit
            else if (bike.Enabled) player = bike.Target;
            else if (follow.Enabled && follow.Switch == 0) player = follow.target;
            else return;                                                      // a fixed view of the van or the board
            if (player == null || !player.GameObject.ActiveInHierarchy || d.Gm.Engine.Time.TimeScale == 0) return;
            frames++;
            var world = d.Gm.Engine.Physics;
            var p = cam.Position;
            overlaps.Clear();
            world.OverlapSphere(p, 0.1f, Platform.Physics.Physics.AllLayers, overlaps, includeTriggers: true);
            foreach (var c in overlaps)
            {
                bool crown = c.IsTrigger && c.GameObject.Layer == Scenes.Levels.Kit.LevelKit.WallsLayer;
                bool deep = c.IsTrigger && c.GameObject.CompareTag(Morvane.Game.Mechanics.Controls.FallBack.DeepTag);
                if (c.IsTrigger && !crown && !deep) continue;
                if (c.AttachedRigidbody is { } rb && !rb.IsKinematic) continue;
                if (c.Transform.IsChildOf(player)) continue;
                inside++;
                firstInside ??= $"{c.GameObject.Path} at {p} (step {d.CurrentStep})";
                break;
            }
            // the orbit circles what the goal turns to: the player is then passed behind it by design, but the view
            // is never pressed against a wall, filled by one surface
            if (goal == null && !Visible(world, p, player)) { hidden++; firstHidden ??= $"{player.GameObject.Name} at {player.Position} from {p} (step {d.CurrentStep})"; }
            if (goal != null && world.Raycast(p, cam.Forward, Pressed, Platform.Physics.Physics.AllLayers, out var face) && !face.Collider!.Transform.IsChildOf(player)
                && face.Collider.AttachedRigidbody is not { IsKinematic: false })
            {
                inside++;
                firstInside ??= $"the orbit's view pressed against {face.Collider.GameObject.Path} {face.Distance:0.0} m ahead of {p}";
            }
        });
        using (h) Assert.True(d.Outcome == AutoOutcome.Won, d.Summary);
        return new Seen(frames, inside, firstInside, hidden, firstHidden);
    }

    private static LevelComplete? Reached(Transform root)
    {
        var goals = new List<LevelComplete>();
        root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
        foreach (var g in goals) if (g.Reached) return g;
        return null;
    }

    /// <summary>Whether the middle of the player (its bounds' centre, or a metre over its origin) can be seen from <paramref name="eye"/>.</summary>
    private static bool Visible(PhysicsWorld world, Vector3 eye, Transform player)
    {
        var box = player.GameObject.GetComponent<BoxCollider>();
        var at = box != null ? player.TransformPoint(box.Center) : player.Position + new Vector3(0, 1f, 0);
        var d = at - eye;
        float len = d.Length();
        if (len < 0.3f) return true;
        var dir = d / len;
        float from = 0f;
        // look past the player's own parts and anything the ray starts inside
        for (int tries = 0; tries < 6; tries++)
        {
            if (!world.Raycast(eye + dir * from, dir, len - from - 0.2f, Platform.Physics.Physics.AllLayers, out var hit, includeTriggers: true)) return true;
            var c = hit.Collider!;
            bool crown = c.IsTrigger && c.GameObject.Layer == Scenes.Levels.Kit.LevelKit.WallsLayer;
            // the level's invisible bounds (edge walls, water's edges, trunks' cores) hide nothing
            bool blocks = (!c.IsTrigger || crown) && !c.Transform.IsChildOf(player) && c.AttachedRigidbody is not { IsKinematic: false }
                && c.GameObject.Name != "Bounds";
            if (blocks) return false;
            from += hit.Distance + 0.01f;
        }
        return true;
    }

    [Theory]
    [MemberData(nameof(AutopilotTests.Playable), MemberType = typeof(AutopilotTests))]
    public void Through_the_level_the_camera_stays_out_of_things_and_keeps_the_player_in_sight(int level)
    {
        var s = Watch(level);
        Assert.True(s.Frames > 100, $"level {level}: only {s.Frames} frames were watched");
        Assert.True(s.Inside == 0, $"level {level}: the camera was inside something in {s.Inside} of {s.Frames} frames, first {s.FirstInside}");
        float seen = 1f - s.Hidden / (float)s.Frames;
        output.WriteLine(FormattableString.Invariant($"level {level}: player in sight in {seen:P2} of {s.Frames} frames"));
        Assert.True(seen >= InSight, $"level {level}: the player was in sight in only {seen:P1} of {s.Frames} frames, first hidden: {s.FirstHidden}");
    }

    // Coming into the goal from the side and from across the grass, not only along the route: the orbit round the
    // building the goal turns to must never fly through its walls or under its roof.
    [Theory]
    [InlineData(1, "Bike1", 12f, 180f, -40f)]
    [InlineData(1, "Bike1", -10f, 182f, 35f)]
    [InlineData(1, "Bike1", 0f, 170f, 0f)]
    [InlineData(2, "Van2", 66f, 182f, -15f)]
    public void The_goal_s_orbit_flies_clear_of_the_building_it_circles_whichever_way_the_goal_was_reached(int level, string ride, float x, float z, float yaw)
    {
        using var h = new LevelHost(level, before: host => host.Settings.SetInt(State.SettingsKeys.TotalScore, 40));
        h.StartPlay();
        if (h.Host.IsClickable(AutoDriver.RateLater)) { h.Host.Click(AutoDriver.RateLater); h.Host.Step(); }
        var root = h.Gm.Levels[level].Transform;
        var all = new List<Transform>();
        root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        var v = all.First(t => t.GameObject.Name == ride).GameObject.GetComponent<ArcadeVehicle>()!;
        var goal = all.First(t => t.GameObject.GetComponent<LevelComplete>() != null).GameObject.GetComponent<LevelComplete>()!;
        v.Transform.Position = root.TransformPoint(new Vector3(x, v.Transform.LocalPosition.Y, z));
        v.Transform.EulerAngles = new Vector3(0, yaw, 0);
        h.Host.Step();
        var aim = goal.Transform.Position;
        bool reached = h.Host.RunUntil(() =>
        {
            var to = aim - v.Transform.Position;
            float err = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(v.Heading.X, v.Heading.Z)) * 180f / MathF.PI;
            while (err > 180) err -= 360;
            while (err < -180) err += 360;
            foreach (var (k, on) in new[] { (Platform.Input.Key.W, true), (Platform.Input.Key.D, err > 4), (Platform.Input.Key.A, err < -4) })
                if (on) h.Host.Press(k); else h.Host.Release(k);
            return goal.Reached;
        }, 20f);
        foreach (var k in new[] { Platform.Input.Key.W, Platform.Input.Key.A, Platform.Input.Key.D }) h.Host.Release(k);
        Assert.True(reached, $"{ride} never reached the goal; it is at {v.Transform.Position}");
        // the building as drawn: its walls and its roof
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        var renderers = new List<Platform.Rendering.MeshRenderer>();
        goal.rotatetarget!.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? r.Mesh!.BoundsMin.X : r.Mesh!.BoundsMax.X, (c & 2) == 0 ? r.Mesh.BoundsMin.Y : r.Mesh.BoundsMax.Y,
                    (c & 4) == 0 ? r.Mesh.BoundsMin.Z : r.Mesh.BoundsMax.Z);
                var w = Vector3.Transform(p, m);
                lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
            }
        }
        var cam = h.Gm.SecCamera.Transform;
        var near = new List<Collider>();
        for (int f = 0; f < 150; f++)
        {
            h.Host.Step();
            var p = cam.Position;
            bool inBuilding = p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y && p.Z > lo.Z && p.Z < hi.Z;
            Assert.False(inBuilding, $"frame {f} of the orbit: the camera at {p} is in {goal.rotatetarget.Name} ({lo}..{hi})");
            near.Clear();
            h.Host.Engine.Physics.OverlapSphere(p, 0.1f, Platform.Physics.Physics.AllLayers, near, includeTriggers: true);
            near.RemoveAll(c => c.IsTrigger && c.GameObject.Layer != Scenes.Levels.Kit.LevelKit.WallsLayer);
            Assert.True(near.Count == 0, $"frame {f} of the orbit: the camera at {p} is in {string.Join(", ", near.Select(c => c.GameObject.Path))}");
        }
    }
}
