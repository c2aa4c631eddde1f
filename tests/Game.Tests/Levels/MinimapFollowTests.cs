/*
 * Lets the autopilot win a level while a callback inspects the minimap camera on each frame of
 * play. The callback records the first fault as text and ignores later frames; the assertions
 * follow once the run has ended.
 */
using Morvane.Game.Level;
using Morvane.Platform.Kits;

namespace Morvane.Game.Tests.Levels;

/// <summary>The minimap stays straight above what the player rides, looking down, through a whole won level.</summary>
public class MinimapFollowTests
{
    /// <summary>
    /// The camera must stay within 0.01 of the ride on x and z, at least 30 above it, and within
    /// about 2.6 degrees of straight down.
    /// </summary>
    [Theory]
    [InlineData(5, "Bike5")]
    [InlineData(6, "Bike6")]
    [InlineData(11, "Van11")]
    public void The_map_camera_follows_the_ride_from_start_to_goal(int level, string ride)
    {
        int shown = 0;
        string? fault = null;
        float travelled = 0;
        var (h, d) = AutopilotTests.Play(level, eachFrame: _ =>
        {
            var gm = GameManager.instance!;
            if (fault != null || !gm.decreasetime || !gm.minimap.ActiveInHierarchy) return;   // in play, map shown
            var map = gm.minimap.GetComponent<Minimap>()!;
            var cam = map.Transform;
            var target = map.Target;
            shown++;
            if (target == null || target.GameObject.Name != ride) { fault = $"map on {target?.GameObject.Name ?? "nothing"}"; return; }
            var p = target.Position;
            travelled = MathF.Max(travelled, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            if (MathF.Abs(cam.Position.X - p.X) > 0.01f || MathF.Abs(cam.Position.Z - p.Z) > 0.01f || cam.Position.Y < p.Y + 30f)
                fault = $"camera at {cam.Position} with the {ride} at {p}";
            else if (cam.Forward.Y > -0.999f)
                fault = $"camera looks along {cam.Forward}";
        });
        using (h)
        {
            Assert.True(d.Outcome == Morvane.Game.Demo.AutoOutcome.Won, d.Summary);
            Assert.Null(fault);
            // Without a least number of checked frames and a least distance, a map that never
            // showed or a ride that never left would pass with no fault recorded.
            Assert.True(shown > 600, $"the map was shown on {shown} frames");
            Assert.True(travelled > 50f, $"the ride went only {travelled} m from the origin");
        }
    }
}
