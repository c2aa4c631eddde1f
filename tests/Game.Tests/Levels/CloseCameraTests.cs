using System.Numerics;
using Morvane.Game.Demo;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Levels;

/// <summary>
/// Backing into the house behind the start pulls the follow camera in over the walker's head; it must still show the
/// walker (or the dog), not look out level over it at a garden with nobody in it.
/// </summary>
public class CloseCameraTests
{
    // L0 starts the walker 4 m in front of the house (after the kennel's fire is out), L15 the dog.
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(15, 0.4f)]
    public void Backed_against_the_house_the_walker_stays_in_the_picture(int level, float chest)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        if (level == 0)
        {
            Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(Auto.FireButton), 5f), "no fire button");
            h.Host.Click(Auto.FireButton);
            Assert.True(h.Host.RunUntil(() => h.Gm.Joystick.ActiveInHierarchy, 8f), "the stick never came back after the fire");
        }
        var body = (h.Gm.Dog.ActiveInHierarchy ? h.Gm.Dog : h.Gm.Player).Transform;
        var cam = h.Gm.SecCamera;
        float startZ = body.Position.Z;
        h.Host.Press(Key.S);
        h.Host.Run(3f);
        Assert.True(body.Position.Z < startZ - 2f, $"{body.Name} never backed towards the house: it stands at {body.Position}");
        // pressed against the wall, and a moment after
        for (int f = 0; f < 60; f++)
        {
            h.Host.Step();
            Assert.True(InFrame(cam, body.Position + new Vector3(0, chest, 0)),
                $"frame {f}: {body.Name} at {body.Position} is out of the picture of the camera at {cam.Transform.Position} looking {cam.Transform.Forward}");
        }
        h.Host.Release(Key.S);
    }

    /// <summary>Whether <paramref name="p"/> is inside the camera's view, a little in from its edges.</summary>
    private static bool InFrame(Camera cam, Vector3 p)
    {
        var t = cam.Transform;
        var d = p - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        if (z <= 0.05f) return false;
        float halfV = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * 0.95f, halfH = halfV * 16f / 9f;
        return MathF.Abs(Vector3.Dot(d, t.Up) / z) < halfV && MathF.Abs(Vector3.Dot(d, t.Right) / z) < halfH;
    }
}
