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
            // the orbit circles what the goal turns to: the player is then passed behind it by design
            if (goal == null && !Visible(world, p, player)) { hidden++; firstHidden ??= $"{player.GameObject.Name} at {player.Position} from {p} (step {d.CurrentStep})"; }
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
}
