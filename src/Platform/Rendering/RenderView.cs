using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Rendering;

/// <summary>Where a picture of the world is taken from: the eye, its view and projection and the volume they see.</summary>
public readonly struct RenderView
{
    public RenderView(Vector3 eye, Matrix4x4 view, Matrix4x4 projection)
    {
        Eye = eye;
        GlEye = CameraMath.ToGl(eye);
        View = view;
        Projection = projection;
        Frustum = Frustum.Of(view, projection);
    }

    // Fields, not properties: a view is passed by reference through the passes and read without copies.
    /// <summary>The eye in world terms.</summary>
    public readonly Vector3 Eye;
    public readonly Vector3 GlEye;
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Frustum Frustum;

    /// <summary>
    /// A camera's view into a viewport of <paramref name="aspect"/> (width over height): a perspective one, or for a
    /// map camera an orthographic one its <see cref="Camera.OrthographicSize"/> high (at least a metre).
    /// </summary>
    public static RenderView Of(Camera cam, float aspect, bool orthographic)
    {
        var t = cam.Transform;
        var proj = orthographic
            ? CameraMath.Ortho(Math.Max(1f, cam.OrthographicSize) * aspect, Math.Max(1f, cam.OrthographicSize), cam.NearClip, cam.FarClip)
            : CameraMath.Perspective(cam.FieldOfView * Transform.Deg2Rad, aspect, Math.Max(0.01f, cam.NearClip), cam.FarClip);
        return new RenderView(t.Position, CameraMath.View(t.Position, t.Forward, t.Up), proj);
    }

    /// <summary>Straight down from <paramref name="eye"/> over a square <paramref name="half"/> metres each way, north (+z) up.</summary>
    public static RenderView TopDown(Vector3 eye, float half, float depth) =>
        new(eye, CameraMath.View(eye, -Vector3.UnitY, Vector3.UnitZ), CameraMath.Ortho(half, half, 1f, depth));

    /// <summary>A camera looking straight down, as a map camera does.</summary>
    public static bool LooksDown(Camera cam) => cam.Transform.Forward.Y < -0.999f;
}
