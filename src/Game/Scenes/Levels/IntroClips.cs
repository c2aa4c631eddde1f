using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// The six-second camera flight that opens a level: from above the goal, over the route, down to the follow pose
/// behind the start.
/// </summary>
public static class IntroClips
{
    public const float Length = 6f;

    /// <summary>The intro's last view, where the follow camera takes over: behind and above the start, looking ahead.</summary>
    public static (Vector3 Position, Quaternion Rotation) EndPose(LevelSpec spec)
    {
        var start = spec.RootOrigin + spec.Spawn;
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(0, spec.SpawnYaw, 0)));
        var p = start - forward * spec.IntroBack + new Vector3(0, 3, 0);
        return (p, Transform.LookRotation(start + new Vector3(0, 1.2f, 0) + forward * 4f - p, Vector3.UnitY));
    }

    public static AnimatorController Build(LevelSpec spec)
    {
        var origin = spec.RootOrigin;
        var goal = origin + spec.Goal;
        var mid = origin + spec.RouteMid;
        var start = origin + spec.Spawn;
        var facing = Transform.FromEuler(new Vector3(0, spec.SpawnYaw, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, facing);

        var p0 = goal + new Vector3(15, 20, -15);
        var r0 = Transform.LookRotation(goal - p0, Vector3.UnitY);
        var p1 = mid + new Vector3(0, 35, 0);
        // Straight down, with the top of the picture pointing along the route.
        var route = goal - start; route.Y = 0;
        float routeYaw = route.LengthSquared() > 1e-4f ? MathF.Atan2(route.X, route.Z) * Transform.Rad2Deg : spec.SpawnYaw;
        var r1 = Transform.FromEuler(new Vector3(89.5f, routeYaw, 0));
        var (p2, r2) = EndPose(spec);

        var clip = AnimationClip.Create("Intro" + spec.Number.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Smooth()
            .Position("", 0, p0).Rotation("", 0, r0)
            .Position("", 3, p1).Rotation("", 3, r1)
            .Position("", Length, p2).Rotation("", Length, r2)
            .Length(Length)
            .Build();
        var controller = new AnimatorController("Cutscene" + spec.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        controller.AddState("Intro", clip);
        return controller;
    }
}
