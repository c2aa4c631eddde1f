using System.Numerics;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;

namespace Morvane.Game.Tests.Levels;

/// <summary>Drives a walker by the joystick alone, steering by heading error as a player would.</summary>
public static class Autopilot
{
    /// <summary>
    /// Walks <paramref name="body"/> to (x, z) of the level root's space: stick X from the heading error (±45° is
    /// full lock), Y full forward, until within 1 m or until <paramref name="until"/> holds. <paramref name="eachFrame"/> sees every frame on the way.
    /// </summary>
    public static void WalkTo(LevelHost h, GameObject body, Transform levelRoot, float x, float z, Action? eachFrame = null, float maxSeconds = 30f, Func<bool>? until = null)
    {
        var goal = levelRoot.TransformPoint(new Vector3(x, 0, z));
        bool arrived = h.Host.RunUntil(() =>
        {
            eachFrame?.Invoke();
            if (until != null && until()) return true;
            var p = body.Transform.Position;
            var to = new Vector2(goal.X - p.X, goal.Z - p.Z);
            if (to.Length() < 1f) return true;
            var f = body.Transform.Forward;
            float error = Wrap(MathF.Atan2(to.X, to.Y) - MathF.Atan2(f.X, f.Z)) * 180f / MathF.PI;
            h.Host.SetJoystick(Math.Clamp(error / 45f, -1f, 1f), 1f);
            return false;
        }, maxSeconds);
        h.Host.ReleaseJoystick();
        Assert.True(arrived, $"{body.Name} never reached ({x}, {z}); it stands at {body.Transform.Position}");
    }

    private static float Wrap(float radians)
    {
        while (radians > MathF.PI) radians -= 2 * MathF.PI;
        while (radians < -MathF.PI) radians += 2 * MathF.PI;
        return radians;
    }
}
